using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>A switch reads off at a glance: its face turns grey whenever its off sign shows, whoever toggled it.</summary>
public class SwitchLook : Behaviour
{
    public Image face = null!;
    public SceneObject offSign = null!;
    public Color on;
    public Color off;

    public override void Update() => face.color = offSign.activeSelf ? off : on;
}
