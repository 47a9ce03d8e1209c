using System.Numerics;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Game.Ragdoll;

// The shapes of the doll content files, as System.Text.Json reads them. Points are [x, y] in
// world units (a standing doll is about 1.8 tall, facing +x); angles in degrees, counter-clockwise.

/// <summary>dolls/body.json: the body plan every doll shares.</summary>
public sealed class BodyPlan
{
    /// <summary>Parents before children; "Hip" is the root.</summary>
    public List<PartPlan> parts { get; set; } = new();
    public List<HolderPlan> holders { get; set; } = new();
    /// <summary>The launch marker, relative to the doll's origin (between the feet).</summary>
    public Vector2 pushStart { get; set; } = new(-0.1f, 0.95f);
    /// <summary>The point the launch pushes toward, relative to the doll's origin.</summary>
    public Vector2 pushEnd { get; set; } = new(0.9f, 1.5f);
    /// <summary>Physics layer of the doll's bodies.</summary>
    public int layer { get; set; } = 8;
    /// <summary>Layers the tunnelling guard treats as ground.</summary>
    public List<int> groundLayers { get; set; } = new() { 0 };
    public float friction { get; set; } = 0.6f;
    public float bounciness { get; set; } = 0.05f;
    /// <summary>Spring damper of the template's joints.</summary>
    public float damper { get; set; } = 0f;
    /// <summary>Fastest spin of any part, degrees per second: a tucked doll flips, a kicked foot does not whirl.</summary>
    public float maxSpin { get; set; } = 400f;
}

public sealed class PartPlan
{
    public string name { get; set; } = "";
    public string? parent { get; set; }
    /// <summary>Where the part's pivot (its joint to the parent) sits, relative to the parent's pivot.</summary>
    public Vector2 position { get; set; }
    public ShapePlan shape { get; set; } = new();
    public float mass { get; set; } = 1f;
    /// <summary>[min, max] joint angles relative to the rest pose.</summary>
    public float[]? limits { get; set; }
    /// <summary>Where a torn child limb leaves this part bleeding, relative to its pivot.</summary>
    public Vector2 stump { get; set; }
    /// <summary>Draw the bone flash along this segment (from, to), relative to the pivot.</summary>
    public Vector2[]? bone { get; set; }
}

public sealed class ShapePlan
{
    /// <summary>"capsule" (upright, total <see cref="length"/>), "box" (<see cref="size"/>) or "circle".</summary>
    public string type { get; set; } = "capsule";
    public float radius { get; set; } = 0.1f;
    public float length { get; set; } = 0.4f;
    public Vector2 size { get; set; } = new(0.2f, 0.2f);
    /// <summary>Centre of the shape relative to the pivot.</summary>
    public Vector2 offset { get; set; }
}

public sealed class HolderPlan
{
    public string name { get; set; } = "";
    public string part { get; set; } = "";
    public Vector2 position { get; set; }
}

/// <summary>dolls/dollN.json: one catalogue doll.</summary>
public sealed class DollFile
{
    public int id { get; set; }
    public int price { get; set; }
    public string itemName { get; set; } = "";
    public string body { get; set; } = "dolls/body.json";
    public Color mainColor { get; set; } = Color.Parse("#F2C230");
    public Color alterColor { get; set; } = Color.Parse("#B88E1C");
    public Color outlineColor { get; set; } = Color.Parse("#1C1E26");
    public Color faceColor { get; set; } = Color.Parse("#1C1E26");
    /// <summary>Uniform size of the whole doll.</summary>
    public float scale { get; set; } = 1f;
    /// <summary>Per part: [width, length] multipliers; a longer limb moves the limbs below it.</summary>
    public Dictionary<string, Vector2> build { get; set; } = new();
    /// <summary>Multiplies every part's mass.</summary>
    public float massScale { get; set; } = 1f;
    public int minDamage { get; set; }
    public int partBreakForce { get; set; }
    public int partJointBreakForce { get; set; }
    public float pushForce { get; set; }
    public float springForce { get; set; }
    public float flyDownPhaseTime { get; set; } = 0.6f;
    public float holderBreakForce { get; set; }
    public float relaxVelocity { get; set; } = 6f;
    public float minPitch { get; set; } = 0.75f;
    public float maxPitch { get; set; } = 1f;
    public string screamClip { get; set; } = "Scream1";
    public string ouchClip { get; set; } = "Ouch1";
    public string hitClip { get; set; } = "Hit1";
    public string boneClip { get; set; } = "BoneCrack";
}

/// <summary>poses/PREFIX.json: the still poses of one pose prefix.</summary>
public sealed class PoseFile
{
    public List<PosePlan> poses { get; set; } = new();
}

public sealed class PosePlan
{
    public string name { get; set; } = "";
    /// <summary>Moves the hip from its rest place, relative to the doll's origin.</summary>
    public Vector2 hipOffset { get; set; }
    public float hipRotation { get; set; }
    /// <summary>Joint angle per part name; parts not listed stay at 0.</summary>
    public Dictionary<string, float> angles { get; set; } = new();
}
