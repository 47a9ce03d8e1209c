namespace Tumbledoll.Engine.Rendering;

/// <summary>
/// A picture whose pixels may change while it is shown: a camera's latest frame, or a still
/// picture. The renderer uploads it again whenever <see cref="Version"/> moves on.
/// </summary>
public sealed class LiveImage
{
    private byte[] rgba = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Grows by one with every new frame; 0 until the first one arrives.</summary>
    public int Version { get; private set; }

    /// <summary>Straight RGBA, rows top to bottom; its length is Width × Height × 4.</summary>
    public ReadOnlySpan<byte> Pixels => rgba.AsSpan(0, Width * Height * 4);

    public bool HasFrame => Version > 0 && Width > 0 && Height > 0;

    /// <summary>Width ÷ height as floats, or 1 while there is no frame.</summary>
    public float AspectRatio => HasFrame ? Width / (float)Height : 1f;

    /// <summary>Takes a new frame; the buffer is reused while the size stays the same.</summary>
    public void SetFrame(int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A frame of {width}×{height} has no pixels.");
        int bytes = checked(width * height * 4);
        if (pixels.Length < bytes) throw new ArgumentException($"A {width}×{height} frame needs {bytes} bytes, got {pixels.Length}.", nameof(pixels));
        if (rgba.Length < bytes) rgba = new byte[bytes];
        pixels[..bytes].CopyTo(rgba);
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Lets a producer write the next frame in place (no copy): fill the span, then call <see cref="CommitFrame"/>.</summary>
    public Span<byte> BeginFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A frame of {width}×{height} has no pixels.");
        int bytes = checked(width * height * 4);
        if (rgba.Length < bytes) rgba = new byte[bytes];
        Width = width;
        Height = height;
        return rgba.AsSpan(0, bytes);
    }

    public void CommitFrame() => Version++;
}
