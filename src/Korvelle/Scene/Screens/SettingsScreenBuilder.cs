using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;
using Korvelle.UI;
using static Korvelle.Scene.Widgets;

namespace Korvelle.Scene.Screens;

/// <summary>The settings screen's switches; the screen itself opens with its own controls.</summary>
public static class SettingsScreenBuilder
{
    public static void Build(SceneObject canvas, UIManager ui)
    {
        var panel = Hidden(ScreenPanel.Create(canvas, "SettingPanel", "SETTINGS"));
        var music = RoundButton(panel, "MusicSwitch", TopCentre, new Vector2(-160f, 900f), 92f, Palette.green, "MUSIC");
        ui.musicMuteIcon = Hidden(Stretch(music, "MusicMuteIcon"));
        Fill(ui.musicMuteIcon, Palette.close, 92f);
        var sound = RoundButton(panel, "SoundSwitch", TopCentre, new Vector2(160f, 900f), 92f, Palette.green, "SOUND");
        ui.soundMuteIcon = Hidden(Stretch(sound, "SoundMuteIcon"));
        Fill(ui.soundMuteIcon, Palette.close, 92f);
    }
}
