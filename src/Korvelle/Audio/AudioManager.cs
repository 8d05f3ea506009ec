using Korvelle.Game;
using Korvelle.Platform.Audio;
using Korvelle.Platform.Scene;

namespace Korvelle.Audio;

/// <summary>
/// Plays the game's sounds by name. For now it carries what the game flow calls, music by name under the music
/// switch; sound effects and the bulk pause and resume come with the audio issue.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager instance = null!;

    public Sound[] sounds = [];

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Destroy(gameObject);
            return;
        }
        foreach (var s in sounds)
        {
            s.source = gameObject.AddComponent<AudioSource>();
            s.source.clip = s.clip;
            s.source.volume = s.volume;
            s.source.pitch = s.pitch;
            s.source.loop = s.loop;
        }
    }

    /// <summary>Starts the first entry of that name, only while the sound switch is "enabled".</summary>
    public void PlaySound(string name)
    {
        if (GameManager.instance.currentSoundStatus != "enabled") return;
        foreach (var s in sounds)
        {
            if (s.name != name) continue;
            s.source?.Play();
            return;
        }
    }

    /// <summary>Starts the first entry of that name, only while the music switch is "enabled".</summary>
    public void PlayMusic(string name)
    {
        if (GameManager.instance.currentMusicStatus != "enabled") return;
        foreach (var s in sounds)
        {
            if (s.name != name) continue;
            s.source?.Play();
            return;
        }
    }
}
