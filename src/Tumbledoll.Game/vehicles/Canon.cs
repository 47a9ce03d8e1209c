using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>A fixed cannon: one kick at the doll's hip along the hip's own up, aimed by the pose.</summary>
public class Canon : Vehicle
{
    public float shootForce;
    public AudioSource? shootAudio;

    public override void startEngine(float amount, Doll d)
    {
        // The barrel does not hold its shot: a weld to the unmoving cannon would soak up the kick
        // in the step before it broke.
        foreach (var j in d.holderJoints)
            if (!DollPart.IsGone(j)) Context.Destroy(j);
        var hip = d.getPart("Hip");
        var up = hip.Transform.Up;
        hip.rigidbody.AddForce(up * (shootForce + shootForce * amount * 0.5f), ForceMode.Impulse);
        if (!Context.IsMuted() && allowSound) shootAudio?.Play();
    }
}
