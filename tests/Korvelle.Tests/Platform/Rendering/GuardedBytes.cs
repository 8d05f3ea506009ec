using System.Runtime.InteropServices;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>
/// Bytes placed at the very end of a mapped page, with the next page mapped unreadable: native code that reads one byte
/// past them faults at once, where past a managed array it would usually read whatever lies next on the heap and go on.
/// </summary>
internal sealed unsafe partial class GuardedBytes : IDisposable
{
    const int ReadWrite = 3, NoAccess = 0, PrivateAnonymous = 0x22;

    readonly byte* _mapping;
    readonly nuint _size;
    readonly byte* _start;
    readonly int _length;

    public GuardedBytes(ReadOnlySpan<byte> bytes)
    {
        nuint page = (nuint)Environment.SystemPageSize;
        nuint dataPages = ((nuint)bytes.Length + page - 1) / page;
        _size = (dataPages + 1) * page;
        _mapping = (byte*)mmap(null, _size, ReadWrite, PrivateAnonymous, -1, 0);
        if (_mapping == (byte*)-1) throw new InvalidOperationException($"mmap failed: {Marshal.GetLastPInvokeError()}");
        if (mprotect(_mapping + dataPages * page, page, NoAccess) != 0)
            throw new InvalidOperationException($"mprotect failed: {Marshal.GetLastPInvokeError()}");
        _length = bytes.Length;
        _start = _mapping + dataPages * page - (nuint)_length;
        bytes.CopyTo(new Span<byte>(_start, _length));
    }

    public ReadOnlySpan<byte> span => new(_start, _length);

    public void Dispose() => munmap(_mapping, _size);

    [LibraryImport("libc", SetLastError = true)]
    private static partial void* mmap(void* address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int mprotect(void* address, nuint length, int protection);

    [LibraryImport("libc")]
    private static partial int munmap(void* address, nuint length);
}
