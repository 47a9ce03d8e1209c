using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Marks a template built from a content file, so that a failure while copying it into a scene
/// is reported as that file's error rather than as a crash.
/// </summary>
public sealed class ContentSource : Component
{
    public string file = "";

    /// <summary>The content file the object (or the template above it) was built from, or null.</summary>
    public static string? Of(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<ContentSource>() is { } source) return source.file;
        return null;
    }
}
