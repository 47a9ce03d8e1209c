using System.Numerics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Engine.Animation;

/// <summary>One named still pose: where each listed object sits relative to its parent.</summary>
[TemplateData]
public sealed class PoseState
{
    public string name = "";
    public List<PoseKey> keys = new();
}

/// <summary>
/// The local pose of one object of the animated tree, found by its path below the animator's
/// object ("Hip/Spine"). Keys are applied in list order, so parents must come before children.
/// </summary>
[TemplateData]
public sealed class PoseKey
{
    public string path = "";
    public Vector2 localPosition;
    public float localRotation;
}
