using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Korvelle.Platform.Storage;

/// <summary>What a path is, looked at without following a link.</summary>
public enum PathKind { Missing, File, Folder, Link, Special }

/// <summary>
/// The rules for every file and folder the game reads or writes in its data folder: a link in place of one is never
/// followed, a FIFO, device or socket is never opened (opening a FIFO blocks until someone writes to it), a file larger
/// than <see cref="MaxReadBytes"/> is never read. What breaks a rule is treated like a damaged file: set aside under a
/// ".corrupt" name, with one line about it, and a real file or folder made in its place.
/// </summary>
public static partial class DataFiles
{
    /// <summary>Far larger than any file the game writes; a bigger one is damaged, and reading it whole could run the game out of memory.</summary>
    public const int MaxReadBytes = 16 << 20;

    /// <summary>The file's bytes, or null when there is none. A file that breaks a rule throws an <see cref="UnusableFileException"/>.</summary>
    public static byte[]? Read(string path)
    {
        var kind = Inspect(path, out var size, out _);
        if (kind == PathKind.Missing) return null;
        Refuse(kind, size);
        if (OperatingSystem.IsWindows()) return File.ReadAllBytes(path);
        using var handle = Open(path, OpenRead, 0);
        Refuse(Inspect(handle, out size), size);
        var bytes = new byte[size];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>The file's text (UTF-8, a leading byte order mark skipped), or null when there is none; see <see cref="Read"/>.</summary>
    public static string? ReadText(string path)
    {
        var bytes = Read(path);
        if (bytes == null) return null;
        var bom = Encoding.UTF8.Preamble;
        int start = bytes.AsSpan().StartsWith(bom) ? bom.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Makes <paramref name="folder"/> a real folder: anything else in its place (a link above all, which would put the
    /// game's files wherever it points) is set aside first and <paramref name="warn"/> told so. Throws IOException when
    /// no folder can be made there.
    /// </summary>
    public static void MakeFolder(string folder, Action<string> warn)
    {
        folder = Path.TrimEndingDirectorySeparator(folder);
        var kind = Inspect(folder, out _, out _);
        if (kind == PathKind.Folder) return;
        if (kind != PathKind.Missing) warn($"'{folder}' is {Describe(kind)}, not a folder; {SetAside(folder)}, and a folder made in its place");
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, made if missing. Anything but a regular file in its place is set aside
    /// first, <paramref name="warn"/> told so; the open neither follows a link nor waits on a FIFO put there meanwhile.
    /// </summary>
    public static FileStream OpenAppend(string path, Action<string> warn, FileShare share)
    {
        var kind = Inspect(path, out _, out _);
        if (kind is not (PathKind.Missing or PathKind.File))
            warn($"'{path}' is {Describe(kind)}, not a file; {SetAside(path)}, and a new file made");
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Append, FileAccess.Write, share, bufferSize: 0);
        var handle = Open(path, OpenAppendFlags, 0b110_110_110);
        try
        {
            var opened = Inspect(handle, out _);
            if (opened != PathKind.File) throw new UnusableFileException($"it is {Describe(opened)}");
            // Unbuffered: a failed write must fail in the call that made it, not in a later flush or in Dispose.
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Moves <paramref name="path"/> aside (see <see cref="CorruptFile"/>) and says where, for a log line.</summary>
    public static string SetAside(string path)
    {
        var aside = CorruptFile.SetAside(path, out var reason);
        return aside != null ? $"the original is kept as {aside}" : $"it could not be set aside ({reason})";
    }

    /// <summary>What <paramref name="path"/> is, its size and its owner's user id, without following a link.</summary>
    public static PathKind Inspect(string path, out long size, out uint owner)
    {
        owner = 0;
        // "link/" names what the link points to: the path is looked at without its trailing separator.
        path = Path.TrimEndingDirectorySeparator(path);
        if (OperatingSystem.IsWindows()) return InspectOnWindows(path, out size);
        if (statx(AtFolderOfCaller, path, AtNoFollow, StatxWanted, out var stat) != 0)
        {
            size = 0;
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return PathKind.Missing;
            throw new IOException($"cannot look at '{path}' (error {errno})");
        }
        size = (long)stat.size;
        owner = stat.uid;
        return Kind(stat.mode);
    }

    /// <summary>The user id this process runs as; 0 on Windows, where folders are not compared by owner.</summary>
    public static uint currentUser => OperatingSystem.IsWindows() ? 0 : geteuid();

    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Link => "a symbolic link",
        PathKind.Folder => "a folder",
        PathKind.Special => "a FIFO, device or socket",
        PathKind.File => "a file",
        _ => "missing",
    };

    static void Refuse(PathKind kind, long size)
    {
        if (kind != PathKind.File) throw new UnusableFileException($"it is {Describe(kind)}, not a file");
        if (size > MaxReadBytes) throw new UnusableFileException($"it is larger than {MaxReadBytes >> 20} MiB ({size} bytes)");
    }

    static PathKind InspectOnWindows(string path, out long size)
    {
        size = 0;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (info.Attributes is var a && (int)a != -1 && a.HasFlag(FileAttributes.Directory)) return PathKind.Folder;
        if (!info.Exists) return PathKind.Missing;
        size = info.Length;
        return PathKind.File;
    }

    static PathKind Inspect(SafeFileHandle handle, out long size)
    {
        if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxWanted, out var stat) != 0)
            throw new IOException($"cannot look at an open file (error {Marshal.GetLastPInvokeError()})");
        size = (long)stat.size;
        return Kind(stat.mode);
    }

    static PathKind Kind(ushort mode) => (mode & TypeMask) switch
    {
        TypeFile => PathKind.File,
        TypeFolder => PathKind.Folder,
        TypeLink => PathKind.Link,
        _ => PathKind.Special,
    };

    static SafeFileHandle Open(string path, int flags, int mode)
    {
        int fd = open(path, flags | NonBlocking | NoFollow | CloseOnExec, mode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Refused because the last part of the path is a link (planted after it was looked at).
            if (errno == ELOOP) throw new UnusableFileException("it is a symbolic link");
            throw new IOException($"cannot open '{path}' (error {errno})");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    const int AtFolderOfCaller = -100, AtNoFollow = 0x100, AtEmptyPath = 0x1000;
    const uint StatxWanted = 0x1 | 0x2 | 0x8 | 0x200; // type, mode, owner, size
    const int TypeMask = 0xF000, TypeFile = 0x8000, TypeFolder = 0x4000, TypeLink = 0xA000;
    const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;
    const int OpenRead = 0, OpenAppendFlags = 0x1 | 0x40 | 0x400; // write only, create, append
    const int NonBlocking = 0x800, CloseOnExec = 0x80000;
    static readonly int NoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>The kernel's statx record: the same layout on every Linux architecture, unlike stat's.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct Statx
    {
        [FieldOffset(20)] public uint uid;
        [FieldOffset(28)] public ushort mode;
        [FieldOffset(40)] public ulong size;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, out Statx stat);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}

/// <summary>A file in the data folder that breaks one of <see cref="DataFiles"/>' rules; the message says which.</summary>
public sealed class UnusableFileException(string message) : IOException(message);
