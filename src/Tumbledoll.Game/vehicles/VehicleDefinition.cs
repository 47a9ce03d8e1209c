using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Vehicles;

// The shapes of the vehicle content files, as System.Text.Json reads them. Points are [x, y] in
// world units relative to the vehicle's origin (the ground under its middle), facing +x; angles
// in degrees, counter-clockwise.

/// <summary>vehicles/NAME.json: one catalogue vehicle.</summary>
public sealed class VehicleFile
{
    public int id { get; set; }
    public int price { get; set; }
    public string itemName { get; set; } = "";
    /// <summary>"Vehicle" (wheels and motors), "BouncyBall", "Canon", "FireworkMissile" or "UFO".</summary>
    public string behaviour { get; set; } = "Vehicle";
    public string prefix { get; set; } = "";
    public float breakForce { get; set; } = float.PositiveInfinity;
    public float breakTorque { get; set; } = float.PositiveInfinity;
    /// <summary>Wheel motor speed at full power, degrees per second (negative drives toward +x).</summary>
    public float targetVelocity { get; set; }
    /// <summary>Wheel motor torque at full power, N·m.</summary>
    public float force { get; set; }
    public int holdMultiple { get; set; } = 1;
    public string engineClip { get; set; } = "EngineHum";
    public float engineVolume { get; set; } = 0.6f;
    public float enginePitch { get; set; } = 1f;
    public string hitClip { get; set; } = "Clank";
    public string crashClip { get; set; } = "Crash";
    public int layer { get; set; } = 9;
    public Color outlineColor { get; set; } = Color.Parse("#1C1E26");
    public float outlineWidth { get; set; } = 0.03f;
    /// <summary>Parents before children; the first part is the chassis (it plays the motor).</summary>
    public List<VehiclePartPlan> parts { get; set; } = new();
    /// <summary>The launch values of the special vehicles.</summary>
    public SpecialPlan? special { get; set; }
}

public sealed class VehiclePartPlan
{
    /// <summary>A name holding "Wheel" makes a motorised wheel.</summary>
    public string name { get; set; } = "";
    /// <summary>The part it is jointed to; none for a part that carries the vehicle.</summary>
    public string? parent { get; set; }
    /// <summary>The part's origin (and its joint's pin) relative to the vehicle's origin.</summary>
    public Vector2 position { get; set; }
    public float mass { get; set; } = 1f;
    public float friction { get; set; } = 0.6f;
    public float bounciness { get; set; } = 0.1f;
    /// <summary>A body that is not a vehicle part (no sounds, no break points).</summary>
    public bool customItem { get; set; }
    /// <summary>"hinge" (a pin, limited by <see cref="limits"/>; wheels spin free) or "fixed" (a weld).</summary>
    public string joint { get; set; } = "fixed";
    /// <summary>[min, max] degrees of a hinge; none spins free.</summary>
    public float[]? limits { get; set; }
    /// <summary>Where the joint pins, relative to the part's origin.</summary>
    public Vector2 anchor { get; set; }
    /// <summary>Collision shapes, relative to the part's origin.</summary>
    public List<VehicleShapePlan> shapes { get; set; } = new();
    /// <summary>What is drawn, relative to the part's origin; by default the shapes in the part's colour.</summary>
    public List<VehicleSpritePlan> sprites { get; set; } = new();
    public Color color { get; set; } = Color.Grey;
}

public sealed class VehicleShapePlan
{
    /// <summary>"box" (<see cref="size"/>), "circle" (<see cref="radius"/>) or "polygon" (3 to 8 convex <see cref="points"/>).</summary>
    public string type { get; set; } = "box";
    public Vector2 size { get; set; } = new(1f, 1f);
    public float radius { get; set; } = 0.5f;
    public Vector2[] points { get; set; } = Array.Empty<Vector2>();
    public Vector2 offset { get; set; }
}

public sealed class VehicleSpritePlan
{
    /// <summary>"box", "roundedBox", "circle", "capsule", "polygon" or "line".</summary>
    public string shape { get; set; } = "box";
    public Vector2 size { get; set; } = new(1f, 1f);
    public float radius { get; set; } = 0.5f;
    public float corner { get; set; } = 0.1f;
    public Vector2[] points { get; set; } = Array.Empty<Vector2>();
    public Vector2 offset { get; set; }
    public Color color { get; set; } = Color.Grey;
    /// <summary>Drawing order: the doll's body draws at 5, its left limbs at 0 and right limbs at 10.</summary>
    public int order { get; set; } = 2;
    public bool outline { get; set; } = true;
    public bool shadow { get; set; }
}

public sealed class SpecialPlan
{
    public float bounceForce { get; set; } = 400f;
    public float shootForce { get; set; }
    public string shootClip { get; set; } = "CannonShot";
    public float launchDuration { get; set; }
    public float launchForce { get; set; }
    /// <summary>The rocket's push markers, relative to the first part's origin: the push points from end to start.</summary>
    public Vector2 startpush { get; set; }
    public Vector2 endpush { get; set; }
    /// <summary>Name of the part carrying the rocket's charge.</summary>
    public string explosivePart { get; set; } = "";
    public float triggerForce { get; set; } = 40f;
    public float blowForce { get; set; }
    public float blowRadius { get; set; } = 4f;
    public float shakeDuration { get; set; } = 0.5f;
    public string explosionClip { get; set; } = "Explosion";
    public float flyForce { get; set; }
    public float flyTime { get; set; }
}
