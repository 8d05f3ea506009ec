/*
 * Builds the whole file in memory, a 44-byte header and then two bytes per sample, and writes it
 * in one call that replaces an existing file.
 */
using System.Buffers.Binary;

namespace ContentSounds;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        const int HeaderSize = 44;
        var bytes = new byte[HeaderSize + samples.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The size leaves out the tag and this field: 100 samples make 244 bytes, so 236 is
        // stored.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2);   // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps samples beyond full scale from overflowing the cast; -1 becomes
            // -32767, so both signs scale alike.
            var value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderSize + i * 2)..], value);
        }
        File.WriteAllBytes(path, bytes);
    }
}
