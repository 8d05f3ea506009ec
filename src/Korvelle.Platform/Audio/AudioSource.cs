using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Audio;

/// <summary>
/// Plays one clip on the host's audio device: volume, pitch, loop, play, pause, and whether it is playing.
/// Play starts the clip from the beginning; UnPause carries on where Pause left it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    IAudioVoice? _voice;
    float _volume = 1f;
    float _pitch = 1f;
    bool _loop;

    /// <summary>Changing the clip stops the one that was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (value == _clip) return;
            ReleaseVoice();
            _clip = value;
        }
    }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_voice != null) _voice.volume = _volume;
        }
    }

    /// <summary>Playback speed; 1 is as recorded.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? value : 1f;
            if (_voice != null) _voice.pitch = _pitch;
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null) _voice.loop = value;
        }
    }

    public bool isPlaying => _voice is { isPlaying: true };
    public bool isPaused { get; private set; }

    public void Play()
    {
        isPaused = false;
        if (_clip == null || scene == null) return;
        if (_voice == null)
        {
            _voice = host.audio.CreateVoice(_clip);
            _voice.volume = _volume;
            _voice.pitch = _pitch;
            _voice.loop = _loop;
        }
        _voice.Play();
    }

    public void Pause()
    {
        if (!isPlaying) return;
        _voice!.Pause();
        isPaused = true;
    }

    public void UnPause()
    {
        if (!isPaused) return;
        isPaused = false;
        _voice?.Resume();
    }

    public void Stop()
    {
        isPaused = false;
        _voice?.Stop();
    }

    protected internal override void OnDetach() => ReleaseVoice();

    void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
        isPaused = false;
    }
}
