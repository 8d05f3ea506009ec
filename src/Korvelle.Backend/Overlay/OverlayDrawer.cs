using Korvelle.Backend.Rendering;
using Korvelle.Platform.Overlay;
using System.Numerics;
using Korvelle.Platform.Scene;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;
using Image = Korvelle.Platform.Overlay.Image;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// Draws the screen overlay over the 3D frame, in the canvas's draw order: images and panels (flat rounded
/// rectangles or pictures, whole or filled in part), click controls in the game's button style (see
/// <see cref="ControlLook"/>), sliders and text with outline and shadow. Texts and styled controls are pre-rendered
/// into one atlas and drawn as quads; plain shapes sample a white patch of the same atlas, so that one batch (see
/// <see cref="OverlayBatch"/>) draws nearly the whole overlay in one call. Each widget draws in its own local frame
/// under its full matrix, so rotation and scale (the turning rays) come for free.
/// </summary>
public sealed class OverlayDrawer : IDisposable
{
    const int PruneEveryFrames = 600;
    // Side of the atlas's white patch: bilinear samples at its centre read only white texels.
    const int WhiteSide = 4;
    static readonly Color RingEdge = new(0.13f, 0.11f, 0.25f, 1f);
    // raylib's own white texture is one texel: any coordinates in it read white.
    static readonly Vector2 RaylibWhiteUv = new(0.5f);

    readonly OverlayFont _font;
    readonly SpriteAtlas _atlas = new();
    readonly TextureCache _textures;
    readonly Dictionary<Text, TextSprite> _texts = new();
    readonly Dictionary<Button, ControlSprite> _controls = new();
    readonly List<Text> _staleTexts = new();
    readonly List<Button> _staleControls = new();
    // The frame's shapes, plain ones from the atlas's white patch; and the shapes painted into the atlas itself, which
    // cannot sample the atlas and take raylib's own white texture.
    readonly OverlayBatch _batch = new(TextureCache.white, RaylibWhiteUv);
    readonly OverlayBatch _painter = new(TextureCache.white, RaylibWhiteUv);
    int _whiteGeneration = -1;
    Vector2 _whiteUv;
    // The canvas's style, taken at the start of each preparation and drawing.
    ControlStyle _style = new();
    int _framesSincePrune;

    internal OverlayDrawer(OverlayFont font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    public void Draw(OverlayCanvas canvas)
    {
        _style = canvas.controlStyle;
        var letterbox = canvas.letterbox;
        DrawCalls.DrawRenderBatchActive();
        // Published only now, not as soon as the sprites were rendered: software GL rasterises them on its own threads
        // while the world draws, where reading them back at once waits for that (some 5 ms in the first frame).
        _atlas.Publish();
        DrawCalls.DisableBackfaceCulling();
        // A sprite that did not fit in a full atlas leaves the white patch unmade too: plain shapes then take raylib's white.
        if (_whiteGeneration == _atlas.generation) _batch.SetWhite(_atlas.texture, _whiteUv);
        else _batch.SetWhite(TextureCache.white, RaylibWhiteUv);
        int pressedDepth = int.MaxValue;
        float childOffset = 0f;
        ScrollView? clipping = null;
        foreach (ref readonly var node in canvas.drawOrder)
        {
            if (node.scroller != clipping)
            {
                _batch.Flush();
                clipping = node.scroller;
                if (clipping == null) DrawCalls.EndScissorMode();
                else Clip(node.clip, letterbox);
            }
            if (node.depth <= pressedDepth)
            {
                pressedDepth = int.MaxValue;
                childOffset = 0f;
            }
            float buttonOffset = DrawNode(node, letterbox, childOffset);
            if (pressedDepth == int.MaxValue && node.button != null && node.image != null)
            {
                pressedDepth = node.depth;
                childOffset = buttonOffset;
            }
        }
        if (clipping != null)
        {
            _batch.Flush();
            DrawCalls.EndScissorMode();
        }
        DrawFocusRing(canvas.focusRing, letterbox);
        _batch.Flush();
        DrawCalls.DrawRenderBatchActive();
        DrawCalls.EnableBackfaceCulling();
        PruneSprites();
    }

    /// <summary>
    /// A dark-edged white ring just outside the focused control, of a width in window pixels that reads at every
    /// window size; drawn over everything, as the focused control is on the topmost screen.
    /// </summary>
    void DrawFocusRing(SceneObject? focused, Letterbox letterbox)
    {
        if (focused is not { activeInHierarchy: true } || !OverlayCanvas.TryResolve(focused, out var rect)) return;
        float pixel = 1f / (letterbox.scale * WidgetScale(rect));
        float width = MathF.Max(5f, 14f * letterbox.scale) * pixel;
        float edge = MathF.Max(2f, 4f * letterbox.scale) * pixel;
        float gap = 6f * letterbox.scale * pixel;
        float radius = focused.GetComponent<Image>()?.cornerRadius ?? 0f;
        _batch.SetTransform(WindowMatrix(rect, letterbox, 0f));
        var min = rect.localMin - new Vector2(gap);
        var max = rect.localMax + new Vector2(gap);
        ShapeBrush.RoundedRing(_batch, min - new Vector2(edge), max + new Vector2(edge), radius + gap + edge, width + edge * 2f, RingEdge);
        ShapeBrush.RoundedRing(_batch, min, max, radius + gap, width, Color.white);
    }

    static Matrix4x4 WindowMatrix(in WidgetRect rect, Letterbox letterbox, float offset)
    {
        var m = rect.matrix;
        var local = new Matrix4x4(
            m.M11, m.M12, 0, 0,
            m.M21, m.M22, 0, 0,
            0, 0, 1, 0,
            m.M31, m.M32 + offset, 0, 1);
        return local * Matrix4x4.CreateScale(letterbox.scale, letterbox.scale, 1f)
               * Matrix4x4.CreateTranslation(letterbox.offset.X, letterbox.offset.Y, 0f);
    }

    /// <summary>Limits drawing to the window pixels of a scroll view's rectangle (its upright bounds).</summary>
    static void Clip(in WidgetRect view, Letterbox letterbox)
    {
        var a = letterbox.CanvasToWindow(view.topLeft);
        var b = letterbox.CanvasToWindow(view.bottomRight);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        int x = (int)MathF.Floor(min.X), y = (int)MathF.Floor(min.Y);
        DrawCalls.BeginScissorMode(x, y, (int)MathF.Ceiling(max.X) - x, (int)MathF.Ceiling(max.Y) - y);
    }

    /// <summary>Draws one node; for a styled control, returns how far its children move down (label on the face, press).</summary>
    float DrawNode(in OverlayNode node, Letterbox letterbox, float offset)
    {
        var rect = node.rect;
        var window = WindowMatrix(rect, letterbox, offset);
        float pixel = 1f / (letterbox.scale * WidgetScale(rect));

        _batch.SetTransform(window);
        float children = 0f;
        var min = rect.localMin;
        var max = rect.localMax;
        if (node.image is { } image)
        {
            if (node.button is { } button) children = DrawControl(image, button, min, max, window);
            else DrawImage(image, min, max, pixel);
        }
        if (node.slider is { } slider) DrawSlider(slider, node.image == null, min, max, pixel);
        if (node.text is { } text) DrawText(text, min, max, window);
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
            var texture = _textures.Get(picture);
            switch (image.fillMethod)
            {
                case FillMethod.Horizontal:
                    ShapeBrush.TexturedQuad(_batch, min, new Vector2(min.X + size.X * fill, max.Y), Vector2.Zero, new Vector2(fill, 1f), color, texture);
                    break;
                case FillMethod.Radial:
                    ShapeBrush.RadialFill(_batch, min, max, round: false, fill, color, texture);
                    break;
                default:
                    ShapeBrush.TexturedQuad(_batch, min, max, Vector2.Zero, Vector2.One, color, texture);
                    break;
            }
            return;
        }
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
                if (fill > 0f) ShapeBrush.RoundedRect(_batch, min, new Vector2(min.X + size.X * fill, max.Y), image.cornerRadius, color, pixel);
                break;
            case FillMethod.Radial:
                bool round = image.cornerRadius * 2f >= MathF.Min(size.X, size.Y) - 0.5f;
                ShapeBrush.RadialFill(_batch, min, max, round, fill, color, null);
                break;
            default:
                ShapeBrush.RoundedRect(_batch, min, max, image.cornerRadius, color, pixel);
                break;
        }
    }

    float DrawControl(Image image, Button button, Vector2 min, Vector2 max, in Matrix4x4 window)
    {
        float alpha = image.color.a;
        if (alpha <= 0f) return 0f;
        var look = ControlLook.Of(image, button, max - min, _style);
        if (image.picture is { } picture)
        {
            var shifted = new Vector2(0f, look.press);
            ShapeBrush.TexturedQuad(_batch, min + shifted, max + shifted, Vector2.Zero, Vector2.One, look.face.WithAlpha(alpha), _textures.Get(picture));
            return look.press;
        }
        if (_controls.TryGetValue(button, out var sprite)) sprite.Draw(_batch, min, alpha, window, _atlas);
        return look.childOffset;
    }

    void DrawSlider(Slider slider, bool drawTrack, Vector2 min, Vector2 max, float pixel)
    {
        var size = max - min;
        if (drawTrack) ShapeBrush.RoundedRect(_batch, min, max, size.Y * 0.5f, slider.trackColor, pixel);
        float t = Math.Clamp(slider.normalizedValue, 0f, 1f);
        if (t <= 0f) return;
        float inset = size.Y * 0.14f;
        var fillMin = min + new Vector2(inset);
        var fillMax = max - new Vector2(inset);
        float height = fillMax.Y - fillMin.Y;
        float width = MathF.Max((fillMax.X - fillMin.X) * t, height);
        var end = new Vector2(fillMin.X + width, fillMax.Y);
        ShapeBrush.RoundedRect(_batch, fillMin, end, height * 0.5f, slider.fillColor, pixel);
        var shineMin = fillMin + new Vector2(height * 0.35f, height * 0.14f);
        var shineMax = new Vector2(end.X - height * 0.35f, fillMin.Y + height * 0.42f);
        ShapeBrush.RoundedRect(_batch, shineMin, shineMax, (shineMax.Y - shineMin.Y) * 0.5f, _style.sliderShine.WithAlpha(_style.sliderShine.a * slider.fillColor.a), pixel);
    }

    /// <summary>
    /// Brings the picture of every visible text and styled control up to date; must run before drawing into the
    /// frame's target begins.
    /// </summary>
    public void PrepareSprites(OverlayCanvas canvas)
    {
        _style = canvas.controlStyle;
        PrepareSprites(canvas, retried: false);
    }

    void PrepareSprites(OverlayCanvas canvas, bool retried)
    {
        float windowScale = canvas.letterbox.scale;
        bool fits = true;
        foreach (ref readonly var node in canvas.drawOrder)
        {
            float pixelsPerUnit = windowScale * WidgetScale(node.rect);
            fits = PrepareControl(node, pixelsPerUnit) && PrepareText(node, pixelsPerUnit);
            if (!fits) break;
        }
        // After the sprites on screen, so that they take the places they would take without it.
        if (fits && PrepareWhite()) return;
        // The atlas is full: start it afresh with only the sprites on screen now, and larger only when those alone
        // overflow it.
        if (retried && _atlas.size == SpriteAtlas.MaxSize) return;
        _atlas.Reset(grow: retried);
        PrepareSprites(canvas, retried: true);
    }

    /// <summary>Paints the atlas's white patch once for each of its generations; false when the atlas ran full.</summary>
    bool PrepareWhite()
    {
        if (_whiteGeneration == _atlas.generation) return true;
        if (!_atlas.TryAllocate(WhiteSide, WhiteSide, out var slot)) return false;
        _atlas.BeginSlot(slot, Color.white);
        Raylib.DrawRectangleRec(slot, Raylib_cs.Color.White);
        SpriteAtlas.EndSlot();
        var (uvMin, uvMax) = _atlas.SlotUv(slot, new Vector2(WhiteSide));
        _whiteUv = (uvMin + uvMax) * 0.5f;
        _whiteGeneration = _atlas.generation;
        return true;
    }

    /// <summary>False when the atlas ran full.</summary>
    bool PrepareControl(in OverlayNode node, float pixelsPerUnit)
    {
        if (node.button is not { } button || node.image is not { picture: null } image || image.color.a <= 0f) return true;
        if (!_controls.TryGetValue(button, out var sprite))
        {
            sprite = new ControlSprite();
            _controls[button] = sprite;
        }
        return sprite.Update(ControlLook.Of(image, button, node.rect.size, _style), pixelsPerUnit, _atlas, _painter);
    }

    /// <summary>False when the atlas ran full.</summary>
    bool PrepareText(in OverlayNode node, float pixelsPerUnit)
    {
        if (node.text is not { } text || !IsVisible(text)) return true;
        if (!_texts.TryGetValue(text, out var sprite))
        {
            sprite = new TextSprite();
            _texts[text] = sprite;
        }
        return sprite.Update(text, pixelsPerUnit, _font, _atlas);
    }

    void DrawText(Text text, Vector2 min, Vector2 max, in Matrix4x4 window)
    {
        if (IsVisible(text) && _texts.TryGetValue(text, out var sprite)) sprite.Draw(_batch, min, max, text.color.a, window, _atlas);
    }

    static bool IsVisible(Text text) => !string.IsNullOrEmpty(text.text) && text.color.a > 0f && text.fontSize > 0f;

    static float WidgetScale(in WidgetRect rect) => MathF.Max(MathF.Sqrt(MathF.Abs(rect.scale.X * rect.scale.Y)), 1e-4f);

    /// <summary>Forgets the sprites of text widgets and controls that left the scene.</summary>
    void PruneSprites()
    {
        if (++_framesSincePrune < PruneEveryFrames) return;
        _framesSincePrune = 0;
        foreach (var (text, _) in _texts)
            if (text.destroyed) _staleTexts.Add(text);
        foreach (var text in _staleTexts)
        {
            _texts[text].Dispose();
            _texts.Remove(text);
        }
        _staleTexts.Clear();
        foreach (var (button, _) in _controls)
            if (button.destroyed) _staleControls.Add(button);
        foreach (var button in _staleControls) _controls.Remove(button);
        _staleControls.Clear();
    }

    /// <summary>Forgets every cached sprite (the scene was rebuilt).</summary>
    public void ForgetSprites()
    {
        foreach (var buffer in _texts.Values) buffer.Dispose();
        _texts.Clear();
        _controls.Clear();
    }

    public void Dispose()
    {
        ForgetSprites();
        _atlas.Dispose();
        _font.Dispose();
    }
}
