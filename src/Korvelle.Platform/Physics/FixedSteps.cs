namespace Korvelle.Platform.Physics;

/// <summary>Turns frame times into whole physics steps of game time, at most a few a frame.</summary>
internal sealed class FixedSteps
{
    public const float StepSeconds = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    // A frame a hair shorter than a step (a real clock's jitter) still counts as one step, so a steady
    // 60 Hz frame rate never alternates between zero and two steps.
    const double Tolerance = 1e-3 * StepSeconds;

    double _pending;

    /// <summary>Game time added but not yet stepped: a replay that starts mid-session writes back what its run began with.</summary>
    public double pending
    {
        get => _pending;
        set => _pending = double.IsFinite(value) ? Math.Clamp(value, 0, StepSeconds) : 0;
    }

    /// <summary>Adds a frame of game time and returns how many steps to run now.</summary>
    public int Advance(float frameSeconds)
    {
        if (!(frameSeconds > 0f) || !float.IsFinite(frameSeconds)) return 0;
        _pending += frameSeconds;
        int steps = (int)Math.Floor((_pending + Tolerance) / StepSeconds);
        if (steps >= MaxStepsPerFrame)
        {
            // Time beyond the cap is dropped: a long stall slows the world down instead of spiralling.
            _pending = 0;
            return MaxStepsPerFrame;
        }
        _pending = Math.Max(0, _pending - steps * (double)StepSeconds);
        return steps;
    }
}
