using Korvelle.Platform.Hosting;

namespace Korvelle.Tests.Platform.Hosting;

public class DisplayProbeTests
{
    /// <summary>A display number no X server on this machine listens on.</summary>
    static string UnusedDisplay()
    {
        int n = 97;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return ":" + n;
    }

    [Fact]
    public void A_display_variable_with_no_server_behind_it_is_refused_by_name()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = UnusedDisplay();
        var reason = DisplayProbe.Problem(display, null);
        Assert.NotNull(reason);
        Assert.Contains($"'{display}'", reason);
        Assert.Contains("--headless", reason);
    }

    [Theory]
    [InlineData(null, "wayland-0", "only WAYLAND_DISPLAY is set")]
    [InlineData("", "wayland-0", "only WAYLAND_DISPLAY is set")]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    public void Without_an_x_display_variable_no_window_is_tried(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Contains(reason, DisplayProbe.Problem(display, wayland));
    }

    [WithDisplayVariableFact]
    public void The_display_this_test_run_has_is_accepted()
    {
        Assert.Null(DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY"), null));
    }
}

/// <summary>Runs where DISPLAY is set (as under xvfb-run), without asking the probe under test whether it works.</summary>
public sealed class WithDisplayVariableFactAttribute : FactAttribute
{
    public WithDisplayVariableFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "DISPLAY is not set; run under xvfb-run -a";
    }
}
