namespace Korvelle.Platform.Timing;

/// <summary>Yielded by a timed routine to wait this many seconds of (scaled) game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}
