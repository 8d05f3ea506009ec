using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Audio;

/// <summary>Plays one clip: volume, pitch, loop, play, pause, and whether it is playing.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;

    public bool isPlaying { get; internal set; }
    public bool isPaused { get; internal set; }

    public void Play()
    {
        isPlaying = clip != null;
        isPaused = false;
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        isPlaying = true;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
    }
}
