/*
 * Assembles the jointed figure from the Parts table, one row per limb. Build walks the rows in
 * order, giving each part a sprite, a body, a matching collider and a FigureImpacts, then hinges
 * it to the body recorded under its parent's name, so a parent's row has to precede its
 * children's. AddFace and AddMarker draw extra sprites on the head and chest, sharing Dot for the
 * round ones. The finished tree joins the scene only at the end, and nothing is kept between
 * calls.
 */
using System.Numerics;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;

namespace Tumbledoll.Showcase;

/// <summary>
/// A crash-test figure about 1.8 units tall, assembled from a table: rounded limbs with a dark
/// outline, the left side darker and behind, a simple face.
/// </summary>
public static class ShowcaseFigure
{
    public static readonly Color Main = new(246, 196, 48);
    public static readonly Color Outline = new(34, 32, 40);

    // Positions are the part's centre with the figure standing on y = 0; pivots are the joint to the parent.
    public static readonly FigurePart[] Parts =
    [
        new("Hip", null, SpriteShape.RoundedRectangle, new(0.32f, 0.20f), new(0, 0.98f), new(0, 0.98f), false, 10, 12f, float.PositiveInfinity),
        new("Spine", "Hip", SpriteShape.RoundedRectangle, new(0.30f, 0.22f), new(0, 1.16f), new(0, 1.07f), false, 11, 8f, 3000f, -25, 25),
        new("Chest", "Spine", SpriteShape.RoundedRectangle, new(0.38f, 0.30f), new(0, 1.40f), new(0, 1.26f), false, 12, 14f, 3000f, -25, 25),
        new("Head", "Chest", SpriteShape.Circle, new(0.30f, 0.30f), new(0, 1.70f), new(0, 1.56f), false, 14, 5f, 1100f, -40, 40),
        new("UpperArmR", "Chest", SpriteShape.Capsule, new(0.11f, 0.32f), new(0.24f, 1.37f), new(0.24f, 1.51f), false, 15, 2.5f, 450f, -150, 60),
        new("ForearmR", "UpperArmR", SpriteShape.Capsule, new(0.10f, 0.30f), new(0.24f, 1.09f), new(0.24f, 1.23f), false, 16, 1.8f, 320f, -10, 140),
        new("UpperArmL", "Chest", SpriteShape.Capsule, new(0.11f, 0.32f), new(-0.22f, 1.37f), new(-0.22f, 1.51f), true, 5, 2.5f, 450f, -60, 150),
        new("ForearmL", "UpperArmL", SpriteShape.Capsule, new(0.10f, 0.30f), new(-0.22f, 1.09f), new(-0.22f, 1.23f), true, 6, 1.8f, 320f, -140, 10),
        new("ThighR", "Hip", SpriteShape.Capsule, new(0.15f, 0.44f), new(0.09f, 0.70f), new(0.09f, 0.90f), false, 9, 7f, 1000f, -100, 30),
        new("ShinR", "ThighR", SpriteShape.Capsule, new(0.13f, 0.44f), new(0.09f, 0.28f), new(0.09f, 0.48f), false, 8, 4f, 650f, -10, 130),
        new("ThighL", "Hip", SpriteShape.Capsule, new(0.15f, 0.44f), new(-0.09f, 0.70f), new(-0.09f, 0.90f), true, 3, 7f, 1000f, -100, 30),
        new("ShinL", "ThighL", SpriteShape.Capsule, new(0.13f, 0.44f), new(-0.09f, 0.28f), new(-0.09f, 0.48f), true, 2, 4f, 650f, -10, 130),
    ];

    /// <summary>
    /// Builds the figure's parts under one root object, standing with its feet at
    /// <paramref name="feet"/>: one body, shape and sprite per part, a limited hinge to its parent.
    /// </summary>
    public static SceneObject Build(Scene scene, Vector2 feet, float rotation, Color main)
    {
        var root = new SceneObject("Figure");
        var alternate = main.Darken(0.28f);
        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var p in Parts)
        {
            var o = new SceneObject(p.Name);
            o.SetParent(root, keepWorldPose: false);
            // The table describes a figure standing at the origin, so the position is turned about
            // the feet first and moved after. Without rotation and with feet at (2, 1), the head
            // at (0, 1.70) lands at (2, 2.70). Swapping the steps would swing the figure around
            // the world origin.
            o.Transform.LocalPosition = new Vector3(Transform.Rotate(p.Position, rotation) + feet, 0);
            o.Transform.LocalRotation = rotation;
            var s = o.AddComponent<SpriteRenderer>();
            s.shape = p.Shape;
            s.size = p.Size;
            s.radius = p.Size.X * 0.5f;
            // The shorter side decides, which keeps the corners under half of it: the spine's 0.22
            // gives 0.088.
            s.cornerRadius = MathF.Min(p.Size.X, p.Size.Y) * 0.4f;
            s.color = p.Alternate ? alternate : main;
            s.outlineColor = Outline;
            s.outlineWidth = 0.025f;
            s.sortingOrder = p.Order;
            s.shadow = true;
            if (p.Name == "Head") AddFace(o, p.Order);
            if (p.Name == "Chest") AddMarker(o, p.Order);

            var body = o.AddComponent<Rigidbody>();
            body.mass = p.Mass;
            body.angularDrag = 0.6f;
            // Keyed by row name for the hinges of later rows, so names must be unique; a repeated
            // one would replace the earlier body.
            bodies[p.Name] = body;
            AddCollider(o, p);
            o.AddComponent<FigureImpacts>();
            // The hip has no parent and ends here, so its break force and limits are never
            // applied.
            if (p.Parent == null) continue;
            var hinge = o.AddComponent<HingeJoint>();
            // A parent name that is misspelt, or whose row comes later, throws
            // KeyNotFoundException here.
            hinge.connectedBody = bodies[p.Parent];
            // Both values are in standing-figure coordinates, so their difference is the joint as
            // seen from the part's centre. For the head, 1.56 - 1.70 puts it 0.14 below the
            // centre, just inside the circle's 0.15 radius.
            hinge.anchor = p.Pivot - p.Position;
            hinge.useLimits = true;
            hinge.limits = new JointLimits(p.LowerLimit, p.UpperLimit);
            hinge.breakForce = p.BreakForce;
        }
        // Added last, so the scene receives the parts with their bodies and hinges already set up.
        scene.Add(root);
        return root;
    }

    private static void AddCollider(SceneObject o, FigurePart p)
    {
        Collider c;
        // The collider follows the drawn shape, so contacts happen where the limb is seen. Rounded
        // rectangles fall to the default and collide as plain boxes, without their round corners.
        switch (p.Shape)
        {
            case SpriteShape.Circle:
                c = o.AddComponent<CircleCollider>();
                ((CircleCollider)c).radius = p.Size.X * 0.5f;
                break;
            case SpriteShape.Capsule:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.radius = p.Size.X * 0.5f;
                cap.height = p.Size.Y;
                c = cap;
                break;
            default:
                c = o.AddComponent<BoxCollider>();
                ((BoxCollider)c).size = p.Size;
                break;
        }
        c.friction = 0.7f;
        c.bounciness = 0.1f;
    }

    private static void AddFace(SceneObject head, int order)
    {
        // The eyes sit around x = 0.01 and the mouth around 0.02, so the face looks slightly to
        // the right.
        foreach (var x in new[] { -0.045f, 0.065f })
            Dot(head, new Vector2(x, 0.03f), 0.024f, Outline, order + 1);
        var mouth = head.AddComponent<SpriteRenderer>();
        mouth.shape = SpriteShape.Line;
        mouth.points = [new Vector2(-0.03f, -0.06f), new Vector2(0.07f, -0.05f)];
        mouth.size = new Vector2(0, 0.018f);
        mouth.color = Outline;
        mouth.sortingOrder = order + 1;
    }

    // The quartered target of a crash-test dummy.
    private static void AddMarker(SceneObject chest, int order)
    {
        Dot(chest, new Vector2(0.04f, 0.02f), 0.07f, Outline, order + 1);
        var q = chest.AddComponent<SpriteRenderer>();
        q.shape = SpriteShape.Polygon;
        var c = new Vector2(0.04f, 0.02f);
        var pts = new List<Vector2> { c };
        // Nine rim points, 11.25 degrees apart, close a quarter disc with the centre already in
        // the list. Its radius of 0.055 leaves 0.015 of the dark disc showing around it.
        for (int i = 0; i <= 8; i++) pts.Add(c + Transform.Direction(90f * i / 8f) * 0.055f);
        q.points = pts.ToArray();
        q.color = Color.White;
        q.sortingOrder = order + 2;
        var q2 = chest.AddComponent<SpriteRenderer>();
        q2.shape = SpriteShape.Polygon;
        // Mirroring each point through the centre gives the opposite quarter: (0.095, 0.02)
        // becomes (-0.015, 0.02), and the centre maps to itself.
        q2.points = pts.Select(p => c - (p - c)).ToArray();
        q2.color = Color.White;
        q2.sortingOrder = order + 2;
    }

    private static void Dot(SceneObject on, Vector2 at, float r, Color color, int order)
    {
        var d = on.AddComponent<SpriteRenderer>();
        d.shape = SpriteShape.Circle;
        // An offset rather than a child object, so the mark moves and turns with the limb that
        // carries it.
        d.offset = at;
        d.radius = r;
        d.color = color;
        d.sortingOrder = order;
    }
}
