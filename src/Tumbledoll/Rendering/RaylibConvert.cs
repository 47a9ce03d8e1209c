/*
 * Copies the engine colour's four channels, unscaled, into raylib's colour type.
 */
using EColor = Tumbledoll.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Tumbledoll.Rendering;

public static class RaylibConvert
{
    public static RColor ToRaylib(this EColor c) => new(c.R, c.G, c.B, c.A);
}
