using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Scene;

namespace Korvelle.Audio;

/// <summary>
/// Owns the game's sounds: one audio source per scene entry, played by name under the sound and music switches,
/// paused in bulk through the main-thread queue, music started again in bulk, and everything held still while the
/// game is paused.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager instance = null!;

    public Sound[] sounds = [];
    /// <summary>Percent of each music entry's own volume the music plays at, 0 to 100.</summary>
    public int musicVolume = MaxVolume;
    /// <summary>Percent of each effect's own volume the effects play at, 0 to 100.</summary>
    public int effectsVolume = MaxVolume;

    public const int MaxVolume = 100;

    // The sources a pause silenced, to carry on exactly those when it ends.
    readonly List<AudioSource> _held = new();

    public override void Awake()
    {
        // A duplicate leaves before it touches the entries: they may be the same objects the live manager holds.
        if (!SingleInstance.Claim(ref instance, this))
        {
            Destroy(gameObject);
            return;
        }
        foreach (var s in sounds)
        {
            s.source = gameObject.AddComponent<AudioSource>();
            s.source.clip = s.clip;
            s.source.pitch = s.pitch;
            s.source.loop = s.loop;
        }
        SetVolumes(StoredVolume(PrefKeys.MusicVolume), StoredVolume(PrefKeys.EffectsVolume));
    }

    int StoredVolume(string key)
    {
        int stored = prefs.GetInt(key, MaxVolume);
        if (stored is >= 0 and <= MaxVolume) return stored;
        int clamped = Math.Clamp(stored, 0, MaxVolume);
        log.Warn($"stored {key} {stored} is outside 0..{MaxVolume} percent; using {clamped}");
        prefs.SetInt(key, clamped);
        return clamped;
    }

    /// <summary>Sets both loudnesses, in percent (clamped to 0..100), on every source at once, playing or not.</summary>
    public void SetVolumes(int music, int effects)
    {
        musicVolume = Math.Clamp(music, 0, MaxVolume);
        effectsVolume = Math.Clamp(effects, 0, MaxVolume);
        foreach (var s in sounds)
            if (s.source != null) s.source.volume = s.volume * (s.isMusic ? musicVolume : effectsVolume) / MaxVolume;
    }

    /// <summary>Starts (or restarts) the first entry of that name, only while the sound switch is "enabled".</summary>
    public void PlaySound(string name)
    {
        if (GameManager.instance.currentSoundStatus != Switches.Enabled) return;
        Find(name)?.source?.Play();
    }

    /// <summary>Starts (or restarts) the first entry of that name, only while the music switch is "enabled".</summary>
    public void PlayMusic(string name)
    {
        if (GameManager.instance.currentMusicStatus != Switches.Enabled) return;
        Find(name)?.source?.Play();
    }

    /// <summary>Starts every sound effect but the finish fanfare, whatever the switch says.</summary>
    public void PlaySoundAll()
    {
        foreach (var s in sounds)
            if (!s.isMusic && s.name != SoundNames.LevelComplete) s.source?.Play();
    }

    /// <summary>Starts every music entry from the beginning, whatever the switch says; its callers check it.</summary>
    public void PlayMusicAll()
    {
        foreach (var s in sounds)
            if (s.isMusic) s.source?.Play();
    }

    /// <summary>Queues a pause of every sound effect for the next drain; safe from any thread. Every caller passes 1.</summary>
    public void PauseSound(int pauseAll) => DoOnMainThread.Enqueue(() => PauseLive(isMusic: false));

    /// <summary>Queues a pause of every music entry for the next drain; safe from any thread. Every caller passes 1.</summary>
    public void PauseMusic(int pauseAll) => DoOnMainThread.Enqueue(() => PauseLive(isMusic: true));

    // The manager live at the drain: a pause queued just before a scene reload silences the new scene's sources,
    // not the ones that went with the old scene.
    static void PauseLive(bool isMusic)
    {
        if (instance == null || instance.destroyed) return;
        instance.PauseNow(isMusic);
    }

    /// <summary>Main thread: pauses every music entry, or every sound effect, at once.</summary>
    public void PauseNow(bool isMusic)
    {
        foreach (var s in sounds)
            if (s.isMusic == isMusic) s.source?.Pause();
    }

    /// <summary>Pauses every source that is sounding now, music and effects, until <see cref="Release"/>.</summary>
    public void Hold()
    {
        foreach (var s in sounds)
        {
            if (s.source is not { isPlaying: true } source) continue;
            source.Pause();
            _held.Add(source);
        }
    }

    /// <summary>Carries on the sources <see cref="Hold"/> paused, from where they were; others stay as they are.</summary>
    public void Release()
    {
        foreach (var source in _held) source.UnPause();
        _held.Clear();
    }

    // A linear scan from the start: the first entry of a name wins.
    Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }
}
