namespace Korvelle.Platform.Services;

/// <summary>The device's wall clock and time zone. Convert between the two with <see cref="utcOffset"/>, not with the
/// machine's zone, so that a set clock in tests converts the same way.</summary>
public interface ILocalClock
{
    DateTime utcNow { get; }
    /// <summary>utcNow + utcOffset, of kind Local.</summary>
    DateTime localNow { get; }
    /// <summary>The local offset from UTC in force now.</summary>
    TimeSpan utcOffset { get; }
}

/// <summary>The machine's clock and zone.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime utcNow => DateTime.UtcNow;
    public DateTime localNow => DateTime.Now;
    public TimeSpan utcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
}

/// <summary>A clock that stands still until it is set or advanced (tests, and replays).</summary>
public sealed class SettableLocalClock : ILocalClock
{
    DateTime _utc;

    public SettableLocalClock(DateTime utcNow, TimeSpan utcOffset)
    {
        this.utcNow = utcNow;
        this.utcOffset = utcOffset;
    }

    public DateTime utcNow
    {
        get => _utc;
        set => _utc = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public TimeSpan utcOffset { get; set; }
    public DateTime localNow => DateTime.SpecifyKind(_utc + utcOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _utc += by;
}
