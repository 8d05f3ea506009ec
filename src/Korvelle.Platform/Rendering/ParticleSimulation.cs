using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>Moves the scene's particle effects once per frame on game time (so they pause with it) and lists them for drawing.</summary>
public sealed class ParticleSimulation : SceneSystem
{
    readonly List<ParticleEffect> _effects = new();

    public IReadOnlyList<ParticleEffect> effects => _effects;

    internal void Register(ParticleEffect effect)
    {
        if (!_effects.Contains(effect)) _effects.Add(effect);
    }

    internal void Unregister(ParticleEffect effect) => _effects.Remove(effect);

    public override void BeforeBehaviours(float deltaTime)
    {
        for (int i = 0; i < _effects.Count; i++) _effects[i].Advance(deltaTime);
    }
}
