using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Vehicles;

// The shapes of the vehicle content files, as System.Text.Json reads them. Points are [x, y] in
// world units relative to the vehicle's origin (the ground under its middle), facing +x; angles
// in degrees, counter-clockwise.

/// <summary>vehicles/NAME.json: one catalogue vehicle.</summary>
public sealed class VehicleFile
{
    [ContentRange(0, 100000)] public int id { get; set; }
    [ContentRange(0, 100000000)] public int price { get; set; }
    [ContentCount(1, 60)] public string itemName { get; set; } = "";
    /// <summary>"Vehicle" (wheels and motors), "BouncyBall", "Canon", "FireworkMissile" or "UFO".</summary>
    [ContentCount(1, 40)] public string behaviour { get; set; } = "Vehicle";
    [ContentCount(1, 32)] public string prefix { get; set; } = "";
    [ContentRange(0.001, 1e12)] public float breakForce { get; set; } = float.PositiveInfinity;
    [ContentRange(0.001, 1e12)] public float breakTorque { get; set; } = float.PositiveInfinity;
    /// <summary>Wheel motor speed at full power, degrees per second (negative drives toward +x).</summary>
    [ContentRange(-5000, 5000)] public float targetVelocity { get; set; }
    /// <summary>Wheel motor torque at full power, N·m.</summary>
    [ContentRange(0, 1e7)] public float force { get; set; }
    [ContentRange(1, 100)] public int holdMultiple { get; set; } = 1;
    [ContentCount(1, 40)] public string engineClip { get; set; } = "EngineHum";
    [ContentRange(0, 1)] public float engineVolume { get; set; } = 0.6f;
    [ContentRange(0.01, 5)] public float enginePitch { get; set; } = 1f;
    [ContentCount(1, 40)] public string hitClip { get; set; } = "Clank";
    [ContentCount(1, 40)] public string crashClip { get; set; } = "Crash";
    [ContentRange(0, 31)] public int layer { get; set; } = 9;
    public Color outlineColor { get; set; } = Color.Parse("#1C1E26");
    [ContentRange(0, 0.5)] public float outlineWidth { get; set; } = 0.03f;
    /// <summary>Parents before children; the first part is the chassis (it plays the motor).</summary>
    [ContentCount(1, 40)] public List<VehiclePartPlan> parts { get; set; } = new();
    /// <summary>The launch values of the special vehicles.</summary>
    public SpecialPlan? special { get; set; }
}

public sealed class VehiclePartPlan
{
    /// <summary>A name holding "Wheel" makes a motorised wheel.</summary>
    [ContentCount(1, 40)] public string name { get; set; } = "";
    /// <summary>The part it is jointed to; none for a part that carries the vehicle.</summary>
    [ContentCount(1, 40)] public string? parent { get; set; }
    /// <summary>The part's origin (and its joint's pin) relative to the vehicle's origin.</summary>
    [ContentRange(-20, 20)] public Vector2 position { get; set; }
    [ContentRange(0.01, 5000)] public float mass { get; set; } = 1f;
    [ContentRange(0, 5)] public float friction { get; set; } = 0.6f;
    [ContentRange(0, 1)] public float bounciness { get; set; } = 0.1f;
    /// <summary>A body that is not a vehicle part (no sounds, no break points).</summary>
    public bool customItem { get; set; }
    /// <summary>"hinge" (a pin, limited by <see cref="limits"/>; wheels spin free) or "fixed" (a weld).</summary>
    [ContentCount(1, 10)] public string joint { get; set; } = "fixed";
    /// <summary>[min, max] degrees of a hinge; none spins free.</summary>
    [ContentRange(-180, 180), ContentCount(2, 2)] public float[]? limits { get; set; }
    /// <summary>Where the joint pins, relative to the part's origin.</summary>
    [ContentRange(-20, 20)] public Vector2 anchor { get; set; }
    /// <summary>Collision shapes, relative to the part's origin.</summary>
    [ContentCount(1, 12)] public List<VehicleShapePlan> shapes { get; set; } = new();
    /// <summary>What is drawn, relative to the part's origin; by default the shapes in the part's colour.</summary>
    [ContentCount(0, 40)] public List<VehicleSpritePlan> sprites { get; set; } = new();
    public Color color { get; set; } = Color.Grey;
}

public sealed class VehicleShapePlan
{
    /// <summary>"box" (<see cref="size"/>), "circle" (<see cref="radius"/>) or "polygon" (3 to 8 convex <see cref="points"/>).</summary>
    [ContentCount(1, 10)] public string type { get; set; } = "box";
    [ContentRange(0, 20)] public Vector2 size { get; set; } = new(1f, 1f);
    [ContentRange(0, 20)] public float radius { get; set; } = 0.5f;
    [ContentRange(-20, 20), ContentCount(0, 12)] public Vector2[] points { get; set; } = Array.Empty<Vector2>();
    [ContentRange(-20, 20)] public Vector2 offset { get; set; }
}

public sealed class VehicleSpritePlan
{
    /// <summary>"box", "roundedBox", "circle", "capsule", "polygon" or "line".</summary>
    [ContentCount(1, 12)] public string shape { get; set; } = "box";
    [ContentRange(0, 20)] public Vector2 size { get; set; } = new(1f, 1f);
    [ContentRange(0, 20)] public float radius { get; set; } = 0.5f;
    [ContentRange(0, 10)] public float corner { get; set; } = 0.1f;
    [ContentRange(-20, 20), ContentCount(0, 12)] public Vector2[] points { get; set; } = Array.Empty<Vector2>();
    [ContentRange(-20, 20)] public Vector2 offset { get; set; }
    public Color color { get; set; } = Color.Grey;
    /// <summary>Drawing order: the doll's body draws at 5, its left limbs at 0 and right limbs at 10.</summary>
    [ContentRange(-100, 100)] public int order { get; set; } = 2;
    public bool outline { get; set; } = true;
    public bool shadow { get; set; }
}

public sealed class SpecialPlan
{
    [ContentRange(0, 1e6)] public float bounceForce { get; set; } = 400f;
    [ContentRange(0, 1e6)] public float shootForce { get; set; }
    [ContentCount(1, 40)] public string shootClip { get; set; } = "CannonShot";
    [ContentRange(0, 30)] public float launchDuration { get; set; }
    [ContentRange(0, 1e6)] public float launchForce { get; set; }
    /// <summary>The rocket's push markers, relative to the first part's origin: the push points from end to start.</summary>
    [ContentRange(-20, 20)] public Vector2 startpush { get; set; }
    [ContentRange(-20, 20)] public Vector2 endpush { get; set; }
    /// <summary>Name of the part carrying the rocket's charge.</summary>
    [ContentCount(0, 40)] public string explosivePart { get; set; } = "";
    [ContentRange(0, 1000)] public float triggerForce { get; set; } = 40f;
    [ContentRange(0, 1e6)] public float blowForce { get; set; }
    [ContentRange(0, 50)] public float blowRadius { get; set; } = 4f;
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.5f;
    [ContentCount(1, 40)] public string explosionClip { get; set; } = "Explosion";
    [ContentRange(0, 1e8)] public float flyForce { get; set; }
    [ContentRange(0, 30)] public float flyTime { get; set; }
}
