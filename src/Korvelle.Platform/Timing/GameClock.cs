namespace Korvelle.Platform.Timing;

/// <summary>Frame time, game time and time scale. Game time only moves when the host advances a frame.</summary>
public sealed class GameClock
{
    public const float MaxFrameTime = 0.1f;

    /// <summary>Scaled, capped seconds of this frame.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds of this frame, before scaling and capping.</summary>
    public float unscaledDeltaTime { get; private set; }
    public float timeScale { get; set; } = 1f;
    /// <summary>Game seconds since the host started, accumulated from deltaTime.</summary>
    public double timeAsDouble { get; private set; }
    public float time => (float)timeAsDouble;
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    /// <summary>Advances one frame of <paramref name="realSeconds"/> real time.</summary>
    public void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        unscaledDeltaTime = realSeconds;
        deltaTime = Math.Min(realSeconds * Math.Max(timeScale, 0f), MaxFrameTime);
        timeAsDouble += deltaTime;
        unscaledTime += realSeconds;
        frameCount++;
    }
}
