using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using static Korvelle.Platform.Services.ServiceWidgets;

namespace Korvelle.Platform.Services;

/// <summary>A short text near the bottom of the screen for a number of game seconds; a new one replaces the last.</summary>
public sealed class Toast
{
    public const string ObjectName = "Toast";

    readonly GameClock _clock;
    readonly ServiceView _view;
    Text? _label;
    double _until = double.NegativeInfinity;

    public Toast(GameClock clock)
    {
        _clock = clock;
        _view = new ServiceView(ServiceLayer.Toast, Build);
    }

    /// <summary>What shows now; null when nothing does.</summary>
    public string? text { get; private set; }

    /// <summary>Main thread.</summary>
    public void Show(string message, float seconds)
    {
        text = message;
        _until = _clock.timeAsDouble + seconds;
    }

    internal void Present(ServiceCanvas canvas, GameScene scene)
    {
        if (text != null && _clock.timeAsDouble + RoutineScheduler.TimeEpsilon >= _until) text = null;
        if (_view.Sync(canvas, scene, text != null) != null) _label!.text = text!;
    }

    SceneObject Build(ServicePen pen)
    {
        var pill = At(null, ObjectName, new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(640f, 110f));
        Fill(pill, pen.ink.WithAlpha(0.85f), 55f);
        _label = Stretch(pill, "Text").AddComponent(new Text { fontSize = 44f, color = Rendering.Color.white, outline = 0f, outlineColor = pen.ink });
        return pill;
    }
}
