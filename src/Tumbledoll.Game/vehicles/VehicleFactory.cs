/*
 * Reads a vehicle definition, checks it and builds a scene tree from it. Load hands Validate to
 * the content library as the check for the definition, then tests the prefix against the pose
 * table, and only then calls Build. Build walks the parts once in file order and looks parents up
 * by name, so it depends on the rules Validate enforces: unique names, parents before children,
 * the chassis first. Anyone calling Build directly has to keep those rules. Values that belong to
 * one behaviour are filled in last by Special, when every part already exists.
 */
using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Hazards;
using Tumbledoll.Game.Ragdoll;
using Tumbledoll.Game.Common;

namespace Tumbledoll.Game.Vehicles;

/// <summary>
/// Turns a vehicle file into a vehicle template: a root without a body carrying the vehicle
/// component, and under it the parts as a tree of kinematic bodies, each jointed to its parent,
/// with their shapes, their drawing and, on the chassis, the motor's sound source.
/// </summary>
public static class VehicleFactory
{
    public const string AudioRigName = "VehicleAudio";
    /// <summary>
    /// Each name except "Vehicle" has its own case in the switch in Build, while "Vehicle" takes
    /// the default. A name added here without a case there would pass the check and quietly become
    /// a plain vehicle.
    /// </summary>
    private static readonly string[] Behaviours = { "Vehicle", "BouncyBall", "Canon", "FireworkMissile", "UFO" };

    public static Vehicle Load(ContentLibrary content, string path) => Load(content, path, null);

    [ContentKind("vehicle", typeof(VehicleFile))]
    public static Vehicle Load(ContentLibrary content, string path, ContentPatch? patch)
    {
        // Validate sees only the vehicle's own values. The prefix test needs a second file, so it
        // follows here instead of inside Validate.
        var file = content.LoadDefinition<VehicleFile>(path, patch, Validate);
        // A rider must have poses for it: the prefix is one of the pose table's.
        var table = content.LoadJson<PoseTable>(DollFactory.PoseTableFile);
        // The match is exact, including letter case. On failure the message lists the prefixes
        // that would be accepted, and the raw text is read again so that the error can be located
        // in it.
        if (!table.prefixes.Exists(p => p.prefix == file.prefix))
            throw ContentException.Problem(content.Normalise(path, ".json"), "$.prefix",
                $"expected a prefix of {DollFactory.PoseTableFile} ({string.Join(", ", table.prefixes.Select(p => p.prefix))}), found \"{file.prefix}\"")
                .Located(content.ReadText(path));
        // Nothing is cached here: each call builds a new tree of scene objects.
        return Build(file);
    }

    // ---- checks --------------------------------------------------------------------------------

    public static void Validate(VehicleFile v, string file)
    {
        // The checks stop at the first failure, and each exception carries the JSON path of the
        // field, so the reported path leads straight to the value.
        if (v.id < 0) throw new ContentException(file, "$.id", "an id of 0 or more", v.id.ToString());
        if (v.price < 0) throw new ContentException(file, "$.price", "a price of 0 or more", v.price.ToString());
        if (string.IsNullOrWhiteSpace(v.itemName)) throw new ContentException(file, "$.itemName", "the vehicle's name");
        // An exact, case-sensitive lookup. It matters because Build does not reject unknown names
        // but gives them a plain Vehicle.
        if (Array.IndexOf(Behaviours, v.behaviour) < 0) throw new ContentException(file, "$.behaviour", string.Join(", ", Behaviours.Select(k => $"\"{k}\"")), v.behaviour);
        if (string.IsNullOrWhiteSpace(v.prefix)) throw new ContentException(file, "$.prefix", "the pose prefix of a doll riding it");
        // Written as a negated comparison so that NaN fails too: NaN > 0 is false, whereas a test
        // for <= 0 would let it through. Positive infinity passes here, unlike in the motor torque
        // check below.
        if (!(v.breakForce > 0f)) throw new ContentException(file, "$.breakForce", "a positive force", v.breakForce.ToString());
        if (!(v.breakTorque > 0f)) throw new ContentException(file, "$.breakTorque", "a positive torque", v.breakTorque.ToString());
        if (!(v.force >= 0f) || float.IsInfinity(v.force)) throw new ContentException(file, "$.force", "a motor torque of 0 or more", v.force.ToString());
        // NaN needs its own test because a comparison with it is false, while infinity is caught
        // by the range. Negative speeds are allowed, so -5000 and 5000 both pass.
        if (float.IsNaN(v.targetVelocity) || MathF.Abs(v.targetVelocity) > 5000f) throw new ContentException(file, "$.targetVelocity", "a motor speed within ±5000 degrees per second", v.targetVelocity.ToString());
        if (v.holdMultiple is < 1 or > 100) throw new ContentException(file, "$.holdMultiple", "a whole number from 1 to 100", v.holdMultiple.ToString());
        if (v.layer is < 0 or > 31) throw new ContentException(file, "$.layer", "a layer from 0 to 31", v.layer.ToString());
        if (!(v.engineVolume is >= 0f and <= 1f)) throw new ContentException(file, "$.engineVolume", "a volume from 0 to 1", v.engineVolume.ToString());
        if (!(v.enginePitch is > 0f and <= 5f)) throw new ContentException(file, "$.enginePitch", "a pitch above 0, at most 5", v.enginePitch.ToString());
        // Each clip travels with its own path so that a failure names the right field.
        foreach (var (clip, at) in new[] { (v.engineClip, "$.engineClip"), (v.hitClip, "$.hitClip"), (v.crashClip, "$.crashClip") })
            CheckClip(clip, file, at);
        if (v.parts.Count == 0) throw new ContentException(file, "$.parts", "at least one part");

        // Holds the names of the parts up to and including the current one, which makes it the
        // test for duplicates and for parent order at once.
        var seen = new HashSet<string>();
        for (int i = 0; i < v.parts.Count; i++)
        {
            var p = v.parts[i];
            var at = $"$.parts[{i}]";
            if (string.IsNullOrWhiteSpace(p.name)) throw new ContentException(file, at + ".name", "a part name");
            if (!seen.Add(p.name)) throw new ContentException(file, at + ".name", "a name used once", p.name);
            // The part's own name has just been added to the set, so naming itself as parent needs
            // a separate test. For the order body, wheel (parent axle), axle, the error falls on
            // parts[1], because axle is not yet in the set.
            if (p.parent != null && (!seen.Contains(p.parent) || p.parent == p.name))
                throw new ContentException(file, at + ".parent", "a part listed before this one, or null", p.parent);
            // Only the first part is held to this. A later part may also have no parent; Build
            // then hangs it under the root without a joint.
            if (i == 0 && (p.parent != null || p.customItem)) throw new ContentException(file, at, "the chassis first: a vehicle part without a parent");
            if (!(p.mass > 0f) || p.mass > 5000f) throw new ContentException(file, at + ".mass", "a mass above 0, at most 5000 kg", p.mass.ToString());
            if (!(p.friction >= 0f && p.friction <= 5f)) throw new ContentException(file, at + ".friction", "a friction from 0 to 5", p.friction.ToString());
            if (!(p.bounciness >= 0f && p.bounciness <= 1f)) throw new ContentException(file, at + ".bounciness", "a bounciness from 0 to 1", p.bounciness.ToString());
            if (p.joint is not ("hinge" or "fixed")) throw new ContentException(file, at + ".joint", "\"hinge\" or \"fixed\"", p.joint);
            // Null means that no limits were given. Equal values such as [10, 10] pass. Build
            // reads the limits only for a hinge.
            if (p.limits is { } l && (l.Length != 2 || l[0] > l[1])) throw new ContentException(file, at + ".limits", "[min, max] with min ≤ max");
            if (p.shapes.Count == 0) throw new ContentException(file, at + ".shapes", "at least one collision shape");
            for (int k = 0; k < p.shapes.Count; k++) CheckShape(p.shapes[k], file, $"{at}.shapes[{k}]");
            for (int k = 0; k < p.sprites.Count; k++) CheckSprite(p.sprites[k], file, $"{at}.sprites[{k}]");
        }

        var s = v.special;
        // A plain vehicle may leave out the launch values. If it has them they have no effect,
        // since neither the switch below nor the one in Special has a case for it.
        if (v.behaviour != "Vehicle" && s == null) throw new ContentException(file, "$.special", $"the launch values of a {v.behaviour}");
        if (s == null) return;
        switch (v.behaviour)
        {
            // The guard holds the failing condition, so a ball with a valid force matches no case
            // and simply leaves the switch.
            case "BouncyBall" when !(s.bounceForce > 0f):
                throw new ContentException(file, "$.special.bounceForce", "a positive impulse", s.bounceForce.ToString());
            case "Canon":
                if (!(s.shootForce > 0f)) throw new ContentException(file, "$.special.shootForce", "a positive impulse", s.shootForce.ToString());
                CheckClip(s.shootClip, file, "$.special.shootClip");
                break;
            case "FireworkMissile":
                if (!(s.launchDuration > 0f && s.launchDuration <= 30f)) throw new ContentException(file, "$.special.launchDuration", "seconds above 0, at most 30", s.launchDuration.ToString());
                if (!(s.launchForce > 0f)) throw new ContentException(file, "$.special.launchForce", "a positive force per unit of marker distance", s.launchForce.ToString());
                if (s.startpush == s.endpush) throw new ContentException(file, "$.special.endpush", "a point apart from startpush: the push runs from it to startpush");
                // All part names are in the set by now. Special indexes its dictionary with this
                // name without a further test, so an unknown one has to be stopped here.
                if (!seen.Contains(s.explosivePart) || s.explosivePart == v.parts[0].name)
                    throw new ContentException(file, "$.special.explosivePart", "the name of a part other than the first", s.explosivePart);
                if (!(s.blowForce > 0f)) throw new ContentException(file, "$.special.blowForce", "a positive impulse", s.blowForce.ToString());
                if (!(s.blowRadius > 0f)) throw new ContentException(file, "$.special.blowRadius", "a positive radius", s.blowRadius.ToString());
                if (!(s.triggerForce >= 0f)) throw new ContentException(file, "$.special.triggerForce", "a speed of 0 or more", s.triggerForce.ToString());
                CheckClip(s.explosionClip, file, "$.special.explosionClip");
                break;
            case "UFO":
                if (!(s.flyForce > 0f)) throw new ContentException(file, "$.special.flyForce", "a positive force", s.flyForce.ToString());
                if (!(s.flyTime > 0f && s.flyTime <= 30f)) throw new ContentException(file, "$.special.flyTime", "seconds above 0, at most 30", s.flyTime.ToString());
                break;
        }
    }

    internal static void CheckClip(string clip, string file, string at)
    {
        if (!GameSounds.Names.Contains(clip))
            throw new ContentException(file, at, "a built-in sound (" + string.Join(", ", GameSounds.Names) + ")", clip);
    }

    /// <summary>
    /// The guarded cases accept and return; a known type whose guard fails drops to the unguarded
    /// case of the same name, which picks the message. A box of size (2, 0) fails the first guard
    /// and ends at the positive sizes error, while an unknown type reaches the default.
    /// </summary>
    internal static void CheckShape(VehicleShapePlan s, string file, string at)
    {
        switch (s.type)
        {
            case "box" when s.size.X > 0f && s.size.Y > 0f:
            case "circle" when s.radius > 0f:
                return;
            case "polygon" when s.points.Length is >= 3 and <= 8 && IsConvex(s.points):
                return;
            case "box" or "circle":
                throw new ContentException(file, at, $"positive sizes for a {s.type}");
            case "polygon":
                throw new ContentException(file, at + ".points", "3 to 8 points of a convex polygon");
            default:
                throw new ContentException(file, at + ".type", "\"box\", \"circle\" or \"polygon\"", s.type);
        }
    }

    /// <summary>
    /// Follows the same pattern as CheckShape with looser rules for polygons: a drawn one needs at
    /// least three points, has no upper count and may be concave. A line takes exactly two points,
    /// and its size.Y must be positive.
    /// </summary>
    internal static void CheckSprite(VehicleSpritePlan s, string file, string at)
    {
        switch (s.shape)
        {
            case "box" or "roundedBox" or "capsule" when s.size.X > 0f && s.size.Y > 0f:
            case "circle" when s.radius > 0f:
            case "polygon" when s.points.Length >= 3:
            case "line" when s.points.Length == 2 && s.size.Y > 0f:
                return;
            case "box" or "roundedBox" or "capsule" or "circle" or "polygon" or "line":
                throw new ContentException(file, at, $"the sizes or points a {s.shape} needs");
            default:
                throw new ContentException(file, at + ".shape", "\"box\", \"roundedBox\", \"circle\", \"capsule\", \"polygon\" or \"line\"", s.shape);
        }
    }

    /// <summary>
    /// Takes the cross product of each two successive edges, wrapping round at the end, and
    /// requires all turns to have the same sign. The square (0,0), (1,0), (1,1), (0,1) gives 1 at
    /// each corner, and listed backwards gives -1, so either winding passes. The points (0,0),
    /// (2,0), (0.5,0.5), (0,2) give 1 and then -2, so the result is false.
    /// </summary>
    private static bool IsConvex(Vector2[] pts)
    {
        int sign = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var c = pts[(i + 2) % pts.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Points in the middle of a straight edge give a turn near zero and are skipped. The
            // threshold is absolute, so size matters: a square with sides of 0.0005 has turns of
            // 0.00000025 and counts as flat.
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = Math.Sign(cross);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        // No sign was ever set when every turn was flat, as with points on one line, and that is
        // refused.
        return sign != 0;
    }

    // ---- the template ---------------------------------------------------------------------------

    public static Vehicle Build(VehicleFile file)
    {
        var root = new SceneObject("Vehicle") { Layer = file.layer };
        // The component's type chosen here also decides which branch of Special runs later.
        Vehicle vehicle = file.behaviour switch
        {
            "BouncyBall" => root.AddComponent<BouncyBall>(),
            "Canon" => root.AddComponent<Canon>(),
            "FireworkMissile" => root.AddComponent<FireworkMissile>(),
            "UFO" => root.AddComponent<UFO>(),
            _ => root.AddComponent<Vehicle>(),
        };
        vehicle.id = file.id;
        vehicle.price = file.price;
        vehicle.itemName = file.itemName;
        vehicle.prefix = file.prefix;
        vehicle.breakForce = file.breakForce;
        vehicle.breakTorque = file.breakTorque;
        vehicle.targetVelocity = file.targetVelocity;
        vehicle.force = file.force;
        vehicle.holdMultiple = file.holdMultiple;
        vehicle.vehicleEngine = file.engineClip;
        // The rig is not put under the root; the vehicle only holds a reference to it.
        vehicle.vehicleAudioPrefab = AudioRig(file);

        // Keeps each part's position as the file gives it, relative to the vehicle and not to the
        // parent, because children subtract it from their own.
        var objects = new Dictionary<string, (SceneObject obj, Rigidbody body, Vector2 at)>();
        foreach (var p in file.parts)
        {
            // The lookup throws if the parent has not been built yet, which is why parts must be
            // listed after their parents.
            var parent = p.parent != null ? objects[p.parent] : ((SceneObject obj, Rigidbody body, Vector2 at)?)null;
            var o = new SceneObject(p.name) { Layer = file.layer };
            if (p.customItem) o.Tag = Vehicle.NotAPartTag;
            o.SetParent(parent?.obj ?? root, keepWorldPose: false);
            // Turns a vehicle position into one relative to the parent: a part at (5, 0) under a
            // parent at (3, 1) gets (2, -1). A part without a parent keeps its position.
            o.Transform.LocalPosition = new Vector3(p.position - (parent?.at ?? Vector2.Zero), 0f);

            var body = o.AddComponent<Rigidbody>();
            body.mass = p.mass;
            body.isKinematic = true;
            body.maxAngularVelocity = VehiclePart.MaxSpin;
            foreach (var s in p.shapes) AddCollider(o, s, p);
            AddSprites(o, p, file.outlineColor, file.outlineWidth);

            // A part without a parent gets no joint. VehiclePart relies on this when it looks for
            // a joint on the parent to decide what is a core part.
            if (parent is { } pp)
            {
                Joint joint;
                if (p.joint == "hinge")
                {
                    var hinge = o.AddComponent<HingeJoint>();
                    if (p.limits is { } l)
                    {
                        hinge.useLimits = true;
                        hinge.limits = new JointLimits(l[0], l[1]);
                    }
                    joint = hinge;
                }
                else joint = o.AddComponent<FixedJoint>();
                joint.connectedBody = pp.body;
                joint.anchor = p.anchor;
            }
            objects[p.name] = (o, body, p.position);
        }

        var chassis = objects[file.parts[0].name].obj;
        // Only loop, volume and pitch are set on this source; the name of the engine clip is kept
        // in vehicleEngine on the vehicle.
        var engine = chassis.AddComponent<AudioSource>();
        engine.loop = true;
        engine.volume = file.engineVolume;
        engine.pitch = file.enginePitch;

        if (file.special is { } sp) Special(vehicle, sp, file, chassis, objects.ToDictionary(kv => kv.Key, kv => kv.Value.obj));
        return vehicle;
    }

    private static void Special(Vehicle vehicle, SpecialPlan sp, VehicleFile file, SceneObject chassis, Dictionary<string, SceneObject> parts)
    {
        switch (vehicle)
        {
            case BouncyBall ball:
                ball.bounceForce = sp.bounceForce;
                break;
            case Canon canon:
                canon.shootForce = sp.shootForce;
                // The shot sound has its own child object under the root, apart from the engine's
                // source on the chassis.
                var shot = new SceneObject("Shot");
                shot.SetParent(vehicle.SceneObject, keepWorldPose: false);
                canon.shootAudio = shot.AddComponent<AudioSource>();
                canon.shootAudio.clipName = sp.shootClip;
                break;
            case FireworkMissile rocket:
                rocket.launchDuration = sp.launchDuration;
                rocket.launchForce = sp.launchForce;
                // Both markers are children of the chassis and so move and turn with it. Their
                // coordinates are relative to the chassis, whereas part positions in the file are
                // relative to the vehicle.
                rocket.startpush = Marker(chassis, "StartPush", sp.startpush);
                rocket.endpush = Marker(chassis, "EndPush", sp.endpush);
                var charge = parts[sp.explosivePart];
                var explo = charge.AddComponent<Explosive>();
                explo.triggerForce = sp.triggerForce;
                explo.blowForce = sp.blowForce;
                explo.blowRadius = sp.blowRadius;
                explo.shakeDuration = sp.shakeDuration;
                explo.explosionClip = sp.explosionClip;
                rocket.explo = explo;
                break;
            case UFO ufo:
                ufo.flyForce = sp.flyForce;
                ufo.flyTime = sp.flyTime;
                break;
        }
    }

    private static SceneObject Marker(SceneObject parent, string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        return o;
    }

    /// <summary>
    /// Any type other than circle or polygon becomes a box, so the shape must have passed
    /// CheckShape first. All shapes of a part share its friction and bounciness.
    /// </summary>
    internal static void AddCollider(SceneObject o, VehicleShapePlan s, VehiclePartPlan p)
    {
        Collider c;
        switch (s.type)
        {
            case "circle":
                var circle = o.AddComponent<CircleCollider>();
                circle.radius = s.radius;
                c = circle;
                break;
            case "polygon":
                var poly = o.AddComponent<PolygonCollider>();
                // Copied so that the collider does not share its array with the loaded definition.
                poly.points = s.points.ToArray();
                c = poly;
                break;
            default:
                var box = o.AddComponent<BoxCollider>();
                box.size = s.size;
                c = box;
                break;
        }
        c.offset = s.offset;
        c.friction = p.friction;
        c.bounciness = p.bounciness;
    }

    /// <summary>The part's drawing: its own sprites, or its collision shapes in its colour.</summary>
    internal static void AddSprites(SceneObject o, VehiclePartPlan p, Color outlineColor, float outlineWidth)
    {
        // One sprite of its own is enough to switch off the fallback; the collision shapes are
        // then not drawn.
        var sprites = p.sprites.Count > 0 ? p.sprites : p.shapes.Select(s => FromShape(s, p.color)).ToList();
        foreach (var s in sprites)
        {
            // Each sprite becomes a direct child of the part, which is where setVehiclePart
            // collects the renderers to tint.
            var child = new SceneObject("sprite");
            child.SetParent(o, keepWorldPose: false);
            var r = child.AddComponent<SpriteRenderer>();
            r.offset = s.offset;
            r.color = s.color;
            r.sortingOrder = s.order;
            r.shadow = s.shadow;
            if (s.outline)
            {
                r.outlineColor = outlineColor;
                r.outlineWidth = outlineWidth;
            }
            switch (s.shape)
            {
                case "circle": r.shape = SpriteShape.Circle; r.radius = s.radius; break;
                case "capsule": r.shape = SpriteShape.Capsule; r.size = s.size; break;
                case "roundedBox": r.shape = SpriteShape.RoundedRectangle; r.size = s.size; r.cornerRadius = s.corner; break;
                case "polygon": r.shape = SpriteShape.Polygon; r.points = s.points.ToArray(); break;
                case "line": r.shape = SpriteShape.Line; r.points = s.points.ToArray(); r.size = s.size; break;
                default: r.shape = SpriteShape.Rectangle; r.size = s.size; break;
            }
        }
    }

    /// <summary>
    /// Boxes are drawn with rounded corners of a fifth of the shorter side, so 2 by 0.5 gets a
    /// radius of 0.1. The corner is also computed for circles and polygons, but AddSprites reads it
    /// only for a rounded box.
    /// </summary>
    private static VehicleSpritePlan FromShape(VehicleShapePlan s, Color color) => new()
    {
        shape = s.type == "box" ? "roundedBox" : s.type,
        size = s.size,
        radius = s.radius,
        corner = MathF.Min(s.size.X, s.size.Y) * 0.2f,
        points = s.points,
        offset = s.offset,
        color = color,
    };

    /// <summary>The sound pair copied under every part: child 0 clanks on hits, child 1 crunches on breaks.</summary>
    private static SceneObject AudioRig(VehicleFile file)
    {
        var rig = new SceneObject(AudioRigName);
        // The order is fixed: setAudioComponent picks the sources by child index, not by name.
        foreach (var (name, clip) in new[] { ("Hit", file.hitClip), ("Crash", file.crashClip) })
        {
            var o = new SceneObject(name);
            o.SetParent(rig, keepWorldPose: false);
            o.AddComponent<AudioSource>().clipName = clip;
        }
        return rig;
    }
}
