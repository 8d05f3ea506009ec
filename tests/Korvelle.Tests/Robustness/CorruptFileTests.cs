using System.Text;
using System.Text.Json;
using Korvelle.Names;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Testing;
using Korvelle.Shop;
using Korvelle.Tests.Game;
using Korvelle.UI;
using Xunit.Abstractions;

namespace Korvelle.Tests.Robustness;

/// <summary>
/// Seeded damage to the preferences, the shop's save file and the stored daily-reward moment: the game starts every time,
/// a file it cannot read is kept aside byte for byte, and every value that can still be read is kept. The suite runs a
/// short form of the game starts; tests/soak/corrupt_files.sh sets KORVELLE_MUTATIONS for the long one.
/// </summary>
public class CorruptFileTests(ITestOutputHelper output)
{
    readonly ITestOutputHelper _output = output;
    const int ShortForm = 12;
    static int GameStarts => int.TryParse(Environment.GetEnvironmentVariable("KORVELLE_MUTATIONS"), out var n) && n > 0 ? n : ShortForm;

    static readonly string FutureMoment = PackedMoment.Pack(new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc)).ToString();

    static byte[] BasePrefs(string moment) => Encoding.UTF8.GetBytes($$"""
        {
          "ints": { "CurrentLevel": 7, "LevelNo": 1, "RoundNo": 2, "CurrentScore": 1234, "policy": 1, "firstTimeLoadShopData": 0 },
          "strings": { "MusicStatus": "disabled", "SoundStatus": "enabled", "{{PrefKeys.NextDailyRewardTime}}": {{JsonSerializer.Serialize(moment)}} }
        }
        """);

    /// <summary>The round skins that RoundNo 2 proves, and two bought ones that only the file knows of.</summary>
    static byte[] BaseSave()
    {
        var cubes = GameFixture.ShippedShop();
        foreach (var i in new[] { 1, 2, 7, 12 }) cubes.cubes[i].locked = false;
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

    /// <summary>
    /// Every start on a damaged save file is counted: one that threw or hung, and one that lost an unlock the damaged
    /// file still shows readably (an entry that is a record with "locked": false) or that the preferences prove
    /// (RoundNo 2: entries 1 and 2). All three counts must be 0; the figures are printed for the long run.
    /// </summary>
    [Fact]
    public async Task The_game_starts_on_a_damaged_save_file_and_keeps_every_unlock_that_still_reads()
    {
        var rng = new Random(7);
        int crashes = 0, hangs = 0, lost = 0, setAside = 0;
        var failures = new List<string>();
        for (int i = 0; i < GameStarts; i++)
        {
            var damaged = Mutations.Mutate(BaseSave(), rng);
            var start = Task.Run(() =>
            {
                var f = StartedOn(BasePrefs(FutureMoment), damaged, out var threw);
                if (threw == null) return f;
                f.Dispose();
                throw new InvalidOperationException(threw);
            });
            if (await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(60))) != start)
            {
                hangs++;
                failures.Add($"start {i} hung on {Shown(damaged)}");
                break;
            }
            GameFixture started;
            try { started = await start; }
            catch (Exception e)
            {
                crashes++;
                failures.Add($"start {i}: {e.Message} on {Shown(damaged)}");
                continue;
            }
            using var game = started;
            var cubes = game.shop.cubesJson.cubes;
            var missing = ReadableUnlocks(damaged).Union([0, 1, 2]).Where(k => k < cubes.Length && cubes[k].locked).ToArray();
            if (missing.Length > 0)
            {
                lost++;
                failures.Add($"start {i} lost the unlocks of entries {string.Join(", ", missing)} on {Shown(damaged)}");
            }
            if (File.Exists(game.shopSaveFile + ".corrupt"))
            {
                setAside++;
                Assert.Equal(damaged, File.ReadAllBytes(game.shopSaveFile + ".corrupt"));
            }
            Assert.True(Cubes.TryParse(File.ReadAllText(game.shopSaveFile), out _, out var reason), $"start {i} left a save file that does not read: {reason}");
            Assert.Equal(7, game.game.currentLevel);
        }
        _output.WriteLine($"damaged save files: {GameStarts} starts, {crashes} crashed, {hangs} hung, {lost} lost a readable unlock, {setAside} set aside");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>The entries of the damaged file that are records with a readable "locked": false, found without the shop's reader.</summary>
    static int[] ReadableUnlocks(byte[] bytes)
    {
        try
        {
            using var doc = Json.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("cubes", out var list) || list.ValueKind != JsonValueKind.Array) return [];
            return list.EnumerateArray().Select((e, i) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("locked", out var l) && l.ValueKind == JsonValueKind.False ? i : -1)
                .Where(i => i >= 0).ToArray();
        }
        catch (JsonException) { return []; }
    }

    [Theory]
    [InlineData("name", "null")]
    [InlineData("cubeImagePath", "7")]
    [InlineData("unlock_at", "0")]
    [InlineData("cube_material_inner", "null")]
    [InlineData("cube_material_skin", "{}")]
    [InlineData("locked", "\"no\"")]
    public void A_save_file_entry_with_an_unreadable_field_takes_the_shipped_field_and_the_rest_keep_their_unlocks(string field, string value)
    {
        var text = Encoding.UTF8.GetString(BaseSave());
        int entry = text.IndexOf("\"cube8\"", StringComparison.Ordinal);
        int at = text.IndexOf($"\"{field}\":", entry - 20, StringComparison.Ordinal);
        int end = text.IndexOfAny([',', '\n'], at);
        var damaged = text[..at] + $"\"{field}\": {value}" + text[end..];

        using var f = StartOn(BasePrefs(FutureMoment), Encoding.UTF8.GetBytes(damaged));
        var shipped = GameFixture.ShippedShop().cubes[7];
        var mended = f.shop.cubesJson.cubes[7];
        Assert.Equal((shipped.name, shipped.cubeImagePath, shipped.unlock_at, shipped.cube_material_inner, shipped.cube_material_skin),
            (mended.name, mended.cubeImagePath, mended.unlock_at, mended.cube_material_inner, mended.cube_material_skin));
        // An unreadable "locked" is no readable unlock: the shipped state, locked, is taken.
        int[] unlocked = field == "locked" ? [0, 1, 2, 12] : [0, 1, 2, 7, 12];
        Assert.Equal(unlocked, Enumerable.Range(0, f.shop.cubesJson.cubes.Length).Where(i => !f.shop.cubesJson.cubes[i].locked));
        Assert.Equal(damaged, File.ReadAllText(f.shopSaveFile + ".corrupt"));
        Assert.True(f.Logged($"entry 7's \"{field}\" cannot be read"));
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
        var f = StartedOn(prefs, save, out var threw);
        if (threw == null) return f;
        f.Dispose();
        Assert.Fail($"{threw}\non preferences {Shown(prefs)}\nand save file {Shown(save)}");
        return f;
    }

    /// <summary>Starts the game on these files and plays two seconds; <paramref name="threw"/> is the first line saying something threw.</summary>
    static GameFixture StartedOn(byte[] prefs, byte[] save, out string? threw)
    {
        var dir = TemporaryFolder.Make("mutation");
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), prefs);
        Directory.CreateDirectory(Path.Combine(dir, "Resources"));
        File.WriteAllBytes(Path.Combine(dir, "Resources", "userData.json"), save);
        var f = new GameFixture(dataDir: dir);
        f.test.Seconds(2);
        threw = f.test.host.log.lines.FirstOrDefault(l => l.Contains(" threw in ", StringComparison.Ordinal));
        return f;
    }
}
