using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// A gadget carried on one part of the doll: a child of that part before launch, welded to it at
/// launch, used during the run with the use-kit button. The kinds override <see cref="useKit"/>.
/// </summary>
public class Kit : InstantiateObject
{
    public bool canUse = true;
    /// <summary>Uses left.</summary>
    public int useCount = 1;
    /// <summary>Name of the doll part that carries the kit.</summary>
    public string partToAttach = "Chest";
    /// <summary>Where the kit sits in the carrying part's own frame.</summary>
    public Vector2 localAttachPosition;
    [RuntimeState] public Rigidbody? rigidbody;
    [RuntimeState] protected Doll? doll;

    /// <summary>Played at every use (the rocket's hiss, the fan's whoosh); empty for none.</summary>
    public string useClip = "";

    /// <summary>How often <see cref="useKit"/> was called in this run (what a headless run reports).</summary>
    [RuntimeState] public int timesUsed;

    protected override void OnCreate() => rigidbody = GetComponent<Rigidbody>();

    /// <summary>Rides along on the named part, without physics of its own until launch.</summary>
    public virtual void Attach(Doll d)
    {
        doll = d;
        var part = d.getPart(partToAttach);
        SceneObject.SetParent(part.SceneObject, keepWorldPose: false);
        Transform.LocalRotation = 0f;
        Transform.LocalPosition = new Vector3(localAttachPosition, 0f);
    }

    /// <summary>At launch: leaves the part's hierarchy where it is, welded to it, and becomes a body of its own.</summary>
    public virtual void StartSimulate(Doll d)
    {
        doll = d;
        // Strapped on, it overlaps the doll's limbs and the seat it rides: it only meets the world.
        var physics = Context.Physics;
        physics.IgnoreLayerCollision(SceneObject.Layer, d.getPart(partToAttach).SceneObject.Layer);
        if (d.holdingVehicle is { } v)
            foreach (var part in v.SceneObject.GetComponentsInChildren<Rigidbody>())
                physics.IgnoreLayerCollision(SceneObject.Layer, part.SceneObject.Layer);
        SceneObject.SetParent(null, keepWorldPose: true);
        rigidbody ??= GetComponent<Rigidbody>();
        // A body carried as a child has not followed its part's moves: put it where it is drawn before welding.
        if (rigidbody != null)
        {
            rigidbody.Position = Transform.Position2;
            rigidbody.Rotation = Transform.Rotation;
        }
        var weld = SceneObject.AddComponent<FixedJoint>();
        weld.connectedBody = d.getPart(partToAttach).rigidbody;
        if (rigidbody != null) rigidbody.IsKinematic = false;
    }

    /// <summary>One use; returns the uses left.</summary>
    public virtual int useKit() => 0;

    /// <summary>Counts a use and runs the kind's own.</summary>
    public int Use()
    {
        timesUsed++;
        if (useClip.Length > 0 && !Context.IsMuted() && GetComponent<AudioSource>() is { } source)
            source.PlayOneShot(Context.GetClips().Get(useClip));
        return useKit();
    }

    /// <summary>True while a use is still playing out (a push, a flight): a scripted player waits for it.</summary>
    public virtual bool Busy => false;

    /// <summary>Removes the weld to the doll, if there is one.</summary>
    public void Detach()
    {
        var weld = GetComponent<FixedJoint>();
        if (weld != null) Context.Destroy(weld);
    }

    /// <summary>
    /// The kits' blast: every collider in the radius that has a body gets an impulse of its offset
    /// from the centre times <paramref name="push"/>. The offset is not normalised, so bodies
    /// farther out get the larger kick; the kit's own body gets the physics' radial push on top.
    /// </summary>
    protected void Blast(Vector2 centre, float radius, float push, float ownPush, List<Collider> found)
    {
        Context.Physics.OverlapCircle(centre, radius, found);
        foreach (var c in found)
            if (c.attachedRigidbody is { IsDestroyed: false, isKinematic: false } body)
                body.AddForce((c.SceneObject.Transform.Position2 - centre) * push, ForceMode.Impulse);
        rigidbody?.AddExplosionForce(ownPush, centre, radius, 0f, ForceMode.Impulse);
    }
}
