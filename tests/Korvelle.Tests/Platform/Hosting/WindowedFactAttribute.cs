using Korvelle.Backend.Hosting;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>A test that needs a real window: reported as skipped, never passed, where no display is available.</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!RaylibWindow.CanOpenWindow(out var reason)) Skip = reason;
    }
}
