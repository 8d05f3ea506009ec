using Korvelle.Platform.Audio;

namespace Korvelle.Audio;

/// <summary>One named sound entry of the audio manager, set in the scene.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool isMusic;
    public AudioSource? source;
}
