namespace Korvelle.Platform.Services;

/// <summary>The device's wall clock and time zone. Convert between the two with <see cref="utcOffset"/> and
/// <see cref="OffsetAt"/>, not with the machine's zone, so that a set clock in tests converts the same way.</summary>
public interface ILocalClock
{
    DateTime utcNow { get; }
    /// <summary>utcNow + utcOffset, of kind Local.</summary>
    DateTime localNow { get; }
    /// <summary>The local offset from UTC in force now.</summary>
    TimeSpan utcOffset { get; }
    /// <summary>The local offset from UTC in force at a UTC moment (it differs across a daylight-saving change).</summary>
    TimeSpan OffsetAt(DateTime utc);
}

/// <summary>The machine's clock and zone.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime utcNow => DateTime.UtcNow;
    public DateTime localNow => DateTime.Now;
    public TimeSpan utcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
    public TimeSpan OffsetAt(DateTime utc) => TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
}

/// <summary>A clock that stands still until it is set or advanced (tests, and replays), with at most one change of offset.</summary>
public sealed class SettableLocalClock : ILocalClock
{
    DateTime _utc;
    TimeSpan _offset;
    DateTime _changeAt = DateTime.MaxValue;
    TimeSpan _changedOffset;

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

    /// <summary>The offset now; setting it sets the offset at every moment.</summary>
    public TimeSpan utcOffset
    {
        get => OffsetAt(_utc);
        set
        {
            _offset = value;
            _changeAt = DateTime.MaxValue;
        }
    }

    public DateTime localNow => DateTime.SpecifyKind(_utc + utcOffset, DateTimeKind.Local);

    public TimeSpan OffsetAt(DateTime utc) => utc >= _changeAt ? _changedOffset : _offset;

    /// <summary>From <paramref name="utc"/> on the offset is <paramref name="offset"/> (a daylight-saving change).</summary>
    public void ChangeOffsetAt(DateTime utc, TimeSpan offset)
    {
        _changeAt = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _changedOffset = offset;
    }

    public void Advance(TimeSpan by) => _utc += by;
}
