/*
 * Builds small audio files in memory for the length and playback tests, so no binary samples need
 * to be kept. Wav writes its chunks in order and then fills in the total size, while OggVorbis
 * joins three pages made by OggPage.
 */
using System.Buffers.Binary;

namespace Korvelle.Tests.Platform.Audio;

/// <summary>Writes minimal WAV and Ogg Vorbis files: enough headers for their length, silence for samples.</summary>
static class AudioFiles
{
    public static byte[] Wav(int sampleRate, int channels, int bitsPerSample, int frames, bool extraChunkFirst = false)
    {
        int blockAlign = channels * bitsPerSample / 8;
        int dataSize = frames * blockAlign;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The zero holds the place of the RIFF size, which is known only once everything is
        // written.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (extraChunkFirst) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]); } // odd size: padded to 4
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(sampleRate);
        w.Write(sampleRate * blockAlign); w.Write((short)blockAlign); w.Write((short)bitsPerSample);
        w.Write("data"u8); w.Write(dataSize); w.Write(new byte[dataSize]);
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own eight-byte tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] OggVorbis(int sampleRate, long totalSamples)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        // Byte 11 is the channel count, and the sample rate follows it at 12.
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        // The middle page carries half the total, so a reader that stops before the last page
        // reports half the length.
        return [.. OggPage(0, id), .. OggPage(totalSamples / 2, new byte[40]), .. OggPage(totalSamples, new byte[20])];
    }

    static byte[] OggPage(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        // One segment holds the whole packet, so it must stay under 255 bytes; 255 would mean that
        // the packet continues.
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
