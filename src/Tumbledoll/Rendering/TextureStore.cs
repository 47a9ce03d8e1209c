using Raylib_cs;
using Tumbledoll.Engine.Platform;

namespace Tumbledoll.Rendering;

/// <summary>Images by key from content/images/KEY.png, loaded on first use; a missing one is logged once.</summary>
public sealed class TextureStore : IDisposable
{
    private readonly Dictionary<string, Texture2D?> loaded = new();
    private readonly string folder;
    private readonly GameLog log;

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

    public void Dispose()
    {
        foreach (var t in loaded.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        loaded.Clear();
    }
}
