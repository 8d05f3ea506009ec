using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Testing;
using Korvelle.Scene.Content;
using Korvelle.Tests.Platform.Hosting;
using Korvelle.Tests.Platform.Rendering;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>A control without a picture is painted in the style its canvas carries, and again when the style changes.</summary>
public class ControlStyleTests
{
    const int Width = 540, Height = 960;

    [WindowedFact]
    public void A_control_is_outlined_in_its_canvas_style_and_repainted_when_the_style_changes()
    {
        var styles = new[]
        {
            Palette.controls,
            new ControlStyle { outline = Color.FromHex("#10C060") },
        };
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var control = Widget(Canvas(scene), "control", new Vector2(400f, 200f));
            control.AddComponent(new Image { color = Color.FromHex("#FFC21A") });
            AddButton(control, () => { });
        });
        var canvas = t.scene.GetSystem<OverlayCanvas>();
        canvas.controlStyle = styles[0];
        t.Frames(1);
        // The control's left edge is at 270 − 100 window pixels; its outline lies a few pixels outside it.
        var outlines = OffscreenRender.With(t, renderer => styles.Select(style =>
        {
            canvas.controlStyle = style;
            return renderer.DrawToPixels(t.scene, Width, Height)[Height / 2, 270 - 100 - 2];
        }).ToList());
        for (int i = 0; i < styles.Length; i++)
        {
            var want = styles[i].outline;
            var got = outlines[i];
            Assert.True(Math.Abs(got.r - want.r) < 0.02f && Math.Abs(got.g - want.g) < 0.02f && Math.Abs(got.b - want.b) < 0.02f,
                $"style {i}: the outline is {got}, not {want}");
        }
    }
}
