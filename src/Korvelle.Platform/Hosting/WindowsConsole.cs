using System.Runtime.InteropServices;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// The Windows build is a windowed program, which starts with no console. What it prints (--help, --version, a
/// refusal) goes to the console it was started from when there is one; started from the desktop, to
/// <see cref="fallbackFile"/>; where the output already goes somewhere (a pipe, a file), it stays there.
/// </summary>
public static partial class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StdOutput = -11;

    /// <summary>%LOCALAPPDATA%\Korvelle\logs\console.txt, beside the log of the default data folder.</summary>
    public static string fallbackFile => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Korvelle", "logs", "console.txt");

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        nint handle = GetStdHandle(StdOutput);
        if (handle != 0 && handle != -1) return;
        TextWriter writer;
        try
        {
            if (AttachConsole(AttachParentProcess))
                writer = new StreamWriter(new FileStream("CONOUT$", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(fallbackFile)!);
                writer = new StreamWriter(fallbackFile, append: true) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to print to: the game still runs, and its log is where it always is.
            return;
        }
        Console.SetOut(writer);
        Console.SetError(writer);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
