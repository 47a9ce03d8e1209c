using System.Numerics;
using System.Text.Json.Nodes;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Game.Progression;

namespace Tumbledoll.Game.Flow;

// The shape of a level file (content/levels/levelN.json). World units are metres, y up; the
// doll stands about 1.8 tall and is launched toward +x.

/// <summary>One level: identity, spawn points, ground, scenery, decorations and prop slots.</summary>
public sealed class LevelDefinition
{
    [ContentRange(0, 999)] public int levelID { get; set; } = -1;
    [ContentRange(0, 10_000_000)] public int price { get; set; }
    [ContentCount(1, 40)] public string levelName { get; set; } = "";
    /// <summary>Where the doll stands without a vehicle: between its feet, on the surface.</summary>
    [ContentRange(-1000, 1000)] public Vector2? noVehicleSpawn { get; set; }
    /// <summary>Where a vehicle and the doll riding it are put.</summary>
    [ContentRange(-1000, 1000)] public Vector2? vehicleSpawn { get; set; }
    /// <summary>The level's unlock mission; none leaves the level without one.</summary>
    public UnlockMission? specialUnlock { get; set; }
    public SkyDefinition sky { get; set; } = new();
    /// <summary>Width of the dark rim drawn around the ground; the solid surface is the rim's outer edge.</summary>
    [ContentRange(0, 1)] public float edgeWidth { get; set; } = 0.25f;
    [ContentCount(1, 400)] public List<GroundDefinition> ground { get; set; } = new();
    [ContentCount(0, 400)] public List<SceneryDefinition> scenery { get; set; } = new();
    /// <summary>Exactly three groups of soft hexagons far behind the level.</summary>
    [ContentCount(3, 3)] public List<HexagonGroupDefinition> hexagons { get; set; } = new();
    [ContentRange(-1000, 1000), ContentCount(0, 16)] public List<Vector2> placers { get; set; } = new();
    /// <summary>Objects placed by data: bodies, hazards, props, each from its own template file.</summary>
    [ContentCount(0, 64)] public List<PlacedObject> objects { get; set; } = new();
}

/// <summary>
/// One object of a level: the <see cref="template"/> file (which says its kind), where it stands,
/// its turn, and <see cref="overrides"/>: fields of the template given other values here.
/// </summary>
public sealed class PlacedObject
{
    [ContentCount(1, 200)] public string template { get; set; } = "";
    [ContentRange(-1000, 1000)] public Vector2 position { get; set; }
    [ContentRange(-360, 360)] public float rotation { get; set; }
    public JsonNode? overrides { get; set; }
}

public sealed class SkyDefinition
{
    public Color top { get; set; } = new(96, 168, 232);
    public Color bottom { get; set; } = new(214, 236, 248);
}

/// <summary>
/// A piece of solid ground. Kinds: "box" (centre <see cref="position"/>, <see cref="size"/>,
/// <see cref="rotation"/>), "polygon" (convex <see cref="points"/>, 3 to 8, in world units),
/// "stairs" (<see cref="count"/> steps of <see cref="step"/> = [run, drop] going right and down
/// from the top-left corner <see cref="position"/>, solid down to <see cref="bottom"/>) and "arc"
/// (a curved slab on the inside of a circle at <see cref="position"/> of <see cref="radius"/>,
/// <see cref="thickness"/> deep, from angle <see cref="from"/> to <see cref="to"/> in
/// <see cref="segments"/> pieces; 270 is straight down; with <see cref="solidTo"/> each piece
/// reaches down to that height instead, for a bowl in the bottom half of the circle).
/// </summary>
public sealed class GroundDefinition
{
    [ContentCount(1, 16)] public string kind { get; set; } = "box";
    [ContentCount(1, 64)] public string? name { get; set; }
    [ContentRange(-1000, 1000)] public Vector2 position { get; set; }
    [ContentRange(0.05, 1000)] public Vector2 size { get; set; } = Vector2.One;
    [ContentRange(-360, 360)] public float rotation { get; set; }
    [ContentRange(-1000, 1000)] public List<Vector2> points { get; set; } = new();
    [ContentRange(0.05, 100)] public Vector2 step { get; set; } = new(2f, 1f);
    [ContentRange(1, 200)] public int count { get; set; } = 1;
    [ContentRange(-1000, 1000)] public float bottom { get; set; }
    [ContentRange(0.5, 500)] public float radius { get; set; } = 10f;
    [ContentRange(0.05, 100)] public float thickness { get; set; } = 2f;
    [ContentRange(-720, 720)] public float from { get; set; } = 180f;
    [ContentRange(-720, 720)] public float to { get; set; } = 360f;
    [ContentRange(1, 64)] public int segments { get; set; } = 12;
    [ContentRange(-1000, 1000)] public float? solidTo { get; set; }
    /// <summary>Grip of the surface: about 0.3 slick, 0.7 ordinary, 1 and more rough.</summary>
    [ContentRange(0, 5)] public float friction { get; set; } = 0.7f;
    [ContentRange(0, 1)] public float bounciness { get; set; } = 0.05f;
    public Color color { get; set; } = new(120, 170, 90);
    /// <summary>The rim; a darker shade of <see cref="color"/> when not given.</summary>
    public Color? edgeColor { get; set; }
    /// <summary>
    /// Cuts each piece's collider (not its drawing) into this many slices of equal width along the
    /// piece. The physics finds pairs by bounding boxes, and a long slanted piece's box holds
    /// everything under it, each body a pair swept every step: meant for roofs and lids that the
    /// doll passes under. A floor stays whole: a body sliding over a cut can catch on it.
    /// </summary>
    [ContentRange(1, 32)] public int slices { get; set; } = 1;
}

/// <summary>A drawn shape without physics: hills, rocks, the cliff face. "polygon", "circle", "box" or "roundedBox".</summary>
public sealed class SceneryDefinition
{
    [ContentCount(1, 16)] public string shape { get; set; } = "polygon";
    [ContentRange(-1000, 1000)] public Vector2 position { get; set; }
    [ContentRange(-1000, 1000)] public List<Vector2> points { get; set; } = new();
    [ContentRange(0.01, 2000)] public Vector2 size { get; set; } = Vector2.One;
    [ContentRange(0.01, 1000)] public float radius { get; set; } = 1f;
    [ContentRange(0, 100)] public float cornerRadius { get; set; } = 0.5f;
    [ContentRange(-360, 360)] public float rotation { get; set; }
    public Color color { get; set; } = new(150, 190, 140);
    /// <summary>Drawing order; the ground is at -20, so scenery behind it stays below that.</summary>
    [ContentRange(-1000, 1000)] public int order { get; set; } = -60;
}

/// <summary>A decoration group: <see cref="count"/> hexagons scattered around <see cref="position"/> every new game.</summary>
public sealed class HexagonGroupDefinition
{
    [ContentRange(-1000, 1000)] public Vector2 position { get; set; }
    [ContentRange(1, 100)] public int count { get; set; } = 8;
    [ContentRange(0.1, 100)] public float minRadius { get; set; } = 4f;
    [ContentRange(0.1, 100)] public float maxRadius { get; set; } = 12f;
    public Color color { get; set; } = new(255, 255, 255, 40);
    [ContentRange(-1000, 1000)] public int order { get; set; } = -90;
}
