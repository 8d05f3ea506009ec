using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>Builds the game's one scene: the content templates, then every object, widget and binding with its scene values.</summary>
public static class SceneBuilder
{
    public static void Build(GameScene scene)
    {
        var content = ContentTemplates.Register(scene.host.resources, scene.host.log);
        // Every Awake runs once the whole scene exists, so managers find each other's objects in place.
        scene.Batch(() =>
        {
            var managers = ManagersBuilder.Build(scene);
            TrackAreaBuilder.Build(scene, managers.game);
            var outfit = Outfit.Create(managers.ui);
            var runner = TowerBuilder.Build(scene, outfit);
            GhostBuilder.Build(scene);
            CameraBuilder.Build(scene, managers.game, runner);
            OverlayBuilder.Build(scene, managers, content.finishLines);
            // The run report's allocation figure is about the frames in which a level runs.
            scene.host.stats.countAllocationsWhen = () => managers.game.gameHasStarted;
        });
    }
}
