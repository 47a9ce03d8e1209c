using System.Numerics;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Engine.Ui;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>A spring-loaded glove: the first doll part to touch it is punched away, once per run.</summary>
public sealed class Boxing : Prop, IResettableHazard
{
    public const float PunchDelay = 0.03f;

    public bool canActive = true;
    public float punchForce = 60f;
    public TweenPosition? glove;
    [RuntimeState] public Rigidbody? savedRB;

    public int ResetOrder => 4;

    // The glove is touched, and asks for its punch, inside a physics step.
    protected override void OnCreate() => PrepareInvoke(nameof(addForce));

    protected override void OnContactBegin(Contact contact)
    {
        if (!canActive || contact.Other.SceneObject.GetComponent<DollPart>() is not { } part) return;
        canActive = false;
        savedRB = part.rigidbody;
        Invoke(nameof(addForce), PunchDelay);
        if (glove != null)
        {
            glove.ResetToBeginning();
            glove.PlayForward();
        }
    }

    public void addForce()
    {
        if (savedRB == null || savedRB.IsDestroyed) return;
        var d = savedRB.Position - Transform.Position2;
        if (d.LengthSquared() > 1e-12f) savedRB.AddForce(Vector2.Normalize(d) * punchForce, ForceMode.Impulse);
    }

    public void ResetBoxing()
    {
        glove?.ResetToBeginning();
        canActive = true;
    }

    public void ResetForNewGame() => ResetBoxing();
}
