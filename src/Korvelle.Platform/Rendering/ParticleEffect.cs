using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

public enum ParticleStyle { Burst, Confetti, Sparkle }

/// <summary>
/// A particle effect (burst, confetti or sparkle) that plays on request: Play emits <see cref="count"/> particles at
/// the object's position, which then live in the world on their own for about <see cref="lifetime"/> seconds; the
/// effect stops playing when the last one is gone, or at once on <see cref="Stop"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    public ParticleStyle style = ParticleStyle.Burst;
    public int count = 24;
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 1f;
    public float speed = 3f;
    public float size = 0.15f;
    public Color[] colors = { Color.white };

    internal readonly ParticleSwarm swarm = new();

    public bool isPlaying { get; internal set; }
    public int playCount { get; private set; }
    public int liveParticles => swarm.liveCount;

    /// <summary>Starts the effect; with children, also every effect below it.</summary>
    public void Play(bool withChildren = true)
    {
        isPlaying = true;
        playCount++;
        if (isActiveAndEnabled) swarm.Emit(style, transform.position, count, speed, size, lifetime, colors.Length, effectsRandom);
        if (withChildren) PlayBelow(transform);
    }

    /// <summary>Plays every effect under <paramref name="parent"/>, parents before children; a walk that makes no garbage.</summary>
    static void PlayBelow(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.gameObject.components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is ParticleEffect { destroyed: false } effect) effect.Play(withChildren: false);
            PlayBelow(child);
        }
    }

    /// <summary>
    /// Sizes the particle buffer for <paramref name="plays"/> plays alive at once, when the effect is built: an effect
    /// played again and again (the finish's confetti) otherwise grows its buffer in the middle of a level.
    /// </summary>
    public void MakeRoom(int plays) => swarm.Reserve(plays * count);

    /// <summary>Ends the effect and clears its particles.</summary>
    public void Stop()
    {
        isPlaying = false;
        swarm.Clear();
    }

    internal void Advance(float deltaTime)
    {
        if (swarm.liveCount > 0) swarm.Step(style, deltaTime);
        if (swarm.liveCount == 0) isPlaying = false;
    }

    protected internal override void OnAttach() => scene?.GetSystem<ParticleSimulation>().Register(this);
    protected internal override void OnDetach() => scene?.FindSystem<ParticleSimulation>()?.Unregister(this);
}
