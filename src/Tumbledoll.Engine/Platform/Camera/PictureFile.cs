/*
 * Turns a PNG or JPEG into a LiveImage, or into an error kind with a sentence explaining it. Load
 * checks the file on disk, reads it whole and hands the bytes to Decode, which can also be called
 * directly on bytes in memory. Decode goes from cheap checks to costly ones: signature, header,
 * size limits, then the full decode. Expected failures come back as a Result, so callers test Ok
 * before using Image.
 */
using StbImageSharp;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Platform.Camera;

/// <summary>Why a picture file was refused.</summary>
public enum PictureError
{
    None,
    NotFound,
    TooLarge,
    NotAPicture,
    Damaged,
}

/// <summary>
/// Reads a PNG or JPEG file into pixels, refusing anything else before decoding it: the path is
/// only ever opened for reading, the type comes from the file's first bytes, and size limits
/// keep a huge file from stalling the game.
/// </summary>
public static class PictureFile
{
    public const long MaxFileBytes = 32L * 1024 * 1024;
    public const int MaxSide = 8192;
    /// <summary>
    /// A tighter limit than MaxSide alone: 8192×8192 is about 67 million pixels and is refused,
    /// while 8192×4882 just fits.
    /// </summary>
    public const long MaxPixels = 40_000_000;

    public readonly record struct Result(LiveImage? Image, PictureError Error, string Detail)
    {
        public bool Ok => Error == PictureError.None;
    }

    public static Result Load(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
        {
            return Fail(PictureError.NotFound, $"'{path}' is not a usable file name.");
        }
        // Exists is also false for a directory, and it must be tested before Length, which throws
        // for a missing file.
        if (!info.Exists) return Fail(PictureError.NotFound, $"'{path}' does not exist.");
        if (info.Length > MaxFileBytes) return Fail(PictureError.TooLarge, $"'{info.Name}' is {info.Length / (1024 * 1024)} MB; pictures up to {MaxFileBytes / (1024 * 1024)} MB are read.");
        byte[] bytes;
        // The file can vanish or be locked after the checks above, so a failed read is reported as
        // NotFound too.
        try { bytes = File.ReadAllBytes(info.FullName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(PictureError.NotFound, $"'{info.Name}' cannot be read: {e.Message}");
        }
        return Decode(bytes, info.Name);
    }

    public static Result Decode(byte[] bytes, string name)
    {
        if (!IsPng(bytes) && !IsJpeg(bytes)) return Fail(PictureError.NotAPicture, $"'{name}' is not a PNG or JPEG picture.");
        ImageInfo? header;
        try
        {
            // Only the header is read here, so the picture's size is known before memory is spent
            // on its pixels.
            using var ms = new MemoryStream(bytes, writable: false);
            header = ImageInfo.FromStream(ms);
        }
        catch (Exception e) { return Fail(PictureError.Damaged, $"'{name}' is damaged: {Reason(e)}"); }
        if (header is not { } h || h.Width <= 0 || h.Height <= 0) return Fail(PictureError.Damaged, $"'{name}' is damaged: no readable picture header.");
        // A small compressed file can declare a huge picture, which the file size limit does not
        // catch.
        if (h.Width > MaxSide || h.Height > MaxSide || (long)h.Width * h.Height > MaxPixels)
            return Fail(PictureError.TooLarge, $"'{name}' is {h.Width}×{h.Height}; pictures up to {MaxSide}×{MaxSide} and {MaxPixels / 1_000_000} megapixels are read.");
        ImageResult decoded;
        // Asking for RGBA gives four bytes per pixel whatever the file stores; the length check
        // below relies on that, so a 2×3 picture needs at least 24 bytes.
        try { decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { return Fail(PictureError.Damaged, $"'{name}' is damaged: {Reason(e)}"); }
        if (decoded.Data == null || decoded.Width <= 0 || decoded.Height <= 0 || decoded.Data.Length < decoded.Width * decoded.Height * 4)
            return Fail(PictureError.Damaged, $"'{name}' is damaged: it decoded to no pixels.");
        var image = new LiveImage();
        image.SetFrame(decoded.Width, decoded.Height, decoded.Data);
        return new Result(image, PictureError.None, "");
    }

    private static Result Fail(PictureError error, string detail) => new(null, error, detail);

    // The decoder's messages can carry raw bytes of the file; keep what reads as text.
    private static string Reason(Exception e)
    {
        // Control characters go before the cut, so the 120 are counted among the characters kept.
        var text = new string(e.Message.Where(c => !char.IsControl(c)).Take(120).ToArray()).Trim();
        return text.Length > 0 ? text : "its data ends or breaks off early";
    }

    private static bool IsPng(byte[] b) => b.Length >= 8 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G' && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;

    private static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
