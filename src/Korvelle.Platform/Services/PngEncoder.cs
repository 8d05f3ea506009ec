using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvelle.Platform.Services;

/// <summary>Encodes an 8-bit RGBA picture as PNG bytes; needs no window or graphics device.</summary>
public static class PngEncoder
{
    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rgba">Rows top to bottom, four bytes a pixel.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}×{height} pixels");
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}×{height} RGBA picture", nameof(rgba));

        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    // Each row goes out with the Sub filter: flat colours and gradients, which overlays and renders are full of, then deflate well.
    static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        var row = new byte[1 + stride];
        row[0] = 1;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * stride, stride);
                for (int i = 0; i < stride; i++) row[1 + i] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
                zlib.Write(row);
            }
        }
        return compressed.ToArray();
    }

    static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Append(Crc32.Compute(type), data));
        png.Write(word);
    }
}
