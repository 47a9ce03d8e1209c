/*
 * Builds a tree of scene objects from parsed JSON, then fills in the fields of their components.
 * Build must run before BindComponents: it creates the objects through the recursive BuildObject,
 * queues each component's fields in a shared list, and gives the binder the root. Every step
 * passes its JSON path along, so that an error can be traced to a place in the text.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Reads one template file in two passes: first the whole object tree with its components,
/// then the components' fields, so that "@path" references can name any object of the tree.
/// </summary>
internal sealed class TemplateReader
{
    private const int LayerCount = 32;

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private readonly ContentBinder binder;
    /// <summary>
    /// Components already attached to their objects but with fields still unbound, in creation
    /// order: an object's own come before its children's.
    /// </summary>
    private readonly List<(Component component, JsonObject fields, string path)> pending = new();

    public TemplateReader(string file, Func<string, SceneObject>? templates)
        => binder = new ContentBinder(file, templates);

    public SceneObject Build(JsonNode? node)
    {
        // An unnamed root takes the file's name, so "dolls/doll0.json" gives "doll0"; unnamed
        // children are called "Object".
        var root = BuildObject(node, "$", defaultName: Path.GetFileNameWithoutExtension(binder.File));
        binder.Root = root;
        return root;
    }

    public void BindComponents()
    {
        // Binds against the runtime type, since the list holds only the base class and the fields
        // belong to the derived one.
        foreach (var (component, fields, path) in pending)
            binder.BindMembers(component, component.GetType(), fields, path);
        pending.Clear();
    }

    private SceneObject BuildObject(JsonNode? node, string path, string defaultName)
    {
        if (node is not JsonObject obj) throw binder.Mismatch(path, "an object describing a scene object", node);
        // Runs before the object is created, so a misspelt key such as "postion" is an error
        // instead of a silently ignored setting.
        foreach (var (key, _) in obj)
            if (!ObjectKeys.Contains(key))
                throw binder.Error(ContentBinder.Member(path, key), $"unknown key \"{key}\" of a scene object (keys: {string.Join(", ", ObjectKeys)})");

        var so = new SceneObject(obj.TryGetPropertyValue("name", out var n) ? binder.Read<string>(n, path + ".name") ?? defaultName : defaultName);
        if (obj.TryGetPropertyValue("tag", out var tag)) so.Tag = binder.Read<string>(tag, path + ".tag") ?? so.Tag;
        if (obj.TryGetPropertyValue("layer", out var layer))
        {
            int value = binder.Read<int>(layer, path + ".layer");
            if (value is < 0 or >= LayerCount) throw binder.Error(path + ".layer", $"expected a layer 0..{LayerCount - 1}, found {value}");
            so.Layer = value;
        }
        if (obj.TryGetPropertyValue("position", out var pos)) so.Transform.LocalPosition = ReadPosition(pos, path + ".position");
        if (obj.TryGetPropertyValue("rotation", out var rot)) so.Transform.LocalRotation = binder.Read<float>(rot, path + ".rotation");
        if (obj.TryGetPropertyValue("scale", out var scale))
        {
            // A single number scales both axes: 2 becomes (2, 2).
            so.Transform.LocalScale = scale is JsonValue
                ? new Vector2(binder.Read<float>(scale, path + ".scale"))
                : binder.Read<Vector2>(scale, path + ".scale");
        }
        // Only false has an effect; true or a missing key leaves the object as constructed.
        if (obj.TryGetPropertyValue("active", out var active) && !binder.Read<bool>(active, path + ".active")) so.SetActive(false);

        // A null here counts as absent, and the same goes for "children".
        if (obj.TryGetPropertyValue("components", out var comps) && comps != null)
        {
            var cpath = path + ".components";
            if (comps is not JsonObject co) throw binder.Mismatch(cpath, "an object of components keyed by class name", comps);
            foreach (var (typeName, fields) in co)
            {
                var tpath = ContentBinder.Member(cpath, typeName);
                var type = ContentLoader.FindComponentType(typeName, out var problem) ?? throw binder.Error(tpath, problem!);
                // An empty array adds no component, while null adds one with its defaults. Each
                // array element carries its index in the path, so an error points at the right
                // one.
                if (fields is JsonArray many)
                    for (int i = 0; i < many.Count; i++) AddComponent(so, type, many[i], $"{tpath}[{i}]");
                else
                    AddComponent(so, type, fields, tpath);
            }
        }

        if (obj.TryGetPropertyValue("children", out var kids) && kids != null)
        {
            var kpath = path + ".children";
            if (kids is not JsonArray ka) throw binder.Mismatch(kpath, "an array of scene objects", kids);
            // The child's pose was read as local values, so it must be attached without preserving
            // its world pose, or its position would no longer be relative to the parent.
            for (int i = 0; i < ka.Count; i++)
                BuildObject(ka[i], $"{kpath}[{i}]", "Object").SetParent(so, keepWorldPose: false);
        }
        return so;
    }

    private void AddComponent(SceneObject so, Type type, JsonNode? fields, string path)
    {
        if (fields != null && fields is not JsonObject)
            throw binder.Mismatch(path, $"an object of {type.Name} fields (or an array of them)", fields);
        var component = so.AddComponent(type);
        // Binding waits because a field may refer to an object further down the file that does not
        // exist yet. Null fields leave nothing to queue.
        if (fields is JsonObject fo) pending.Add((component, fo, path));
    }

    private Vector3 ReadPosition(JsonNode? node, string path)
    {
        // Any other length, or a value that is not an array, falls through to the mismatch error;
        // with two numbers z is 0.
        if (node is JsonArray { Count: 2 or 3 } a)
        {
            float x = binder.Read<float>(a[0], path + "[0]"), y = binder.Read<float>(a[1], path + "[1]");
            float z = a.Count == 3 ? binder.Read<float>(a[2], path + "[2]") : 0f;
            return new Vector3(x, y, z);
        }
        throw binder.Mismatch(path, "an array [x, y] or [x, y, z]", node);
    }
}
