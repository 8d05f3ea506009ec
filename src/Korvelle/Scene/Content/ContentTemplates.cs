using Korvelle.Names;
using System.Text.Json;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Scene.Content;

/// <summary>What the content holds besides its templates: the usable skins in shop order, and where on each piece that
/// has one its finish line lies (piece number to z along the piece).</summary>
public sealed record ContentCatalogue(SkinData[] skins, IReadOnlyDictionary<int, float> finishLines);

/// <summary>Turns the piece and skin data under Content/ into object templates registered by resource path.</summary>
public static class ContentTemplates
{
    /// <summary>Registers every piece and skin template; the skins are empty if their data is unusable.</summary>
    public static ContentCatalogue Register(Resources resources, Log log)
    {
        var pieces = Read<PieceCatalogue>(resources, log, "pieces")?.pieces ?? [];
        var finishLines = new Dictionary<int, float>();
        foreach (var piece in pieces)
            foreach (var item in piece.items)
                if (item.kind == "finishLine") finishLines[piece.number] = item.z;
        var factory = new PieceFactory(new PieceMaterials(), log);
        foreach (var piece in pieces)
            resources.RegisterTemplate(ResourcePaths.PathPieces + piece.number, new ObjectTemplate(ObjectNames.PiecePrefix + piece.number, () => factory.Build(piece)));
        resources.RegisterTemplate(ResourcePaths.StartRunway, new ObjectTemplate(ObjectNames.StartRunway, factory.Runway));
        resources.RegisterTemplate(ResourcePaths.CoinBurst, new ObjectTemplate(ObjectNames.CoinBurst, CoinBurst));

        var skins = Read<SkinCatalogue>(resources, log, "skins")?.skins ?? [];
        var usable = new List<SkinData>(skins.Length);
        foreach (var skin in skins)
        {
            Platform.Rendering.Material material;
            try { material = SkinFactory.MaterialOf(skin); }
            catch (FormatException e)
            {
                log.Error($"skin '{skin.name}': {e.Message}; left out");
                continue;
            }
            resources.RegisterTemplate(ResourcePaths.CubeSkins + skin.name, new ObjectTemplate(skin.name, () => SkinFactory.Build(skin, material)));
            usable.Add(skin);
        }
        return new ContentCatalogue(usable.ToArray(), finishLines);
    }

    /// <summary>Gold coins bursting from a hazard that took a cube; the effect plays as soon as it is made.</summary>
    static SceneObject CoinBurst()
    {
        var coin = new SceneObject(ObjectNames.CoinBurst);
        coin.AddComponent(new Platform.Rendering.ParticleEffect
        {
            style = Platform.Rendering.ParticleStyle.Burst, count = 14, lifetime = 0.8f, speed = 2f, size = 0.08f,
            colors = [Palette.gold, Palette.coin],
        });
        coin.AddComponent<PlayOnCreate>();
        return coin;
    }

    static T? Read<T>(Resources resources, Log log, string name) where T : class
    {
        var text = resources.LoadText(name);
        if (text == null) return null;
        try
        {
            return Json.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Error($"content '{name}' does not parse ({e.Message}); its templates are missing");
            return null;
        }
    }
}
