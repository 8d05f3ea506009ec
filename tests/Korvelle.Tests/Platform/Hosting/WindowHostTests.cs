/*
 * Calls the program's Main in-process and checks its exit code and what it writes to the error
 * stream when a window is missing or ruled out. Environment variables and Console.Error belong to
 * the whole process, so each test saves what it changes and restores it in a finally block, even
 * when an assertion fails.
 */
using Korvelle.Backend.Hosting;

namespace Korvelle.Tests.Platform.Hosting;

public class WindowHostTests
{
    [Theory]
    [InlineData(new string[0], Program.ExitFault)]
    [InlineData(new[] { "--seconds", "1", "--screenshot", "shot.png" }, Program.ExitFault)]
    public void Without_a_display_the_window_says_so_in_one_line_and_exits(string[] args, int expected)
    {
        // Either variable may be null here. Setting null later removes the variable again, so an
        // unset one is restored as unset.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var error = new StringWriter();
        var stderr = Console.Error;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(error);
            // Confirms that the missing display is really seen before Main is judged on it.
            Assert.False(RaylibWindow.CanOpenWindow(out _));
            Assert.Equal(expected, Program.Main(args));
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries were dropped, so the final line break does not count as a second line.
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    [Fact]
    public void A_screenshot_needs_the_window()
    {
        var error = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(Program.ExitBadOptions, Program.Main(new[] { "--headless", "--screenshot", "shot.png" })); }
        finally { Console.SetError(stderr); }
        Assert.Contains("--screenshot", error.ToString());
    }
}
