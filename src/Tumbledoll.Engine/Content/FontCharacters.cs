/*
 * Collects the code points that a font's character map sends to a nonzero glyph. Read hands the
 * bytes to ReadMap, which checks the version, finds the map through the table directory, picks its
 * best Unicode subtable and lets Format4 or Format12 expand it. Offsets come straight from the
 * font, and the slices in U16 and U32 check them, so a cut-off file or a bad offset surfaces as a
 * ContentException naming the file.
 */
using System.Buffers.Binary;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// The characters an OpenType or TrueType font has glyphs for, read from its character map, so
/// a broken font file is reported by name (the drawing library would quietly fall back to its own
/// font, which lacks Cyrillic and Chinese) and a language pack can be checked against it.
/// </summary>
public static class FontCharacters
{
    public static HashSet<int> Read(byte[] data, string file)
    {
        try
        {
            return ReadMap(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or FormatException)
        {
            throw ContentException.Problem(file, "", $"is not a font that can be read: {e.Message}");
        }
    }

    private static HashSet<int> ReadMap(ReadOnlySpan<byte> f)
    {
        uint version = U32(f, 0);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
            throw new FormatException("it does not start like an OpenType or TrueType font");
        int tables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (U32(f, record) == 0x636D6170) cmap = (int)U32(f, record + 8);
        }
        if (cmap < 0) throw new FormatException("it has no character map");

        // Rank 0 marks a subtable that cannot be used. The strict comparison below never picks
        // one, and keeps the first of two with equal rank.
        int best = -1, bestRank = 0;
        int encodings = U16(f, cmap + 2);
        for (int i = 0; i < encodings; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(f, record), encoding = U16(f, record + 2);
            int sub = cmap + (int)U32(f, record + 4);
            int format = U16(f, sub);
            // Full Unicode (format 12) beats the basic plane (format 4).
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 2
                     : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 1 : 0;
            if (rank > bestRank) (best, bestRank) = (sub, rank);
        }
        if (best < 0) throw new FormatException("its character map has no Unicode table");
        return bestRank == 2 ? Format12(f, best) : Format4(f, best);
    }

    private static HashSet<int> Format4(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        int segments = U16(f, at + 6) / 2;
        // Four parallel arrays of two-byte entries, with two spare bytes after the first. Three
        // segments put them at 14, 22, 28 and 34 bytes from the subtable's start.
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            short delta = (short)U16(f, deltas + 2 * s);
            int rangeOffset = U16(f, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range offset counts bytes from its own slot in the offsets array.
                // Deltas wrap at 16 bits: character 65 with delta -36 gives glyph 29. A looked-up
                // 0 skips the delta, which would otherwise make a missing glyph look present.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(f, offsets + 2 * s + rangeOffset + 2 * (c - start)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static HashSet<int> Format12(ReadOnlySpan<byte> f, int at)
    {
        var set = new HashSet<int>();
        uint groups = U32(f, at + 12);
        // Checked before the loop, so a corrupt count cannot drive it or overflow the record
        // offset.
        if (groups > 1_000_000) throw new FormatException("its character map is damaged");
        for (int g = 0; g < groups; g++)
        {
            int record = at + 16 + 12 * g;
            uint start = U32(f, record), end = U32(f, record + 4), glyph = U32(f, record + 8);
            // The upper bound also keeps the cast to int below lossless.
            if (end < start || end > 0x10FFFF) throw new FormatException("its character map is damaged");
            // Glyph numbers rise with the characters, so a group starting at glyph 0 loses only
            // its first character.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
        return set;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
