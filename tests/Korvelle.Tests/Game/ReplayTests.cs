using System.Text;
using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Services;

namespace Korvelle.Tests.Game;

/// <summary>A headless run with a seed replays exactly: the same seed, the same scene after the same frames.</summary>
public class ReplayTests
{
    static string Run(ulong seed)
    {
        using var f = new GameFixture(seed: seed);
        f.StartUp();
        f.game.StartGame();
        f.test.Seconds(3);
        f.game.LoadNextLevel();
        f.test.Seconds(2);

        var state = new StringBuilder();
        foreach (var o in f.test.scene.AllObjects())
            state.Append(o.name).Append(o.activeSelf).Append(o.transform.position.ToString("R", null)).Append('|');
        state.Append(f.ui.tshirt_mat.color).Append(f.ui.shorts_mat.color).Append(f.ui.glasses_mat.color);
        return state.ToString();
    }

    [Fact]
    public void The_same_seed_gives_the_same_run_and_another_seed_another_outfit()
    {
        string first = Run(11);
        Assert.Equal(first, Run(11));
        // Two level set-ups draw three outfit colours each from palettes of 12: another seed shows in the outfit.
        Assert.NotEqual(first, Run(12));
    }

    /// <summary>What a seeded autoplay left: its runs, coins, the level interstitials asked for and shown, and the state hash.</summary>
    sealed record Played(int won, int lost, int score, int interstitialsLoaded, int interstitialsShown, string stateHash);

    /// <param name="changeLooks">changes the looks once the scene is built: what a change to an effect does to its draws</param>
    static Played Autoplay(int levels, Action<GameFixture>? changeLooks = null)
    {
        using var f = new GameFixture(seed: 1);
        var tally = new RunTally(f.test.host);
        var hash = new RunStateHash(f.test.host);
        f.test.host.inputScript = new AutoPlayer(f.test.host);
        changeLooks?.Invoke(f);
        Assert.True(f.test.host.RunUntil(() => tally.runsEnded >= levels, 60 * 60 * levels), "the runs never ended");
        return new Played(tally.levelsWon, tally.levelsLost, f.ui.score,
            f.AdsLoaded(AdIds.InterstitialUnit), f.AdsShown(AdIds.InterstitialUnit), hash.value.ToString("x16"));
    }

    /// <summary>
    /// The whole game's seeded run, pinned: any change that alters play, the counters, the coins, the stack's poses or
    /// the rules' and services' draws changes this value. Updating it is a deliberate act, with a commit that says why.
    /// The command line's <c>--headless --autoplay --levels 3 --seed 1 --report F</c> writes the same "stateHash".
    /// </summary>
    [Fact]
    public void A_seeded_autoplay_of_three_levels_keeps_its_pinned_state_hash()
    {
        var played = Autoplay(levels: 3);
        Assert.Equal((3, 0), (played.won, played.lost));
        Assert.Equal("65450f514136471f", played.stateHash);
    }

    public static TheoryData<string, Action<GameFixture>> LookChanges => new()
    {
        { "every effect emits three particles more", MoreParticles },
        { "one more draw for looks every frame", f => f.test.host.FrameEnded += () => f.test.host.randomStreams.effects.NextUInt() },
    };

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void A_change_to_the_looks_leaves_play_the_coins_and_the_ads_as_they_were(string change, Action<GameFixture> changeLooks)
    {
        var plain = Autoplay(levels: 3);
        var changed = Autoplay(levels: 3, changeLooks);
        Assert.True(plain == changed, $"{change}: {plain} became {changed}");
    }

    static void MoreParticles(GameFixture f)
    {
        int changed = 0;
        foreach (var o in f.test.scene.AllObjects())
            if (o.GetComponent<ParticleEffect>() is { } effect)
            {
                effect.count += 3;
                changed++;
            }
        Assert.True(changed > 0, "the scene has no particle effect to change");
    }
}
