using System.Numerics;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Overlay;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

/// <summary>
/// A 400×400 view in the middle of the canvas (x 340..740, y 760..1160) over 1000 px of content, with a control at the
/// top of the content and one 600 px down, below the view's bottom edge.
/// </summary>
public class ScrollViewTests
{
    sealed class View : IDisposable
    {
        public readonly TemporaryHeadlessHost test;
        public int topClicks, lowClicks;

        public View()
        {
            test = new TemporaryHeadlessHost(scene =>
            {
                var view = Widget(Canvas(scene), "view", new(400, 400));
                var scroll = view.AddComponent<ScrollView>();
                var content = Widget(view, "content", new(400, 1000), anchorMin: new(0.5f, 0f), pivot: new(0.5f, 0f));
                scroll.content = content.GetComponent<RectLayout>();
                AddButton(Widget(content, "top", new(200, 80), new(0, 50), anchorMin: new(0.5f, 0f)), () => topClicks++);
                AddButton(Widget(content, "low", new(200, 80), new(0, 600), anchorMin: new(0.5f, 0f)), () => lowClicks++);
            });
            test.Frames(1);
        }

        public ScrollView scroll => test.scene.Find("view")!.GetComponent<ScrollView>()!;

        public void Pointer(float x, float y, bool down)
        {
            test.host.scriptedInput.mousePosition = new Vector2(x, y);
            test.host.scriptedInput.mouseLeftDown = down;
            test.Frames(1);
        }

        /// <summary>Presses at (540, y), moves by <paramref name="dy"/> in steps of 10, and lets go.</summary>
        public void Drag(float y, float dy)
        {
            Pointer(540, y, true);
            int steps = (int)MathF.Ceiling(MathF.Abs(dy) / 10f);
            for (int i = 1; i <= steps; i++) Pointer(540, y + dy * i / steps, true);
            Pointer(540, y + dy, false);
        }

        public bool Hits(string name, float x, float y)
        {
            var canvas = test.scene.GetSystem<OverlayCanvas>();
            return canvas.TryHit(new Vector2(x, y), out var node) && node.obj.name == name;
        }

        public void Dispose() => test.Dispose();
    }

    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(20f, 1, 0f)]          // within the threshold the press stays a press
    [InlineData(-20f, 1, 0f)]
    [InlineData(-100f, 0, 100f)]      // past it the content follows the whole way up
    [InlineData(-2000f, 0, 600f)]     // and stops where the content ends
    [InlineData(100f, 0, 0f)]         // nothing lies above the top
    public void A_press_on_a_control_inside_clicks_it_unless_it_travels_and_then_it_scrolls(float dy, int clicks, float offset)
    {
        using var v = new View();
        v.Drag(810, dy);

        Assert.Equal(clicks, v.topClicks);
        Assert.Equal(offset, v.scroll.scrollOffset, 3);
        Assert.Equal(-offset, v.test.scene.Find("content")!.GetComponent<RectLayout>()!.anchoredPosition.Y, 3);
        Assert.Equal(0, v.lowClicks);
    }

    [Fact]
    public void Controls_outside_the_view_are_not_hit_until_scrolled_into_it()
    {
        using var v = new View();
        // "low" sits at y 1360..1440 of the canvas, below the view; "top" at 770..850, inside it.
        Assert.False(v.Hits("low", 540, 1400));
        Assert.True(v.Hits("top", 540, 810));

        v.Drag(1100, -500);
        v.test.Frames(1);
        Assert.Equal(500f, v.scroll.scrollOffset, 3);
        Assert.True(v.Hits("low", 540, 900));
        Assert.False(v.Hits("top", 540, 310));
        v.Pointer(540, 900, true);
        v.Pointer(540, 900, false);
        Assert.Equal(1, v.lowClicks);
        Assert.Equal(0, v.topClicks);
    }

    [Theory]
    [InlineData(540f, 960f, -1f, 120f)]
    [InlineData(540f, 960f, -9f, 600f)]
    [InlineData(540f, 960f, 1f, 0f)]
    [InlineData(100f, 960f, -1f, 0f)]   // the wheel turns outside the view
    public void The_mouse_wheel_scrolls_the_view_under_the_mouse(float x, float y, float notches, float offset)
    {
        using var v = new View();
        v.test.host.scriptedInput.mousePosition = new Vector2(x, y);
        v.test.host.scriptedInput.mouseWheel = notches;
        v.test.Frames(2);                  // the turn counts for one frame only

        Assert.Equal(offset, v.scroll.scrollOffset, 3);
    }
}
