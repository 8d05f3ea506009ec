using System.Diagnostics;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>What the start-up and memory benchmarks compare the game with: a bare raylib window, and a way to start it.</summary>
public static class BareWindow
{
    /// <summary>Opens the game's window size with the game's flags and frame cap, nothing else.</summary>
    public static void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Korvelle.Program.Window.width, Korvelle.Program.Window.height, Korvelle.Program.Window.title);
        Raylib.SetTargetFPS(60);
    }

    public static void DrawClearedFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
    }

    /// <summary>This benchmark program again, as a child with <paramref name="args"/>.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(BareWindow).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
