using System.Numerics;
using Raylib_cs;

namespace Tumbledoll.Rendering;

/// <summary>
/// One small texture, drawn once at start-up, that particles are stamped from: a disc, a drop
/// (a disc with its pointed tail) and a block of plain white that raylib's shapes are drawn
/// with, so a frame's particles and shapes all come from the same texture and go to the GPU
/// in one batch instead of one draw per disc.
/// </summary>
public sealed class ParticleAtlas : IDisposable
{
    private const int Width = 512, Height = 256;
    private const float DiscRadius = 126f;
    private static readonly Vector2 DiscCentre = new(128f, 128f);
    // The drop: a disc of radius 48 with a tip 2.4 radii ahead of its centre, pointing along +x.
    private const float DropRadius = 48f, DropTip = 2.4f;
    private static readonly Vector2 DropCentre = new(256f + 56f, 64f);
    private static readonly Rectangle WhiteBlock = new(480f, 0f, 32f, 32f);

    private readonly Texture2D texture;

    public ParticleAtlas()
    {
        var pixels = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cover = Coverage(x, y);
                int i = (y * Width + x) * 4;
                // White everywhere, coverage in alpha only: filtering never darkens an edge.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
    }

    public bool Loaded => texture.Id != 0;

    /// <summary>Makes raylib's shapes draw from this texture's white block, so they batch with the particles.</summary>
    public void UseForShapes()
    {
        if (!Loaded) return;
        // Well inside the block, so filtering and its smaller mip levels read plain white.
        Raylib.SetShapesTexture(texture, new Rectangle(WhiteBlock.X + 12f, WhiteBlock.Y + 12f, 8f, 8f));
    }

    /// <summary>A filled disc of radius <paramref name="r"/> pixels centred on a screen point.</summary>
    public void Disc(Vector2 at, float r, Color color)
    {
        float half = 128f * r / DiscRadius;
        Raylib.DrawTexturePro(texture, new Rectangle(DiscCentre.X - 128f, DiscCentre.Y - 128f, 256f, 256f),
            new Rectangle(at.X, at.Y, half * 2f, half * 2f), new Vector2(half, half), 0f, color);
    }

    /// <summary>A drop: a disc of radius <paramref name="r"/> pixels with its tip 2.4 radii ahead along <paramref name="direction"/> (screen, y down).</summary>
    public void Drop(Vector2 at, float r, Vector2 direction, Color color)
    {
        const float left = 56f, top = 64f, w = 200f, h = 128f;
        float k = r / DropRadius;
        float angle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        Raylib.DrawTexturePro(texture, new Rectangle(DropCentre.X - left, DropCentre.Y - top, w, h),
            new Rectangle(at.X, at.Y, w * k, h * k), new Vector2(left * k, top * k), angle, color);
    }

    private static float Coverage(int x, int y)
    {
        if (x >= WhiteBlock.X && y < WhiteBlock.Y + WhiteBlock.Height) return 1f;
        // Four samples per pixel: an edge as smooth as multisampling gives.
        float sum = 0f;
        for (int sy = 0; sy < 2; sy++)
            for (int sx = 0; sx < 2; sx++)
            {
                var p = new Vector2(x + 0.25f + 0.5f * sx, y + 0.25f + 0.5f * sy);
                if (x < 256) sum += Vector2.Distance(p, DiscCentre) <= DiscRadius ? 1f : 0f;
                else if (x < 480 && y < 128) sum += InDrop(p - DropCentre) ? 1f : 0f;
            }
        return sum / 4f;
    }

    private static bool InDrop(Vector2 p)
    {
        if (p.Length() <= DropRadius) return true;
        // The tail: the triangle from the disc's top and bottom to the tip.
        float tip = DropRadius * DropTip;
        if (p.X < 0f || p.X > tip) return false;
        return MathF.Abs(p.Y) <= DropRadius * (1f - p.X / tip);
    }

    public void Dispose()
    {
        if (Loaded) Raylib.UnloadTexture(texture);
    }
}
