using Korvelle.Audio;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.UI;

/// <summary>
/// The settings panel's music and effects volume sliders: they show the stored loudness, and a drag stores the new
/// whole percent and applies it to every sound at once. The music and sound switches keep their own behaviour.
/// </summary>
public class VolumeControls : Behaviour
{
    public Slider musicSlider = null!;
    public Slider effectsSlider = null!;
    public Text musicLabel = null!;
    public Text effectsLabel = null!;

    public override void Start()
    {
        var audio = AudioManager.instance;
        musicSlider.value = audio.musicVolume;
        effectsSlider.value = audio.effectsVolume;
        musicSlider.onValueChanged = v => Store(PrefKeys.MusicVolume, v);
        effectsSlider.onValueChanged = v => Store(PrefKeys.EffectsVolume, v);
        ShowLabels();
    }

    void Store(string key, float value)
    {
        int percent = (int)MathF.Round(value);
        prefs.SetInt(key, percent);
        var audio = AudioManager.instance;
        if (key == PrefKeys.MusicVolume) audio.SetVolumes(percent, audio.effectsVolume);
        else audio.SetVolumes(audio.musicVolume, percent);
        ShowLabels();
    }

    void ShowLabels()
    {
        musicLabel.text = Label("MUSIC", AudioManager.instance.musicVolume);
        effectsLabel.text = Label("EFFECTS", AudioManager.instance.effectsVolume);
    }

    static string Label(string name, int percent) => $"{name} {percent}%";
}
