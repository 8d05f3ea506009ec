/*
 * Runs the drawing warm-up with no window open and passes only if its log stays empty.
 */
using Korvelle.Backend.Rendering;
using Korvelle.Platform.Storage;

namespace Korvelle.Tests.Platform.Rendering;

public class DrawingWarmUpTests
{
    [Fact]
    public void Every_method_of_the_drawing_code_compiles_ahead_without_a_window()
    {
        var log = new Log(null, null, keepLines: true);
        DrawingWarmUp.Run(log);
        Assert.Empty(log.lines);
    }
}
