using Korvelle.Platform.Testing;
using Korvelle.Backend.Rendering;
using Raylib_cs;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>Draws a test's scene into pixels with a real renderer behind a small hidden window, which raylib needs for a GL context.</summary>
static class OffscreenRender
{
    /// <summary>Runs <paramref name="draw"/> with one renderer for the host's scene; no error may be logged meanwhile.</summary>
    public static T With<T>(TemporaryHeadlessHost t, Func<FrameRenderer, T> draw)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "render test");
        try
        {
            using var renderer = new FrameRenderer(t.host.resources.contentRoot, t.host.log);
            var result = draw(renderer);
            Assert.Equal(0, t.host.log.errorCount);
            return result;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
