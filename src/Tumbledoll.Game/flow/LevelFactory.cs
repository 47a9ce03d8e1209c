/*
 * Reads a level's JSON definition, refuses what cannot work, and builds the tree of scene objects
 * that serves as the level's template. Load normalises the path, has Validate run on the
 * definition, then hands it to Build; Build repeats none of those checks, so a caller going
 * straight to Build must pass a definition that would get through them. Pieces, Grow and Slices
 * serve both halves, which keeps the outlines that are checked the same as the colliders that are
 * made. The class holds no state of its own, and a failed check surfaces as a ContentException
 * naming the file and the JSON path.
 */
using System.Globalization;
using System.Numerics;
using Tumbledoll.Engine.Content;
using Tumbledoll.Engine.Physics;
using Tumbledoll.Engine.Rendering;
using Tumbledoll.Engine.Scene;
using Tumbledoll.Game.Common;
using Tumbledoll.Game.Ragdoll;

namespace Tumbledoll.Game.Flow;

/// <summary>
/// Turns a level file into a level template: the ground as static convex pieces with a dark rim,
/// the sky and the scenery behind, three groups of soft hexagons far behind, the spawn points and
/// the prop slots.
/// </summary>
public static class LevelFactory
{
    public const string Folder = "levels";

    /// <summary>Physics layer of the ground (the doll treats it as ground).</summary>
    public const int GroundLayer = 0;
    /// <summary>Physics layer of the prop slots' touch targets.</summary>
    public const int PlacerLayer = 5;

    public const int HexagonOrder = -90;
    /// <summary>
    /// The rim sprite is a whole polygon with an outline, so it sits one below the fill, which then
    /// covers its inside and leaves the outline showing.
    /// </summary>
    public const int GroundRimOrder = -21;
    public const int GroundFillOrder = -20;
    public const int PlacerOrder = 20;

    /// <summary>
    /// Used twice: as the radius of the drawn ring, and in Validate as extra height for a slot,
    /// which may hang 1.2 + 2 = 3.2 above the surface where a spawn point gets 2.
    /// </summary>
    public const float PlacerRadius = 1.2f;
    /// <summary>
    /// Holds for polygons written in the file and for slices after cutting; cutting one corner off
    /// an eight-sided shape leaves nine, so the slices need a check of their own.
    /// </summary>
    private const int MaxCorners = 8;
    private const int MaxArcSegments = 64;
    private const float RimShade = 0.38f;

    public static Level Load(ContentLibrary content, string path) => Load(content, path, null);

    [ContentKind("level", typeof(LevelDefinition))]
    public static Level Load(ContentLibrary content, string path, ContentPatch? patch)
    {
        // The normalised name is used for loading and for the errors raised while building, so
        // both speak of the same file.
        var file = content.Normalise(path, ".json");
        return Build(content.LoadDefinition<LevelDefinition>(file, patch, Validate), content, file);
    }

    // ---- checks --------------------------------------------------------------------------------

    public static void Validate(LevelDefinition d, string file)
    {
        // Stops at the first problem found. The order matters: the collider checks at the end use
        // spawn points, counts and kinds that the earlier lines have already accepted. A file
        // without a levelID keeps the default of -1 and fails here.
        if (d.levelID < 0) throw new ContentException(file, "$.levelID", "an id of 0 or more", Text(d.levelID));
        if (d.price < 0) throw new ContentException(file, "$.price", "a price of 0 or more", Text(d.price));
        if (string.IsNullOrWhiteSpace(d.levelName)) throw new ContentException(file, "$.levelName", "a name for the menu");
        if (d.noVehicleSpawn == null) throw new ContentException(file, "$.noVehicleSpawn", "the point [x, y] where the doll stands");
        if (d.vehicleSpawn == null) throw new ContentException(file, "$.vehicleSpawn", "the point [x, y] where a vehicle is put");
        // Written as a negated comparison so that NaN, for which every comparison is false, is
        // refused as well; the other checks of this form work the same way.
        if (!(d.edgeWidth >= 0f)) throw new ContentException(file, "$.edgeWidth", "a rim width of 0 or more", Text(d.edgeWidth));
        if (d.ground.Count == 0) throw new ContentException(file, "$.ground", "at least one piece of ground");
        // Must come before the loop over Pieces below, which divides by the number of segments and
        // yields nothing for a kind it does not know.
        for (int i = 0; i < d.ground.Count; i++) Validate(d.ground[i], file, $"$.ground[{i}]");
        for (int i = 0; i < d.scenery.Count; i++) Validate(d.scenery[i], file, $"$.scenery[{i}]");
        // Level.OnCreate hands the groups to the controller by index 0, 1 and 2, and does so just
        // when there are at least three.
        if (d.hexagons.Count != 3) throw new ContentException(file, "$.hexagons", "exactly three decoration groups", Text(d.hexagons.Count));
        for (int i = 0; i < d.hexagons.Count; i++)
        {
            var h = d.hexagons[i];
            var at = $"$.hexagons[{i}]";
            if (h.count < 1) throw new ContentException(file, at + ".count", "at least one hexagon", Text(h.count));
            if (!(h.minRadius > 0f && h.maxRadius >= h.minRadius))
                throw new ContentException(file, at + ".minRadius", "0 < minRadius ≤ maxRadius", $"{Text(h.minRadius)}..{Text(h.maxRadius)}");
        }
        if (d.specialUnlock is { } u && (u.amount < 0 || u.requireTime < 0))
            throw new ContentException(file, "$.specialUnlock", "an amount and a number of times of 0 or more");

        // AddObject makes a patch from a JSON object and treats anything else as no overrides, so
        // a list or a bare number would be dropped without a word if it were let through here.
        for (int i = 0; i < d.objects.Count; i++)
            if (d.objects[i].overrides is { } o && o is not System.Text.Json.Nodes.JsonObject)
                throw new ContentException(file, $"$.objects[{i}].overrides", "an object of the template's fields and their values here");

        // What the colliders will be: every grown piece must be a shape the physics accepts.
        var solids = new List<Vector2[]>();
        for (int i = 0; i < d.ground.Count; i++)
            foreach (var piece in Pieces(d.ground[i], i))
            {
                // Tested before the piece is added: 2000 pieces pass and the next one fails.
                // Pieces are produced one at a time, so a long staircase stops here rather than
                // being laid out in full. Slices do not add to this count.
                if (solids.Count == MaxGroundPieces)
                    throw new ContentException(file, $"$.ground[{i}]", $"at most {MaxGroundPieces} pieces of ground in all (stairs and arcs count each step and segment)", $"more by {piece.name}");
                // The outline including the rim, in world units, because the collider is grown by
                // the rim too. The same outlines serve below as the ground that spawn points and
                // slots are measured against.
                var world = piece.World(d.edgeWidth);
                if (SolidProblem(world) is { } problem)
                    throw new ContentException(file, $"$.ground[{i}]", "pieces the physics can take (an area of at least 0.001 and sides of at least 0.01)", $"{piece.name}: {problem}");
                // Slices are cut from the grown outline before the piece is turned, the way
                // AddSolid does it, so a rotated box is cut along its own length and not along the
                // world's x axis.
                if (d.ground[i].slices > 1)
                    foreach (var slice in Slices(Grow(piece.points, d.edgeWidth), d.ground[i].slices))
                        if ((slice.Length > MaxCorners ? $"{slice.Length} corners" : SolidProblem(slice)) is { } sliced)
                            throw new ContentException(file, $"$.ground[{i}].slices", $"slices the physics can take (at most {MaxCorners} corners, an area of at least 0.001, sides of at least 0.01)", $"{piece.name}: {sliced}");
                solids.Add(world);
            }
        // The null-forgiving marks rest on the two spawn checks near the top of this method. These
        // calls also need the finished list of solids, since a point may rest on any piece of
        // ground.
        CheckStandsOnGround(d.noVehicleSpawn!.Value, solids, file, "$.noVehicleSpawn", MaxSpawnHeight);
        CheckStandsOnGround(d.vehicleSpawn!.Value, solids, file, "$.vehicleSpawn", MaxSpawnHeight);
        // A slot's marker floats its radius above the ground; a prop put far above it would drop in.
        for (int i = 0; i < d.placers.Count; i++)
            CheckStandsOnGround(d.placers[i], solids, file, $"$.placers[{i}]", PlacerRadius + MaxSpawnHeight);
    }

    /// <summary>Static pieces a level may have: thousands of bodies slow every step of the physics.</summary>
    public const int MaxGroundPieces = 2000;

    /// <summary>How far above the surface a spawn point may be: a doll put over nothing would fall for the whole run.</summary>
    public const float MaxSpawnHeight = 2f;

    /// <summary>
    /// Works in two passes: first the point must not be buried in any piece, then the highest side
    /// at or below it is taken as the surface. With a surface at 0.25 and a limit of 2, a spawn at
    /// y 1.5 is 1.25 above and passes, while one at y 3 is 2.75 above and fails.
    /// </summary>
    private static void CheckStandsOnGround(Vector2 spawn, List<Vector2[]> solids, string file, string path, float maxHeight)
    {
        // A depth of up to 0.1 is tolerated, so a point typed in by hand need not match the rim's
        // outer edge exactly.
        foreach (var poly in solids)
            if (Depth(spawn, poly) > 0.1f)
                throw new ContentException(file, path, "a point on the surface of the ground, not inside it (the rim of edgeWidth counts as ground)",
                    $"[{Text(spawn.X)}, {Text(spawn.Y)}], {Text(Depth(spawn, poly))} deep");
        float? surface = null;
        foreach (var poly in solids)
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                // Skips sides that do not span the point's x, and upright sides, which would
                // divide by zero on the next line. Both ends are included, so a point exactly over
                // a corner still finds ground.
                if (spawn.X < MathF.Min(a.X, b.X) || spawn.X > MathF.Max(a.X, b.X) || a.X == b.X) continue;
                float y = a.Y + (b.Y - a.Y) * (spawn.X - a.X) / (b.X - a.X);
                // Sides more than 0.1 above the point are ignored, so a roof overhead is not taken
                // for the floor; of the rest the highest wins. The 0.1 matches the depth tolerated
                // above.
                if (y <= spawn.Y + 0.1f && (surface == null || y > surface)) surface = y;
            }
        // Fails for a point over nothing as well as for one too high up; the message tells the two
        // apart by whether a surface was found.
        if (surface is not { } top || spawn.Y - top > maxHeight)
            throw new ContentException(file, path, $"a point on the ground or at most {Text(maxHeight)} above it",
                surface is { } s ? $"[{Text(spawn.X)}, {Text(spawn.Y)}], {Text(spawn.Y - s)} above the ground" : $"[{Text(spawn.X)}, {Text(spawn.Y)}] over no ground");
    }

    /// <summary>How far inside the convex polygon the point is (0 or less: outside).</summary>
    private static float Depth(Vector2 point, Vector2[] poly)
    {
        // Makes the result independent of the direction in which the corners run: a clockwise
        // outline has a negative area and its distances are flipped.
        float sign = SpriteRenderer.SignedArea(poly) < 0f ? -1f : 1f;
        float depth = float.MaxValue;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var edge = poly[(i + 1) % poly.Length] - a;
            float length = edge.Length();
            // A side of no length has no direction, and dividing by its length would spoil the
            // result.
            if (length <= 0f) continue;
            // The cross product over the side's length is the distance from that side's line,
            // positive on the inner side. The smallest one is the depth: in a box 4 wide and 2
            // high centred on the origin, the point (0, 0.7) is 0.3 from the top, 1.7 from the
            // bottom and 2 from the others, so 0.3 deep.
            depth = MathF.Min(depth, sign * Cross(edge, point - a) / length);
        }
        return depth;
    }

    /// <summary>
    /// Returns a description of the first thing wrong, or null when the outline will do. The limits
    /// 0.001 and 0.01 are also spelled out in the messages of Validate, so change them together.
    /// </summary>
    private static string? SolidProblem(Vector2[] poly)
    {
        // Has to come first: an area or a length of NaN is not below any limit and would pass the
        // tests that follow.
        if (poly.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y))) return "corners out of range";
        float area = MathF.Abs(SpriteRenderer.SignedArea(poly));
        if (area < 1e-3f) return $"an area of {Text(area)}";
        for (int i = 0; i < poly.Length; i++)
            if (Vector2.Distance(poly[i], poly[(i + 1) % poly.Length]) < 0.01f) return $"a side of {Text(Vector2.Distance(poly[i], poly[(i + 1) % poly.Length]))}";
        return null;
    }

    /// <summary>
    /// Apart from friction and bounciness, looks at the fields its kind uses; a radius given to a
    /// box, for instance, is not examined here.
    /// </summary>
    private static void Validate(GroundDefinition g, string file, string at)
    {
        if (!(g.friction >= 0f)) throw new ContentException(file, at + ".friction", "a friction of 0 or more", Text(g.friction));
        if (!(g.bounciness >= 0f && g.bounciness <= 1f)) throw new ContentException(file, at + ".bounciness", "a bounciness from 0 to 1", Text(g.bounciness));
        switch (g.kind)
        {
            case "box":
                if (!(g.size.X > 0f && g.size.Y > 0f)) throw new ContentException(file, at + ".size", "a positive [width, height]", $"[{Text(g.size.X)}, {Text(g.size.Y)}]");
                break;
            case "polygon":
                if (ConvexProblem(g.points) is { } problem) throw new ContentException(file, at + ".points", "3 to 8 corners of a convex shape", problem);
                break;
            case "stairs":
                if (g.count < 1) throw new ContentException(file, at + ".count", "at least one step", Text(g.count));
                if (!(g.step.X > 0f && g.step.Y > 0f)) throw new ContentException(file, at + ".step", "a positive [run, drop]", $"[{Text(g.step.X)}, {Text(g.step.Y)}]");
                // The top of the last step. Four steps with a drop of 1 starting at y 0 have their
                // tops at 0, -1, -2 and -3, so the bottom must lie below -3 for the last step to
                // have any height.
                float lowest = g.position.Y - (g.count - 1) * g.step.Y;
                if (!(g.bottom < lowest)) throw new ContentException(file, at + ".bottom", $"a bottom below the lowest step ({Text(lowest)})", Text(g.bottom));
                break;
            case "arc":
                if (!(g.radius > 0f)) throw new ContentException(file, at + ".radius", "a positive radius", Text(g.radius));
                if (!(g.thickness > 0f)) throw new ContentException(file, at + ".thickness", "a positive thickness", Text(g.thickness));
                if (g.segments is < 1 or > MaxArcSegments) throw new ContentException(file, at + ".segments", $"1 to {MaxArcSegments} pieces", Text(g.segments));
                if (!(g.to > g.from && g.to - g.from <= 360f)) throw new ContentException(file, at + ".to", $"an angle above from ({Text(g.from)}) by at most 360", Text(g.to));
                // A half circle from 180 to 360 in two pieces makes 90 degrees each and is
                // refused; three pieces of 60 pass.
                if ((g.to - g.from) / g.segments >= 90f) throw new ContentException(file, at + ".segments", "pieces of less than 90 degrees each", Text(g.segments));
                if (g.solidTo is { } floor)
                {
                    // Solid pieces reach straight down from the inside of the circle. In its upper
                    // half that would fill the hollow, so just the lower half is allowed.
                    if (g.from < 180f || g.to > 360f) throw new ContentException(file, at + ".from", "angles from 180 to 360 for a solid bowl", $"{Text(g.from)}..{Text(g.to)}");
                    // The lowest point of the inside is one radius under the centre: with a centre
                    // at y 5 and a radius of 10, the floor must be below -5, or the piece at the
                    // bottom would lose its height.
                    if (!(floor < g.position.Y - g.radius)) throw new ContentException(file, at + ".solidTo", $"a height below the bowl's inside ({Text(g.position.Y - g.radius)})", Text(floor));
                }
                break;
            // Pieces has no branch for an unknown kind and would make no ground for it, so a
            // misspelt kind has to be stopped here.
            default:
                throw new ContentException(file, at + ".kind", "\"box\", \"polygon\", \"stairs\" or \"arc\"", $"\"{g.kind}\"");
        }
    }

    private static void Validate(SceneryDefinition s, string file, string at)
    {
        switch (s.shape)
        {
            case "polygon":
                if (ConvexProblem(s.points) is { } problem) throw new ContentException(file, at + ".points", "3 to 8 corners of a convex shape", problem);
                break;
            case "circle":
                if (!(s.radius > 0f)) throw new ContentException(file, at + ".radius", "a positive radius", Text(s.radius));
                break;
            case "box" or "roundedBox":
                if (!(s.size.X > 0f && s.size.Y > 0f)) throw new ContentException(file, at + ".size", "a positive [width, height]");
                break;
            // AddScenery draws any shape it does not recognise as a rectangle, so unknown names
            // must be refused before it runs.
            default:
                throw new ContentException(file, at + ".shape", "\"polygon\", \"circle\", \"box\" or \"roundedBox\"", $"\"{s.shape}\"");
        }
    }

    /// <summary>Why the corners do not make a convex shape Aether can take, or null when they do.</summary>
    public static string? ConvexProblem(IReadOnlyList<Vector2> points)
    {
        // Checked before the loop, which takes three corners at a time and needs at least that
        // many.
        if (points.Count is < 3 or > MaxCorners) return $"{points.Count} corners";
        float sign = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var c = points[(i + 2) % points.Count];
            // The sign of the cross product tells which way the outline turns at corner b; in a
            // convex shape it is the same at each corner.
            float cross = Cross(b - a, c - b);
            // Also catches a doubled corner, since a side of no length gives a cross product of 0.
            // For (0, 0), (1, 0), (2, 0) at the start of the list it reports corners 1..3, counted
            // from 1.
            if (MathF.Abs(cross) < 1e-6f) return $"corners {i + 1}..{(i + 2) % points.Count + 1} in a line";
            // The first turn sets the direction the others must follow, so corners may be listed
            // either way round; Grow later puts them in counter-clockwise order.
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return $"a dent at corner {(i + 1) % points.Count + 1}";
        }
        return null;
    }

    // ---- the template --------------------------------------------------------------------------

    /// <summary>The level's template; its placed objects are read from <paramref name="content"/> (none without it).</summary>
    public static Level Build(LevelDefinition d, ContentLibrary? content = null, string file = "level")
    {
        // Building works by adding children and components under this root. The spawn points are
        // taken as present, which Validate has made sure of for levels that come through Load.
        var root = new SceneObject($"Level{d.levelID}");
        var level = root.AddComponent<Level>();
        level.levelID = d.levelID;
        level.price = d.price;
        level.levelName = d.levelName;
        // A level file without a mission leaves the empty one that Level creates for itself, so
        // specialUnlock is not set to null here.
        if (d.specialUnlock != null) level.specialUnlock = d.specialUnlock;
        var sky = root.AddComponent<SkyGradient>();
        sky.top = d.sky.top;
        sky.bottom = d.sky.bottom;

        level.noVehicleSpawn = Child(root, "NoVehicleSpawn", d.noVehicleSpawn!.Value);
        level.vehicleSpawn = Child(root, "VehicleSpawn", d.vehicleSpawn!.Value);

        var ground = Child(root, "Ground", Vector2.Zero);
        for (int i = 0; i < d.ground.Count; i++) AddGround(ground, d.ground[i], i, d.edgeWidth);

        var scenery = Child(root, "Scenery", Vector2.Zero);
        foreach (var s in d.scenery) AddScenery(scenery, s);

        var background = Child(root, "Background", Vector2.Zero);
        var groups = new List<RandomHexagon>();
        // The seed depends on the level and the group alone, so building a level again gives the
        // same scatter, while its groups differ: level 2 uses the seeds 62, 63 and 64.
        for (int i = 0; i < d.hexagons.Count; i++)
            groups.Add(AddHexagons(background, d.hexagons[i], $"Hexagons{i + 1}", new Random(d.levelID * 31 + i)));
        level.hexagons = groups.ToArray();

        // Templates can be read just through a content library, so a level built without one has
        // no placed objects.
        if (content != null && d.objects.Count > 0)
        {
            var objects = Child(root, "Objects", Vector2.Zero);
            for (int i = 0; i < d.objects.Count; i++) AddObject(objects, d.objects[i], content, file, $"$.objects[{i}]");
        }

        // Level.placers is not filled here: Level.OnCreate gathers the slots from the children
        // when it runs.
        var slots = Child(root, "Placers", Vector2.Zero);
        for (int i = 0; i < d.placers.Count; i++) AddPlacer(slots, d.placers[i], i);
        return level;
    }

    /// <summary>
    /// The parent is set without keeping the world pose and the position is written afterwards, so
    /// it counts from the parent. The containers directly under the root sit at zero, which makes
    /// the file's coordinates relative to the level's root.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 position)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o;
    }

    private static void AddGround(SceneObject parent, GroundDefinition g, int index, float rim)
    {
        foreach (var piece in Pieces(g, index)) AddSolid(parent, piece.name, g, piece.position, piece.rotation, piece.points, rim);
    }

    /// <summary>One convex piece of ground as given: corners local to (position, rotation).</summary>
    private readonly record struct Piece(string name, Vector2 position, float rotation, Vector2[] points)
    {
        /// <summary>
        /// Grows first and turns afterwards, giving the same outline as AddSolid, where the grown
        /// collider is turned by its object's rotation.
        /// </summary>
        public Vector2[] World(float rim)
        {
            var (at, turn) = (position, rotation);
            return Grow(points, rim).Select(p => at + Transform.Rotate(p, turn)).ToArray();
        }
    }

    /// <summary>
    /// The one place where a ground definition becomes convex pieces, for the checks as well as the
    /// building. A box keeps its own position and rotation; the other kinds give their corners in
    /// level coordinates, with position and rotation left at zero. Stairs and arcs add .1, .2 and
    /// so on to the name, which also shows up in error messages.
    /// </summary>
    private static IEnumerable<Piece> Pieces(GroundDefinition g, int index)
    {
        var name = g.name ?? $"Ground{index}";
        switch (g.kind)
        {
            case "box":
                yield return new Piece(name, g.position, g.rotation, Box(g.size * 0.5f, Vector2.Zero));
                break;
            case "polygon":
                yield return new Piece(name, Vector2.Zero, 0f, g.points.ToArray());
                break;
            case "stairs":
                for (int k = 0; k < g.count; k++)
                {
                    // With position (0, 0), step [2, 1] and bottom -5, the second step (k = 1)
                    // runs from x 2 to 4 and from y -5 up to -1. The steps all go down to the same
                    // bottom and stand side by side.
                    float left = g.position.X + k * g.step.X;
                    float top = g.position.Y - k * g.step.Y;
                    yield return new Piece($"{name}.{k + 1}", Vector2.Zero, 0f, Corners(new Vector2(left, g.bottom), new Vector2(left + g.step.X, top)));
                }
                break;
            case "arc":
                float span = (g.to - g.from) / g.segments;
                for (int k = 0; k < g.segments; k++)
                {
                    // From 180 to 360 in 12 segments the span is 15, so the pieces cover 180 to
                    // 195, 195 to 210 and so on. Each piece replaces its stretch of the curve with
                    // a straight side, so more segments make a smoother surface.
                    float a0 = g.from + k * span, a1 = a0 + span;
                    var in0 = g.position + Transform.Direction(a0) * g.radius;
                    var in1 = g.position + Transform.Direction(a1) * g.radius;
                    // With solidTo the two outer corners lie straight below the inner ones at that
                    // height, and thickness plays no part; otherwise they lie further out along
                    // the same two angles. Either way neighbouring pieces meet along a common
                    // side.
                    var quad = g.solidTo is { } floor
                        ? new[] { in0, new Vector2(in0.X, floor), new Vector2(in1.X, floor), in1 }
                        : new[]
                        {
                            in0,
                            g.position + Transform.Direction(a0) * (g.radius + g.thickness),
                            g.position + Transform.Direction(a1) * (g.radius + g.thickness),
                            in1,
                        };
                    yield return new Piece($"{name}.{k + 1}", Vector2.Zero, 0f, quad);
                }
                break;
        }
    }

    /// <summary>
    /// One static piece: the fill as given, the dark rim drawn around it, and the collider grown
    /// to the rim's outer edge so that what the doll lands on is what is seen.
    /// </summary>
    private static void AddSolid(SceneObject parent, string name, GroundDefinition g, Vector2 position, float rotation, IReadOnlyList<Vector2> worldOrLocal, float rim)
    {
        var o = Child(parent, name, Vector2.Zero);
        o.Layer = GroundLayer;
        // Corners are kept relative to the piece's centre so that its sprites sort and cull well.
        var centre = Vector2.Zero;
        foreach (var p in worldOrLocal) centre += p;
        // The plain average of the corners: (4, 0), (6, 0), (6, 2) and (4, 2) give the centre (5,
        // 1) and local corners one unit away from it on each axis.
        centre /= worldOrLocal.Count;
        var local = worldOrLocal.Select(p => p - centre).ToArray();
        // Moving the object by the turned centre makes up for taking the centre off the corners,
        // so the piece stays where the definition put it.
        o.Transform.LocalPosition = new Vector3(position + Transform.Rotate(centre, rotation), 0f);
        o.Transform.LocalRotation = rotation;

        // Grown first and cut afterwards: the cut sides of neighbouring slices then meet exactly,
        // whereas growing each slice would make them overlap. The slices are separate colliders on
        // the same object and share its layer, friction and bounciness.
        foreach (var slice in Slices(Grow(local, rim), g.slices))
        {
            var collider = o.AddComponent<PolygonCollider>();
            collider.points = slice;
            collider.friction = g.friction;
            collider.bounciness = g.bounciness;
        }
        o.AddComponent<Ground>();

        var edge = g.edgeColor ?? g.color.Darken(RimShade);
        var rimSprite = o.AddComponent<SpriteRenderer>();
        rimSprite.shape = SpriteShape.Polygon;
        // The ungrown corners: the width of the rim comes from the outline, and using the grown
        // ones would count it twice.
        rimSprite.points = local;
        rimSprite.color = edge;
        rimSprite.outlineColor = edge;
        rimSprite.outlineWidth = rim;
        rimSprite.sortingOrder = GroundRimOrder;
        var fill = o.AddComponent<SpriteRenderer>();
        fill.shape = SpriteShape.Polygon;
        // A copy, so that changing the points of one sprite later does not change the other.
        fill.points = (Vector2[])local.Clone();
        fill.color = g.color;
        fill.sortingOrder = GroundFillOrder;
    }

    /// <summary>
    /// Polygon corners count from the scenery's position here and turn with its rotation, unlike a
    /// ground polygon, whose corners are level coordinates and which ignores both.
    /// </summary>
    private static void AddScenery(SceneObject parent, SceneryDefinition s)
    {
        var o = Child(parent, "Scenery", s.position);
        o.Transform.LocalRotation = s.rotation;
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.color = s.color;
        sprite.sortingOrder = s.order;
        switch (s.shape)
        {
            case "polygon":
                sprite.shape = SpriteShape.Polygon;
                sprite.points = s.points.ToArray();
                break;
            case "circle":
                sprite.shape = SpriteShape.Circle;
                sprite.radius = s.radius;
                break;
            case "roundedBox":
                sprite.shape = SpriteShape.RoundedRectangle;
                sprite.size = s.size;
                sprite.cornerRadius = s.cornerRadius;
                break;
            // Stands for "box", the one remaining name that Validate lets through.
            default:
                sprite.shape = SpriteShape.Rectangle;
                sprite.size = s.size;
                break;
        }
    }

    /// <summary>
    /// Takes four numbers from the generator for each hexagon, in the order x, y, turn, radius.
    /// Adding a draw or changing the order would change the template's scatter in every level.
    /// </summary>
    private static RandomHexagon AddHexagons(SceneObject parent, HexagonGroupDefinition h, string name, Random seeded)
    {
        var group = Child(parent, name, h.position);
        var shuffler = group.AddComponent<RandomHexagon>();
        for (int i = 0; i < h.count; i++)
        {
            var hex = Child(group, "Hexagon", Vector2.Zero);
            // A first scatter for the template; every new game scatters again.
            float x = Lerp(RandomHexagon.MinX, RandomHexagon.MaxX, seeded.NextSingle());
            float y = Lerp(RandomHexagon.MinY, RandomHexagon.MaxY, seeded.NextSingle());
            hex.Transform.LocalPosition = new Vector3(x, y, 0f);
            hex.Transform.LocalRotation = seeded.NextSingle() * 360f;
            // A draw of 0.25 with radii from 4 to 12 gives 4 + 8 * 0.25 = 6.
            float r = Lerp(h.minRadius, h.maxRadius, seeded.NextSingle());
            var sprite = hex.AddComponent<SpriteRenderer>();
            sprite.shape = SpriteShape.Polygon;
            sprite.points = Hexagon(r);
            sprite.color = h.color;
            sprite.sortingOrder = h.order;
        }
        return shuffler;
    }

    private static void AddObject(SceneObject parent, PlacedObject p, ContentLibrary content, string file, string at)
    {
        string template;
        try
        {
            template = content.Normalise(p.template, ".json");
        }
        catch (ContentException e)
        {
            // Rethrown so that the error points at the entry in the level file that named the
            // template; the reason given by the first error is kept in brackets.
            throw new ContentException(file, at + ".template", "a template file inside the content folder", $"\"{p.template}\" ({e.Detail})");
        }
        // Asked before loading for the same reason: a missing template is reported against the
        // level that wants it.
        if (!content.Exists(template))
            throw new ContentException(file, at + ".template", "a template file of the content folder", $"\"{p.template}\": there is no {template}");
        // The patch carries the level file and the path of the overrides along with the values, so
        // their origin stays known while the template is read.
        var patch = p.overrides is System.Text.Json.Nodes.JsonObject values ? new ContentPatch(file, at + ".overrides", values) : null;
        var o = Catalogue.Kinds.LoadPlaced(content, template, patch);
        // Position and rotation are written after the template has been loaded, so the level's
        // placement replaces whatever the template's root had.
        o.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = new Vector3(p.position, 0f);
        o.Transform.LocalRotation = p.rotation;
    }

    private static void AddPlacer(SceneObject parent, Vector2 at, int index)
    {
        var o = Child(parent, $"PropPlacer{index + 1}", at);
        o.Layer = PlacerLayer;
        // The marker has no shape in the physics: the slot picker measures a click against it, and
        // a hidden shape in the physics' search tree changed the order contacts near it were found in.
        o.AddComponent<PropPlacer>();
        var ring = o.AddComponent<SpriteRenderer>();
        ring.shape = SpriteShape.Circle;
        ring.radius = PlacerRadius;
        // Dark glass with a white ring and cross: it reads on sky, ground and props alike.
        ring.color = new Color(20, 22, 30, 120);
        ring.outlineColor = Color.White;
        ring.outlineWidth = 0.14f;
        ring.sortingOrder = PlacerOrder;
        // Two equal bars, the second turned by 90 degrees, make the cross; they are drawn one
        // order above the ring so that its dark glass does not cover them.
        foreach (var (size, turn) in new[] { (new Vector2(1.1f, 0.22f), 0f), (new Vector2(1.1f, 0.22f), 90f) })
        {
            var bar = Child(o, "Plus", Vector2.Zero);
            bar.Transform.LocalRotation = turn;
            var s = bar.AddComponent<SpriteRenderer>();
            s.shape = SpriteShape.Capsule;
            s.size = size;
            s.color = Color.White;
            s.sortingOrder = PlacerOrder + 1;
        }
    }

    // ---- geometry ------------------------------------------------------------------------------

    /// <summary>A convex polygon pushed outward by <paramref name="by"/> along every side (mitred corners).</summary>
    /// <summary>
    /// A convex shape cut across its x axis into <paramref name="count"/> convex slices of equal
    /// width, left to right; the shape itself for one.
    /// </summary>
    public static List<Vector2[]> Slices(Vector2[] convex, int count)
    {
        // Hands back the array it was given, not a copy; the callers here pass the fresh one that
        // Grow returns.
        if (count <= 1) return new List<Vector2[]> { convex };
        float left = convex.Min(p => p.X), right = convex.Max(p => p.X);
        float width = (right - left) / count;
        var slices = new List<Vector2[]>(count);
        for (int i = 0; i < count; i++)
        {
            // The last slice ends at the true right edge instead of a summed width, so rounding
            // cannot leave a sliver out. A shape from -3 to 3 in three slices is cut at -1 and 1.
            float from = left + i * width, to = i == count - 1 ? right : from + width;
            var kept = ClipX(ClipX(convex, from, keepRight: true), to, keepRight: false);
            slices.Add(Tidy(kept));
        }
        return slices;
    }

    // One half of a convex outline either side of an upright line.
    private static List<Vector2> ClipX(IReadOnlyList<Vector2> outline, float x, bool keepRight)
    {
        var kept = new List<Vector2>(outline.Count + 1);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            // Corners on the line count as inside whichever side is kept, so the slices left and
            // right of a cut both reach it.
            bool aIn = keepRight ? a.X >= x : a.X <= x;
            bool bIn = keepRight ? b.X >= x : b.X <= x;
            if (aIn) kept.Add(a);
            if (aIn != bIn)
            {
                // One end is in and the other out, so their x values differ and the division is
                // sound. A side from (0, 0) to (4, 2) cut at x 1 gives t = 0.25 and the new corner
                // (1, 0.5). When the inside end lies on the line, the new corner doubles it, which
                // Tidy then removes.
                float t = (x - a.X) / (b.X - a.X);
                kept.Add(new Vector2(x, a.Y + (b.Y - a.Y) * t));
            }
        }
        return kept;
    }

    // A cut through a corner leaves a doubled corner, or one in line with its neighbours.
    private static Vector2[] Tidy(List<Vector2> outline)
    {
        bool changed = true;
        // Starts over after each removal, because the corners beside the gap have new neighbours
        // and may now be in line themselves. Never goes below three corners; a slice that is still
        // too thin is left for SolidProblem to report.
        while (changed && outline.Count > 3)
        {
            changed = false;
            for (int i = 0; i < outline.Count && outline.Count > 3; i++)
            {
                var prev = outline[(i + outline.Count - 1) % outline.Count];
                var here = outline[i];
                var next = outline[(i + 1) % outline.Count];
                if (Vector2.DistanceSquared(prev, here) < 1e-8f || MathF.Abs(Cross(here - prev, next - here)) < 1e-6f)
                {
                    outline.RemoveAt(i);
                    changed = true;
                    break;
                }
            }
        }
        return outline.ToArray();
    }

    /// <summary>
    /// Returns a new array with as many corners as it was given, in counter-clockwise order even
    /// when nothing is added. Needs a convex outline without doubled corners, since each side must
    /// have a direction.
    /// </summary>
    public static Vector2[] Grow(IReadOnlyList<Vector2> points, float by)
    {
        var pts = points.ToList();
        // OutwardNormal points outward just for counter-clockwise corners; without the reversal a
        // clockwise shape would shrink instead of grow.
        if (SpriteRenderer.SignedArea(pts) < 0f) pts.Reverse();
        var result = new Vector2[pts.Count];
        if (by <= 0f) { pts.CopyTo(result); return result; }
        for (int i = 0; i < pts.Count; i++)
        {
            var prev = pts[(i + pts.Count - 1) % pts.Count];
            var cur = pts[i];
            var next = pts[(i + 1) % pts.Count];
            var n1 = OutwardNormal(prev, cur);
            var n2 = OutwardNormal(cur, next);
            // The corner moves to where the two shifted sides meet; sharp corners are capped.
            float denom = MathF.Max(1f + Vector2.Dot(n1, n2), 0.25f);
            // At a square corner the normals (0, -1) and (1, 0) have a dot product of 0, so the
            // corner moves by (1, -1) times the rim: 0.25 outward on both axes for a rim of 0.25.
            // The lower limit of 0.25 on the divisor keeps a needle-sharp corner from moving more
            // than about 2.8 times the rim.
            result[i] = cur + (n1 + n2) * (by / denom);
        }
        return result;
    }

    /// <summary>
    /// The side's direction turned a quarter clockwise: a bottom side running right, (1, 0), gives
    /// (0, -1), which points down and out.
    /// </summary>
    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(d.Y, -d.X);
    }

    private static Vector2[] Box(Vector2 half, Vector2 c) => Corners(c - half, c + half);

    /// <summary>
    /// Counter-clockwise from the bottom left. The first point must be the lower left one, which
    /// the checks on box size, step and bottom guarantee for ground.
    /// </summary>
    private static Vector2[] Corners(Vector2 min, Vector2 max) =>
        new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };

    /// <summary>
    /// Corners at 0, 60, 120 degrees and so on, on a circle of the given radius, so the hexagon
    /// measures twice the radius from corner to corner.
    /// </summary>
    private static Vector2[] Hexagon(float radius)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++) pts[i] = Transform.Direction(60f * i) * radius;
        return pts;
    }

    /// <summary>
    /// Positive when b points counter-clockwise from a: (1, 0) and (0, 1) give 1. Depth,
    /// ConvexProblem and Tidy build on this sign or on its being near 0.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The invariant culture keeps the decimal point in messages on machines set to a decimal
    /// comma, so the numbers read as they do in the JSON.
    /// </summary>
    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
}
