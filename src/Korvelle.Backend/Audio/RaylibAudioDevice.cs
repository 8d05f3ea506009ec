using System.Runtime.InteropServices;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Storage;
using Raylib_cs;

namespace Korvelle.Backend.Audio;

/// <summary>
/// Real playback through raylib's audio device. Short clips are decoded once and played through one alias per
/// source; long ones stream as music, each source with its own stream. A clip that will not decode gets a silent
/// voice, so its source still keeps its state.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this many seconds stream instead of being decoded whole.</summary>
    public const float StreamLongerThan = 10f;

    readonly Log _log;
    readonly Dictionary<AudioClip, Sound?> _decoded = new();
    readonly List<IRaylibVoice> _voices = new();
    readonly VoiceSuspension _suspension = new();

    internal RaylibAudioDevice(Log log) => _log = log;

    /// <summary>
    /// Opens the system's sound device; without one (no sound card: the device opens but is never ready) it logs one
    /// line and gives the silent device instead.
    /// </summary>
    public static IAudioDevice Open(Log log)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(log);
        // A device that never became ready holds nothing to close.
        log.Warn("no sound device is ready; the game runs silent");
        return new SilentAudioDevice();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        IRaylibVoice? voice = clip.length > StreamLongerThan ? MusicVoice.Load(clip, this) : SoundVoiceFor(clip);
        if (voice == null) return new SilentVoice(clip.length, null);
        _voices.Add(voice);
        return voice;
    }

    SoundVoice? SoundVoiceFor(AudioClip clip)
    {
        if (!_decoded.TryGetValue(clip, out var sound))
        {
            sound = Decode(clip);
            _decoded[clip] = sound;
        }
        return sound is { } s ? new SoundVoice(Raylib.LoadSoundAlias(s), this) : null;
    }

    Sound? Decode(AudioClip clip)
    {
        if (clip.bytes.Length == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(clip.fileType, clip.bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            _log.Error($"cannot decode audio clip '{clip.path}'; it stays silent");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    internal void LogDecodeFailure(AudioClip clip) => _log.Error($"cannot stream audio clip '{clip.path}'; it stays silent");

    internal void Remove(IRaylibVoice voice)
    {
        _voices.Remove(voice);
        _suspension.Forget(voice);
    }

    public void Update(float deltaTime)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Update();
    }

    // A music stream left playing with nobody refilling it would stutter, so the window host suspends the device
    // while no frame runs.
    public void Suspend() => _suspension.Suspend(_voices);
    public void Resume() => _suspension.Resume();

    public void Dispose()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _decoded.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _decoded.Clear();
        Raylib.CloseAudioDevice();
    }
}

interface IRaylibVoice : IAudioVoice
{
    void Update();
}

/// <summary>An alias of a decoded sound. Raylib sounds do not loop by themselves, so a looping one is restarted when it runs out.</summary>
sealed class SoundVoice : IRaylibVoice
{
    readonly Sound _sound;
    readonly RaylibAudioDevice _device;
    bool _disposed;

    internal SoundVoice(Sound alias, RaylibAudioDevice device)
    {
        _sound = alias;
        _device = device;
    }

    public bool isPlaying { get; private set; }
    public float volume { set => Raylib.SetSoundVolume(_sound, value); }
    public float pitch { set => Raylib.SetSoundPitch(_sound, value); }
    public bool loop { private get; set; }

    public void Play()
    {
        Raylib.PlaySound(_sound);
        isPlaying = true;
    }

    public void Pause()
    {
        Raylib.PauseSound(_sound);
        isPlaying = false;
    }

    public void Resume()
    {
        Raylib.ResumeSound(_sound);
        isPlaying = true;
    }

    public void Stop()
    {
        Raylib.StopSound(_sound);
        isPlaying = false;
    }

    public void Update()
    {
        if (!isPlaying || Raylib.IsSoundPlaying(_sound)) return;
        if (loop) Raylib.PlaySound(_sound);
        else isPlaying = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopSound(_sound);
        Raylib.UnloadSoundAlias(_sound);
        _device.Remove(this);
    }
}

/// <summary>A music stream of its own; raylib reads the encoded file from memory for as long as it plays, so it keeps a native copy.</summary>
sealed unsafe class MusicVoice : IRaylibVoice
{
    Music _music;
    readonly byte* _data;
    readonly RaylibAudioDevice _device;
    bool _disposed;

    MusicVoice(Music music, byte* data, RaylibAudioDevice device)
    {
        _music = music;
        _data = data;
        _device = device;
    }

    internal static MusicVoice? Load(AudioClip clip, RaylibAudioDevice device)
    {
        if (clip.bytes.Length == 0) return null;
        var data = (byte*)NativeMemory.Alloc((nuint)clip.bytes.Length);
        clip.bytes.AsSpan().CopyTo(new Span<byte>(data, clip.bytes.Length));
        var fileType = System.Text.Encoding.ASCII.GetBytes(clip.fileType + "\0");
        Music music;
        fixed (byte* type = fileType) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, clip.bytes.Length);
        if (Raylib.IsMusicValid(music)) return new MusicVoice(music, data, device);
        NativeMemory.Free(data);
        device.LogDecodeFailure(clip);
        return null;
    }

    public bool isPlaying { get; private set; }
    public float volume { set => Raylib.SetMusicVolume(_music, value); }
    public float pitch { set => Raylib.SetMusicPitch(_music, value); }
    public bool loop { internal get => _music.Looping; set => _music.Looping = value; }

    public void Play()
    {
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        isPlaying = true;
    }

    public void Pause()
    {
        Raylib.PauseMusicStream(_music);
        isPlaying = false;
    }

    public void Resume()
    {
        Raylib.ResumeMusicStream(_music);
        isPlaying = true;
    }

    public void Stop()
    {
        Raylib.StopMusicStream(_music);
        isPlaying = false;
    }

    public void Update()
    {
        if (!isPlaying) return;
        Raylib.UpdateMusicStream(_music);
        if (!Raylib.IsMusicStreamPlaying(_music)) isPlaying = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
        _device.Remove(this);
    }
}
