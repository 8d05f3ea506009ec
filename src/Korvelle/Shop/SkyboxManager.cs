using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Shop;

/// <summary>Picks one of its sky materials at random for every level set-up.</summary>
public class SkyboxManager : Behaviour
{
    public static SkyboxManager instance = null!;

    public Material[] otherSkybox = [];
    /// <summary>The sky chosen last; the drawing layer draws it behind everything.</summary>
    public Material? skybox;

    public override void Awake()
    {
        if (instance != null && !instance.destroyed)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public void changeSkybox()
    {
        if (otherSkybox.Length == 0) return;
        skybox = otherSkybox[random.Range(0, otherSkybox.Length)];
    }
}
