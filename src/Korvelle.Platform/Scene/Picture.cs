using System.Buffers.Binary;

namespace Korvelle.Platform.Scene;

/// <summary>A picture loaded by resource path: the encoded file bytes and, for PNG files, its size.</summary>
public sealed class Picture
{
    public Picture(string path, byte[] bytes)
    {
        this.path = path;
        this.bytes = bytes;
        // A PNG's IHDR chunk starts at byte 8 and carries width and height big-endian at 16 and 20.
        if (bytes.Length >= 24 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        }
    }

    public string path { get; }
    public byte[] bytes { get; }
    public int width { get; }
    public int height { get; }
}
