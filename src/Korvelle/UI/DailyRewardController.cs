using System.Globalization;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;

namespace Korvelle.UI;

/// <summary>
/// The daily reward's timer and range. The next reward moment is stored as an absolute date-time in the packed form
/// (<see cref="PackedMoment"/>), so the countdown goes on across restarts and while the game is closed. The countdown
/// itself is taken in UTC, so it stays right across a daylight-saving change.
/// </summary>
public class DailyRewardController : Behaviour
{
    public static DailyRewardController Instance { get; private set; } = null!;

    public const string NextRewardTimePPK = PrefKeys.NextDailyRewardTime;

    public bool disable;
    public int rewardIntervalHours = 6;
    public int rewardIntervalMinutes;
    public int rewardIntervalSeconds;
    public int minRewardValue = 20;
    public int maxRewardValue = 50;

    // The refresh reads the stored moment every frame: a bad value is reported once, not sixty times a second.
    string? _reportedBadValue;

    public override void Awake()
    {
        var current = Instance;
        if (!SingleInstance.Claim(ref current, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = current;
    }

    ILocalClock clock => host.services.localClock;

    /// <summary>The stored next reward moment in local time; now when none (or no valid one) is stored.</summary>
    public DateTime GetNextRewardTime() => ToLocal(NextRewardUtc());

    public DateTime NextRewardTime => GetNextRewardTime();

    /// <summary>How long until the next reward, measured between UTC moments.</summary>
    public TimeSpan TimeUntilReward => NextRewardUtc() - clock.utcNow;

    public bool CanRewardNow() => TimeUntilReward <= TimeSpan.Zero;

    public int GetRandomReward() => random.Range(minRewardValue, maxRewardValue + 1);

    /// <summary>The next moment is now plus the waiting period, counted in real time (in UTC), so a daylight-saving change
    /// within the period neither shortens nor lengthens it.</summary>
    public void ResetNextRewardTime()
        => StoreNextRewardTime(clock.utcNow + new TimeSpan(rewardIntervalHours, rewardIntervalMinutes, rewardIntervalSeconds));

    /// <summary>Writes the moment in the packed form and makes the preference store write itself at once.</summary>
    public void StoreNextRewardTime(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : ToUtc(time);
        prefs.SetString(NextRewardTimePPK, PackedMoment.Pack(utc).ToString(CultureInfo.InvariantCulture));
        prefs.Flush();
    }

    /// <summary>Notes a reward whose popup has not yet credited it; it is flushed with the next reward moment.</summary>
    public void RecordPendingReward(int reward) => prefs.SetInt(PrefKeys.PendingDailyReward, reward);

    /// <summary>The popup credited the reward.</summary>
    public void ClearPendingReward() => prefs.DeleteKey(PrefKeys.PendingDailyReward);

    /// <summary>A reward recorded but never credited (the game closed during its popup), cleared as it is taken.</summary>
    public int TakePendingReward()
    {
        int pending = prefs.GetInt(PrefKeys.PendingDailyReward, 0);
        if (prefs.HasKey(PrefKeys.PendingDailyReward)) ClearPendingReward();
        return pending;
    }

    /// <summary>"REWARD IN hh:mm:ss" with the hours within the day; components are cut, not rounded.</summary>
    public static string Countdown(TimeSpan left)
        => string.Format(CultureInfo.InvariantCulture, "REWARD IN {0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);

    bool CanShowLocally(DateTime utc)
    {
        long local = utc.Ticks + clock.OffsetAt(utc).Ticks;
        return local >= 0 && local <= DateTime.MaxValue.Ticks;
    }

    DateTime NextRewardUtc()
    {
        string stored = prefs.GetString(NextRewardTimePPK, "");
        if (stored == "") return clock.utcNow;
        if (long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long packed)
            && PackedMoment.TryUnpack(packed, out var utc) && CanShowLocally(utc))
        {
            _reportedBadValue = null;
            return utc;
        }
        if (stored != _reportedBadValue)
        {
            _reportedBadValue = stored;
            log.Warn($"daily reward: the stored moment '{stored}' under {NextRewardTimePPK} is not a packed date-time; the reward counts as available");
        }
        return clock.utcNow;
    }

    // Each moment converts with the offset in force at that moment, so a moment past a daylight-saving change reads
    // at its own local hour.
    DateTime ToLocal(DateTime utc) => DateTime.SpecifyKind(utc + clock.OffsetAt(utc), DateTimeKind.Local);

    DateTime ToUtc(DateTime local)
    {
        var guess = DateTime.SpecifyKind(local - clock.utcOffset, DateTimeKind.Utc);
        return DateTime.SpecifyKind(local - clock.OffsetAt(guess), DateTimeKind.Utc);
    }
}
