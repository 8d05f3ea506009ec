using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>Runs a scene binding each time its object becomes visible.</summary>
public class WhenShown : Behaviour
{
    public Action? shown;

    protected override void OnEnable() => shown?.Invoke();
}
