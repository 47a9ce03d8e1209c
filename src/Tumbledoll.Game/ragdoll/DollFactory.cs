/*
 * Builds the scene-object template that dolls come from, out of JSON content. Load reads the doll
 * file, then the body plan it names, then the poses, and hands them to Build; a Validate overload
 * checks each definition as it loads, and Build leans on those checks instead of repeating them.
 * Build walks the plan's parts once, parents first, and records each finished limb by name in a
 * dictionary. The face, grips and poses are then made from that dictionary, so they must come
 * after the loop. Sizes are multiplied by the doll's scale and the part's build while building, so
 * the resulting objects carry final measurements.
 */
using System.Numerics;
using Tumbledoll.Engine.Animation;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Ragdoll;

/// <summary>
/// Turns a doll file and the shared body plan into a doll template: one loop over the plan's
/// parts makes each limb (body, shape, hinge to its parent, sprites, bone flash, stump point),
/// then the grip points, the launch marker, the voices and the poses are added.
/// </summary>
public static class DollFactory
{
    public const string PoseFolder = "poses";
    /// <summary>
    /// Must be the first prefix in the pose table. Its file also supplies the poses for prefixes
    /// that have no file, so it has to exist.
    /// </summary>
    public const string DefaultPrefix = "NoVehicle";

    /// <summary>
    /// The body plan must contain each of these exactly once, and build and pose files may name no
    /// others. The checks here test membership alone; the order in which limbs are built comes from
    /// the plan's part list.
    /// </summary>
    public static readonly string[] PartNames =
    {
        "Head", "Hip", "Spine", "Chest", "RightArm", "RightHand", "LeftArm", "LeftHand",
        "RightLeg", "RightKnee", "LeftLeg", "LeftKnee", "RightFoot", "LeftFoot",
    };

    /// <summary>
    /// Higher than the face orders (8 to 10), so the bone flash is sorted over the face. The shaft
    /// and knobs use 31 to lie over the red shape behind them.
    /// </summary>
    private const int BoneOrder = 30;
    /// <summary>
    /// The eye, mouth and target use 8, the target's quarter 9 and the custom picture 10, so a
    /// picture is sorted over the drawn face.
    /// </summary>
    private const int FaceOrder = 8;
    /// <summary>
    /// Used as it is, without the doll's scale, so small and large dolls have limb outlines of the
    /// same width.
    /// </summary>
    private const float OutlineWidth = 0.025f;

    /// <summary>Joints start half as stiff as the doll's spring: limp but not lifeless until the first state.</summary>
    public const float TemplateSpring = 0.5f;

    /// <summary>Loads a doll file (its body plan and the poses with it) into a template carrying <see cref="Doll"/>.</summary>
    public static Doll Load(ContentLibrary content, string path) => Load(content, path, null);

    /// <summary>
    /// The patch reaches the doll file alone; the body plan and the poses are loaded without one.
    /// Any check that fails throws a ContentException naming the file and the JSON path, so no
    /// half-built doll is returned.
    /// </summary>
    [ContentKind("doll", typeof(DollFile))]
    public static Doll Load(ContentLibrary content, string path, ContentPatch? patch)
    {
        // The doll file has to come first because it names the body plan to load. The compiler
        // picks the Validate overload from the definition's type.
        var file = content.LoadDefinition<DollFile>(path, patch, Validate);
        var plan = content.LoadDefinition<BodyPlan>(file.body, null, Validate);
        return Build(file, plan, LoadPoses(content), path);
    }

    /// <summary>The pose table: which prefixes exist and how many poses each has.</summary>
    public const string PoseTableFile = PoseFolder + "/table.json";

    /// <summary>
    /// Every prefix of the pose table (content/poses/table.json), in table order: its own file
    /// when there is one, else the standing poses in turn.
    /// </summary>
    public static Dictionary<string, List<PosePlan>> LoadPoses(ContentLibrary content)
    {
        // Validation guarantees that the first entry is the default prefix, which is why its count
        // can be read by position just below.
        var table = content.LoadDefinition<PoseTable>(PoseTableFile, null, Validate);
        var fallbackPath = $"{PoseFolder}/{DefaultPrefix}.json";
        int standing = table.prefixes[0].count;
        // Pose files are checked against the count in the table, which the two-argument check
        // cannot carry, so a lambda passes it along.
        var fallback = content.LoadDefinition<PoseFile>(fallbackPath, null, (f, path) => Validate(f, path, standing));
        var poses = new Dictionary<string, List<PosePlan>>();
        foreach (var entry in table.prefixes)
        {
            var (prefix, count) = (entry.prefix, entry.count);
            var own = $"{PoseFolder}/{prefix}.json";
            // A prefix's own file contributes its whole list, even when that is longer than the
            // table's count. The default prefix takes the other branch, because its file is
            // already loaded, and is cut to its count there.
            if (prefix != DefaultPrefix && content.Exists(own))
            {
                poses[prefix] = content.LoadDefinition<PoseFile>(own, null, (f, path) => Validate(f, path, count)).poses;
            }
            else
            {
                // No poses of its own yet: the doll takes the standing poses in turn.
                var list = new List<PosePlan>();
                // Wraps round the standing poses: with 3 of them and a count of 5, the list holds
                // poses 0, 1, 2, 0, 1. The check on the fallback file refuses an empty list, so
                // the remainder never divides by zero.
                for (int i = 0; i < count; i++) list.Add(fallback.poses[i % fallback.poses.Count]);
                poses[prefix] = list;
            }
        }
        return poses;
    }

    // ---- checks --------------------------------------------------------------------------------

    private static void Validate(DollFile d, string file)
    {
        if (d.id < 0) throw new ContentException(file, "$.id", "an id of 0 or more", d.id.ToString());
        if (d.price < 0) throw new ContentException(file, "$.price", "a price of 0 or more", d.price.ToString());
        // Written as "not greater than 0" rather than "0 or less" so that NaN is refused too,
        // since comparisons with NaN are false.
        if (!(d.scale > 0f)) throw new ContentException(file, "$.scale", "a positive scale", d.scale.ToString());
        if (!(d.massScale > 0f)) throw new ContentException(file, "$.massScale", "a positive number", d.massScale.ToString());
        if (!(d.flyDownPhaseTime > 0f)) throw new ContentException(file, "$.flyDownPhaseTime", "a positive number of seconds", d.flyDownPhaseTime.ToString());
        if (d.maxPitch < d.minPitch) throw new ContentException(file, "$.maxPitch", $"at least minPitch ({d.minPitch})", d.maxPitch.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (d.partBreakForce < d.minDamage) throw new ContentException(file, "$.partBreakForce", $"at least minDamage ({d.minDamage})", d.partBreakForce.ToString());
        // Build looks multipliers up by part name and uses 1 when there is none, so a misspelt
        // name would be ignored without a word if it were not refused here.
        foreach (var (name, b) in d.build)
        {
            if (Array.IndexOf(PartNames, name) < 0) throw new ContentException(file, $"$.build.{name}", "one of the fourteen part names", name);
            if (!(b.X > 0f && b.Y > 0f)) throw new ContentException(file, $"$.build.{name}", "[width, length] multipliers above 0", $"[{b.X}, {b.Y}]");
        }
    }

    /// <summary>
    /// Establishes what Build relies on: each part name occurs exactly once, "Hip" is the single
    /// root, parents precede their children, and holders refer to parts that exist. The order rule
    /// also rules out cycles.
    /// </summary>
    private static void Validate(BodyPlan plan, string file)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < plan.parts.Count; i++)
        {
            var p = plan.parts[i];
            var at = $"$.parts[{i}]";
            if (Array.IndexOf(PartNames, p.name) < 0) throw new ContentException(file, at + ".name", "one of the fourteen part names", p.name);
            // The name joins the set before its parent is checked, so a part would count as its
            // own earlier parent; the parent test below therefore compares the two names as well.
            if (!seen.Add(p.name)) throw new ContentException(file, at + ".name", "a name used once", p.name);
            if (p.name == "Hip")
            {
                if (!string.IsNullOrEmpty(p.parent)) throw new ContentException(file, at + ".parent", "no parent: \"Hip\" is the root", p.parent);
            }
            else if (string.IsNullOrEmpty(p.parent) || !seen.Contains(p.parent) || p.parent == p.name)
                throw new ContentException(file, at + ".parent", "a part listed before this one", p.parent ?? "nothing");
            if (!(p.mass > 0f)) throw new ContentException(file, at + ".mass", "a positive mass", p.mass.ToString());
            // Missing limits are allowed and leave the joint without any. Equal values are allowed
            // too and pin the joint at one angle.
            if (p.limits is { } l && (l.Length != 2 || l[0] > l[1])) throw new ContentException(file, at + ".limits", "[min, max] with min ≤ max");
            var s = p.shape;
            // The first group accepts a known type with usable sizes, the second catches a known
            // type whose sizes failed, and the default catches unknown types, so each gets a
            // fitting message. A capsule of radius 0.1 needs a length of at least 0.2.
            switch (s.type)
            {
                case "capsule" when s.radius > 0f && s.length >= 2f * s.radius:
                case "circle" when s.radius > 0f:
                case "box" when s.size.X > 0f && s.size.Y > 0f:
                    break;
                case "capsule" or "circle" or "box":
                    throw new ContentException(file, at + ".shape", $"positive sizes for a {s.type} (a capsule at least as long as it is thick)");
                default:
                    throw new ContentException(file, at + ".shape.type", "\"capsule\", \"box\" or \"circle\"", s.type);
            }
        }
        // Names are already known to be valid and unique, so finding all of them here means the
        // plan is complete. Build can then fetch "Head" and any other part without testing for
        // absence.
        foreach (var name in PartNames)
            if (!seen.Contains(name)) throw new ContentException(file, "$.parts", $"a part named \"{name}\"");
        for (int i = 0; i < plan.holders.Count; i++)
            if (!seen.Contains(plan.holders[i].part)) throw new ContentException(file, $"$.holders[{i}].part", "a part name", plan.holders[i].part);
        if (!(plan.maxSpin > 0f)) throw new ContentException(file, "$.maxSpin", "a positive spin in degrees per second", plan.maxSpin.ToString());
        if (plan.layer is < 0 or > 31) throw new ContentException(file, "$.layer", "a layer from 0 to 31", plan.layer.ToString());
        // The doll's own layer is refused because its parts would otherwise count as ground to the
        // tunnelling guard.
        foreach (var g in plan.groundLayers)
            if (g is < 0 or > 31 || g == plan.layer) throw new ContentException(file, "$.groundLayers", "layers from 0 to 31 other than the doll's own", g.ToString());
    }

    /// <summary>
    /// Reads the first entry directly, so it needs the table to hold at least one, as the
    /// ContentCount on PoseTable requires.
    /// </summary>
    private static void Validate(PoseTable table, string file)
    {
        if (table.prefixes[0].prefix != DefaultPrefix)
            throw new ContentException(file, "$.prefixes[0].prefix", $"\"{DefaultPrefix}\" first: the poses of a doll without a vehicle", table.prefixes[0].prefix);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.prefixes.Count; i++)
        {
            var prefix = table.prefixes[i].prefix;
            // A pose is the state named prefix + index, so a prefix ending in a digit would be ambiguous.
            if (!prefix.All(char.IsAsciiLetter))
                throw new ContentException(file, $"$.prefixes[{i}].prefix", "a name of letters only", prefix);
            if (!seen.Add(prefix)) throw new ContentException(file, $"$.prefixes[{i}].prefix", "a prefix listed once", prefix);
        }
    }

    private static void Validate(PoseFile poses, string file, int count)
    {
        if (poses.poses.Count == 0 || (poses.poses.Count < count && file.EndsWith(DefaultPrefix + ".json")))
            throw new ContentException(file, "$.poses", $"{count} poses");
        // Pose reads angles by part name and takes 0 for an absent one, so a misspelt key would go
        // unnoticed. An angle under "Hip" would never be read, since the hip uses hipRotation.
        for (int i = 0; i < poses.poses.Count; i++)
            foreach (var name in poses.poses[i].angles.Keys)
                if (Array.IndexOf(PartNames, name) < 0 || name == "Hip")
                    throw new ContentException(file, $"$.poses[{i}].angles.{name}", "a part name other than \"Hip\" (the hip turns by hipRotation)", name);
        if (poses.poses.Count < count) throw new ContentException(file, "$.poses", $"{count} poses");
    }

    // ---- the template ---------------------------------------------------------------------------

    /// <summary>One limb as built: where it sits and how big it is after the doll's scale and build.</summary>
    private sealed record Limb(PartPlan Plan, SceneObject Object, Rigidbody Body, Vector2 Rest, Vector2 Stretch, string Path);

    /// <summary>
    /// Expects validated input: a plan without a "Head", or a holder on an unknown part, would
    /// throw on the dictionary lookup. The result is the Doll component on the new root; the limbs,
    /// markers and voices hang below that root.
    /// </summary>
    public static Doll Build(DollFile file, BodyPlan plan, Dictionary<string, List<PosePlan>> poses, string source = "doll")
    {
        var root = new SceneObject("Doll");
        var doll = root.AddComponent<Doll>();
        root.AddComponent<DollAnima>();
        var animator = root.AddComponent<PoseAnimator>();
        float scale = file.scale;

        var limbs = new Dictionary<string, Limb>();
        foreach (var p in plan.parts)
        {
            // Only the hip ends up with a null parent. It hangs directly on the root, gets no
            // hinge, and starts the path of the other limbs.
            Limb? parent = p.parent != null && limbs.TryGetValue(p.parent, out var pl) ? pl : null;
            var stretch = file.build.TryGetValue(p.name, out var b) ? b : Vector2.One;
            var parentStretch = parent?.Stretch ?? Vector2.One;
            // The parent's stretch moves the pivot, not the part's own: a longer thigh pushes the
            // knee down, while a longer shin leaves it in place. With position (0, -0.4), parent
            // stretch (1, 1.5) and scale 2, the pivot sits at (0, -1.2).
            var rest = p.position * parentStretch * scale;
            var obj = new SceneObject(p.name) { Layer = plan.layer };
            obj.SetParent(parent?.Object ?? root, keepWorldPose: false);
            obj.Transform.LocalPosition = new Vector3(rest, 0f);

            var body = obj.AddComponent<Rigidbody>();
            // Mass grows with the square of the scale, like the area of a flat figure: scale 2
            // gives four times the mass. The build multipliers do not affect it.
            body.mass = p.mass * file.massScale * scale * scale;
            // Forces and joints do not move a kinematic body, so the parts hold their pose until
            // this flag is cleared.
            body.isKinematic = true;
            body.maxAngularVelocity = plan.maxSpin;
            // The helpers receive build and scale already multiplied together, while Limb.Stretch
            // keeps the build alone. Code that reads a stored limb must therefore multiply by
            // scale itself.
            AddCollider(obj, p.shape, stretch * scale, plan);

            AddSprites(obj, p, stretch * scale, file);
            if (parent != null)
            {
                // Joins the part to its parent's body, which exists because parents are built
                // first. The zero anchor puts the joint at the part's own pivot, so the part turns
                // about its origin.
                var hinge = obj.AddComponent<HingeJoint>();
                hinge.connectedBody = parent.Body;
                hinge.anchor = Vector2.Zero;
                if (p.limits is { } l)
                {
                    hinge.useLimits = true;
                    hinge.limits = new JointLimits(l[0], l[1]);
                }
                hinge.useSpring = true;
                // Half the file's spring: a springForce of 100 gives 50 here, while the doll
                // itself keeps the full 100 below. The target angle of 0 is the rest pose.
                hinge.spring = new JointSpring(file.springForce * TemplateSpring, plan.damper, 0f);
                hinge.breakForce = file.partJointBreakForce;
                hinge.breakTorque = file.partJointBreakForce;
            }
            // The path runs from the root's child downward and leaves out the root's name, for
            // example "Hip/Spine" for a spine under the hip. Pose uses it as the key that
            // addresses the limb, so it must match the object hierarchy.
            limbs[p.name] = new Limb(p, obj, body, rest, stretch, parent == null ? p.name : parent.Path + "/" + p.name);
        }

        var head = limbs["Head"];
        AddFace(head.Object, head.Stretch * scale, file, doll);

        var holders = new List<SceneObject>();
        foreach (var h in plan.holders)
        {
            var limb = limbs[h.part];
            var grip = new SceneObject(h.name) { Layer = plan.layer };
            grip.SetParent(limb.Object, keepWorldPose: false);
            // A grip is placed from its limb's own pivot, so it follows that limb's stretch rather
            // than the parent's.
            grip.Transform.LocalPosition = new Vector3(h.position * limb.Stretch * scale, 0f);
            holders.Add(grip);
        }

        doll.id = file.id;
        doll.price = file.price;
        doll.itemName = file.itemName;
        doll.mainColor = file.mainColor;
        doll.alterColor = file.alterColor;
        doll.partBreakForce = file.partBreakForce;
        doll.partJointBreakForce = file.partJointBreakForce;
        doll.minDamage = file.minDamage;
        doll.pushForce = file.pushForce;
        doll.minPitch = file.minPitch;
        doll.maxPitch = file.maxPitch;
        doll.relaxVelocity = file.relaxVelocity;
        doll.flyDownPhaseTime = file.flyDownPhaseTime;
        doll.springForce = file.springForce;
        doll.holderBreakForce = file.holderBreakForce;
        doll.groundLayer = 0;
        // Turns layer numbers into a bit mask: layers 0 and 3 become 1 | 8 = 9.
        foreach (var g in plan.groundLayers) doll.groundLayer |= 1 << g;
        doll.Holders = holders.ToArray();
        // The marker and the push end both hang on the root, so their local positions share one
        // origin and can be subtracted to get the launch direction.
        doll.pushStart = AddLaunchMarker(root, plan.pushStart * scale, plan.pushEnd * scale, scale);
        doll.pushEnd = new SceneObject("PushEnd");
        doll.pushEnd.SetParent(root, keepWorldPose: false);
        doll.pushEnd.Transform.LocalPosition = new Vector3(plan.pushEnd * scale, 0f);
        doll.scream = AddVoice(root, "Scream");
        doll.ouch = AddVoice(root, "Ouch");
        doll.screamClip = file.screamClip;
        doll.ouchClip = file.ouchClip;
        // The rig is not attached to the root; it stands alone as something to copy from.
        doll.dollAudioPrefab = AudioRig(file);
        doll.bloodPrefab = EffectRecipes.Blood();
        doll.bloodTearPrefab = EffectRecipes.BloodSpurt();

        var anima = root.GetComponent<DollAnima>()!;
        // DollAnima pairs these two arrays by index, and a dictionary lists its keys and values in
        // the same order. Counts come from the lists, not the table, so an index accepted by
        // checkHasPose has a state to play.
        anima.posePrefixes = poses.Keys.ToArray();
        anima.poseCounts = poses.Values.Select(l => l.Count).ToArray();
        // State names come from the same StateName that playPose uses, such as "NoVehicle0" for
        // the first standing pose; both sides must keep using it.
        foreach (var (prefix, list) in poses)
            for (int i = 0; i < list.Count; i++)
                animator.states.Add(Pose(DollAnima.StateName(prefix, i), list[i], plan, limbs, scale));
        return doll;
    }

    /// <summary>
    /// Uses the same size formulas as Shape, so a limb collides where it is drawn. Change the two
    /// together.
    /// </summary>
    private static void AddCollider(SceneObject obj, ShapePlan s, Vector2 stretch, BodyPlan plan)
    {
        Collider c;
        switch (s.type)
        {
            case "capsule":
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.radius = s.radius * stretch.X;
                // Build can make a valid capsule shorter than it is thick, so the height is held
                // to at least the diameter. Radius 0.1 and length 0.4 under a stretch of (2, 0.5)
                // give radius 0.2 and length 0.2, raised to 0.4.
                cap.height = MathF.Max(s.length * stretch.Y, 2f * cap.radius);
                cap.direction = CapsuleDirection.Y;
                c = cap;
                break;
            case "circle":
                var circle = obj.AddComponent<CircleCollider>();
                // Takes the smaller multiplier so that the shape stays a circle under uneven
                // stretch.
                circle.radius = s.radius * MathF.Min(stretch.X, stretch.Y);
                c = circle;
                break;
            default:
                var box = obj.AddComponent<BoxCollider>();
                box.size = s.size * stretch;
                c = box;
                break;
        }
        c.offset = s.offset * stretch;
        c.friction = plan.friction;
        c.bounciness = plan.bounciness;
    }

    /// <summary>
    /// Puts the sprite on a child object of its own, added after the parent's existing children.
    /// Call order therefore decides the child index, which AddSprites depends on.
    /// </summary>
    private static SpriteRenderer Sprite(SceneObject parent, string name, Vector2 position = default)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o.AddComponent<SpriteRenderer>();
    }

    /// <summary>Child 0 the limb, child 1 the hidden bone flash, child 2 the stump point.</summary>
    private static void AddSprites(SceneObject obj, PartPlan p, Vector2 stretch, DollFile file)
    {
        var s = p.shape;
        // This sprite, the bone flash and the stump must be the first three children. Build calls
        // this method before it attaches the face, grips or child limbs, which keeps indices 0 to
        // 2 fixed.
        var limb = Sprite(obj, "shape");
        Shape(limb, s, stretch);
        limb.color = Color.White;
        limb.outlineColor = file.outlineColor;
        limb.outlineWidth = OutlineWidth;
        limb.shadow = true;

        var boneFlash = Sprite(obj, "bone");
        Shape(boneFlash, s, stretch);
        boneFlash.color = new Color(171, 34, 39);
        boneFlash.outlineColor = new Color(90, 10, 14);
        boneFlash.outlineWidth = OutlineWidth;
        boneFlash.sortingOrder = BoneOrder;
        var (from, to) = BoneSegment(p, stretch);
        // The shaft is 35% of the limb's width, with that width capped at 0.4 and the result kept
        // at 0.035 or more. A capsule of radius 0.1 is 0.2 wide and gives 0.07; the thickest
        // possible shaft is 0.14.
        float thick = MathF.Max(0.035f, MathF.Min(s.type == "box" ? MathF.Min(s.size.X, s.size.Y) * stretch.X : s.radius * stretch.X * 2f, 0.4f) * 0.35f);
        var shaft = Sprite(boneFlash.SceneObject, "boneShaft");
        shaft.shape = SpriteShape.Line;
        shaft.points = new[] { from, to };
        shaft.size = new Vector2(1f, thick);
        shaft.color = new Color(250, 246, 232);
        shaft.sortingOrder = BoneOrder + 1;
        // Two knobs at each end, one on either side of the shaft, make the four-lobed outline of a
        // cartoon bone.
        foreach (var end in new[] { from, to })
            for (int side = -1; side <= 1; side += 2)
            {
                var knob = Sprite(boneFlash.SceneObject, "boneKnob");
                knob.shape = SpriteShape.Circle;
                knob.radius = thick * 0.62f;
                // The direction at right angles to the shaft. The tiny addition keeps Normalize
                // from dividing by zero when both ends coincide. For a bone from (0, 0.2) to (0,
                // -0.2) it is (1, 0), so a thickness of 0.07 puts the knobs 0.0315 to either side.
                var across = Vector2.Normalize(new Vector2(-(to - from).Y, (to - from).X) + new Vector2(1e-6f, 0f));
                knob.offset = end + across * (thick * 0.45f * side);
                knob.color = shaft.color;
                knob.sortingOrder = BoneOrder + 1;
            }
        // The shaft and knobs are children of this object, so one switch governs the whole flash.
        boneFlash.SceneObject.SetActive(false);

        var stump = new SceneObject("stump");
        stump.SetParent(obj, keepWorldPose: false);
        stump.Transform.LocalPosition = new Vector3(p.stump * stretch, 0f);
    }

    /// <summary>
    /// Uses the plan's own segment when it has two points; otherwise makes a vertical one through
    /// the shape's centre. An unstretched capsule of length 0.4 and radius 0.1 gives a half length
    /// of 0.2 - 0.06 = 0.14, which keeps the ends inside the outline.
    /// </summary>
    private static (Vector2 from, Vector2 to) BoneSegment(PartPlan p, Vector2 stretch)
    {
        if (p.bone is { Length: 2 } b) return (b[0] * stretch, b[1] * stretch);
        var s = p.shape;
        var c = s.offset * stretch;
        float half = s.type switch
        {
            "capsule" => MathF.Max(0.02f, s.length * stretch.Y * 0.5f - s.radius * stretch.X * 0.6f),
            "circle" => s.radius * 0.5f,
            _ => s.size.Y * stretch.Y * 0.35f,
        };
        return (c + new Vector2(0, half), c - new Vector2(0, half));
    }

    /// <summary>
    /// The drawn counterpart of AddCollider. A capsule's size is its full width and height, hence
    /// the doubled radius, with the same minimum height as the collider.
    /// </summary>
    private static void Shape(SpriteRenderer r, ShapePlan s, Vector2 stretch)
    {
        r.offset = s.offset * stretch;
        switch (s.type)
        {
            case "capsule":
                r.shape = SpriteShape.Capsule;
                r.size = new Vector2(2f * s.radius * stretch.X, MathF.Max(s.length * stretch.Y, 2f * s.radius * stretch.X));
                break;
            case "circle":
                r.shape = SpriteShape.Circle;
                r.radius = s.radius * MathF.Min(stretch.X, stretch.Y);
                break;
            default:
                r.shape = SpriteShape.RoundedRectangle;
                r.size = s.size * stretch;
                // Rounds the drawing only; the collider stays a plain box.
                r.cornerRadius = MathF.Min(r.size.X, r.size.Y) * 0.35f;
                break;
        }
    }

    /// <summary>An eye, a mouth and the crash-test target on the head; they keep their own colours.</summary>
    private static void AddFace(SceneObject head, Vector2 stretch, DollFile file, Doll doll)
    {
        // The unit for the face: features are sized as multiples of it, so they shrink and grow
        // together. The smaller multiplier keeps them within a head stretched one way.
        float r = 0.14f * MathF.Min(stretch.X, stretch.Y);
        var centre = new Vector2(0.02f, 0.15f) * stretch;
        var eye = Sprite(head, DollPart.KeepColourName, centre + new Vector2(0.55f * r, 0.25f * r));
        eye.shape = SpriteShape.Circle;
        eye.radius = 0.13f * r;
        eye.color = file.faceColor;
        eye.sortingOrder = FaceOrder;

        var mouth = Sprite(head, DollPart.KeepColourName, centre);
        mouth.shape = SpriteShape.Line;
        mouth.points = new[] { new Vector2(0.35f * r, -0.42f * r), new Vector2(0.8f * r, -0.35f * r) };
        mouth.size = new Vector2(1f, 0.09f * r);
        mouth.color = file.faceColor;
        mouth.sortingOrder = FaceOrder;

        var target = Sprite(head, DollPart.KeepColourName, centre + new Vector2(-0.3f * r, 0.1f * r));
        target.shape = SpriteShape.Circle;
        target.radius = 0.3f * r;
        target.color = Color.White;
        target.outlineColor = Color.Ink;
        target.outlineWidth = 0.09f * r;
        target.sortingOrder = FaceOrder;
        var quarter = Sprite(target.SceneObject, "quarter");
        quarter.shape = SpriteShape.Polygon;
        // The points are relative to the target's centre. The third lies at about 45 degrees, as
        // 0.3 × cos 45° ≈ 0.21, so the polygon follows a quarter of the disc.
        quarter.points = new[] { Vector2.Zero, new Vector2(0.3f * r, 0f), new Vector2(0.21f * r, 0.21f * r), new Vector2(0f, 0.3f * r) };
        quarter.color = Color.Ink;
        quarter.sortingOrder = FaceOrder + 1;

        var holder = new SceneObject("CustomFace");
        holder.SetParent(head, keepWorldPose: false);
        holder.Transform.LocalPosition = new Vector3(centre, 0f);
        var picture = Sprite(holder, "FaceImage");
        picture.shape = SpriteShape.Image;
        picture.sortingOrder = FaceOrder + 2;
        var fitter = picture.SceneObject.AddComponent<DollFaceImage>();
        // SetImage works out the picture's size from height, maskShape and maskAspect, so these
        // have to be set before a picture is shown.
        fitter.height = 1.6f * r;
        // A head stretched out of round gets a boxy face window of the same proportions.
        float headAspect = stretch.Y > 0f ? stretch.X / stretch.Y : 1f;
        // Within 5% of round counts as round, and the window is then an exact circle. A stretch of
        // (1.2, 1) gives a rounded rectangle of aspect 1.2; one of (2, 0.5) would give 4 and is
        // clamped to 2.
        fitter.maskShape = MathF.Abs(headAspect - 1f) < 0.05f ? SpriteShape.Circle : SpriteShape.RoundedRectangle;
        fitter.maskAspect = fitter.maskShape == SpriteShape.Circle ? 1f : Math.Clamp(headAspect, 0.5f, 2f);
        holder.SetActive(false);
        doll.dollCustomFace = holder;
        doll.dollFace = fitter;
    }

    /// <summary>The pad the doll stands on and an arrow toward where the launch pushes.</summary>
    private static SceneObject AddLaunchMarker(SceneObject root, Vector2 start, Vector2 end, float scale)
    {
        var marker = new SceneObject("PushStart");
        marker.SetParent(root, keepWorldPose: false);
        // The marker sits at the push point, so the pad and arrow subtract that start to get back
        // to the doll's origin between the feet.
        marker.Transform.LocalPosition = new Vector3(start, 0f);
        // The pad fills the gap between the ground and the soles.
        var pad = Sprite(marker, "pad", new Vector2(-start.X, -start.Y + 0.03f * scale));
        pad.shape = SpriteShape.RoundedRectangle;
        // With its centre raised by 0.03 × scale and a height of 0.06 × scale, the pad's lower
        // edge lies exactly at the doll's origin height.
        pad.size = new Vector2(0.9f, 0.06f) * scale;
        pad.cornerRadius = 0.02f * scale;
        pad.color = Color.Yellow;
        pad.outlineColor = Color.Ink;
        pad.outlineWidth = 0.02f * scale;
        pad.sortingOrder = -2;
        for (int i = 0; i < 3; i++)
        {
            var stripe = Sprite(pad.SceneObject, "stripe", new Vector2((-0.3f + 0.3f * i) * scale, 0f));
            stripe.shape = SpriteShape.Polygon;
            // A slanted stripe as tall as the pad. The three are centred at -0.3, 0 and 0.3 times
            // the scale, inside the pad's width of 0.9.
            stripe.points = new[] { new Vector2(-0.06f, -0.03f), new Vector2(0.02f, -0.03f), new Vector2(0.06f, 0.03f), new Vector2(-0.02f, 0.03f) }
                .Select(v => v * scale).ToArray();
            stripe.color = Color.Ink;
            stripe.sortingOrder = -1;
        }
        var dir = end - start;
        var arrow = Sprite(marker, "arrow", new Vector2(-start.X, -start.Y + 0.1f * scale));
        arrow.shape = SpriteShape.Line;
        var tail = new Vector2(0.5f * scale, 0.05f * scale);
        // Only the direction of the launch is used. The shaft is always 0.45 × scale long, however
        // far apart the two points are.
        var tip = tail + Vector2.Normalize(dir) * 0.45f * scale;
        arrow.points = new[] { tail, tip };
        arrow.size = new Vector2(1f, 0.05f * scale);
        arrow.color = Color.Orange;
        arrow.sortingOrder = -1;
        var head = Sprite(arrow.SceneObject, "arrowHead");
        head.shape = SpriteShape.Polygon;
        var n = Vector2.Normalize(dir);
        // The direction turned a quarter counter-clockwise; adding and subtracting it gives the
        // two base corners of the arrow head.
        var side = new Vector2(-n.Y, n.X);
        head.points = new[] { tip + n * 0.12f * scale, tip + side * 0.08f * scale, tip - side * 0.08f * scale };
        head.color = Color.Orange;
        head.sortingOrder = -1;
        return marker;
    }

    /// <summary>
    /// Leaves the source without a clip. The clip names are stored on the doll instead, unlike in
    /// AudioRig, which sets them on its sources.
    /// </summary>
    private static AudioSource AddVoice(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(root, keepWorldPose: false);
        return o.AddComponent<AudioSource>();
    }

    /// <summary>The sound pair copied under every part: child 0 plays hits, child 1 bone breaks.</summary>
    private static SceneObject AudioRig(DollFile file)
    {
        var rig = new SceneObject("DollAudio");
        // The order of this list fixes the child indices, so new sounds belong at the end.
        foreach (var (name, clip) in new[] { ("Hit", file.hitClip), ("BoneBreak", file.boneClip) })
        {
            var o = new SceneObject(name);
            o.SetParent(rig, keepWorldPose: false);
            o.AddComponent<AudioSource>().clipName = clip;
        }
        return rig;
    }

    /// <summary>A still pose: every part at its rest place, turned by its joint angle; the hip also moved.</summary>
    private static PoseState Pose(string name, PosePlan pose, BodyPlan plan, Dictionary<string, Limb> limbs, float scale)
    {
        var state = new PoseState { name = name, title = pose.name };
        foreach (var p in plan.parts)
        {
            var limb = limbs[p.name];
            bool isHip = p.name == "Hip";
            // Parts the pose does not list still get a key, at their rest place and angle 0, so
            // nothing carries over from the pose before. The hip's offset follows the doll's scale
            // but not its build.
            state.keys.Add(new PoseKey
            {
                path = limb.Path,
                localPosition = limb.Rest + (isHip ? pose.hipOffset * scale : Vector2.Zero),
                localRotation = isHip ? pose.hipRotation : pose.angles.GetValueOrDefault(p.name),
            });
        }
        return state;
    }
}
