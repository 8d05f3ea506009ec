namespace Korvelle.Platform.Services;

/// <summary>The device's wall clock and time zone. Convert between the two with <see cref="UtcOffset"/>, not with the
/// machine's zone, so that a set clock in tests converts the same way.</summary>
public interface ILocalClock
{
    DateTime UtcNow { get; }
    /// <summary>UtcNow + UtcOffset, of kind Local.</summary>
    DateTime LocalNow { get; }
    /// <summary>The local offset from UTC in force now.</summary>
    TimeSpan UtcOffset { get; }
}

/// <summary>The machine's clock and zone.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}

/// <summary>A clock that stands still until it is set or advanced (tests, and replays).</summary>
public sealed class SettableLocalClock : ILocalClock
{
    DateTime _utc;

    public SettableLocalClock(DateTime utcNow, TimeSpan utcOffset)
    {
        UtcNow = utcNow;
        UtcOffset = utcOffset;
    }

    public DateTime UtcNow
    {
        get => _utc;
        set => _utc = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public TimeSpan UtcOffset { get; set; }
    public DateTime LocalNow => DateTime.SpecifyKind(_utc + UtcOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utc += by;
}
