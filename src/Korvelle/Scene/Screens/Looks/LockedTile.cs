using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>A shop tile follows its lock badge: while the skin is locked its picture is dimmed and, if it can be
/// bought, its price shows at the tile's foot.</summary>
public class LockedTile : Behaviour
{
    public SceneObject lockBadge = null!;
    public Image picture = null!;
    /// <summary>The price tag; null for a skin that rounds unlock.</summary>
    public SceneObject? price;

    static readonly Color Dimmed = new(0.55f, 0.52f, 0.7f, 0.7f);

    public override void Update()
    {
        bool locked = lockBadge.activeSelf;
        picture.color = locked ? Dimmed : Color.white;
        price?.SetActive(locked);
    }
}
