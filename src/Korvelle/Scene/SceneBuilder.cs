using Korvelle.Game;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene;

/// <summary>Builds the game's one scene: every object, template and binding with its scene values.</summary>
public static class SceneBuilder
{
    public static void Build(Platform.Scene.Scene scene)
    {
        var mainThread = new SceneObject("DoOnMainThread");
        mainThread.AddComponent<DoOnMainThread>();
        scene.Add(mainThread);
    }
}
