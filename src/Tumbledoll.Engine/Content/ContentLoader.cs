using System.Reflection;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Turns template files into object trees. A template is one JSON object:
/// <code>
/// { "name": "Doll", "tag": "Player", "layer": 8, "active": true,
///   "position": [0, 1], "rotation": 0, "scale": [1, 1],
///   "components": { "Doll": { "minDamage": 20, "hip": "@Hip" },
///                   "BoxCollider": [ { "size": [1, 2] }, { "size": [0.5, 0.5] } ] },
///   "children": [ { "name": "Hip", ... } ] }
/// </code>
/// Components are keyed by their class name; an array of field objects adds that type several
/// times. Fields bind by name onto public fields and settable properties. "@Hip/Chest" names
/// an object of the same template ("@" is its root) and "$dolls/doll0" another template; a
/// component-typed field takes that object's component of the field's type.
/// </summary>
public static class ContentLoader
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> Assemblies = new() { typeof(ContentLoader).Assembly };
    private static Dictionary<string, List<Type>>? byName;

    /// <summary>Makes the assembly's component classes available to templates by class name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            byName = null;
        }
    }

    /// <summary>
    /// Builds a template from <paramref name="json"/>. <paramref name="file"/> names it in errors;
    /// <paramref name="templates"/> resolves "$id" references (none when null).
    /// </summary>
    public static SceneObject LoadTemplate(string json, string file, Func<string, SceneObject>? templates = null)
    {
        var reader = new TemplateReader(file, templates);
        try
        {
            var root = reader.Build(JsonText.ParseNode(json, file));
            reader.BindComponents();
            return root;
        }
        catch (ContentException e) when (e.File == file)
        {
            throw e.Located(json);
        }
    }

    /// <summary>The component class named <paramref name="name"/> (or its full name), or why there is none.</summary>
    public static Type? FindComponentType(string name, out string? problem)
    {
        var map = ComponentTypes();
        problem = null;
        if (name.Contains('.'))
        {
            foreach (var list in map.Values)
                foreach (var t in list)
                    if (t.FullName == name) return t;
        }
        else if (map.TryGetValue(name, out var found))
        {
            if (found.Count == 1) return found[0];
            problem = $"component name \"{name}\" is ambiguous: use one of {string.Join(", ", found.Select(t => t.FullName))}";
            return null;
        }
        problem = $"no component class named \"{name}\" in {string.Join(", ", RegisteredNames())}";
        return null;
    }

    private static IEnumerable<string> RegisteredNames()
    {
        lock (Gate) return Assemblies.Select(a => a.GetName().Name ?? "?").ToList();
    }

    private static Dictionary<string, List<Type>> ComponentTypes()
    {
        lock (Gate)
        {
            if (byName != null) return byName;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in Assemblies)
            {
                Type?[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                    if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                    if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>();
                    list.Add(t);
                }
            }
            return byName = map;
        }
    }
}
