using Raylib_cs;
using Tumbledoll.Engine.Platform;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Rendering;

/// <summary>
/// Images by key from content/images/KEY.png, loaded on first use (a missing one is logged
/// once), and textures of live pictures (camera frames, photos), uploaded again when they change.
/// </summary>
public sealed class TextureStore : IDisposable
{
    // A live picture's texture is dropped once nothing has drawn it for this many frames.
    private const int LiveIdleFrames = 120;

    private readonly Dictionary<string, Texture2D?> loaded = new();
    private readonly Dictionary<LiveImage, LiveTexture> live = new(ReferenceEqualityComparer.Instance);
    private readonly List<LiveImage> idle = new();
    private int frame;

    private sealed class LiveTexture
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }
    private readonly string folder;
    private readonly GameLog log;
    private ParticleAtlas? particles;

    /// <summary>The pre-drawn particle shapes, made at first use (the window must be open).</summary>
    public ParticleAtlas Particles => particles ??= new ParticleAtlas();

    public TextureStore(string contentFolder, GameLog log)
    {
        folder = Path.Combine(contentFolder, "images");
        this.log = log;
    }

    public Texture2D? Get(string key)
    {
        if (loaded.TryGetValue(key, out var t)) return t;
        Texture2D? result = null;
        var path = Path.Combine(folder, key + ".png");
        if (key.Length > 0 && key.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && File.Exists(path))
        {
            var tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                result = tex;
            }
        }
        if (result == null) log.Once("image:" + key, $"tumbledoll: image '{key}' not found in {folder}; drawing a placeholder.");
        loaded[key] = result;
        return result;
    }

    /// <summary>The texture showing the picture's latest frame, or null while it has none.</summary>
    public unsafe Texture2D? Get(LiveImage image)
    {
        if (!image.HasFrame) return null;
        if (live.TryGetValue(image, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == image.Version) return entry.Texture;
            if (entry.Texture.Width == image.Width && entry.Texture.Height == image.Height)
            {
                fixed (byte* p = image.Pixels) Raylib.UpdateTexture(entry.Texture, p);
                entry.Version = image.Version;
                return entry.Texture;
            }
            Raylib.UnloadTexture(entry.Texture);
            live.Remove(image);
        }
        Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            var pixels = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(pixels);
        }
        if (tex.Id == 0) return null;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        live[image] = new LiveTexture { Texture = tex, Version = image.Version, LastUsed = frame };
        return tex;
    }

    /// <summary>Once per drawn frame: lets go of live textures nothing shows any more.</summary>
    public void EndFrame()
    {
        frame++;
        idle.Clear();
        foreach (var (image, entry) in live)
            if (frame - entry.LastUsed > LiveIdleFrames) idle.Add(image);
        foreach (var image in idle)
        {
            Raylib.UnloadTexture(live[image].Texture);
            live.Remove(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        loaded.Clear();
        foreach (var entry in live.Values) Raylib.UnloadTexture(entry.Texture);
        live.Clear();
        particles?.Dispose();
        particles = null;
    }
}
