/*
 * Sends two interpolated messages at one level through a Log and compares what arrives in its
 * three outputs: the lines kept in memory, the file and the echo writer. Say picks the log method
 * for the level. Memory and counters are checked while the log is open, file and echo after it is
 * disposed.
 */
using System.Text.RegularExpressions;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Storage;

public class LogTests
{
    public enum Level { Info, Warn, Error }

    /// <summary>
    /// The interpolated strings stand in the calls themselves, so a log method that takes an
    /// interpolated string handler receives the parts and not a finished text.
    /// </summary>
    static void Say(Log log, Level level, int number, string text)
    {
        switch (level)
        {
            case Level.Info: log.Info($"joint on '{text}' broke at {number}"); break;
            case Level.Warn: log.Warn($"joint on '{text}' broke at {number}"); break;
            default: log.Error($"joint on '{text}' broke at {number}"); break;
        }
    }

    [Theory]
    [InlineData(Level.Info, "cube3", false)]
    [InlineData(Level.Warn, "cube3", true)]
    [InlineData(Level.Error, "cube3", true)]
    // Longer than the line buffer the log starts with, several times over.
    [InlineData(Level.Warn, "a-very-long-name-", true, 60)]
    public void An_interpolated_line_reaches_the_file_memory_and_echo_whole(Level level, string name, bool echoed, int repeat = 1)
    {
        // In the longest case the 17-character name is repeated 60 times, which gives 1,020
        // characters.
        string text = string.Concat(Enumerable.Repeat(name, repeat));
        using var folder = new TemporaryFolder("log");
        var file = folder["log.txt"];
        var echo = new StringWriter();
        string message = $"joint on '{text}' broke at 42";
        string tag = level.ToString().ToLowerInvariant();
        using (var log = new Log(file, echo, keepLines: true))
        {
            Say(log, level, 42, text);
            // This line is much shorter than the longest first one, so remains of that line in a
            // reused buffer would show up here.
            Say(log, level, 7, "second");

            var line = Assert.Single(log.lines, l => l.Contains(text));
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z " + tag + " " + Regex.Escape(message) + "$"), line);
            Assert.EndsWith($" {tag} joint on 'second' broke at 7", log.lines[1]);
            Assert.Equal(level == Level.Warn ? 2 : 0, log.warningCount);
            Assert.Equal(level == Level.Error ? 2 : 0, log.errorCount);
        }
        var written = File.ReadAllLines(file);
        Assert.Equal(2, written.Length);
        Assert.EndsWith($" {tag} {message}", written[0]);
        var echoes = echo.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Info lines stay out of the echo. Echoed lines carry a "korvelle:" prefix and no time,
        // unlike those in the file.
        Assert.Equal(echoed ? [$"korvelle: {tag}: {message}", $"korvelle: {tag}: joint on 'second' broke at 7"] : [], echoes);
    }
}
