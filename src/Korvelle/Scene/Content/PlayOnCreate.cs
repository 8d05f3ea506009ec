using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Content;

/// <summary>Plays its object's particle effect on the object's first frame, for effect templates made at a spot.</summary>
public class PlayOnCreate : Behaviour
{
    public override void Start() => GetComponent<ParticleEffect>()?.Play();
}
