using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>Builds the game's one scene: the content templates, then every object, widget and binding with its scene values.</summary>
public static class SceneBuilder
{
    // What runs once a level starts: the tap's set-up, the tower, the track's pieces and the screens around a run.
    static readonly string[] RunNamespaces = ["Korvelle.Game", "Korvelle.Runner", "Korvelle.Scene", "Korvelle.Scene.Content", "Korvelle.UI"];

    public static void Build(GameScene scene)
    {
        // Compiled while the home screen waits, so the first level's start finds its code ready.
        CodeWarmUp.Begin("the run's code", () => CodeWarmUp.InNamespaces(typeof(SceneBuilder).Assembly, RunNamespaces), scene.host.log);
        // The level catalogue is read in the first frame.
        Json.PrepareAhead(scene.host.log, typeof(Game.Rounds), typeof(Game.Round));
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
            OverlayBuilder.Build(scene, managers, content);
            // The run report's allocation figure is about the frames in which a level runs.
            scene.host.stats.countAllocationsWhen = () => managers.game.gameHasStarted;
        });
    }
}
