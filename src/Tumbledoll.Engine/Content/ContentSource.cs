using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// Marks a template built from a content file, so that a failure while copying it into a scene
/// is reported as that file's error rather than as a crash.
/// </summary>
public sealed class ContentSource : Component
{
    public string file = "";
}
