/*
 * Hands the process to one of two timed drawing loops, chosen by the first argument, and returns
 * that loop's result as the exit code.
 */
using System.Globalization;

namespace Korvelle.Bench;

/// <summary>The memory benchmark's children: <c>--memory-twin SECONDS</c> or <c>--memory-bare SECONDS</c>.</summary>
public static class TwinProgram
{
    public static int Main(string[] args)
    {
        // Invariant culture makes "2.5" mean two and a half seconds under any system locale.
        if (args.Length == 2 && double.TryParse(args[1], CultureInfo.InvariantCulture, out double seconds))
        {
            if (args[0] == LeanTwin.Child) return LeanTwin.Run(seconds);
            if (args[0] == BareWindow.Child) return BareWindow.Run(seconds);
        }
        // Also reached when the seconds parse but the first argument matches neither name.
        Console.Error.WriteLine($"usage: {LeanTwin.Child} SECONDS | {BareWindow.Child} SECONDS");
        return 2;
    }
}
