/*
 * Builds the whole file in one array sized up front: a fixed 44-byte header, then each float of
 * the clip as a little-endian 16-bit sample.
 */
using System.Buffers.Binary;

namespace Tumbledoll.Engine.Audio;

/// <summary>A clip as a 16-bit mono PCM WAV file: what the sound card's loader and the listening tool read.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var bytes = new byte[HeaderSize + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The size counts only what follows this field, so 100 samples make a 244-byte file and
        // store 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);            // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        // One mono 16-bit frame takes 2 bytes, which gives this byte rate and the block size
        // written next.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // The clamp keeps the scaled value within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}
