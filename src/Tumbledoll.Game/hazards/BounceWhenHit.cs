using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Hazards;

/// <summary>A bumper: a doll part that hits it is kicked away from the point of contact.</summary>
public sealed class BounceWhenHit : Component
{
    public float force = 40f;
    [RuntimeState] public AudioSource? ballAudio;
    public string bounceClipName = "Bounce";
    [RuntimeState] public AudioClip? bounceClip;

    /// <summary>Kicks given so far (for the tests).</summary>
    [RuntimeState] public int bounces;

    protected override void OnCreate()
    {
        ballAudio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        ballAudio.playOnStart = false;
        // A doll bounced about a bumper starts a sound at every hit, inside physics steps.
        ballAudio.KeepRoomForOneShots(8);
        bounceClip = Context.GetClips().Get(bounceClipName);
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.SceneObject.GetComponent<DollPart>() is not { } part) return;
        var p = contact.Points.Length > 0 ? contact.Points[0] : Transform.Position2;
        var d = part.rigidbody.Position - p;
        if (d.LengthSquared() > 1e-12f) part.rigidbody.AddForce(Vector2.Normalize(d) * force, ForceMode.Impulse);
        bounces++;
        if (!Context.IsMuted()) ballAudio?.PlayOneShot(bounceClip);
    }
}
