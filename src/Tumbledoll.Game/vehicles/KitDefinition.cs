using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// kits/NAME.json: one catalogue kit. Its body is described like a vehicle part (shapes, mass,
/// drawing), in the carrying doll part's frame; the values of its kind sit beside it.
/// </summary>
public sealed class KitFile
{
    [ContentRange(0, 100000)] public int id { get; set; }
    [ContentRange(0, 100000000)] public int price { get; set; }
    [ContentCount(1, 60)] public string itemName { get; set; } = "";
    /// <summary>"Bomb", "Missile" or "PinWheel".</summary>
    [ContentCount(1, 20)] public string behaviour { get; set; } = "";
    [ContentRange(1, 20)] public int useCount { get; set; } = 1;
    /// <summary>One of the doll's fourteen part names.</summary>
    [ContentCount(1, 20)] public string partToAttach { get; set; } = "Chest";
    [ContentRange(-3, 3)] public Vector2 localAttachPosition { get; set; }
    [ContentRange(0, 31)] public int layer { get; set; } = 10;
    public Color outlineColor { get; set; } = Color.Parse("#1C1E26");
    [ContentRange(0, 0.5)] public float outlineWidth { get; set; } = 0.025f;
    public VehiclePartPlan body { get; set; } = new();

    // Bomb and Missile
    [ContentRange(0, 1000)] public float triggerForce { get; set; } = 20f;
    [ContentRange(0, 1e5)] public float blowForce { get; set; }
    [ContentRange(0, 30)] public float blowRadius { get; set; }
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.5f;
    [ContentCount(1, 40)] public string explosionClip { get; set; } = "Explosion";
    /// <summary>Played at every use; empty for none.</summary>
    [ContentCount(0, 40)] public string useClip { get; set; } = "";

    // Missile and PinWheel
    [ContentRange(0, 30)] public float launchDuration { get; set; }
    [ContentRange(0, 1e6)] public float launchForce { get; set; }
    /// <summary>The missile's exhaust or the pin wheel's blades, in the kit's frame.</summary>
    [ContentCount(0, 20)] public List<VehicleSpritePlan> effect { get; set; } = new();
    /// <summary>Where the effect's origin sits in the kit's frame: the pin wheel's blades turn about it.</summary>
    [ContentRange(-3, 3)] public Vector2 effectAt { get; set; }
    /// <summary>Where the exhaust's smoke leaves the missile, in the effect's frame.</summary>
    [ContentRange(-3, 3)] public Vector2 exhaust { get; set; }
    /// <summary>The pin wheel's blade speed, degrees per second.</summary>
    [ContentRange(0, 20000)] public float fanSpin { get; set; } = 1440f;
}
