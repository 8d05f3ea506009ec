/*
 * Checks the PNG encoder by decoding its output with a small independent reader and comparing
 * pixels, and checks the CRC function against known values. The reader uses that same CRC function
 * to verify chunks, so the known values are what anchor the round trip. Sizes that do not match
 * the pixel bytes must be refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Korvelle.Platform.Services;

namespace Korvelle.Tests.Platform.Services;

public class PngEncoderTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void Crc32_matches_the_published_check_values(string text, uint expected)
        => Assert.Equal(expected, Crc32.Compute(System.Text.Encoding.ASCII.GetBytes(text)));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void Encoded_pictures_decode_back_to_the_same_pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // Gives varied bytes that wrap at 256, so misplaced rows or channels change the result: i
        // = 7 gives 259 + 1 = 260, stored as 4.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 5);

        var png = PngEncoder.Encode(width, height, rgba);
        var (w, h, pixels) = TinyPngReader.Read(png);

        Assert.Equal((width, height), (w, h));
        Assert.Equal(rgba, pixels);
    }

    /// <summary>
    /// A 2 by 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 and 17 are off by one each way. In the
    /// first case the byte count does match, and the zero width alone must be refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void A_size_that_does_not_fit_the_bytes_is_refused(int width, int height, int bytes)
        => Assert.ThrowsAny<ArgumentException>(() => PngEncoder.Encode(width, height, new byte[bytes]));

    /// <summary>Checks the signature, the chunk order and every chunk's CRC, inflates IDAT and undoes the row filters.</summary>
    static class TinyPngReader
    {
        public static (int width, int height, byte[] rgba) Read(byte[] png)
        {
            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
            var chunks = new List<(string type, byte[] data)>();
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, so the
            // position advances by 12 plus the data length at the end of the body.
            for (int pos = 8; pos < png.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
                // The CRC covers type and data but not the length field, hence the slice starts 4
                // bytes into the chunk.
                var typeAndData = png.AsSpan(pos + 4, 4 + length);
                uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
                Assert.Equal(Crc32.Compute(typeAndData), crc);
                chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
                pos += 12 + length;
            }
            Assert.Equal("IHDR", chunks[0].type);
            Assert.Equal("IEND", chunks[^1].type);
            var ihdr = chunks[0].data;
            int width = BinaryPrimitives.ReadInt32BigEndian(ihdr), height = BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4));
            // Eight bits per channel, colour type 6 (RGBA), then the standard compression and
            // filter methods and no interlacing. Unfilter relies on this, as it assumes 4 bytes
            // per pixel and plain rows.
            Assert.Equal([8, 6, 0, 0, 0], ihdr[8..]);

            // The IDAT chunks together form one zlib stream, so their data is joined before
            // inflating.
            using var zlib = new ZLibStream(new MemoryStream(chunks.Where(c => c.type == "IDAT").SelectMany(c => c.data).ToArray()), CompressionMode.Decompress);
            using var raw = new MemoryStream();
            zlib.CopyTo(raw);
            return (width, height, Unfilter(raw.ToArray(), width, height));
        }

        /// <summary>
        /// Undoes the filter of each row, which is named by the byte in front of it. A 3 by 2
        /// picture has a stride of 12 and so 2 * 13 = 26 raw bytes.
        /// </summary>
        static byte[] Unfilter(byte[] raw, int width, int height)
        {
            int stride = width * 4;
            Assert.Equal(height * (stride + 1), raw.Length);
            var rgba = new byte[height * stride];
            for (int y = 0; y < height; y++)
            {
                byte filter = raw[y * (stride + 1)];
                for (int x = 0; x < stride; x++)
                {
                    // The neighbours are the same channel one pixel to the left, one row up, and
                    // both; outside the picture they count as 0. They are read from the decoded
                    // output, so rows and bytes must be handled in ascending order.
                    int a = x >= 4 ? rgba[y * stride + x - 4] : 0;
                    int b = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                    int c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                    int predictor = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException($"filter {filter}"),
                    };
                    // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives
                    // 44.
                    rgba[y * stride + x] = (byte)(raw[y * (stride + 1) + 1 + x] + predictor);
                }
            }
            return rgba;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        /// 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is chosen.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
