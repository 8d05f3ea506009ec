namespace Korvelle.Platform.Timing;

/// <summary>
/// Yielded by a timed routine to wait this many seconds of (scaled) game time. It never changes, so a routine with a
/// fixed wait yields one kept instance instead of a new one each run.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}
