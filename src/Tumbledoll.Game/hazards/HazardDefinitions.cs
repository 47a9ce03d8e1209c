using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Hazards;

// The shapes of hazard files (content/hazards/*.json): one kind each, named by "kind". Units are
// metres and seconds, angles degrees; forces are impulses (N·s) unless said otherwise.

/// <summary>"saw": a fixed spinning blade that drags and cuts.</summary>
public sealed class SawDefinition
{
    [ContentRange(0.2, 10)] public float radius { get; set; } = 1f;
    [ContentRange(-10, 10)] public int rotateSide { get; set; } = 1;
    [ContentRange(0, 5000)] public float rotateSpeed { get; set; } = 540f;
    /// <summary>Push along the edge (N) and spin (N·m) given to a touching body every step.</summary>
    [ContentRange(0, 5000)] public float torqueHit { get; set; } = 120f;
    [ContentRange(3, 48)] public int teeth { get; set; } = 16;
    /// <summary>A post from the blade's hub down this far (0: none).</summary>
    [ContentRange(0, 50)] public float post { get; set; }
    public Color color { get; set; } = new(214, 220, 228);
}

/// <summary>"piston": a ram that pounds out along its down axis and back.</summary>
public sealed class PistonDefinition
{
    [ContentRange(0.1, 20)] public Vector2 size { get; set; } = new(1.2f, 1.2f);
    [ContentRange(0.05, 50)] public float amount { get; set; } = 2f;
    [ContentRange(0.05, 30)] public float time { get; set; } = 0.5f;
    [ContentRange(0, 30)] public float delay { get; set; } = 0.5f;
    [ContentRange(0, 5)] public float friction { get; set; } = 0.6f;
}

/// <summary>"bouncer": a fixed bumper that kicks doll parts off.</summary>
public sealed class BouncerDefinition
{
    [ContentRange(0.1, 20)] public float radius { get; set; } = 0.8f;
    [ContentRange(0, 2000)] public float force { get; set; } = 40f;
    [ContentRange(0, 1)] public float bounciness { get; set; } = 0.6f;
    public Color color { get; set; } = new(236, 72, 140);
}

/// <summary>"hopper": a loose ball that hops off the ground every time it lands.</summary>
public sealed class HopperDefinition
{
    [ContentRange(0.1, 10)] public float radius { get; set; } = 0.6f;
    [ContentRange(0.1, 5000)] public float mass { get; set; } = 10f;
    [ContentRange(0, 20000)] public float force { get; set; } = 80f;
    public Color color { get; set; } = new(120, 200, 255);
}

/// <summary>"explosive": a charge; with a mass a barrel that can be knocked about, without one a fixed mine.</summary>
public sealed class ExplosiveDefinition
{
    /// <summary>"barrel" (a box of <see cref="size"/>) or "mine" (a flat dome of <see cref="size"/>).</summary>
    [ContentCount(1, 16)] public string look { get; set; } = "barrel";
    [ContentRange(0.1, 10)] public Vector2 size { get; set; } = new(0.8f, 1.1f);
    [ContentRange(0, 5000)] public float mass { get; set; } = 20f;
    [ContentRange(0, 1000)] public float triggerForce { get; set; } = 8f;
    [ContentRange(0, 100000)] public float blowForce { get; set; } = 300f;
    [ContentRange(0.1, 50)] public float blowRadius { get; set; } = 4f;
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.5f;
    [ContentCount(1, 64)] public string explosionClip { get; set; } = "Explosion";
}

/// <summary>"arrow": the projectile shooters copy.</summary>
public sealed class ArrowDefinition
{
    [ContentRange(0.2, 5)] public float length { get; set; } = 1f;
    [ContentRange(1, 110)] public float speed { get; set; } = 20f;
    [ContentRange(0, 2000)] public float hitImpulse { get; set; } = 20f;
    [ContentRange(0.01, 50)] public float mass { get; set; } = 0.3f;
    [ContentCount(1, 64)] public string shootClip { get; set; } = "ArrowShot";
    [ContentCount(1, 64)] public string hitClip { get; set; } = "ArrowHit";
}

/// <summary>"blade": the exploding blade a blade turret shoots.</summary>
public sealed class BladeDefinition
{
    [ContentRange(0.1, 3)] public float radius { get; set; } = 0.35f;
    [ContentRange(1, 110)] public float speed { get; set; } = 18f;
    [ContentRange(0, 2000)] public float hitImpulse { get; set; } = 15f;
    [ContentRange(0.01, 50)] public float mass { get; set; } = 0.5f;
    [ContentRange(0, 1000)] public float triggerForce { get; set; } = 60f;
    [ContentRange(0, 100000)] public float blowForce { get; set; } = 120f;
    [ContentRange(0.1, 50)] public float blowRadius { get; set; } = 2.5f;
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.3f;
}

/// <summary>"meteor": a falling rock that blows up on its first touch.</summary>
public sealed class MeteorDefinition
{
    [ContentRange(0.1, 10)] public float radius { get; set; } = 0.6f;
    [ContentRange(0.1, 5000)] public float mass { get; set; } = 30f;
    [ContentRange(0, 100000)] public float blowForce { get; set; } = 200f;
    [ContentRange(0.1, 50)] public float blowRadius { get; set; } = 3f;
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.3f;
}

/// <summary>"arrowShower": a trigger volume and a line along which volleys of arrows start.</summary>
public sealed class ArrowShowerDefinition
{
    [ContentCount(1, 200)] public string arrow { get; set; } = "hazards/arrow.json";
    /// <summary>The volume that sets it off: its centre relative to the shower, and its size.</summary>
    [ContentRange(-200, 200)] public Vector2 zoneOffset { get; set; } = new(0f, -6f);
    [ContentRange(0.2, 200)] public Vector2 zoneSize { get; set; } = new(6f, 6f);
    [ContentRange(0, 100)] public int arrowCount { get; set; } = 3;
    [ContentRange(0, 30)] public float delayShoot { get; set; } = 0.4f;
    [ContentRange(0, 100)] public float shootRange { get; set; } = 2f;
}

/// <summary>"meteorShower": meteors dropped along a line while a run is on.</summary>
public sealed class MeteorShowerDefinition
{
    [ContentCount(1, 200)] public string meteor { get; set; } = "hazards/meteor.json";
    [ContentRange(-500, 500)] public float boundLeft { get; set; } = -10f;
    [ContentRange(-500, 500)] public float boundRight { get; set; } = 10f;
    [ContentRange(1, 8)] public int numSpawn { get; set; } = 1;
}

/// <summary>"slowTime": a one-shot volume that drops the world into deep slow motion.</summary>
public sealed class SlowTimeDefinition
{
    [ContentRange(0.2, 200)] public Vector2 size { get; set; } = new(4f, 4f);
}
