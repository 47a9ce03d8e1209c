using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Ragdoll;

// The shapes of the doll content files, as System.Text.Json reads them. Points are [x, y] in
// world units (a standing doll is about 1.8 tall, facing +x); angles in degrees, counter-clockwise.

/// <summary>dolls/body.json: the body plan every doll shares.</summary>
public sealed class BodyPlan
{
    /// <summary>Parents before children; "Hip" is the root.</summary>
    [ContentCount(14, 14)] public List<PartPlan> parts { get; set; } = new();
    [ContentCount(0, 16)] public List<HolderPlan> holders { get; set; } = new();
    /// <summary>The launch marker, relative to the doll's origin (between the feet).</summary>
    [ContentRange(-5, 5)] public Vector2 pushStart { get; set; } = new(-0.1f, 0.95f);
    /// <summary>The point the launch pushes toward, relative to the doll's origin.</summary>
    [ContentRange(-5, 5)] public Vector2 pushEnd { get; set; } = new(0.9f, 1.5f);
    /// <summary>Physics layer of the doll's bodies.</summary>
    [ContentRange(0, 31)] public int layer { get; set; } = 8;
    /// <summary>Layers the tunnelling guard treats as ground.</summary>
    [ContentRange(0, 31), ContentCount(1, 32)] public List<int> groundLayers { get; set; } = new() { 0 };
    [ContentRange(0, 5)] public float friction { get; set; } = 0.6f;
    [ContentRange(0, 1)] public float bounciness { get; set; } = 0.05f;
    /// <summary>Spring damper of the template's joints.</summary>
    [ContentRange(0, 1000)] public float damper { get; set; } = 0f;
    /// <summary>Fastest spin of any part, degrees per second: a tucked doll flips, a kicked foot does not whirl.</summary>
    [ContentRange(10, 5000)] public float maxSpin { get; set; } = 400f;
}

public sealed class PartPlan
{
    [ContentCount(1, 16)] public string name { get; set; } = "";
    [ContentCount(0, 16)] public string? parent { get; set; }
    /// <summary>Where the part's pivot (its joint to the parent) sits, relative to the parent's pivot.</summary>
    [ContentRange(-2, 2)] public Vector2 position { get; set; }
    public ShapePlan shape { get; set; } = new();
    [ContentRange(0.1, 100)] public float mass { get; set; } = 1f;
    /// <summary>[min, max] joint angles relative to the rest pose.</summary>
    [ContentRange(-180, 180)] public float[]? limits { get; set; }
    /// <summary>Where a torn child limb leaves this part bleeding, relative to its pivot.</summary>
    [ContentRange(-2, 2)] public Vector2 stump { get; set; }
    /// <summary>Draw the bone flash along this segment (from, to), relative to the pivot.</summary>
    [ContentRange(-2, 2), ContentCount(2, 2)] public Vector2[]? bone { get; set; }
}

public sealed class ShapePlan
{
    /// <summary>"capsule" (upright, total <see cref="length"/>), "box" (<see cref="size"/>) or "circle".</summary>
    [ContentCount(1, 16)] public string type { get; set; } = "capsule";
    [ContentRange(0.02, 0.5)] public float radius { get; set; } = 0.1f;
    [ContentRange(0.04, 2)] public float length { get; set; } = 0.4f;
    [ContentRange(0.02, 1)] public Vector2 size { get; set; } = new(0.2f, 0.2f);
    /// <summary>Centre of the shape relative to the pivot.</summary>
    [ContentRange(-1, 1)] public Vector2 offset { get; set; }
}

public sealed class HolderPlan
{
    [ContentCount(1, 32)] public string name { get; set; } = "";
    [ContentCount(1, 16)] public string part { get; set; } = "";
    [ContentRange(-2, 2)] public Vector2 position { get; set; }
}

/// <summary>dolls/dollN.json: one catalogue doll.</summary>
public sealed class DollFile
{
    [ContentRange(0, 999)] public int id { get; set; }
    [ContentRange(0, 10_000_000)] public int price { get; set; }
    [ContentCount(0, 40)] public string itemName { get; set; } = "";
    [ContentCount(1, 200)] public string body { get; set; } = "dolls/body.json";
    public Color mainColor { get; set; } = Color.Parse("#F2C230");
    public Color alterColor { get; set; } = Color.Parse("#B88E1C");
    public Color outlineColor { get; set; } = Color.Parse("#1C1E26");
    public Color faceColor { get; set; } = Color.Parse("#1C1E26");
    /// <summary>Uniform size of the whole doll.</summary>
    [ContentRange(0.4, 2.5)] public float scale { get; set; } = 1f;
    /// <summary>Per part: [width, length] multipliers; a longer limb moves the limbs below it.</summary>
    [ContentRange(0.5, 2), ContentCount(0, 14)] public Dictionary<string, Vector2> build { get; set; } = new();
    /// <summary>Multiplies every part's mass.</summary>
    [ContentRange(0.2, 5)] public float massScale { get; set; } = 1f;
    [ContentRange(0, 1_000_000)] public int minDamage { get; set; }
    [ContentRange(0, 10_000_000)] public int partBreakForce { get; set; }
    [ContentRange(1, 100_000_000)] public int partJointBreakForce { get; set; }
    [ContentRange(0, 100_000)] public float pushForce { get; set; }
    [ContentRange(0, 10_000)] public float springForce { get; set; }
    [ContentRange(0.05, 10)] public float flyDownPhaseTime { get; set; } = 0.6f;
    [ContentRange(0, 100_000_000)] public float holderBreakForce { get; set; }
    [ContentRange(0, 100)] public float relaxVelocity { get; set; } = 6f;
    [ContentRange(0.1, 4)] public float minPitch { get; set; } = 0.75f;
    [ContentRange(0.1, 4)] public float maxPitch { get; set; } = 1f;
    [ContentCount(1, 40)] public string screamClip { get; set; } = "Scream1";
    [ContentCount(1, 40)] public string ouchClip { get; set; } = "Ouch1";
    [ContentCount(1, 40)] public string hitClip { get; set; } = "Hit1";
    [ContentCount(1, 40)] public string boneClip { get; set; } = "BoneCrack";
}

/// <summary>poses/table.json: the pose prefixes (one per kind of vehicle, "NoVehicle" first) and their pose counts.</summary>
public sealed class PoseTable
{
    [ContentCount(1, 64)] public List<PosePrefix> prefixes { get; set; } = new();
}

public sealed class PosePrefix
{
    [ContentCount(1, 32)] public string prefix { get; set; } = "";
    [ContentRange(1, 32)] public int count { get; set; } = 1;
}

/// <summary>poses/PREFIX.json: the still poses of one pose prefix.</summary>
public sealed class PoseFile
{
    [ContentCount(1, 32)] public List<PosePlan> poses { get; set; } = new();
}

public sealed class PosePlan
{
    [ContentCount(0, 40)] public string name { get; set; } = "";
    /// <summary>Moves the hip from its rest place, relative to the doll's origin.</summary>
    [ContentRange(-5, 5)] public Vector2 hipOffset { get; set; }
    [ContentRange(-360, 360)] public float hipRotation { get; set; }
    /// <summary>Joint angle per part name; parts not listed stay at 0.</summary>
    [ContentRange(-360, 360), ContentCount(0, 13)] public Dictionary<string, float> angles { get; set; } = new();
}
