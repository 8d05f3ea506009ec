using System.Diagnostics;

namespace Korvelle.Bench;

/// <summary>How the benchmarks start the game: an executable as it is, a plain build's dll through <c>dotnet</c>.</summary>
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
}
