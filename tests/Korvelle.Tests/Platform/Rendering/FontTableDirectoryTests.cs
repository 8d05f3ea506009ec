using System.Buffers.Binary;
using Korvelle.Backend.Overlay;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>Font files that claim more than they hold never reach raylib's reader, which would read past their end.</summary>
public class FontTableDirectoryTests
{
    static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", OverlayFont.FontFile));

    // A header that claims 0x4242 tables in a file of 8 bytes: the reader walks 270 KB past it looking for them.
    static readonly byte[] ClaimsTablesItLacks = { 0x00, 0x01, 0x00, 0x00, 0x42, 0x42, 0x42, 0x42 };

    // One table record, under a header that claims `claimed` records.
    static byte[] OneTable(uint offset, uint length, ushort claimed = 1)
    {
        var file = new byte[12 + 16 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), claimed);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 8), offset);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 12), length);
        return file;
    }

    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "the shipped font", Shipped, true },
        { "a table that ends at the file's end", OneTable(28, 4), true },
        { "an empty file", Array.Empty<byte>(), false },
        { "a header that claims tables it lacks", ClaimsTablesItLacks, false },
        { "the shipped font cut inside its directory", Shipped[..40], false },
        { "a directory one record short", OneTable(28, 4, claimed: 2), false },
        { "the shipped font cut in half", Shipped[..(Shipped.Length / 2)], false },
        { "a table one byte past the end", OneTable(28, 5), false },
        { "a table whose end wraps past 32 bits", OneTable(0xFFFFFFF0, 0x20), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_whole_only_when_its_directory_and_tables_fit_in_it(string file, byte[] bytes, bool whole)
    {
        Assert.True(FontTableDirectory.IsWhole(bytes) == whole, $"{file}: expected whole = {whole}");
    }

    public static TheoryData<string, byte[], bool> Loaded => new()
    {
        { "the shipped font", Shipped, true },
        { "a header that claims tables it lacks", ClaimsTablesItLacks, false },
        { "the shipped font cut inside its directory", Shipped[..40], false },
    };

    // Without the check the reader faults on the unreadable page after either corrupt file, which takes the test process
    // down: it reads the directory entries the file claims, right past its end.
    [Theory]
    [MemberData(nameof(Loaded))]
    public void Rasterising_reads_no_byte_past_the_end_of_the_file(string file, byte[] bytes, bool loads)
    {
        using var guarded = new GuardedBytes(bytes);
        using var sheet = GlyphSheet.Rasterise(guarded.span, 32, new[] { (int)'A', 'b', '?' });
        Assert.True(sheet != null == loads, $"{file}: expected it to load = {loads}");
    }
}
