/*
 * Checks overlay geometry, draw order and hit testing on a reference canvas of 1080×1920 whose y
 * axis runs down. Each scene is built in the callback of a TemporaryHeadlessHost and its objects
 * are then found again by name. Tests of a single rectangle go through RectOf, while tests of
 * order and hits ask the scene's OverlayCanvas, which needs a Layout call after each change to the
 * tree before drawOrder or TryHit is read. Layout gets a zero window size, for which Letterbox.Fit
 * gives scale 1 and no offset, so points in the tests are plain canvas coordinates.
 */
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;
using static Korvelle.Tests.Platform.Overlay.OverlayBuilder;

namespace Korvelle.Tests.Platform.Overlay;

public class OverlayLayoutTests
{
    static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Rows hold a layout and the top-left and bottom-right corners it must give. The parent is the
    /// whole canvas, so centre anchors sit at (540, 960). In the stretched row the anchors span
    /// 1080 and sizeDelta takes off 32, leaving 1048, which the centred pivot splits into margins
    /// of 16: x 16..1064. In the scaled row the pivot corner stays at (540, 960) while 100×40 grows
    /// to 200×120.
    /// </summary>
    public static TheoryData<string, RectLayout, Vector2, Vector2> Placements => new()
    {
        { "centred", new RectLayout { sizeDelta = new(100, 50) }, new(490, 935), new(590, 985) },
        { "top-left corner, pivot top-left",
            new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new(16, 30), sizeDelta = new(200, 100) },
            new(16, 30), new(216, 130) },
        { "bottom-right corner, pivot bottom-right",
            new RectLayout { anchorMin = Vector2.One, anchorMax = Vector2.One, pivot = Vector2.One, anchoredPosition = new(-16, -20), sizeDelta = new(100, 100) },
            new(964, 1800), new(1064, 1900) },
        { "stretched with margins",
            new RectLayout { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new(-32, -40) },
            new(16, 20), new(1064, 1900) },
        { "top bar stretched across, pivot at its top edge",
            new RectLayout { anchorMin = Vector2.Zero, anchorMax = new(1, 0), pivot = new(0.5f, 0), anchoredPosition = new(0, 54), sizeDelta = new(0, 100) },
            new(0, 54), new(1080, 154) },
        { "left-middle pivot right of centre",
            new RectLayout { pivot = new(0, 0.5f), anchoredPosition = new(10, 0), sizeDelta = new(100, 40) },
            new(550, 940), new(650, 980) },
        { "scaled about a corner pivot",
            new RectLayout { pivot = Vector2.Zero, sizeDelta = new(100, 40), scale = new(2, 3) },
            new(540, 960), new(740, 1080) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Widget_corners_follow_anchors_pivot_position_size_and_scale(string _, RectLayout layout, Vector2 topLeft, Vector2 bottomRight)
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            // Built by hand because the row supplies the finished RectLayout, whose unset fields
            // must keep their own defaults; Widget would fill them in itself.
            var widget = new SceneObject("w");
            widget.AddComponent(layout);
            widget.transform.SetParent(Canvas(scene).transform, keepWorld: false);
        });
        var rect = RectOf(t.scene.Find("w")!);
        AssertClose(topLeft, rect.topLeft);
        AssertClose(bottomRight, rect.bottomRight);
        // Without rotation the other two corners follow from the given ones, which also catches
        // corners returned in the wrong order.
        AssertClose(new Vector2(bottomRight.X, topLeft.Y), rect.topRight);
        AssertClose(new Vector2(topLeft.X, bottomRight.Y), rect.bottomLeft);
    }

    [Fact]
    public void Children_resolve_inside_their_parent_and_inherit_its_scale_and_rotation()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var canvas = Canvas(scene);
            // Only anchorMin is given, so both anchors are the canvas's top-left corner and the
            // panel covers (100, 100) to (300, 300).
            var panel = Widget(canvas, "panel", new(200, 200), new(100, 100), anchorMin: Vector2.Zero, pivot: Vector2.Zero);
            // Stretched over the panel and 20 smaller each way, which leaves a margin of 10 on
            // each side: 110..290.
            Widget(panel, "inset", new(-20, -20), anchorMin: Vector2.Zero, anchorMax: Vector2.One);
            var turned = Widget(canvas, "turned", new(200, 100), rotation: 90, scale: new(2, 2));
            // Pinned to the right edge of its parent: after the parent's turn that edge faces down.
            Widget(turned, "tab", new(50, 50), anchorMin: new(1, 0.5f), pivot: new(0, 0.5f));
        });

        var inset = RectOf(t.scene.Find("inset")!);
        AssertClose(new(110, 110), inset.topLeft);
        AssertClose(new(290, 290), inset.bottomRight);

        var tab = RectOf(t.scene.Find("tab")!);
        // The tab has no rotation of its own; the 90 degrees come from its parent.
        Assert.Equal(90f, tab.rotation, 3);
        AssertClose(new(2, 2), tab.scale);
        // The parent's right edge is 100 from its centre, doubled by the scale to 200, and the
        // clockwise quarter turn points that offset down.
        AssertClose(new(540, 960 + 200), tab.pivotPosition);
        // The tab's centre lies half its width, 25, beyond its pivot. Doubled by the inherited
        // scale that is 50 further down, at 1210.
        AssertClose(new(540, 960 + 250), tab.center);
        // The 50×50 tab shows as 100×100, covering x 490..590 and y 1160..1260. The first point is
        // just inside its corner and the second 10 below its bottom edge.
        Assert.True(tab.Contains(new(585, 1250)));
        Assert.False(tab.Contains(new(540, 1270)));
    }

    /// <summary>
    /// Rows give pivot, rotation, scale, a point and whether it is inside. For the 45° corner row,
    /// (630, 920) is (90, -40) from the centre. Turned back by 45° that is about (35, -92), beyond
    /// the half height of 50, although the box around the turned control reaches about 106 each
    /// way. In the rows with a top-left pivot the corner stays at (540, 960), and the quarter turn
    /// moves the control to x 440..540, y 960..1160.
    /// </summary>
    public static TheoryData<string, Vector2, float, Vector2, Vector2, bool> Hits => new()
    {
        // A 200×100 control at the centre of the canvas.
        { "plain, inside its width", Centre, 0f, Vector2.One, new(620, 960), true },
        { "plain, below its height", Centre, 0f, Vector2.One, new(540, 1040), false },
        { "turned a quarter, outside its new width", Centre, 90f, Vector2.One, new(620, 960), false },
        { "turned a quarter, inside its new height", Centre, 90f, Vector2.One, new(540, 1040), true },
        { "turned 45°, a corner region that only the square-on box holds", Centre, 45f, Vector2.One, new(630, 920), false },
        { "turned 45°, along its turned long axis", Centre, 45f, Vector2.One, new(600, 1020), true },
        { "doubled, beyond its unscaled width", Centre, 0f, new(2, 2), new(720, 960), true },
        { "doubled, beyond its doubled height", Centre, 0f, new(2, 2), new(540, 1070), false },
        { "halved, inside its unscaled width", Centre, 0f, new(0.5f, 0.5f), new(620, 960), false },
        { "squashed to nothing", Centre, 0f, new(0, 1), new(540, 960), false },
        { "turned a quarter clockwise about its top-left corner", Vector2.Zero, 90f, Vector2.One, new(500, 1100), true },
        { "turned a quarter about its top-left corner, where it lay before", Vector2.Zero, 90f, Vector2.One, new(600, 1000), false },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Hit_testing_follows_rotation_and_scale(string _, Vector2 pivot, float rotation, Vector2 scale, Vector2 point, bool inside)
    {
        // The control needs a button, since TryHit passes over widgets without one; the empty
        // action is never looked at.
        using var t = new TemporaryHeadlessHost(scene => AddButton(Widget(Canvas(scene), "control", new(200, 100), pivot: pivot, rotation: rotation, scale: scale), () => { }));
        var canvas = t.scene.GetSystem<OverlayCanvas>();
        canvas.Layout(Vector2.Zero);

        // The rectangle's own test and the canvas's search must agree, so each row is checked
        // through both.
        Assert.Equal(inside, RectOf(t.scene.Find("control")!).Contains(point));
        Assert.Equal(inside, canvas.TryHit(point, out var hit) && hit.obj.name == "control");
    }

    /// <summary>
    /// The scale is the smaller of width/1080 and height/1920, and the space left over is split
    /// evenly. A 1920×1080 window gives 0.5625, so the canvas is 607.5 wide and starts at (1920 -
    /// 607.5) / 2 = 656.25. A zero or negative window side gives scale 1 and no offset.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5, 0, 0)]
    [InlineData(1080, 1920, 1, 0, 0)]
    [InlineData(1920, 1080, 0.5625, 656.25, 0)]
    [InlineData(1080, 2400, 1, 0, 240)]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(-5, 100, 1, 0, 0)]
    public void Letterbox_keeps_the_aspect_and_centres_the_canvas(float w, float h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(new Vector2(w, h));

        Assert.Equal(scale, box.scale, 5);
        AssertClose(new(offsetX, offsetY), box.offset);
        // The canvas origin must land on the offset and its far corner one scaled canvas further
        // on.
        AssertClose(box.offset, box.CanvasToWindow(Vector2.Zero));
        AssertClose(box.offset + OverlayCanvas.referenceSize * scale, box.CanvasToWindow(OverlayCanvas.referenceSize));
        // Mapping to the window and back must return the same point, also for the windows without
        // a usable size.
        AssertClose(new(123, 456), box.WindowToCanvas(box.CanvasToWindow(new(123, 456))));
    }

    [Fact]
    public void Draw_order_is_depth_first_by_canvas_order_and_skips_inactive_branches()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            // Added first but with the higher sortOrder, so it must still come after hud, which
            // has 0.
            var top = Canvas(scene, "top", sortOrder: 5);
            Widget(top, "popup", new(10, 10));
            var hud = Canvas(scene, "hud");
            var a = Widget(hud, "a", new(10, 10));
            Widget(a, "a1", new(10, 10));
            var hidden = Widget(a, "hidden", new(10, 10));
            Widget(hidden, "hiddenChild", new(10, 10));
            // Deactivating the parent must drop hiddenChild too, although the child itself stays
            // active.
            hidden.SetActive(false);
            Widget(hud, "b", new(10, 10));
            var off = Canvas(scene, "off");
            Widget(off, "offChild", new(10, 10));
            off.SetActive(false);
            // An object outside any canvas, which must not appear in the draw order.
            scene.Add(new SceneObject("world"));
        });
        var canvas = t.scene.GetSystem<OverlayCanvas>();

        canvas.Layout(Vector2.Zero);
        Assert.Equal(["hud", "a", "a1", "b", "top", "popup"], Names(canvas));
        // Depth counts from each canvas root, so it returns to 0 at "top".
        Assert.Equal([0, 1, 2, 1, 0, 1], Depths(canvas));

        // Moves b ahead of its sibling a, and then top ahead of hud. a1 must travel with its
        // parent, so the order changes by whole branches.
        t.scene.Find("b")!.transform.SetSiblingIndex(0);
        t.scene.Find("top")!.GetComponent<OverlayRoot>()!.sortOrder = -1;
        canvas.Layout(Vector2.Zero);
        Assert.Equal(["top", "popup", "hud", "b", "a", "a1"], Names(canvas));
    }

    [Fact]
    public void Later_and_active_controls_win_the_hit()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            var canvas = Canvas(scene);
            AddButton(Widget(canvas, "under", new(300, 300)), () => { });
            AddButton(Widget(canvas, "over", new(300, 300)), () => { });
            // Drawn last and covering both buttons, but without a button of its own, so it must
            // not take the hit from "over".
            Widget(canvas, "decoration", new(300, 300));
        });
        var canvas = t.scene.GetSystem<OverlayCanvas>();
        // Lays out again on each call, so that the hit reflects the objects switched off since the
        // last one.
        string? HitName() { canvas.Layout(Vector2.Zero); return canvas.TryHit(new(540, 960), out var n) ? n.obj.name : null; }

        Assert.Equal("over", HitName());
        t.scene.Find("over")!.SetActive(false);
        Assert.Equal("under", HitName());
        // Here only the component is disabled and the object stays active; that alone must take
        // the control out of hit testing.
        t.scene.Find("under")!.GetComponent<Button>()!.enabled = false;
        Assert.Null(HitName());
    }

    [Fact]
    public void Overlay_objects_are_told_apart_from_the_3D_scene()
    {
        using var t = new TemporaryHeadlessHost(scene =>
        {
            Widget(Canvas(scene), "label", new(10, 10));
            var world = new SceneObject("world");
            // A child of a plain object, so the check has to look up through its parents and find
            // no canvas there.
            new SceneObject("cube").transform.SetParent(world.transform);
            scene.Add(world);
        });

        Assert.True(OverlayCanvas.IsOverlayObject(t.scene.Find("Canvas")!));
        Assert.True(OverlayCanvas.IsOverlayObject(t.scene.Find("label")!));
        Assert.False(OverlayCanvas.IsOverlayObject(t.scene.Find("cube")!));
        Assert.False(OverlayCanvas.TryResolve(t.scene.Find("cube")!, out _));
    }

    static string[] Names(OverlayCanvas c) { var list = new List<string>(); foreach (var n in c.drawOrder) list.Add(n.obj.name); return list.ToArray(); }
    static int[] Depths(OverlayCanvas c) { var list = new List<int>(); foreach (var n in c.drawOrder) list.Add(n.depth); return list.ToArray(); }

    /// <summary>
    /// Compares by distance, since rotation and scaling leave small rounding errors in the
    /// coordinates.
    /// </summary>
    static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
