using Korvelle.Backend.Services;
using Korvelle.Platform.Testing;
using Korvelle.Names;
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;
using Korvelle.Platform.Storage;
using Korvelle.Scene;
using Korvelle.Shop;
using Korvelle.Tests.Services;
using Korvelle.UI;

namespace Korvelle.Tests.Game;

/// <summary>
/// The game's real scene in a headless host. With a catalogue, the shipped content is copied to a temporary folder
/// and its gameConfig replaced, so a test controls the rounds while pieces and skins stay the real ones.
/// </summary>
public sealed class GameFixture : IDisposable
{
    readonly TemporaryContent? _content;
    readonly Rounds? _catalogue;

    /// <param name="content">changes a copy of the shipped content before the game starts</param>
    public GameFixture(Rounds? catalogue = null, Action<GameScene>? extra = null, ulong seed = 1, string? dataDir = null, Action<TemporaryContent>? content = null)
    {
        _catalogue = catalogue;
        if (catalogue != null || content != null)
        {
            _content = new TemporaryContent(Path.Combine(AppContext.BaseDirectory, "Content"));
            if (catalogue != null) _content.WriteText(ResourcePaths.LevelCatalogue, Json.Serialize(catalogue, indented: true));
            content?.Invoke(_content);
        }
        test = new TemporaryHeadlessHost(scene =>
        {
            SceneBuilder.Build(scene);
            extra?.Invoke(scene);
        }, seed, contentRoot: _content?.root, dataDir: dataDir, imageEncoder: new PngEncoder());
    }

    public TemporaryHeadlessHost test { get; }
    public PreferenceStore prefs => test.host.prefs;
    public GameManager game => GameManager.instance;
    public Track track => Track.instance;
    public UIManager ui => UIManager.instance;
    public ShopManager shop => ShopManager.instance;

    /// <summary>
    /// Scene set-up for tests that watch the outside services: analytics ready on the second frame, and ads that load at
    /// once and always fill.
    /// </summary>
    public static void QuickServices(GameScene scene)
    {
        var services = scene.host.services;
        services.analytics.settings.checkSeconds = 0f;
        services.ads.settings.loadSeconds = 0f;
        services.ads.settings.fillRate = 1f;
    }

    /// <summary>Scene set-up for a player who accepted the terms on an earlier start: no consent dialog covers the screen.</summary>
    public static void TermsAccepted(GameScene scene) => scene.host.prefs.SetInt(PrefKeys.Policy, 1);

    /// <summary>What the ad service's stand-in was asked and did.</summary>
    public AdRecord ads => test.host.services.ads.record;
    public int AdsShown(string unitId) => ads.Count(AdStep.Shown, unitId);
    public int AdsLoaded(string unitId) => ads.Count(AdStep.LoadRequested, unitId);

    /// <summary>Whether the link or file was handed to the system's opener.</summary>
    public bool Opened(string linkOrFile) => test.host.services.links.opened.Entries().Contains(linkOrFile);

    /// <summary>Stores counters before the first frame reads them.</summary>
    public GameFixture Stored(int round = 0, int level = 0, int currentLevel = 1, int levelIndex = 0, int shopLevelComplete = 0)
    {
        prefs.SetInt(PrefKeys.RoundNo, round);
        prefs.SetInt(PrefKeys.LevelNo, level);
        prefs.SetInt(PrefKeys.CurrentLevel, currentLevel);
        prefs.SetInt(PrefKeys.LevelIndex, levelIndex);
        prefs.SetInt(PrefKeys.ShopLevelComplete, shopLevelComplete);
        return this;
    }

    /// <summary>The shop's save file, which the shop's set-up on the first frame reads.</summary>
    public string shopSaveFile => Path.Combine(test.host.folders.persistent, "Resources", "userData.json");

    /// <summary>Writes the shop's save file before the first frame reads it.</summary>
    public GameFixture SavedShop(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(shopSaveFile)!);
        File.WriteAllText(shopSaveFile, text);
        return this;
    }

    /// <summary>The shipped shop catalogue, parsed afresh.</summary>
    public static Cubes ShippedShop()
    {
        Assert.True(Cubes.TryParse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", ResourcePaths.ShopCatalogue + ".json")), out var cubes, out var reason), reason);
        return cubes;
    }

    /// <summary>The first frame (start-up) and the 0.4 s until the first pieces are out.</summary>
    public void StartUp() => test.Seconds(0.5);

    /// <summary>Completes the current level the way the next-level control does, and waits until the next level is out.</summary>
    public void CompleteLevel()
    {
        game.LoadNextLevel();
        test.Seconds(1.2);
    }

    /// <summary>
    /// Ends this game as a killed process ends and starts a new one on the preference file exactly as the last frame
    /// wrote it (and the shop's save file as it stands): no flush at exit, and nothing of the main-thread queue survives.
    /// </summary>
    public GameFixture StartAgainAfterKill()
    {
        var dir = TemporaryFolder.Make("test");
        File.Copy(test.host.folders.preferencesFile, Path.Combine(dir, Path.GetFileName(test.host.folders.preferencesFile)));
        // Files written before the kill stay too: the shop's save file is rewritten at once on every unlock.
        if (File.Exists(shopSaveFile))
        {
            Directory.CreateDirectory(Path.Combine(dir, "Resources"));
            File.Copy(shopSaveFile, Path.Combine(dir, "Resources", Path.GetFileName(shopSaveFile)));
        }
        // The queue is process-wide: what this run left in it dies with a killed process, so it must not reach the next.
        test.host.RunUntil(() => DoOnMainThread.pendingCount == 0, 10);
        Dispose();
        return new GameFixture(_catalogue, dataDir: dir);
    }

    /// <summary>The live pieces under "track", in placement order.</summary>
    public List<SceneObject> Pieces()
    {
        var list = new List<SceneObject>();
        var parent = game.track.transform;
        for (int i = 0; i < parent.childCount; i++)
        {
            var piece = parent.GetChild(i).gameObject;
            if (!piece.destroyed) list.Add(piece);
        }
        return list;
    }

    public int[] PieceNumbers() => Pieces().Select(p => int.Parse(p.name[ObjectNames.PiecePrefix.Length..])).ToArray();

    /// <summary>For lines that are the behaviour itself: the warnings and errors a player or maintainer reads.</summary>
    public bool Logged(string fragment) => LogCount(fragment) > 0;

    public int LogCount(string fragment) => test.host.log.lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The analytics events written so far, in order.</summary>
    public List<string> Events() => AnalyticsEvents.Names(test.host);

    public int EventCount(string name) => Events().Count(e => e == name);

    /// <summary>Round r holds levels[r] levels; level k of round r is "r+1,k+10,0" so every level is told apart by its pieces.</summary>
    public static Rounds Catalogue(params int[] levels) => new()
    {
        rounds = levels.Select((n, r) => new Round
        {
            cubeImagePath = $"Cubes/cube{r + 2}_icon",
            levels = n,
            level_prefabs = Enumerable.Range(0, n).Select(k => $"{r + 1},{k + 10},0").ToArray(),
            name = $"cube{r + 2}",
        }).ToArray(),
    };

    public void Dispose()
    {
        test.Dispose();
        _content?.Dispose();
    }
}
