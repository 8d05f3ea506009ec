using Korvelle.Backend.Hosting;

namespace Korvelle.Tests.Platform.Hosting;

/// <summary>A table of cases that needs a real window: reported as skipped, never passed, where no display is available.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (!RaylibWindow.CanOpenWindow(out var reason)) Skip = reason;
    }
}
