using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>
/// Leaves a control's active flag as the game sets it, but draws it not at all (and so takes no press on it) while a
/// screen that covers it is shown: a dimmed control under a screen looks pressable and is not.
/// </summary>
public class HiddenWhileCovered : Behaviour
{
    readonly List<SceneObject> _covers = new();

    /// <summary>Hides the control whenever <paramref name="cover"/> is shown.</summary>
    public void CoveredBy(SceneObject cover)
    {
        _covers.Add(cover);
        cover.AddComponent(new CoverWatch { owner = this });
    }

    internal void Refresh()
    {
        bool covered = _covers.Exists(c => c.activeInHierarchy);
        Show(gameObject, !covered);
    }

    static void Show(SceneObject o, bool shown)
    {
        if (o.GetComponent<Image>() is { } image) image.enabled = shown;
        if (o.GetComponent<Button>() is { } button) button.enabled = shown;
        for (int i = 0; i < o.transform.childCount; i++) Show(o.transform.GetChild(i).gameObject, shown);
    }

    /// <summary>Tells the control as soon as its cover is shown or hidden, in the same frame.</summary>
    sealed class CoverWatch : Behaviour
    {
        public HiddenWhileCovered owner = null!;
        protected override void OnEnable() => owner.Refresh();
        protected override void OnDisable() => owner.Refresh();
    }
}
