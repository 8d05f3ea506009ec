using System.Buffers.Binary;

namespace Korvelle.Platform.Audio;

/// <summary>Reads a recording's length from its file headers, without decoding the samples.</summary>
public static class ClipLength
{
    /// <summary>Seconds, or null when the bytes are not a readable file of that type.</summary>
    public static float? Of(ReadOnlySpan<byte> bytes, string fileType) => fileType.ToLowerInvariant() switch
    {
        ".wav" => Wav(bytes),
        ".ogg" => OggVorbis(bytes),
        _ => null,
    };

    /// <summary>RIFF/WAVE: the data chunk's size over the byte rate of the fmt chunk.</summary>
    public static float? Wav(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        long byteRate = 0, dataSize = -1;
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice((int)pos + 4));
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= b.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice((int)body + 8));
            else if (id.SequenceEqual("data"u8))
                dataSize = Math.Min(size, b.Length - body); // streamed files may claim more than they hold
            pos = body + size + (size & 1);
        }
        if (byteRate <= 0 || dataSize < 0) return null;
        return (float)(dataSize / (double)byteRate);
    }

    /// <summary>Ogg Vorbis: the last page's granule position (samples) over the identification header's sample rate.</summary>
    public static float? OggVorbis(ReadOnlySpan<byte> b)
    {
        const int PageHeader = 27;
        if (b.Length < PageHeader || !b[..4].SequenceEqual("OggS"u8)) return null;
        int packet = PageHeader + b[26];
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(packet + 12));
        if (rate == 0) return null;
        int last = b.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > b.Length) return null;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6));
        return granule < 0 ? null : (float)(granule / (double)rate);
    }
}
