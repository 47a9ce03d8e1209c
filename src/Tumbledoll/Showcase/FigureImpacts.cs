/*
 * Grades a part's new contacts by relative speed and passes them, with its own joint breaks, to
 * the director found at start, which queues the effects.
 */
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Showcase;

/// <summary>Turns a figure part's hard landings and torn joints into effects, through the director.</summary>
public sealed class FigureImpacts : Component
{
    public const float DustSpeed = 3.5f;
    public const float BloodSpeed = 7f;

    [RuntimeState] private ShowcaseDirector? director;

    protected override void OnStart() => director = Context.GetSingleton<ShowcaseDirector>();

    protected override void OnContactBegin(Contact contact)
    {
        if (director == null || contact.Points.Length == 0) return;
        float speed = contact.RelativeVelocity.Length();
        if (speed < DustSpeed) return;
        var at = contact.Points[0];
        // Only a partner without a rigidbody, such as the ground, raises dust. A hit at 5 ends
        // after the dust; one at 8 goes on to blood.
        if (contact.OtherRigidbody == null) director.RequestDust(this, at);
        if (speed < BloodSpeed) return;
        director.RequestBlood(this, at);
        if (contact.Other.SceneObject.Name == ShowcaseScene.HazardName) director.RequestGears(at);
    }

    protected override void OnJointBroken(JointBreak report)
    {
        if (director == null || report.Joint.SceneObject != SceneObject) return;
        director.RequestTear(this, report.Joint);
    }
}
