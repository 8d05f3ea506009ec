using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Shop;

/// <summary>Makes one of its sky materials, picked at random, the scene's skybox at every level set-up.</summary>
public class SkyboxManager : Behaviour
{
    public static SkyboxManager instance = null!;

    public Material[] otherSkybox = [];

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    public void changeSkybox()
    {
        if (otherSkybox.Length == 0) return;
        scene!.GetSystem<RenderSettings>().skybox = otherSkybox[effectsRandom.Range(0, otherSkybox.Length)];
    }

    /// <summary>Which of its skies the scene shows, or -1 for none of them.</summary>
    public int shown => Array.IndexOf(otherSkybox, scene!.GetSystem<RenderSettings>().skybox);

    /// <summary>Shows sky <paramref name="index"/> again (a replay's); an index it does not have changes nothing.</summary>
    public void Show(int index)
    {
        if (index >= 0 && index < otherSkybox.Length) scene!.GetSystem<RenderSettings>().skybox = otherSkybox[index];
    }
}
