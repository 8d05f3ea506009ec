using System.Numerics;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

public class SliderDragTests
{
    // A 400-wide bar at the canvas centre: x 340..740, y 935..985; the value runs 0..100 along it.
    static (TemporaryHeadlessHost test, Slider slider, List<float> changes) Bar(bool draggable, float rotation = 0f)
    {
        Slider slider = null!;
        var changes = new List<float>();
        var test = new TemporaryHeadlessHost(scene =>
        {
            var bar = Widget(Canvas(scene), "bar", new(400, 50), rotation: rotation);
            slider = bar.AddComponent(new Slider { maxValue = 100f, value = 50f, draggable = draggable, onValueChanged = changes.Add });
        });
        test.Frames(1); // the scene's first frame; its controls answer from the next one
        return (test, slider, changes);
    }

    static bool Hold(TemporaryHeadlessHost test, float x, float y)
    {
        test.host.scriptedInput = new InputFrame { mousePosition = new Vector2(x, y), mouseLeftDown = true };
        test.Frames(1);
        return test.host.input.touchCount > 0;
    }

    [Fact]
    public void A_press_sets_the_value_where_it_lands_and_the_drag_follows_the_pointer_past_the_ends_and_off_the_bar()
    {
        var (test, slider, changes) = Bar(draggable: true);
        using var _ = test;
        Assert.False(Hold(test, 440f, 960f));
        Assert.Equal(25f, slider.value, 3);
        // Up and off the bar the drag still holds it; past the right end it stops at the maximum.
        Hold(test, 640f, 600f);
        Assert.Equal(75f, slider.value, 3);
        Hold(test, 2000f, 600f);
        Assert.Equal(100f, slider.value);
        Hold(test, 2000f, 600f);
        test.host.scriptedInput = new InputFrame { mousePosition = new Vector2(340f, 960f) };
        test.Frames(1);
        Assert.Equal(100f, slider.value);
        // Each change reported once, none for a frame that moved nothing.
        Assert.Equal([25f, 75f, 100f], changes.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void A_turned_bar_reads_the_pointer_along_its_own_length()
    {
        var (test, slider, _) = Bar(draggable: true, rotation: 90f);
        using var _t = test;
        // Turned a quarter, the bar runs from y 760 to 1160; a quarter of the way along is 100 from one end.
        Hold(test, 540f, 860f);
        float v = slider.value;
        Assert.True(MathF.Abs(v - 25f) < 0.01f || MathF.Abs(v - 75f) < 0.01f, $"value {v}");
    }

    [Fact]
    public void A_progress_bar_is_no_control_a_press_on_it_is_a_touch_and_its_value_stays()
    {
        var (test, slider, changes) = Bar(draggable: false);
        using var _ = test;
        Assert.True(Hold(test, 440f, 960f));
        Assert.Equal(50f, slider.value);
        Assert.Empty(changes);
    }
}
