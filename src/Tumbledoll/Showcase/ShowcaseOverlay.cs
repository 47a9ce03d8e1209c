/*
 * Draws a fixed title and three sample score lines directly through the font set.
 */
using System.Numerics;
using Raylib_cs;
using Tumbledoll.Engine;
using Tumbledoll.Engine.Platform;
using EColor = Tumbledoll.Engine.Rendering.Color;

namespace Tumbledoll.Showcase;

/// <summary>Text over the showcase, scaled from the 1280×720 reference canvas.</summary>
public sealed class ShowcaseOverlay(FontSet fonts)
{
    public void Draw(GameContext ctx, ShowcaseScene show)
    {
        // Height alone sets the scale: on a 1080-pixel-high window k is 1.5 and the title's 56
        // becomes 84. The cast avoids integer division.
        float k = Screen.Height / (float)Screen.ReferenceHeight;
        fonts.DrawShadowed("Tumbledoll", new Vector2(28, 20) * k, 56 * k, EColor.White);
        float y = 88;
        foreach (var line in new[] { "Score: 1250", "Счёт: 1250", "当前得分：1250  最高得分：9000" })
        {
            fonts.DrawShadowed(line, new Vector2(30, y) * k, 30 * k, new EColor(255, 214, 64));
            y += 38;
        }
    }
}
