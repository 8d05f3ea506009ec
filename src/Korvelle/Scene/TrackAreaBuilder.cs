using Korvelle.Names;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>
/// The parent of the level's pieces, the track builder (whose z is where the first piece goes), the runway behind the
/// first piece that the camera looks along before a run, and the water below.
/// </summary>
public static class TrackAreaBuilder
{
    public static void Build(GameScene scene, GameManager game)
    {
        var pieces = scene.Add(new SceneObject("track"));
        game.track = pieces;

        var builder = new SceneObject(ObjectNames.Track);
        builder.AddComponent<Track>();
        scene.Add(builder);

        // Not under "track": a level set-up clears the pieces, the runway stays.
        if (scene.host.resources.LoadTemplate(ResourcePaths.StartRunway) is { } runway)
            scene.Instantiate(runway, new Vector3(0f, 0f, builder.transform.position.Z - Track.PieceLength), Quaternion.Identity);

        var water = new SceneObject("Water");
        water.transform.localPosition = new Vector3(0f, -3f, 400f);
        water.transform.localScale = new Vector3(600f, 1f, 1200f);
        water.AddComponent(new MeshRenderer(MeshShape.Plane, new Material("Water", Palette.water)));
        scene.Add(water);
    }
}
