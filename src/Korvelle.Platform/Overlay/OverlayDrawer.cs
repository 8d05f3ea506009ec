/*
 * Turns the nodes of the canvas's last layout into rlgl draws, in two passes per frame that depend
 * on their order. PrepareTexts refreshes one cached sprite per visible text, then Draw paints the
 * nodes and shows only text whose sprite it finds in that cache. DrawNode sets each node's matrix
 * and hands its local corners to the painters for images, controls, sliders and text. A control's
 * painter also returns a vertical shift, which Draw carries to the nodes beneath that control.
 * Sprites are kept until a periodic sweep in Draw finds their text destroyed, or until ForgetTexts
 * or Dispose.
 */
using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Storage;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// Draws the screen overlay over the 3D frame, in the canvas's draw order: images and panels (flat rounded
/// rectangles or pictures, whole or filled in part), click controls in the game's button style (outline, darker lip,
/// shine, soft shadow, pressed and hover feedback), sliders and text with outline and shadow. Each widget draws in
/// its own local frame under its full matrix, so rotation and scale (the turning rays) come for free.
/// </summary>
public sealed class OverlayDrawer : IDisposable
{
    // Sizes on the 1080×1920 reference canvas (twice the 540-wide design units of the art rules).
    const float ButtonOutline = 7f;
    const float ButtonLip = 10f;
    const float ShadowDrop = 8f;
    const float ShadowSoftness = 18f;
    /// <summary>
    /// The share of the lip's height that a pressed face sinks; below 1, so a strip of lip still
    /// shows.
    /// </summary>
    const float PressTravel = 0.7f;
    /// <summary>
    /// Counted in calls of Draw, so about ten seconds at 60 frames a second.
    /// </summary>
    const int PruneEveryFrames = 600;

    static readonly Color Outline = Color.FromHex("#2B1D52");
    static readonly Color ShadowColor = Color.FromHex("#160C30").WithAlpha(0.22f);
    static readonly Color Disabled = Color.FromHex("#9A94B8");
    static readonly Color Shine = Color.white.WithAlpha(0.28f);

    readonly OverlayFont _font;
    readonly TextAtlas _atlas = new();
    readonly TextureCache _textures;
    /// <summary>
    /// One sprite per text widget, added in PrepareTexts. The sprites are owned here, so each must
    /// be disposed before its entry goes.
    /// </summary>
    readonly Dictionary<Text, TextSprite> _texts = new();
    readonly List<Text> _stale = new();
    int _framesSincePrune;

    internal OverlayDrawer(string contentRoot, Log log, TextureCache textures)
    {
        _font = new OverlayFont(contentRoot, log);
        _textures = textures;
    }

    public void Draw(OverlayCanvas canvas)
    {
        var letterbox = canvas.letterbox;
        // rlgl collects vertices and applies the culling state when the batch is drawn, so the
        // batch is flushed before the state changes here and again before it is restored below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The depth of the control whose subtree is being drawn; int.MaxValue means none. With a
        // control at depth 2, the nodes at depth 3 and deeper that follow it take its shift, and
        // the next node at depth 2 or less ends it.
        int pressedDepth = int.MaxValue;
        float childOffset = 0f;
        foreach (ref readonly var node in canvas.drawOrder)
        {
            if (node.depth <= pressedDepth)
            {
                pressedDepth = int.MaxValue;
                childOffset = 0f;
            }
            float buttonOffset = DrawNode(node, letterbox, childOffset);
            // Only the outermost control opens a subtree: a control nested in it moves with it,
            // and its own shift is not passed on.
            if (pressedDepth == int.MaxValue && node.button != null && node.image != null)
            {
                pressedDepth = node.depth;
                childOffset = buttonOffset;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        PruneTexts();
    }

    /// <summary>Draws one node; for a styled control, returns how far its children move down (label on the face, press).</summary>
    unsafe float DrawNode(in OverlayNode node, Letterbox letterbox, float offset)
    {
        var rect = node.rect;
        var m = rect.matrix;
        // The shift is added to the translation row, so it moves the node straight down the canvas
        // even when the widget is rotated or scaled.
        var local = new Matrix4x4(
            m.M11, m.M12, 0, 0,
            m.M21, m.M22, 0, 0,
            0, 0, 1, 0,
            m.M31, m.M32 + offset, 0, 1);
        // Row vectors apply the left matrix first: local to canvas, then canvas to window. The
        // translation lies in the last four floats, where rlgl expects it, so the matrix is passed
        // without transposing.
        var window = local * Matrix4x4.CreateScale(letterbox.scale, letterbox.scale, 1f)
                     * Matrix4x4.CreateTranslation(letterbox.offset.X, letterbox.offset.Y, 0f);
        // The length of one window pixel in the widget's own units, used as edge softness: at
        // letterbox scale 0.5 and widget scale 1 it is 2.
        float pixel = 1f / (letterbox.scale * WidgetScale(rect));

        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&window);
        float children = 0f;
        var min = rect.localMin;
        var max = rect.localMax;
        if (node.image is { } image)
        {
            if (node.button is { } button) children = DrawControl(image, button, min, max, pixel);
            else DrawImage(image, min, max, pixel);
        }
        if (node.slider is { } slider) DrawSlider(slider, node.image == null, min, max, pixel);
        if (node.text is { } text) DrawText(text, min, max);
        Rlgl.PopMatrix();
        return children;
    }

    void DrawImage(Image image, Vector2 min, Vector2 max, float pixel)
    {
        var color = image.color;
        if (color.a <= 0f) return;
        float fill = image.fillAmount;
        var size = max - min;
        if (image.picture is { } picture)
        {
            uint texture = _textures.Get(picture);
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    // Quad and texture are cut at the same fraction, so a partial fill uncovers
                    // the picture instead of squeezing it: at 0.25, a 400 wide image draws 100
                    // wide from the picture's left quarter.
                    ShapeBrush.TexturedQuad(min, new Vector2(min.X + size.X * fill, max.Y), Vector2.Zero, new Vector2(fill, 1f), color, texture);
                    break;
                case FillMethod.Radial:
                    ShapeBrush.RadialFill(min, max, round: false, fill, color, texture);
                    break;
                default:
                    ShapeBrush.TexturedQuad(min, max, Vector2.Zero, Vector2.One, color, texture);
                    break;
            }
            return;
        }
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                if (fill > 0f) ShapeBrush.RoundedRect(min, new Vector2(min.X + size.X * fill, max.Y), image.cornerRadius, color, pixel);
                break;
            case FillMethod.Radial:
                // Round when the corners take up the whole shorter side, with half a unit of
                // tolerance: a 100 by 100 image passes with radius 50 but not with 49.
                bool round = image.cornerRadius * 2f >= MathF.Min(size.X, size.Y) - 0.5f;
                ShapeBrush.RadialFill(min, max, round, fill, color, TextureCache.white);
                break;
            default:
                ShapeBrush.RoundedRect(min, max, image.cornerRadius, color, pixel);
                break;
        }
    }

    float DrawControl(Image image, Button button, Vector2 min, Vector2 max, float pixel)
    {
        var face = image.color;
        if (face.a <= 0f) return 0f;
        // The target colour takes the face's own alpha, so the blend changes the hue but not the
        // opacity.
        if (!button.interactable) face = Color.Lerp(face, Disabled.WithAlpha(face.a), 0.45f);
        else if (button.isHovered && !button.isPressed) face = Color.Lerp(face, Color.white.WithAlpha(face.a), 0.08f);

        var size = max - min;
        // Low controls get a thinner lip: 7.2 at a height of 60, the full 10 from about 84 up.
        float lip = MathF.Min(ButtonLip, size.Y * 0.12f);
        float press = button.isPressed ? lip * PressTravel : 0f;
        if (image.picture is { } picture)
        {
            var shifted = new Vector2(0f, press);
            ShapeBrush.TexturedQuad(min + shifted, max + shifted, Vector2.Zero, Vector2.One, face, _textures.Get(picture));
            return press;
        }

        // The face gives up the lip's height at the bottom, so the lip, the same shape moved down
        // by that height, ends exactly at the widget's edge. Each shape covers part of the one
        // before, so the painting order matters.
        var faceMax = new Vector2(max.X, max.Y - lip);
        float radius = image.cornerRadius > 0f ? image.cornerRadius : (faceMax.Y - min.Y) / 3f;
        var o = new Vector2(ButtonOutline);
        var drop = new Vector2(0f, ShadowDrop);
        ShapeBrush.RoundedRect(min - o + drop, max + o + drop, radius + ButtonOutline, ShadowColor.WithAlpha(ShadowColor.a * face.a), ShadowSoftness);
        ShapeBrush.RoundedRect(min - o, max + o, radius + ButtonOutline, Outline.WithAlpha(face.a), pixel);
        var down = new Vector2(0f, lip);
        ShapeBrush.RoundedRect(min + down, faceMax + down, radius, face * 0.7f, pixel);
        var pressed = new Vector2(0f, press);
        ShapeBrush.RoundedRect(min + pressed, faceMax + pressed, radius, face, pixel);

        float faceHeight = faceMax.Y - min.Y;
        float inset = MathF.Min(faceHeight * 0.1f, radius * 0.5f);
        var shineMin = new Vector2(min.X + inset + radius * 0.3f, min.Y + inset + press);
        var shineMax = new Vector2(faceMax.X - inset - radius * 0.3f, min.Y + faceHeight * 0.4f + press);
        ShapeBrush.RoundedRect(shineMin, shineMax, (shineMax.Y - shineMin.Y) * 0.5f, Shine.WithAlpha(Shine.a * face.a), pixel);
        // The face's centre lies half a lip above the widget's, so labels move with it: with a lip
        // of 10 they sit 5 up at rest and 2 down when pressed (7 - 5). A picture has no lip and
        // returns the press alone.
        return press - lip * 0.5f;
    }

    static void DrawSlider(Slider slider, bool drawTrack, Vector2 min, Vector2 max, float pixel)
    {
        var size = max - min;
        // A slider with an image on the same object uses that image as its track.
        if (drawTrack) ShapeBrush.RoundedRect(min, max, size.Y * 0.5f, slider.trackColor, pixel);
        float t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        if (t <= 0f) return;
        float inset = size.Y * 0.14f;
        var fillMin = min + new Vector2(inset);
        var fillMax = max - new Vector2(inset);
        float height = fillMax.Y - fillMin.Y;
        // Never shorter than it is high, so a small value still shows a full round cap: a 400 by
        // 50 slider has a fill 36 high, and at 0.05 its 19.3 width is raised to 36.
        float width = MathF.Max((fillMax.X - fillMin.X) * t, height);
        var end = new Vector2(fillMin.X + width, fillMax.Y);
        ShapeBrush.RoundedRect(fillMin, end, height * 0.5f, slider.fillColor, pixel);
        var shineMin = fillMin + new Vector2(height * 0.35f, height * 0.14f);
        var shineMax = new Vector2(end.X - height * 0.35f, fillMin.Y + height * 0.42f);
        ShapeBrush.RoundedRect(shineMin, shineMax, (shineMax.Y - shineMin.Y) * 0.5f, Color.white.WithAlpha(0.3f * slider.fillColor.a), pixel);
    }

    /// <summary>Brings every visible text's picture up to date; must run before drawing into the frame's target begins.</summary>
    public void PrepareTexts(OverlayCanvas canvas) => PrepareTexts(canvas, retried: false);

    void PrepareTexts(OverlayCanvas canvas, bool retried)
    {
        float windowScale = canvas.letterbox.scale;
        foreach (ref readonly var node in canvas.drawOrder)
        {
            if (node.text is not { } text || !IsVisible(text)) continue;
            if (!_texts.TryGetValue(text, out var sprite))
            {
                sprite = new TextSprite();
                _texts[text] = sprite;
            }
            // The sprite is made for the text's final size in the window, so the scale passed here
            // follows both window and widget scale.
            if (sprite.Update(text, windowScale * WidgetScale(node.rect), _font, _atlas)) continue;
            // The atlas is full: start it afresh with only the texts on screen now.
            if (retried) return;
            // Every visible text has to be updated again after a reset, including those already
            // done, hence the restart from the first node. The flag limits this to one reset per
            // call; if the atlas fills again, the remaining texts are not updated in this pass.
            _atlas.Reset();
            PrepareTexts(canvas, retried: true);
            return;
        }
    }

    void DrawText(Text text, Vector2 min, Vector2 max)
    {
        if (IsVisible(text) && _texts.TryGetValue(text, out var sprite)) sprite.Draw(min, max, text.color.a, _atlas);
    }

    static bool IsVisible(Text text) => !string.IsNullOrEmpty(text.text) && text.color.a > 0f && text.fontSize > 0f;

    /// <summary>
    /// The geometric mean of both scales, so 4 by 1 counts as 2; the floor keeps a widget scaled to
    /// zero from causing a division by zero in DrawNode.
    /// </summary>
    static float WidgetScale(in WidgetRect rect) => MathF.Max(MathF.Sqrt(MathF.Abs(rect.scale.X * rect.scale.Y)), 1e-4f);

    /// <summary>Frees the pictures of text widgets that left the scene.</summary>
    void PruneTexts()
    {
        if (++_framesSincePrune < PruneEveryFrames) return;
        _framesSincePrune = 0;
        // Only destroyed texts are dropped; hidden ones keep their sprite. They are gathered first
        // so that the dictionary is not changed while it is being enumerated.
        foreach (var (text, _) in _texts)
            if (text.destroyed) _stale.Add(text);
        foreach (var text in _stale)
        {
            _texts[text].Dispose();
            _texts.Remove(text);
        }
        _stale.Clear();
    }

    /// <summary>Forgets every cached text (the scene was rebuilt).</summary>
    public void ForgetTexts()
    {
        foreach (var buffer in _texts.Values) buffer.Dispose();
        _texts.Clear();
    }

    public void Dispose()
    {
        // The texture cache is not disposed here because it was handed in by the creator, while
        // the atlas and the font were made by this object.
        ForgetTexts();
        _atlas.Dispose();
        _font.Dispose();
    }
}
