using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>A gain's "+N": started by <see cref="Play"/>, it rises a little toward the coin pill, fades and hides itself.</summary>
public class GainRise : Behaviour
{
    public float distance = 70f;
    public float seconds = 1.5f;
    /// <summary>The share of its time it stays fully visible before fading.</summary>
    public float holdShare = 0.55f;

    RectLayout _rect = null!;
    Text _text = null!;
    Vector2 _start;
    float _age;

    public override void Awake()
    {
        _rect = GetComponent<RectLayout>()!;
        _text = GetComponent<Text>()!;
        _start = _rect.anchoredPosition;
    }

    public void Play()
    {
        _age = 0f;
        Place(0f);
    }

    // Unscaled: a gain paid while the finish slows time still reads at its own pace.
    public override void Update()
    {
        _age += time.unscaledDeltaTime;
        float t = Math.Clamp(_age / seconds, 0f, 1f);
        Place(t);
        if (t >= 1f) gameObject.SetActive(false);
    }

    void Place(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        _rect.anchoredPosition = _start - new Vector2(0f, distance * eased);
        float fade = t <= holdShare ? 1f : 1f - (t - holdShare) / (1f - holdShare);
        _text.color = _text.color.WithAlpha(fade);
    }
}
