using System.Runtime.InteropServices;
using Korvelle.Backend.Hosting;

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

    [WithDisplayVariableFact]
    public void An_answering_display_keeps_the_probe_as_a_client_until_released()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        try
        {
            Assert.Null(DisplayProbe.Problem(display, null));
            // A name the server knows lives until the server resets, which it does when its last client leaves: the
            // window opening after the probe would wait for that.
            var name = "KORVELLE_PROBE_" + Guid.NewGuid().ToString("N");
            var other = XOpenDisplay(display);
            Assert.NotEqual(0UL, (ulong)XInternAtom(other, name, onlyIfExists: false));
            XCloseDisplay(other);
            var check = XOpenDisplay(display);
            var atom = XInternAtom(check, name, onlyIfExists: true);
            XCloseDisplay(check);
            Assert.NotEqual(0UL, (ulong)atom);
        }
        finally
        {
            DisplayProbe.Release();
        }
        // Released, a dead display is still reported and the live one still accepted.
        Assert.NotNull(DisplayProbe.Problem(UnusedDisplay(), null));
        Assert.Null(DisplayProbe.Problem(display, null));
        DisplayProbe.Release();
    }

    [WithDisplayVariableFact]
    public void A_display_whose_last_client_just_left_is_still_accepted()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        // Another client connects while the probe holds its connection, the probe lets go, and the other client leaves
        // the server with no client, and so resetting, as a test window's closing does: a probe then must not take the
        // display for dead.
        Assert.Null(DisplayProbe.Problem(display, null));
        for (int i = 0; i < 50; i++)
        {
            var other = XOpenDisplay(display);
            Assert.NotEqual(0, other);
            DisplayProbe.Release();
            XCloseDisplay(other);
            Assert.Null(DisplayProbe.Problem(display, null));
        }
        DisplayProbe.Release();
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    static extern nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
}

/// <summary>Runs where DISPLAY is set (as under xvfb-run), without asking the probe under test whether it works.</summary>
public sealed class WithDisplayVariableFactAttribute : FactAttribute
{
    public WithDisplayVariableFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "DISPLAY is not set; run under xvfb-run -a";
    }
}
