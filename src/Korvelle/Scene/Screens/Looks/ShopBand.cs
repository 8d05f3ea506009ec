using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>
/// The band under the shop's preview is never empty: the buy buttons for a skin on sale, the hint of a skin that
/// rounds unlock, or, for the skin in use, a sign that says so.
/// </summary>
public class ShopBand : Behaviour
{
    public SceneObject unlockButton = null!;
    public Text hint = null!;
    public SceneObject hintPlate = null!;
    public SceneObject selected = null!;

    public override void Update()
    {
        bool buying = unlockButton.activeSelf;
        bool hinting = !buying && hint.text.Length > 0;
        hintPlate.SetActive(hinting);
        selected.SetActive(!buying && !hinting);
    }
}
