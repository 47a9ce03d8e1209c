using System.Numerics;
using Raylib_cs;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll.Rendering;

/// <summary>
/// Fills convex shapes given as a core polygon grown by a radius (a circle is a grown point, a
/// capsule a grown segment). Corners are built in world space with as many segments as their
/// size on screen needs, so edges stay smooth at any zoom without wasting vertices far away.
/// </summary>
public sealed class ShapePainter
{
    // Largest distance, in pixels, between a true arc and its chords.
    private const float ArcTolerancePixels = 0.25f;
    private const int MaxSegmentsPerCorner = 48;

    private readonly List<Vector2> grown = new();
    private readonly List<Vector2> distinct = new();
    private Vector2[] screen = new Vector2[256];

    /// <summary>Vertices handed to raylib since the owner last flushed its batch.</summary>
    public int Spent { get; set; }

    /// <summary>Pixels per world unit of the current view, set before painting.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Maps a world point to the screen, set before painting.</summary>
    public Func<Vector2, Vector2> ToScreen { get; set; } = p => p;

    /// <summary>Fills the core (world units, any winding) grown by <paramref name="radius"/> world units.</summary>
    public void Fill(IReadOnlyList<Vector2> core, float radius, EColor color, Vector2 screenOffset = default)
    {
        if (color.A == 0 || core.Count == 0) return;
        Grow(core, radius, grown);
        if (grown.Count < 3) return;
        if (screen.Length < grown.Count + 1) screen = new Vector2[grown.Count * 2];
        for (int i = 0; i < grown.Count; i++) screen[i] = ToScreen(grown[i]) + screenOffset;
        Raylib.DrawTriangleFan(screen, grown.Count, color.ToRaylib());
        Spent += grown.Count * 4;
    }

    /// <summary>The Minkowski sum of a convex polygon and a disc, as a polygon.</summary>
    public void Grow(IReadOnlyList<Vector2> core, float radius, List<Vector2> result)
    {
        result.Clear();
        float rp = radius * PixelsPerUnit;
        if (radius <= 0f || rp < 0.35f)
        {
            for (int i = 0; i < core.Count; i++) result.Add(core[i]);
            return;
        }
        float step = 2f * MathF.Acos(MathF.Max(-1f, 1f - ArcTolerancePixels / rp));
        if (!(step > 0.02f)) step = 0.02f;
        // A core with corners on top of each other (a rounded box as round as it is narrow, a
        // zero-length segment) is the shape of its distinct corners: a capsule or a disc.
        core = Distinct(core);
        if (core.Count == 1)
        {
            AddArc(result, core[0], radius, 0f, MathF.Tau, step);
            return;
        }
        bool ccw = Area(core) >= 0f;
        int n = core.Count;
        for (int k = 0; k < n; k++)
        {
            int i = ccw ? k : n - 1 - k;
            int prev = ccw ? (i - 1 + n) % n : (i + 1) % n;
            int next = ccw ? (i + 1) % n : (i - 1 + n) % n;
            var inDir = core[i] - core[prev];
            var outDir = core[next] - core[i];
            if (inDir.LengthSquared() < 1e-12f || outDir.LengthSquared() < 1e-12f) continue;
            float a0 = MathF.Atan2(-inDir.X, inDir.Y);   // outward normal of the incoming edge
            float a1 = MathF.Atan2(-outDir.X, outDir.Y);
            float sweep = a1 - a0;
            while (sweep < 0f) sweep += MathF.Tau;
            while (sweep > MathF.Tau) sweep -= MathF.Tau;
            AddArc(result, core[i], radius, a0, sweep, step);
        }
    }

    private IReadOnlyList<Vector2> Distinct(IReadOnlyList<Vector2> core)
    {
        const float Same = 1e-12f;
        bool any = false;
        for (int i = 0; i < core.Count && !any; i++)
            any = Vector2.DistanceSquared(core[i], core[(i + 1) % core.Count]) < Same;
        if (!any) return core;
        distinct.Clear();
        for (int i = 0; i < core.Count; i++)
            if (distinct.Count == 0 || Vector2.DistanceSquared(core[i], distinct[^1]) >= Same) distinct.Add(core[i]);
        while (distinct.Count > 1 && Vector2.DistanceSquared(distinct[0], distinct[^1]) < Same) distinct.RemoveAt(distinct.Count - 1);
        return distinct;
    }

    private static void AddArc(List<Vector2> result, Vector2 c, float r, float start, float sweep, float step)
    {
        int segs = Math.Clamp((int)MathF.Ceiling(sweep / step), 1, MaxSegmentsPerCorner);
        if (sweep >= MathF.Tau - 1e-3f) segs = Math.Max(segs, 12);
        int last = sweep >= MathF.Tau - 1e-3f ? segs - 1 : segs;
        for (int s = 0; s <= last; s++)
        {
            float a = start + sweep * s / segs;
            result.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static float Area(IReadOnlyList<Vector2> poly)
    {
        if (poly.Count < 3) return 1f; // a point or a segment: either winding builds the same shape
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a;
    }
}
