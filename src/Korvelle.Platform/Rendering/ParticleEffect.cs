using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

public enum ParticleStyle { Burst, Confetti, Sparkle }

/// <summary>A particle effect (burst or confetti) that plays on request.</summary>
public sealed class ParticleEffect : Component
{
    public ParticleStyle style = ParticleStyle.Burst;
    public int count = 24;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;
    public float speed = 3f;
    public float size = 0.15f;
    public Color[] colors = { Color.white };

    public bool isPlaying { get; internal set; }
    public int playCount { get; private set; }

    /// <summary>Starts the effect; with children, also every effect below it.</summary>
    public void Play(bool withChildren = true)
    {
        isPlaying = true;
        playCount++;
        if (!withChildren) return;
        for (int i = 0; i < transform.childCount; i++)
        {
            var list = new List<ParticleEffect>();
            foreach (var o in transform.GetChild(i).gameObject.SelfAndDescendants()) o.GetComponents(list);
            foreach (var p in list) p.Play(withChildren: false);
        }
    }

    public void Stop() => isPlaying = false;
}
