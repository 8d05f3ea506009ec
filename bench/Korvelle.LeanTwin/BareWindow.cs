using System.Diagnostics;
using Raylib_cs;

namespace Korvelle.Bench;

/// <summary>What the start-up and memory benchmarks compare the game with: a bare raylib window, and a way to start it.</summary>
public static class BareWindow
{
    public const string Child = "--memory-bare";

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

    /// <summary>The memory benchmark's bare child: cleared frames for <paramref name="seconds"/>.</summary>
    public static int Run(double seconds)
    {
        Open();
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && !Raylib.WindowShouldClose())
            DrawClearedFrame();
        Raylib.CloseWindow();
        return 0;
    }
}
