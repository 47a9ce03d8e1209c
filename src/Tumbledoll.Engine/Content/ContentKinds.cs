using System.Reflection;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// The readers of every kind of content file (levels, dolls, vehicles, kits, props, hazards, …),
/// found by their <see cref="ContentKindAttribute"/>. The catalogue loads its lists through it
/// and a level places its objects through it, so both refuse what no reader can load.
/// </summary>
public sealed class ContentKinds
{
    public delegate object Reader(ContentLibrary content, string path, ContentPatch? patch);

    /// <summary>One kind: its name, the shape of its files and its reader.</summary>
    public sealed record Kind(string Name, Type Definition, Reader Read);

    /// <summary>The member of a template file that names its kind.</summary>
    public const string KindMember = "kind";

    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>Every marked reader of the assemblies.</summary>
    public static ContentKinds Discover(params Assembly[] assemblies)
    {
        var found = new ContentKinds();
        foreach (var asm in assemblies)
            foreach (var type in asm.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                    if (m.GetCustomAttribute<ContentKindAttribute>() is { } mark)
                        found.Register(mark.Name, mark.Definition, ReaderOf(m));
        return found;
    }

    public IReadOnlyCollection<Kind> All => kinds.Values;

    public void Register(string name, Type definition, Reader read)
    {
        if (!kinds.TryAdd(name, new Kind(name, definition, read)))
            throw new InvalidOperationException($"Two readers for the content kind \"{name}\".");
    }

    public bool Has(string name) => kinds.ContainsKey(name);

    /// <summary>
    /// Reads the file at <paramref name="path"/> as <paramref name="kind"/>. A file that names a
    /// kind of its own must name the same one. The built template remembers its file.
    /// </summary>
    public T Load<T>(ContentLibrary content, string kind, string path, ContentPatch? patch = null) where T : class
    {
        var declared = content.DeclaredKind(path);
        if (!kinds.TryGetValue(kind, out var reader))
            throw ContentException.Problem(content.Normalise(path, ".json"), "", $"no reader for {kind} files is built into this game (kinds: {string.Join(", ", kinds.Keys.Order())})");
        if (declared != null && declared != kind)
            throw ContentException.Problem(path, "$." + KindMember, $"expected \"{kind}\" here, found \"{declared}\"");
        object built;
        try
        {
            built = reader.Read(content, path, patch);
        }
        catch (Exception e) when (e is not ContentException and not OutOfMemoryException)
        {
            // A value the checks let through but the builder refused is still the file's fault.
            throw ContentException.Problem(content.Normalise(path, ".json"), "", $"cannot be built: {e.Message}", e);
        }
        if (built is not T typed)
            throw new InvalidOperationException($"The {kind} reader returned {built?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");
        Mark(built, content.Normalise(path, ".json"));
        return typed;
    }

    /// <summary>Reads a template whose file names its own kind, as an object placed in a level.</summary>
    public SceneObject LoadPlaced(ContentLibrary content, string path, ContentPatch? patch)
    {
        var declared = content.DeclaredKind(path)
            ?? throw ContentException.Problem(content.Normalise(path, ".json"), "$",
                $"expected a \"{KindMember}\" member naming what this file is (one of {string.Join(", ", kinds.Keys.Order())})");
        var built = Load<object>(content, declared, path, patch);
        return built switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new InvalidOperationException($"The {declared} reader built no scene object."),
        };
    }

    private static void Mark(object built, string file)
    {
        var root = built switch { SceneObject o => o, Component c => c.SceneObject, _ => null };
        if (root == null) return;
        (root.GetComponent<ContentSource>() ?? root.AddComponent<ContentSource>()).file = file;
    }

    private static Reader ReaderOf(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length != 3 || ps[0].ParameterType != typeof(ContentLibrary) || ps[1].ParameterType != typeof(string) || ps[2].ParameterType != typeof(ContentPatch))
            throw new InvalidOperationException($"{m.DeclaringType?.Name}.{m.Name} marks a content kind but does not take (ContentLibrary, string, ContentPatch?).");
        return (content, path, patch) =>
        {
            try
            {
                return m.Invoke(null, new object?[] { content, path, patch })!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    }
}
