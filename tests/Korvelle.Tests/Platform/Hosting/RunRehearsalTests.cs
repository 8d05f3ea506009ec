using Korvelle.Platform.Hosting;

namespace Korvelle.Tests.Platform.Hosting;

public class RunRehearsalTests
{
    /// <summary>It is worth its worker only while it calls what a run calls: a column riding on, meeting pieces all the way.</summary>
    [Fact]
    public void Its_column_rides_through_its_whole_minute_meeting_the_pieces_laid_ahead()
    {
        var played = RunRehearsal.Play(RunRehearsal.Frames);

        Assert.Equal(RunRehearsal.Frames, played.frames);
        // 3.2 m a second for 60 s, a piece every 3 m, and those laid 30 m ahead at the start.
        Assert.InRange(played.laid, 70, 75);
        Assert.Equal(RunRehearsal.Column, played.riding);
    }
}
