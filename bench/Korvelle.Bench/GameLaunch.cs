using System.Diagnostics;

namespace Korvelle.Bench;

/// <summary>How the benchmarks start the game and their own children: an executable as it is, a plain build's dll through <c>dotnet</c>.</summary>
public static class GameLaunch
{
    public static ProcessStartInfo Info(string gameExe, params string[] args)
    {
        bool dll = Path.GetExtension(gameExe) == ".dll";
        var info = new ProcessStartInfo(dll ? "dotnet" : gameExe) { UseShellExecute = false };
        if (dll) info.ArgumentList.Add(gameExe);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>This benchmark program again, as a child with <paramref name="args"/>, started as this one was.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        return Info(Path.GetFileNameWithoutExtension(self) == "dotnet" ? typeof(GameLaunch).Assembly.Location : self, args);
    }
}
