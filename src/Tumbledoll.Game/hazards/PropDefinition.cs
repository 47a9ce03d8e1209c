using System.Numerics;
using Tumbledoll.Engine.Content;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// props/NAME.json ("kind": "prop"): a catalogue item the player buys and stands in a prop slot.
/// The slot's point is 1.2 above the surface, so a prop's ground is at y = -1.2 of its own frame.
/// <see cref="behaviour"/> picks what it is: "arrowTurret", "bladeTurret", "boxing", "steam",
/// "crates" (a stack of loose crates), "ramp" (a fixed wedge) or "barrel" (an explosive barrel).
/// </summary>
public sealed class PropDefinition
{
    [ContentRange(0, 999)] public int id { get; set; } = -1;
    [ContentRange(0, 10_000_000)] public int price { get; set; }
    [ContentCount(1, 40)] public string itemName { get; set; } = "";
    [ContentCount(1, 24)] public string behaviour { get; set; } = "";

    // Turrets.
    /// <summary>The shot's template: an arrow file for an arrow turret, a blade file for a blade turret.</summary>
    [ContentCount(0, 200)] public string shot { get; set; } = "";
    [ContentRange(0, 100)] public int arrowCount { get; set; } = 3;
    [ContentRange(0, 30)] public float delayShoot { get; set; } = 0.4f;
    /// <summary>The volume that sets a turret off: centre in the prop's frame and size.</summary>
    [ContentRange(-200, 200)] public Vector2 zoneOffset { get; set; } = new(-6f, 2f);
    [ContentRange(0.2, 200)] public Vector2 zoneSize { get; set; } = new(10f, 8f);

    // Glove.
    [ContentRange(0, 5000)] public float punchForce { get; set; } = 60f;
    /// <summary>How far the glove shoots out, toward -x (the side the doll comes from).</summary>
    [ContentRange(0, 10)] public float reach { get; set; } = 1.2f;

    // Steam.
    /// <summary>Upward acceleration in the plume (m/s²; gravity is 9.81).</summary>
    [ContentRange(0, 500)] public float windForce { get; set; } = 30f;
    [ContentRange(0.2, 100)] public Vector2 plumeSize { get; set; } = new(1.6f, 7f);

    // Plain props.
    [ContentRange(1, 12)] public int count { get; set; } = 3;
    [ContentRange(0.1, 20)] public Vector2 size { get; set; } = new(0.8f, 0.8f);
    [ContentRange(0, 5000)] public float mass { get; set; } = 12f;
    [ContentRange(0, 5)] public float friction { get; set; } = 0.7f;
    [ContentRange(0, 1000)] public float triggerForce { get; set; } = 8f;
    [ContentRange(0, 100000)] public float blowForce { get; set; } = 300f;
    [ContentRange(0.1, 50)] public float blowRadius { get; set; } = 4f;
    [ContentRange(0, 10)] public float shakeDuration { get; set; } = 0.5f;
}
