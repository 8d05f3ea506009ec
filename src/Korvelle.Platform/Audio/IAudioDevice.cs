namespace Korvelle.Platform.Audio;

/// <summary>Where audio sources sound: a real output device, or the silent stand-in that only keeps the state.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A voice that plays <paramref name="clip"/>; each audio source owns one.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Once per frame with the frame's game time: streams refill, clips that ran out stop or loop.</summary>
    void Update(float deltaTime);

    /// <summary>
    /// Pauses every voice that is sounding, for while the window is out of sight and no frame runs; a second call
    /// changes nothing.
    /// </summary>
    void Suspend();

    /// <summary>Carries on exactly the voices <see cref="Suspend"/> paused; voices paused otherwise stay paused.</summary>
    void Resume();
}

/// <summary>One playing clip.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>From the start.</summary>
    void Play();
    void Pause();
    void Resume();
    void Stop();
    float volume { set; }
    float pitch { set; }
    bool loop { set; }
    /// <summary>Sounding now: started, not paused, not stopped, and (unless looping) not yet run out.</summary>
    bool isPlaying { get; }
}
