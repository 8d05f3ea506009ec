using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>The name of the skin the shop previews, under its picture: found by the picture the shop put there.</summary>
public class PreviewTitle : Behaviour
{
    public Image preview = null!;
    public Text title = null!;
    /// <summary>Skin picture path to the skin's shown name.</summary>
    public IReadOnlyDictionary<string, string> titles = new Dictionary<string, string>();

    Picture? _shown;

    public override void Update()
    {
        if (ReferenceEquals(preview.picture, _shown)) return;
        _shown = preview.picture;
        title.text = _shown != null && titles.TryGetValue(_shown.path, out var name) ? name : "";
    }
}
