using System.Numerics;

namespace Tumbledoll.Engine.Animation;

/// <summary>
/// One named still pose: where each listed object sits relative to its parent. A definition:
/// copies of an animator share their states.
/// </summary>
public sealed class PoseState
{
    public string name = "";
    /// <summary>What the player calls it ("crouched"); the game looks its shown text up by this.</summary>
    public string title = "";
    public List<PoseKey> keys = new();
}

/// <summary>
/// The local pose of one object of the animated tree, found by its path below the animator's
/// object ("Hip/Spine"). Keys are applied in list order, so parents must come before children.
/// </summary>
public sealed class PoseKey
{
    public string path = "";
    public Vector2 localPosition;
    public float localRotation;
}
