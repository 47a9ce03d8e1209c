using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Game.Common;

/// <summary>
/// Tracks ground contact of one body and links parent to child, so a grounded child (or a body
/// resting on another detector) reports grounding up its chain.
/// </summary>
public class GroundDetector : Component
{
    public List<GroundDetector> listNext = new();
    [RuntimeState] public bool touchGround;
    [RuntimeState] public GroundDetector? colliding;

    protected override void OnStart()
    {
        touchGround = false;
        colliding = null;
    }

    public void AddLink(GroundDetector gd)
    {
        if (!listNext.Contains(gd)) listNext.Add(gd);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (touchGround) return;
        var other = contact.Other.SceneObject;
        touchGround = other.GetComponent<Ground>() != null;
        colliding = other.GetComponent<GroundDetector>() ?? other.Parent?.GetComponent<GroundDetector>();
    }

    protected override void OnContactEnd(Contact contact)
    {
        colliding = null;
        if (touchGround && contact.Other.SceneObject.GetComponent<Ground>() != null) touchGround = false;
    }

    /// <summary>True when this detector or one reachable through links or contact is on the ground.</summary>
    public bool CheckForGrounded(List<GroundDetector> listChekedGD)
    {
        if (Checked(listChekedGD, this)) return false;
        listChekedGD.Add(this);
        if (touchGround) return true;
        var next = listNext;
        for (int i = 0; i < next.Count; i++)
            if (next[i].CheckForGrounded(listChekedGD)) return true;
        return colliding != null && !Checked(listChekedGD, colliding) && colliding.CheckForGrounded(listChekedGD);
    }

    // The walk runs every physics step over a whole doll: detectors are told apart by reference,
    // without the list's general comparer.
    private static bool Checked(List<GroundDetector> list, GroundDetector detector)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], detector)) return true;
        return false;
    }
}
