namespace Korvelle.Platform.Audio;

/// <summary>
/// No sound at all, but every voice keeps the state a real device would: a clip plays for its length of game time
/// (shorter at a higher pitch), then stops, or starts over when looping. Used headless and when no sound card answers.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly List<SilentVoice> _voices = new();
    readonly VoiceSuspension _suspension = new();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new SilentVoice(clip.length, this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float deltaTime)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(deltaTime);
    }

    public void Suspend() => _suspension.Suspend(_voices);
    public void Resume() => _suspension.Resume();

    internal void Remove(SilentVoice voice)
    {
        _voices.Remove(voice);
        _suspension.Forget(voice);
    }

    public void Dispose() => _voices.Clear();
}

/// <summary>A voice that counts its clip's time instead of sounding it.</summary>
sealed class SilentVoice : IAudioVoice
{
    readonly float _length;
    readonly SilentAudioDevice? _device;
    float _position;
    float _pitch = 1f;

    internal SilentVoice(float length, SilentAudioDevice? device)
    {
        _length = length;
        _device = device;
    }

    public bool isPlaying { get; private set; }
    // Loudness has no bearing on the state it keeps.
    public float volume { set { } }
    public float pitch { set => _pitch = value; }
    public bool loop { private get; set; }

    public void Play()
    {
        _position = 0;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;
    public void Resume() => isPlaying = true;

    public void Stop()
    {
        isPlaying = false;
        _position = 0;
    }

    // A pitch of zero or below holds the clip where it is.
    internal void Advance(float seconds)
    {
        if (!isPlaying) return;
        _position += seconds * Math.Max(_pitch, 0f);
        if (_position < _length) return;
        if (loop && _length > 0) _position %= _length;
        else Stop();
    }

    public void Dispose() => _device?.Remove(this);
}
