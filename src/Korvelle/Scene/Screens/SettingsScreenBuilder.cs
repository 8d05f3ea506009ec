using System.Numerics;
using Korvelle.Audio;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Replays;
using Korvelle.Scene.Content;
using Korvelle.Scene.Screens.Looks;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>
/// The settings screen: the music and sound switches, each with its icon and the mute sign drawn over it, and under
/// them the music and effects volume sliders, the controls page's button and the switch of the best run's ghost above DONE.
/// </summary>
public static class SettingsScreenBuilder
{
    /// <returns>the card, for the controls page's button</returns>
    public static SceneObject Build(SceneObject canvas, UIManager ui, MenuPictures icons)
    {
        ui.settingPanel = Hidden(Backdrop(canvas, "SettingPanel"));
        var card = Card(ui.settingPanel, "Card", new Vector2(0f, -40f), new Vector2(860f, 1450f), Palette.shopTop);
        Label(At(card, "Title", TopCentre, new Vector2(0f, 110f), new Vector2(800f, 130f)), "SETTINGS", 104f);
        Bind(IconButton(card, "CloseButton", TopRight, new Vector2(-6f, 6f), 56f, Palette.close, icons["close"]), ui.CloseSettingPanel, cancel: true);

        var music = Bind(IconButton(card, "MusicSwitch", TopCentre, new Vector2(-180f, 360f), 104f, Palette.green, null, "MUSIC"), ui.ToggleMusic);
        (ui.musicIcon, ui.musicMuteIcon) = SwitchIcons(music, "Music", icons["note"], icons);
        var sound = Bind(IconButton(card, "SoundSwitch", TopCentre, new Vector2(180f, 360f), 104f, Palette.green, null, "SOUND"), ui.ToggleSound);
        (ui.soundIcon, ui.soundMuteIcon) = SwitchIcons(sound, "Sound", icons["speaker"], icons);

        var volumes = canvas.AddComponent(new VolumeControls());
        (volumes.musicSlider, volumes.musicLabel) = VolumeSlider(card, "MusicVolume", 600f);
        (volumes.effectsSlider, volumes.effectsLabel) = VolumeSlider(card, "EffectsVolume", 780f);

        var ghost = PillButton(card, "GhostSwitch", TopCentre, new Vector2(0f, 1140f), new Vector2(460f, 110f), Palette.periwinkle, GhostSwitch.OffText, 56f);
        var ghostSwitch = ghost.AddComponent(new GhostSwitch { label = ghost.transform.GetChild(0).gameObject.GetComponent<Text>()! });
        Bind(ghost, ghostSwitch.Toggle);

        Bind(PillButton(card, "DoneButton", TopCentre, new Vector2(0f, 1310f), new Vector2(460f, 150f), Palette.green, "DONE", 88f), ui.CloseSettingPanel, main: true);
        return card;
    }

    static (Slider slider, Text label) VolumeSlider(SceneObject card, string name, float y)
    {
        var label = Label(At(card, name + "Label", TopCentre, new Vector2(0f, y), new Vector2(720f, 80f)), "", 60f);
        var bar = At(card, name + "Slider", TopCentre, new Vector2(0f, y + 80f), new Vector2(660f, 64f));
        var slider = bar.AddComponent(new Slider
        {
            minValue = 0f, maxValue = AudioManager.MaxVolume, draggable = true, trackColor = Palette.outline, fillColor = Palette.gold,
        });
        // The knob draws no pointer target of its own: a press on it is a press on the slider.
        var knob = At(bar, "Knob", Centre, Vector2.Zero, new Vector2(92f, 92f));
        Fill(knob, Palette.outline, 46f);
        Fill(At(knob, "Face", Centre, Vector2.Zero, new Vector2(70f, 70f)), Color.white, 35f);
        knob.AddComponent(new SliderKnob { slider = slider, travel = 660f - 64f });
        return (slider, label);
    }

    /// <summary>
    /// The switch's icon, and over it in the same place its mute icon: the icon greyed under the red sign. The mute
    /// icon covers the icon whole, so the switch looks the same off whether or not the icon itself is still shown.
    /// </summary>
    static (SceneObject icon, SceneObject mute) SwitchIcons(SceneObject button, string name, Picture? picture, MenuPictures icons)
    {
        var size = new Vector2(136f, 136f);
        var icon = Picture(button, name + "Icon", Centre, Vector2.Zero, size, picture);
        var mute = Hidden(At(button, name + "MuteIcon", Centre, Vector2.Zero, size));
        Picture(mute, "Muted", Centre, Vector2.Zero, size, picture).GetComponent<Image>()!.color = Palette.mutedIcon;
        Picture(mute, "Sign", Centre, Vector2.Zero, size + new Vector2(20f), icons["mute"]);
        var face = button.GetComponent<Image>()!;
        button.AddComponent(new SwitchLook { face = face, offSign = mute, on = face.color, off = Palette.switchOff });
        return (icon, mute);
    }
}
