using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Services;
using Korvelle.Shop;
using Korvelle.UI;

namespace Korvelle.Scene;

/// <summary>One object per manager, plus the main-thread queue's drain and the daily-reward and policy objects.</summary>
public static class ManagersBuilder
{
    public sealed record Managers(GameManager game, UIManager ui, ShopManager shop);

    public static Managers Build(GameScene scene)
    {
        // First in the scene: behaviours update in creation order, so the main-thread queue drains before any other Update.
        Add(scene, "DoOnMainThread", new DoOnMainThread());
        // Before the game manager: the shop's set-up previews the stored selection, which clears unlockingIndex, so it
        // must come before the start-up's level set-up hands over an unlock left pending by the last exit.
        var shop = Add(scene, "ShopManager", new ShopManager());
        var links = OutsideLinks.Load(scene.host.resources, scene.host.log);
        var game = Add(scene, "GameManager", new GameManager { FloatingTextPrefab = FloatingText.template, links = links });
        var ui = Add(scene, "UIManager", new UIManager());
        Add(scene, "AudioManager", new AudioManager { sounds = Sounds(scene.host.resources) });
        Add(scene, "AdManager", new AdManager());
        // The house ads' call to action leads to the maker's other games.
        scene.host.services.ads.settings.houseAdLink = links.moreGames;
        scene.host.services.ads.settings.houseAds = HouseAdContent.Build();
        Add(scene, "AnalyticsController", new AnalyticsController());
        var skies = Skies();
        // The day sky until the first level set-up picks one.
        scene.GetSystem<RenderSettings>().skybox = skies[0];
        Add(scene, "SkyboxManager", new SkyboxManager { otherSkybox = skies });
        Add(scene, "DailyRewardController", new DailyRewardController());
        Add(scene, "Policy", new Policy());
        return new Managers(game, ui, shop);
    }

    static T Add<T>(GameScene scene, string name, T behaviour) where T : Behaviour
    {
        var o = new SceneObject(name);
        o.AddComponent(behaviour);
        scene.Add(o);
        return behaviour;
    }

    /// <summary>
    /// The effects sit a few decibels above the music (measured as RMS: effects about -22 dBFS, the fanfare -18, the music
    /// -26 at these volumes); the cube pop, heard for every cube, gets the lowest volume.
    /// </summary>
    static Sound[] Sounds(Resources resources)
    {
        // Music loops; effects play once.
        Sound Entry(string name, float volume, bool music = false) =>
            new() { name = name, clip = resources.LoadClip(ResourcePaths.Sounds + name), volume = volume, loop = music, isMusic = music };
        return
        [
            Entry(SoundNames.CubeCollect, 0.55f),
            Entry(SoundNames.GemCollect, 0.6f),
            Entry(SoundNames.FruitSlice, 0.8f),
            Entry(SoundNames.LevelComplete, 0.6f),
            Entry(SoundNames.BackgroundMusic, 0.35f, music: true),
        ];
    }

    /// <summary>Vertical gradients, top to horizon, one mood each; the horizon is also the distance haze, so it stays light.</summary>
    static Material[] Skies() =>
    [
        Sky("Sky Day", "#69BDFF", "#A8DBFF", "#FFD2C8"),
        Sky("Sky Dusk", "#7F8CFF", "#C9B8FF", "#FFD3BD"),
        Sky("Sky Mint", "#5FC8E8", "#B9F3DA", "#FFE2D8"),
        Sky("Sky Sunset", "#6FA8FF", "#FF9EB5", "#FFC98F"),
        Sky("Sky Candy", "#C58CFF", "#FFB3D6", "#FFE0EC"),
    ];

    static Material Sky(string name, string top, string middle, string horizon)
    {
        var m = new Material(name, Color.FromHex(top));
        m.SetColor(RenderSettings.TopColor, Color.FromHex(top));
        m.SetColor(RenderSettings.MiddleColor, Color.FromHex(middle));
        m.SetColor(RenderSettings.HorizonColor, Color.FromHex(horizon));
        return m;
    }
}
