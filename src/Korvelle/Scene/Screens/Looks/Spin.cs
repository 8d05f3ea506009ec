using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>Turns a widget steadily about its pivot (clockwise for positive speeds): the reward popup's sunburst.</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 20f;

    RectLayout _rect = null!;

    public override void Awake() => _rect = GetComponent<RectLayout>()!;

    public override void Update() => _rect.rotation = (_rect.rotation + degreesPerSecond * time.deltaTime) % 360f;
}
