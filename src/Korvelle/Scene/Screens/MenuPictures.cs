using Korvelle.Names;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens;

/// <summary>The menus' icons by name; a missing one is logged by the resources and drawn as nothing.</summary>
public sealed class MenuPictures(Resources resources)
{
    public Picture? this[string name] => resources.LoadPicture(ResourcePaths.MenuIcons + name);

    /// <summary>Any packaged picture by its resource path.</summary>
    public Picture? At(string path) => resources.LoadPicture(path);
}
