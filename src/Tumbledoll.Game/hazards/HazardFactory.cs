/*
 * Turns hazard definitions into object templates in two steps: a Load method tagged with its kind
 * reads the file with an optional patch, and the Build method next to it assembles components,
 * colliders and drawing from the definition. The hopper and explosive loaders pass their result
 * through Stand, while the two shower loaders first fetch what they shoot or drop through Shot.
 * Build methods check nothing themselves, so a caller that skips the loader must hand in a valid
 * definition. No state is kept between calls, and the shapes and draw orders come from HazardLook
 * through the static using.
 */
using System.Numerics;
using Tumbledoll.Engine.Audio;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using static Tumbledoll.Game.Hazards.HazardLook;

namespace Tumbledoll.Game.Hazards;

/// <summary>
/// The readers of the hazard files: each turns its kind's file into a template a level places
/// through its objects list. A charge or a loose body a run may use up stands in a
/// <see cref="Respawner"/>, so every new game finds it where the level put it.
/// </summary>
public static class HazardFactory
{
    /// <summary>Physics layer of hazards (the same as the ground's: everything meets them).</summary>
    public const int HazardLayer = 0;

    /// <summary>
    /// The empty validator adds no rule that ties one field to another; kinds that need such a rule
    /// pass a Validate method here instead.
    /// </summary>
    [ContentKind("saw", typeof(SawDefinition))]
    public static SceneObject LoadSaw(ContentLibrary content, string path, ContentPatch? patch)
        => BuildSaw(content.LoadDefinition<SawDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// The collider, Ground and Saw sit on the root, while the teeth, disc and hub hang on a child
    /// that Saw gets as its rotator. Turning that child therefore moves the drawing and leaves the
    /// round collider and the post as they are.
    /// </summary>
    public static SceneObject BuildSaw(SawDefinition d)
    {
        var root = new SceneObject("Saw") { Layer = HazardLayer };
        var blade = root.AddComponent<CircleCollider>();
        blade.radius = d.radius;
        blade.friction = 0.9f;
        // A cut presses the doll into the blade every step; contacts hold it, as for a ram.
        blade.ignoreSweeps = true;
        // Fixed machinery is something to lie on: a doll resting on a blade or a bumper is not in the air.
        root.AddComponent<Ground>();
        root.AddComponent<AudioSource>();
        var saw = root.AddComponent<Saw>();
        saw.rotateSide = d.rotateSide;
        saw.rotateSpeed = d.rotateSpeed;
        saw.torqueHit = d.torqueHit;
        // The post's centre lies half its length below the hub, so a post of 4 runs from y = 0 to
        // y = -4. It hangs on the root and not on the rotator, or it would swing round with the
        // blade. Its box and bands take orders -28 and -27, behind the teeth at -26.
        if (d.post > 0f)
        {
            var post = Child(root, "Post", new Vector2(0f, -d.post * 0.5f));
            Stripes(post, new Vector2(d.radius * 0.45f, d.post), Vector2.Zero, SunkOrder - 2);
        }
        var rotator = Child(root, "Blade", Vector2.Zero);
        saw.rotator = rotator;
        // The teeth take the outer fifth of the radius: a radius of 1 gives a depth of 0.2 and a
        // disc of 0.8.
        float toothDepth = d.radius * 0.2f, inner = d.radius - toothDepth;
        for (int i = 0; i < d.teeth; i++)
        {
            // With 16 teeth each one spans 22.5 degrees, and its tip sits 55% of the way along,
            // about 12.4 degrees in, which makes the teeth lean. The float 360 keeps the division
            // from being rounded down, so 7 teeth still close the circle. Tips are drawn 0.02
            // beyond the collider's edge.
            float a = 360f * i / d.teeth, span = 360f / d.teeth;
            Polygon(rotator, new[]
            {
                Transform.Direction(a) * inner, Transform.Direction(a + span * 0.55f) * (d.radius + 0.02f), Transform.Direction(a + span) * inner,
            }, d.color, SunkOrder, 0.035f);
        }
        // The disc covers the feet of the teeth, and each layer after it needs a higher order to
        // show. The last one, SunkOrder + 4, is -22, just behind the ground's rim at -21; one more
        // layer on top would no longer be sunk.
        Circle(rotator, inner, d.color, SunkOrder + 1);
        Circle(rotator, inner * 0.55f, d.color.Darken(0.15f), SunkOrder + 2, default, 0.03f);
        Circle(rotator, inner * 0.3f, Warning, SunkOrder + 3);
        Box(rotator, new Vector2(inner * 0.5f, inner * 0.09f), Ink, SunkOrder + 4, default, 0f);
        return root;
    }

    [ContentKind("piston", typeof(PistonDefinition))]
    public static SceneObject LoadPiston(ContentLibrary content, string path, ContentPatch? patch)
        => BuildPiston(content.LoadDefinition<PistonDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// The root holds Piston and the housing and stays put, while the Ram child carries the body,
    /// the collider and Ground, and Piston gets that body as its mover. The rod starts at the ram's
    /// centre and is amount + size.Y long: with a height of 1.2 and an amount of 2 that is 3.2, so
    /// with the ram 2 down the rod's top is still at 1.2, above the housing's top at 1.14.
    /// </summary>
    public static SceneObject BuildPiston(PistonDefinition d)
    {
        var root = new SceneObject("Piston") { Layer = HazardLayer };
        var piston = root.AddComponent<Piston>();
        piston.amount = d.amount;
        piston.time = d.time;
        piston.delay = d.delay;
        // The housing the ram comes out of, behind it.
        var housing = Child(root, "Housing", new Vector2(0f, d.size.Y * 0.5f));
        Box(housing, new Vector2(d.size.X * 1.25f, d.size.Y * 0.9f), DarkSteel, BackOrder - 1, default, Outline, rounded: true);
        var mover = Child(root, "Ram", Vector2.Zero);
        var body = mover.AddComponent<Rigidbody>();
        // A kinematic body is moved by code and not by forces, so neither gravity nor the weight
        // of a doll changes the stroke.
        body.isKinematic = true;
        body.useGravity = false;
        // A ram moves a fraction of its own depth a step: contacts hold what it pushes.
        body.ignoreSweeps = true;
        var ram = mover.AddComponent<BoxCollider>();
        ram.size = d.size;
        ram.friction = d.friction;
        mover.AddComponent<Ground>();
        piston.mover = body;
        // The rod reaches back into the housing for the whole stroke.
        Box(mover, new Vector2(d.size.X * 0.3f, d.amount + d.size.Y), Steel, BackOrder, new Vector2(0f, (d.amount + d.size.Y) * 0.5f));
        Stripes(mover, d.size, Vector2.Zero, MachineOrder);
        // The dark foot is 0.18 of the height and centred 0.41 below the middle, so its lower edge
        // meets the collider's at exactly half the height. It takes order + 2 because Stripes uses
        // both the order it is given and the next one.
        Box(mover, new Vector2(d.size.X, d.size.Y * 0.18f), Ink, MachineOrder + 2, new Vector2(0f, -d.size.Y * 0.41f), 0f);
        return root;
    }

    [ContentKind("bouncer", typeof(BouncerDefinition))]
    public static SceneObject LoadBouncer(ContentLibrary content, string path, ContentPatch? patch)
        => BuildBouncer(content.LoadDefinition<BouncerDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// Two separate settings throw things off: bounciness belongs to the collider's own contact
    /// response, and force goes to BounceWhenHit. No Rigidbody is added, so the bumper stays where
    /// the level puts it.
    /// </summary>
    public static SceneObject BuildBouncer(BouncerDefinition d)
    {
        var root = new SceneObject("Bouncer") { Layer = HazardLayer };
        var c = root.AddComponent<CircleCollider>();
        c.radius = d.radius;
        c.bounciness = d.bounciness;
        root.AddComponent<Ground>();
        root.AddComponent<AudioSource>();
        root.AddComponent<BounceWhenHit>().force = d.force;
        // The discs share one centre and shrink from full radius to 0.18 of it, so each smaller
        // one needs a higher order or the larger would hide it.
        Circle(root, d.radius, d.color, MachineOrder);
        Circle(root, d.radius * 0.68f, Color.White, MachineOrder + 1, default, 0f);
        Circle(root, d.radius * 0.5f, d.color, MachineOrder + 2, default, 0f);
        Circle(root, d.radius * 0.18f, Warning, MachineOrder + 3, default, 0.03f);
        return root;
    }

    /// <summary>
    /// What comes back is the stand, with the hopper as its template; code that wants the ball
    /// itself calls BuildHopper.
    /// </summary>
    [ContentKind("hopper", typeof(HopperDefinition))]
    public static SceneObject LoadHopper(ContentLibrary content, string path, ContentPatch? patch)
        => Stand(BuildHopper(content.LoadDefinition<HopperDefinition>(path, patch, (_, _) => { })), "Hopper");

    public static SceneObject BuildHopper(HopperDefinition d)
    {
        var root = new SceneObject("Hopper") { Layer = HazardLayer };
        root.AddComponent<Rigidbody>().mass = d.mass;
        var c = root.AddComponent<CircleCollider>();
        c.radius = d.radius;
        c.friction = 0.8f;
        // A hopper, a mine or a barrel is something to lie on, as the ground is.
        root.AddComponent<Ground>();
        root.AddComponent<Bouncy>().force = d.force;
        Circle(root, d.radius, d.color, MachineOrder);
        Box(root, new Vector2(d.radius * 2f, d.radius * 0.35f), Warning, MachineOrder + 1, default, 0f);
        Box(root, new Vector2(d.radius * 0.35f, d.radius * 2f), Ink, MachineOrder + 2, default, 0f);
        return root;
    }

    [ContentKind("explosive", typeof(ExplosiveDefinition))]
    public static SceneObject LoadExplosive(ContentLibrary content, string path, ContentPatch? patch)
    {
        var file = content.Normalise(path, ".json");
        var d = content.LoadDefinition<ExplosiveDefinition>(file, patch, ValidateExplosive);
        return Stand(BuildExplosive(d), "Charge");
    }

    /// <summary>
    /// The length limit on look lets other words through, and BuildExplosive treats whatever is not
    /// "mine" as a barrel. This check stops a misspelling, or "Mine" with a capital, from quietly
    /// becoming a barrel.
    /// </summary>
    public static void ValidateExplosive(ExplosiveDefinition d, string file)
    {
        if (d.look is not ("barrel" or "mine")) throw new ContentException(file, "$.look", "\"barrel\" or \"mine\"", $"\"{d.look}\"");
    }

    public static SceneObject BuildExplosive(ExplosiveDefinition d)
    {
        var root = new SceneObject(d.look == "mine" ? "Mine" : "Barrel") { Layer = HazardLayer };
        // Mass alone decides whether the charge can be knocked about, whatever its look. Since the
        // default mass is 20, a mine's file has to set 0 to keep it fixed.
        if (d.mass > 0f) root.AddComponent<Rigidbody>().mass = d.mass;
        root.AddComponent<Ground>();
        var x = root.AddComponent<Explosive>();
        // Explosive cuts the hit speed down to a whole number and wants it strictly above this
        // value: at 8, a speed of 8.9 counts as 8 and does nothing, while 9 sets the charge off.
        x.triggerForce = d.triggerForce;
        x.blowForce = d.blowForce;
        x.blowRadius = d.blowRadius;
        x.shakeDuration = d.shakeDuration;
        x.explosionClip = d.explosionClip;
        if (d.look == "mine")
        {
            var dome = Dome(d.size);
            var c = root.AddComponent<PolygonCollider>();
            c.points = dome;
            // The clone gives the drawing its own array, so collider and sprite do not share
            // points that a change to one would alter in the other.
            Polygon(root, (Vector2[])dome.Clone(), DarkSteel, MachineOrder);
            Circle(root, d.size.Y * 0.28f, Charge, MachineOrder + 1, new Vector2(0f, d.size.Y * 0.55f), 0.03f);
        }
        else
        {
            var c = root.AddComponent<BoxCollider>();
            c.size = d.size;
            c.friction = 0.7f;
            Barrel(root, d.size);
        }
        return root;
    }

    /// <summary>A red drum with white bands and the black blast mark.</summary>
    public static void Barrel(SceneObject o, Vector2 size)
    {
        Box(o, size, Charge, MachineOrder, default, Outline, rounded: true);
        Box(o, new Vector2(size.X, size.Y * 0.1f), Color.White, MachineOrder + 1, new Vector2(0f, size.Y * 0.3f), 0f);
        Box(o, new Vector2(size.X, size.Y * 0.1f), Color.White, MachineOrder + 1, new Vector2(0f, -size.Y * 0.3f), 0f);
        // Sizing the mark by the smaller side keeps it on the drum whether that is tall or wide:
        // 0.8 by 1.1 gives r = 0.176, and a triangle 1.8 r, about 0.32, across.
        float r = MathF.Min(size.X, size.Y) * 0.22f;
        Polygon(o, new[] { new Vector2(0f, r), new Vector2(-r * 0.9f, -r * 0.7f), new Vector2(r * 0.9f, -r * 0.7f) }, Warning, MachineOrder + 2, 0.03f);
        Box(o, new Vector2(r * 0.16f, r * 0.7f), Ink, MachineOrder + 3, new Vector2(0f, -r * 0.05f), 0f);
    }

    /// <summary>
    /// Samples half a turn at seven points, 30 degrees apart from 0 to 180. X is scaled by half the
    /// width and Y by the whole height, because a half circle is two radii wide but only one high.
    /// </summary>
    private static Vector2[] Dome(Vector2 size)
    {
        var pts = new Vector2[7];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = 180f * i / (pts.Length - 1);
            var dir = Transform.Direction(a);
            pts[i] = new Vector2(dir.X * size.X * 0.5f, dir.Y * size.Y);
        }
        // Reversing makes the outline run against the sweep of the angle; the collider and the
        // drawing both get this order.
        Array.Reverse(pts);
        return pts;
    }

    [ContentKind("arrow", typeof(ArrowDefinition))]
    public static SceneObject LoadArrow(ContentLibrary content, string path, ContentPatch? patch)
        => BuildArrow(content.LoadDefinition<ArrowDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// The body is kinematic without gravity and the collider is a trigger, so the arrow is not
    /// pulled down or pushed aside by what it meets; flight and hits are left to the Arrow
    /// component.
    /// </summary>
    public static SceneObject BuildArrow(ArrowDefinition d)
    {
        var root = new SceneObject("Arrow") { Layer = HazardLayer };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = d.mass;
        var shaft = root.AddComponent<BoxCollider>();
        shaft.size = new Vector2(d.length, 0.1f);
        shaft.isTrigger = true;
        root.AddComponent<AudioSource>();
        var arrow = root.AddComponent<Arrow>();
        arrow.speed = d.speed;
        arrow.hitImpulse = d.hitImpulse;
        arrow.shootClip = d.shootClip;
        arrow.hitClip = d.hitClip;
        // The arrow points along +X. At length 1 the shaft runs from -0.5 to 0.4, flush with the
        // tail, and the head from 0.3 to 0.5, overlapping the shaft so no gap shows. Head and
        // feathers keep their size at other lengths.
        float half = d.length * 0.5f;
        Box(root, new Vector2(d.length * 0.9f, 0.06f), new Color(150, 104, 58), FrontOrder, new Vector2(-d.length * 0.05f, 0f), 0.02f);
        Polygon(root, new[] { new Vector2(half, 0f), new Vector2(half - 0.2f, 0.09f), new Vector2(half - 0.2f, -0.09f) }, Steel, FrontOrder + 1, 0.025f);
        Polygon(root, new[] { new Vector2(-half, 0.1f), new Vector2(-half + 0.22f, 0.03f), new Vector2(-half + 0.22f, -0.03f), new Vector2(-half, -0.1f) }, Charge, FrontOrder + 1, 0.02f);
        // Room for the weld it sticks with, inside a physics step: copies have their template's room.
        root.ReserveComponents(1);
        return root;
    }

    [ContentKind("blade", typeof(BladeDefinition))]
    public static SceneObject LoadBlade(ContentLibrary content, string path, ContentPatch? patch)
        => BuildBlade(content.LoadDefinition<BladeDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// Set up like the arrow, as a kinematic trigger body, but with the blast values of a charge as
    /// well. The drawing hangs on a child handed over as the spinner, so it can turn without
    /// turning the root.
    /// </summary>
    public static SceneObject BuildBlade(BladeDefinition d)
    {
        var root = new SceneObject("ExplodingBlade") { Layer = HazardLayer };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = d.mass;
        var c = root.AddComponent<CircleCollider>();
        c.radius = d.radius;
        c.isTrigger = true;
        var blade = root.AddComponent<ExplodingBlade>();
        blade.speed = d.speed;
        blade.hitImpulse = d.hitImpulse;
        blade.triggerForce = d.triggerForce;
        blade.blowForce = d.blowForce;
        blade.blowRadius = d.blowRadius;
        blade.shakeDuration = d.shakeDuration;
        var spin = Child(root, "Spin", Vector2.Zero);
        blade.spinner = spin;
        for (int i = 0; i < 4; i++)
        {
            // Four points a quarter turn apart, each 60 degrees wide at its foot. The feet lie at
            // 0.35 of the radius, under the hub of 0.4, and the tips reach 5% past the collider.
            float a = 90f * i;
            Polygon(spin, new[] { Transform.Direction(a - 30f) * d.radius * 0.35f, Transform.Direction(a) * d.radius * 1.05f, Transform.Direction(a + 30f) * d.radius * 0.35f }, Steel, FrontOrder, 0.03f);
        }
        Circle(spin, d.radius * 0.4f, Charge, FrontOrder + 1, default, 0.03f);
        Circle(spin, d.radius * 0.15f, Warning, FrontOrder + 2, default, 0f);
        // Room for the weld it sticks with, inside a physics step: copies have their template's room.
        root.ReserveComponents(1);
        return root;
    }

    [ContentKind("meteor", typeof(MeteorDefinition))]
    public static SceneObject LoadMeteor(ContentLibrary content, string path, ContentPatch? patch)
        => BuildMeteor(content.LoadDefinition<MeteorDefinition>(path, patch, (_, _) => { }));

    /// <summary>
    /// Unlike the hopper and the charge, a meteor gets no Ground and its loader adds no stand: the
    /// shower uses this object directly as its prefab.
    /// </summary>
    public static SceneObject BuildMeteor(MeteorDefinition d)
    {
        var root = new SceneObject("Meteor") { Layer = HazardLayer };
        root.AddComponent<Rigidbody>().mass = d.mass;
        var c = root.AddComponent<CircleCollider>();
        c.radius = d.radius;
        var m = root.AddComponent<Meteor>();
        m.blowForce = d.blowForce;
        m.blowRadius = d.blowRadius;
        m.shakeDuration = d.shakeDuration;
        // The glow is larger than the rock, one order behind it and shifted mostly upwards, so it
        // shows above a falling rock like a trail.
        Circle(root, d.radius * 1.25f, new Color(255, 150, 40, 110), MachineOrder - 1, new Vector2(0.1f, 0.25f) * d.radius, 0f);
        Circle(root, d.radius, new Color(96, 72, 60), MachineOrder);
        Circle(root, d.radius * 0.3f, new Color(70, 52, 44), MachineOrder + 1, new Vector2(-0.3f, 0.25f) * d.radius, 0f);
        Circle(root, d.radius * 0.2f, new Color(70, 52, 44), MachineOrder + 1, new Vector2(0.35f, -0.2f) * d.radius, 0f);
        return root;
    }

    [ContentKind("arrowShower", typeof(ArrowShowerDefinition))]
    public static SceneObject LoadArrowShower(ContentLibrary content, string path, ContentPatch? patch)
    {
        // The path is normalised here because the same name is also given to Shot, which puts it
        // in its errors as the file holding the bad reference.
        var file = content.Normalise(path, ".json");
        var d = content.LoadDefinition<ArrowShowerDefinition>(file, patch, (_, _) => { });
        return BuildArrowShower(d, Shot(content, file, "$.arrow", d.arrow, "arrow", LoadArrow));
    }

    /// <summary>
    /// The trigger box and the firing line are independent: the zone may lie well away from the
    /// root, while the beam is drawn around the root, its top edge at y = 0.
    /// </summary>
    public static SceneObject BuildArrowShower(ArrowShowerDefinition d, SceneObject arrow)
    {
        var root = new SceneObject("ArrowShower") { Layer = HazardLayer };
        var zone = root.AddComponent<BoxCollider>();
        zone.size = d.zoneSize;
        zone.offset = d.zoneOffset;
        zone.isTrigger = true;
        var shower = root.AddComponent<ArrowShower>();
        shower.arrowPrefab = arrow;
        shower.arrowCount = d.arrowCount;
        shower.delayShoot = d.delayShoot;
        shower.shootRange = d.shootRange;
        // The archers' beam along the line the arrows leave from.
        float w = d.shootRange * 2f + 0.6f;
        Box(root, new Vector2(w, 0.5f), new Color(120, 84, 50), MachineOrder, new Vector2(0f, -0.25f), Outline, rounded: true);
        // Marks run from one end of the range to the other. A range of 2 steps by 0.667 and gives
        // seven; the extra 0.001 keeps the last one when rounding overshoots. The minimum step of
        // 0.5 lets the loop end at range 0, which gives a single mark.
        for (float x = -d.shootRange; x <= d.shootRange + 1e-3f; x += MathF.Max(0.5f, d.shootRange / 3f))
            Box(root, new Vector2(0.12f, 0.3f), Ink, MachineOrder + 1, new Vector2(x, -0.25f), 0f);
        return root;
    }

    [ContentKind("meteorShower", typeof(MeteorShowerDefinition))]
    public static SceneObject LoadMeteorShower(ContentLibrary content, string path, ContentPatch? patch)
    {
        var file = content.Normalise(path, ".json");
        var d = content.LoadDefinition<MeteorShowerDefinition>(file, patch, ValidateMeteorShower);
        return BuildMeteorShower(d, Shot(content, file, "$.meteor", d.meteor, "meteor", LoadMeteor));
    }

    public static void ValidateMeteorShower(MeteorShowerDefinition d, string file)
    {
        // The ranges on each bound cannot compare the two, so it is done here. Equal bounds pass,
        // and the negated form also refuses NaN, which a plain "greater than" would let through.
        if (!(d.boundLeft <= d.boundRight)) throw new ContentException(file, "$.boundRight", $"a bound at or right of boundLeft ({d.boundLeft})", d.boundRight.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static SceneObject BuildMeteorShower(MeteorShowerDefinition d, SceneObject meteor)
    {
        var root = new SceneObject("MeteorShower") { Layer = HazardLayer };
        var shower = root.AddComponent<MeteorShower>();
        shower.meteorPrefab = meteor;
        shower.boundLeft = d.boundLeft;
        shower.boundRight = d.boundRight;
        shower.numSpawn = d.numSpawn;
        // A smoky cloud the rocks come out of.
        float w = MathF.Max(2f, d.boundRight - d.boundLeft);
        float mid = (d.boundLeft + d.boundRight) * 0.5f;
        var cloud = new Color(70, 60, 66, 150);
        // Five puffs spread evenly about the middle of the line. Bounds of -10 and 10 give w = 20,
        // centres at -8, -4, 0, 4 and 8 and a radius of 3.2, so neighbours overlap; every second
        // puff sits 1 higher. The minimum width of 2 keeps a cloud visible when the bounds meet.
        for (int i = 0; i < 5; i++)
            Circle(root, w * 0.16f, cloud, -70, new Vector2(mid - w * 0.4f + w * 0.2f * i, (i % 2) * w * 0.05f + 0.5f), 0f);
        return root;
    }

    // ---- shared pieces ---------------------------------------------------------------------------

    /// <summary>The template of a shot or a falling rock another file names, read as its kind.</summary>
    public static SceneObject Shot(ContentLibrary content, string file, string at, string path, string kind, Func<ContentLibrary, string, ContentPatch?, SceneObject> load)
    {
        // Errors in the reference itself are reported against the file that holds it and the field
        // at fault, since that is where the author has to change something.
        string target;
        try
        {
            target = content.Normalise(path, ".json");
        }
        catch (ContentException e)
        {
            throw new ContentException(file, at, $"the path of a {kind} file inside the content folder", $"\"{path}\" ({e.Detail})");
        }
        if (!content.Exists(target)) throw new ContentException(file, at, $"the path of a {kind} file", $"\"{path}\": there is no {target}");
        // Runs before load, so a file of another kind is not read as this one. A file that
        // declares no kind passes and is left to the loader.
        if (content.DeclaredKind(target) is { } declared && declared != kind)
            throw new ContentException(file, at, $"the path of a {kind} file", $"\"{path}\" is a {declared} file");
        // The null patch means changes a level makes to the shower do not reach the shot. The
        // resolved path is then noted on the template, in the ContentSource it already has or in a
        // new one.
        var shot = load(content, target, null);
        (shot.GetComponent<ContentSource>() ?? shot.AddComponent<ContentSource>()).file = target;
        // A shot sticks with a weld, inside a physics step: its copies have room for it.
        shot.ReserveComponents(1);
        return shot;
    }

    /// <summary>A stand that holds a fresh copy of <paramref name="template"/> for every new game.</summary>
    public static SceneObject Stand(SceneObject template, string name)
    {
        // The stand has no body, collider or drawing of its own, and the name given is the
        // stand's; the template keeps its own name and is not made a child.
        var root = new SceneObject(name) { Layer = HazardLayer };
        root.AddComponent<Respawner>().template = template;
        return root;
    }
}
