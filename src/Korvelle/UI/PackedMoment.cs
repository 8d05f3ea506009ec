namespace Korvelle.UI;

/// <summary>
/// The packed date-time form of a stored moment, a signed 64-bit integer: bits 0 to 61 hold the moment's UTC ticks
/// (100 ns since 0001-01-01), bit 62 is 0 and bit 63 is 1, marking a moment written as local time. The game writes
/// only this kind, so a value with other kind bits is not one of its moments.
/// </summary>
public static class PackedMoment
{
    const ulong LocalKind = 1UL << 63;
    const ulong KindBits = 3UL << 62;
    const ulong TicksMask = ~KindBits;

    public static long Pack(DateTime utc) => unchecked((long)((ulong)utc.Ticks | LocalKind));

    /// <summary>The moment in UTC; false when the value is of another kind or its ticks are past the last date.</summary>
    public static bool TryUnpack(long packed, out DateTime utc)
    {
        utc = default;
        ulong bits = unchecked((ulong)packed);
        if ((bits & KindBits) != LocalKind) return false;
        long ticks = (long)(bits & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }
}
