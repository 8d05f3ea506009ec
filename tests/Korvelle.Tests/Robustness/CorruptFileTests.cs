using System.Text;
using System.Text.Json;
using Korvelle.Names;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Shop;
using Korvelle.Tests.Game;
using Korvelle.UI;

namespace Korvelle.Tests.Robustness;

/// <summary>
/// Seeded damage to the preferences, the shop's save file and the stored daily-reward moment: the game starts every time,
/// a file it cannot read is kept aside byte for byte, and every value that can still be read is kept. The suite runs a
/// short form of the game starts; tests/soak/corrupt_files.sh sets KORVELLE_MUTATIONS for the long one.
/// </summary>
public class CorruptFileTests
{
    const int ShortForm = 12;
    static int GameStarts => int.TryParse(Environment.GetEnvironmentVariable("KORVELLE_MUTATIONS"), out var n) && n > 0 ? n : ShortForm;

    static readonly string FutureMoment = PackedMoment.Pack(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)).ToString();

    static byte[] BasePrefs(string moment) => Encoding.UTF8.GetBytes($$"""
        {
          "ints": { "CurrentLevel": 7, "LevelNo": 1, "RoundNo": 2, "CurrentScore": 1234, "policy": 1, "firstTimeLoadShopData": 0 },
          "strings": { "MusicStatus": "disabled", "SoundStatus": "enabled", "{{PrefKeys.NextDailyRewardTime}}": {{JsonSerializer.Serialize(moment)}} }
        }
        """);

    static byte[] BaseSave()
    {
        var cubes = GameFixture.ShippedShop();
        cubes.cubes[1].locked = false;
        cubes.cubes[2].locked = false;
        return Encoding.UTF8.GetBytes(Json.Serialize(cubes, indented: true));
    }

    [Fact]
    public void A_thousand_damaged_preference_files_keep_every_readable_value_and_set_the_rest_aside()
    {
        var rng = new Random(5);
        var original = BasePrefs(FutureMoment);
        for (int i = 0; i < 1000; i++)
        {
            var damaged = Mutations.Mutate(original, rng);
            using var dir = new TemporaryFolder("mutation");
            var path = dir["prefs.json"];
            File.WriteAllBytes(path, damaged);
            var store = new PreferenceStore(path, Log.Memory());

            var readable = Readable(damaged);
            foreach (var (key, value) in readable.ints) Assert.Equal(value, store.GetInt(key, int.MinValue + 1));
            foreach (var (key, value) in readable.strings) Assert.Equal(value, store.GetString(key, "\0missing"));
            bool wholeFileRead = readable.complete;
            var aside = path + ".corrupt";
            Assert.True(wholeFileRead != File.Exists(aside), $"mutation {i}: {(wholeFileRead ? "a readable file was set aside" : "an unreadable file was not set aside")}: {Shown(damaged)}");
            if (!wholeFileRead) Assert.Equal(damaged, File.ReadAllBytes(aside));
        }
    }

    /// <summary>
    /// What of the file can be read as the store's format, found by walking the document independently: entries of the
    /// right type under "ints" and "strings". Complete when nothing else is in the file.
    /// </summary>
    static (Dictionary<string, int> ints, Dictionary<string, string> strings, bool complete) Readable(byte[] bytes)
    {
        var ints = new Dictionary<string, int>();
        var strings = new Dictionary<string, string>();
        JsonDocument doc;
        try { doc = Json.Parse(bytes); }
        catch (JsonException) { return (ints, strings, false); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (ints, strings, false);
            bool complete = true;
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                string? name = TextOf(() => section.Name);
                if (name is not ("ints" or "strings") || section.Value.ValueKind != JsonValueKind.Object) { complete = false; continue; }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    string? key = TextOf(() => entry.Name);
                    if (key == null) complete = false;
                    else if (name == "ints" && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out var v)) ints[key] = v;
                    else if (name == "strings" && entry.Value.ValueKind == JsonValueKind.String && TextOf(entry.Value.GetString) is { } s) strings[key] = s;
                    else complete = false;
                }
            }
            return (ints, strings, complete);
        }
    }

    static string? TextOf(Func<string?> read)
    {
        try { return read(); }
        catch (InvalidOperationException) { return null; }
    }

    static string Shown(byte[] bytes) => bytes.Length > 200 ? Encoding.UTF8.GetString(bytes[..200]) + "…" : Encoding.UTF8.GetString(bytes);

    [Fact]
    public void The_game_starts_on_damaged_preferences()
    {
        var rng = new Random(6);
        for (int i = 0; i < GameStarts; i++)
        {
            var damaged = Mutations.Mutate(BasePrefs(FutureMoment), rng);
            using var f = StartOn(damaged, BaseSave());
            var readable = Readable(damaged);
            Assert.Equal(!readable.complete, File.Exists(f.test.host.folders.preferencesFile + ".corrupt"));
            // The stored level is kept wherever its entry survived the damage.
            if (readable.ints.GetValueOrDefault(PrefKeys.CurrentLevel) == 7) Assert.Equal(7, f.game.currentLevel);
        }
    }

    [Fact]
    public void The_game_starts_on_a_damaged_save_file_and_keeps_the_unlocks_of_one_that_still_reads()
    {
        var rng = new Random(7);
        for (int i = 0; i < GameStarts; i++)
        {
            var damaged = Mutations.Mutate(BaseSave(), rng);
            using var f = StartOn(BasePrefs(FutureMoment), damaged);
            // The shop reads the file as text, so its bytes are judged as that text.
            if (Cubes.TryParse(new UTF8Encoding(false).GetString(damaged).TrimStart('\uFEFF'), out var kept, out _))
                Assert.Equal(kept.cubes.Select(c => c.locked), f.shop.cubesJson.cubes.Select(c => c.locked));
            else
            {
                Assert.Equal(damaged, File.ReadAllBytes(f.shopSaveFile + ".corrupt"));
                Assert.True(Cubes.TryParse(File.ReadAllText(f.shopSaveFile), out _, out var reason), reason);
            }
            Assert.Equal(7, f.game.currentLevel);
        }
    }

    [Theory]
    [InlineData("name")]
    [InlineData("cubeImagePath")]
    [InlineData("unlock_at")]
    [InlineData("cube_material_inner")]
    [InlineData("cube_material_skin")]
    public void A_save_file_entry_with_a_null_text_keeps_its_unlock(string field)
    {
        var text = Encoding.UTF8.GetString(BaseSave());
        int entry = text.IndexOf("\"cube2\"", StringComparison.Ordinal);
        int at = text.IndexOf($"\"{field}\":", entry - 20, StringComparison.Ordinal);
        int end = text.IndexOfAny([',', '\n'], at);
        var damaged = text[..at] + $"\"{field}\": null" + text[end..];

        using var f = StartOn(BasePrefs(FutureMoment), Encoding.UTF8.GetBytes(damaged));
        Assert.False(f.shop.cubesJson.cubes[1].locked);
        Assert.False(f.shop.cubesJson.cubes[2].locked);
        Assert.False(File.Exists(f.shopSaveFile + ".corrupt"));
    }

    [Fact]
    public void The_game_starts_on_a_damaged_daily_reward_moment_and_keeps_the_other_preferences()
    {
        var rng = new Random(8);
        string[] odd = ["", "abc", "-1", "0", long.MaxValue.ToString(), long.MinValue.ToString(), "1e5", " 42", "٣٤", "99999999999999999999999", "\ud800"];
        for (int i = 0; i < GameStarts; i++)
        {
            string moment = rng.Next(3) switch
            {
                0 => odd[rng.Next(odd.Length)],
                1 => rng.NextInt64(long.MinValue, long.MaxValue).ToString(),
                _ => FutureMoment[..rng.Next(FutureMoment.Length)] + (char)rng.Next(0x20, 0x7f),
            };
            using var f = StartOn(BasePrefs(moment), BaseSave());
            Assert.Equal(7, f.game.currentLevel);
            Assert.Equal(Switches.Disabled, f.prefs.GetString(PrefKeys.MusicStatus));
            Assert.False(string.IsNullOrEmpty(f.ui.dailyRewardBtnText.text));
        }
    }

    /// <summary>Starts the game on these files, plays two seconds and checks nothing threw.</summary>
    static GameFixture StartOn(byte[] prefs, byte[] save)
    {
        var dir = TemporaryFolder.Make("mutation");
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), prefs);
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllBytes(Path.Combine(dir, "Resources", "userData.json"), save);
        var f = new GameFixture(dataDir: dir);
        f.test.Seconds(2);
        var threw = f.test.host.log.lines.FirstOrDefault(l => l.Contains(" threw in ", StringComparison.Ordinal));
        if (threw == null) return f;
        f.Dispose();
        Assert.Fail($"{threw}\non preferences {Shown(prefs)}\nand save file {Shown(save)}");
        return f;
    }
}
