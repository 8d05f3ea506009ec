using System.Buffers.Binary;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// The table directory at the head of a TTF/OTF file. raylib's font reader trusts it without knowing the file's
/// length: a truncated or corrupt file that claims more tables, or tables further on, than it holds sends the reader
/// past the end of the bytes, which kills the process when the memory after them is not mapped. A file is handed to
/// raylib only when its directory and every table it lists lie inside the file.
/// </summary>
internal static class FontTableDirectory
{
    // Version tag, table count and three search hints, then 16 bytes a table: tag, checksum, offset, length.
    const int HeaderSize = 12;
    const int RecordSize = 16;

    /// <summary>True when the directory and all the tables it lists fit in <paramref name="file"/>.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderSize) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (HeaderSize + (long)tables * RecordSize > file.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderSize + i * RecordSize, RecordSize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
    }
}
