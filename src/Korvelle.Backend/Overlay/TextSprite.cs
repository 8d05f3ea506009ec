using Korvelle.Backend.Rendering;
using Korvelle.Platform.Overlay;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// One text widget rendered once, with its shadow, outline and thickened fill, into a slot of the text atlas at the
/// size it shows in the window; each frame then draws it as one quad. It renders again only when the text, its look
/// or its on-screen size changes, so outlined text costs no more per frame than a picture; into the same slot when the
/// picture still fits there, so a counting number or a pulsing label does not take a new slot at every change.
/// </summary>
internal sealed class TextSprite : IDisposable
{
    const float LineSpacing = 1.12f;

    readonly TextBuffer _buffer = new();
    Rectangle _slot;
    int _generation = -1;

    // What the texture shows now.
    string _text = "";
    float _fontSize, _outline, _pixelScale;
    Color _color, _outlineColor;
    TextAlign _alignment;

    /// <summary>Size of the picture in window pixels, and the margin around the text block inside it.</summary>
    Vector2 _pixels;
    float _margin;

    /// <summary>Window pixels per local unit the texture was rendered at (quantised, so a scale animation re-renders rarely).</summary>
    public float pixelScale => _pixelScale;

    /// <summary>
    /// Renders again if anything it shows has changed; false when the atlas is full (reset it and update again).
    /// Must run outside any other render target.
    /// </summary>
    public bool Update(Text text, float pixelsPerUnit, OverlayFont font, SpriteAtlas atlas)
    {
        float scale = Quantise(pixelsPerUnit);
        var color = text.color.WithAlpha(1f);
        if (_generation == atlas.generation && scale == _pixelScale && text.fontSize == _fontSize && text.outline == _outline
            && color == _color && text.outlineColor == _outlineColor && text.alignment == _alignment
            && string.Equals(text.text, _text, StringComparison.Ordinal)) return true;
        _text = text.text;
        _fontSize = text.fontSize;
        _outline = text.outline;
        _color = color;
        _outlineColor = text.outlineColor;
        _alignment = text.alignment;
        _pixelScale = scale;
        return Render(font, atlas);
    }

    /// <summary>
    /// Draws the text centred vertically in the widget box (local units under <paramref name="window"/>) and aligned in
    /// it, faded by the text's alpha; upright, on whole window pixels.
    /// </summary>
    public void Draw(OverlayBatch batch, Vector2 min, Vector2 max, float alpha, in Matrix4x4 window, SpriteAtlas atlas)
    {
        if (_generation != atlas.generation || alpha <= 0f) return;
        var size = _pixels / _pixelScale;
        float margin = _margin / _pixelScale;
        float blockWidth = size.X - 2f * margin;
        float x = _alignment switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => max.X - blockWidth,
            _ => (min.X + max.X - blockWidth) * 0.5f,
        } - margin;
        float blockHeight = _fontSize * LineSpacing * _buffer.lineCount;
        float y = (min.Y + max.Y - blockHeight) * 0.5f - margin;
        var corner = SpriteAtlas.OnWholePixels(new Vector2(x, y), window);
        var (uvMin, uvMax) = atlas.SlotUv(_slot, _pixels);
        ShapeBrush.TexturedQuad(batch, corner, corner + size, uvMin, uvMax, Color.white.WithAlpha(alpha), atlas.texture);
    }

    unsafe bool Render(OverlayFont font, SpriteAtlas atlas)
    {
        _buffer.Set(_text);
        float size = _fontSize * _pixelScale;
        var glyphs = font.For(size);
        float spacing = size * 0.01f;
        float radius = Math.Max(0f, _outline) * size;
        float drop = radius > 0f ? radius * 0.6f + Math.Max(1f, size * 0.03f) : 0f;
        _margin = MathF.Ceiling(radius + 2f);

        float widest = 0f;
        for (int i = 0; i < _buffer.lineCount; i++) widest = MathF.Max(widest, Raylib.MeasureTextEx(glyphs, _buffer.Line(i), size, spacing).X);
        float lineHeight = size * LineSpacing;
        _pixels = new Vector2(MathF.Ceiling(widest + 2f * _margin), MathF.Ceiling(lineHeight * _buffer.lineCount + 2f * _margin + drop));
        // Oversized text is drawn smaller rather than not at all.
        float fit = MathF.Min(1f, (SpriteAtlas.MaxSize - 1) / MathF.Max(_pixels.X, _pixels.Y));
        if (fit < 1f)
        {
            _pixelScale *= fit;
            return Render(font, atlas);
        }
        bool fits = _generation == atlas.generation && _pixels.X <= _slot.Width && _pixels.Y <= _slot.Height;
        if (!fits && !atlas.TryAllocate((int)_pixels.X, (int)_pixels.Y, out _slot))
        {
            _generation = -1;
            return false;
        }
        _generation = atlas.generation;

        atlas.BeginSlot(_slot, radius > 0f ? _outlineColor : _color);
        for (int i = 0; i < _buffer.lineCount; i++)
        {
            var line = _buffer.Line(i);
            float width = Raylib.MeasureTextEx(glyphs, line, size, spacing).X;
            float x = _alignment switch
            {
                TextAlign.Left => _margin,
                TextAlign.Right => _margin + widest - width,
                _ => _margin + (widest - width) * 0.5f,
            };
            var at = new Vector2(_slot.X + x, _slot.Y + _margin + i * lineHeight + (lineHeight - size) * 0.5f);
            DrawLayers(glyphs, line, at, size, spacing, radius, drop);
        }
        SpriteAtlas.EndSlot();
        return true;
    }

    unsafe void DrawLayers(Font glyphs, sbyte* line, Vector2 at, float size, float spacing, float radius, float drop)
    {
        if (radius > 0f && _outlineColor.a > 0f)
        {
            var shadow = ToRaylib(_outlineColor.WithAlpha(_outlineColor.a * 0.55f));
            var ring = ToRaylib(_outlineColor);
            int copies = Math.Clamp((int)(radius * 4f), 8, 32);
            // The shadow is the outline's ring one drop lower; the ring itself then covers all but its lower rim.
            for (int k = 0; k < copies; k++)
            {
                float a = MathF.Tau * k / copies;
                Raylib.DrawTextEx(glyphs, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius + new Vector2(0f, drop), size, spacing, shadow);
            }
            for (int k = 0; k < copies; k++)
            {
                float a = MathF.Tau * k / copies;
                Raylib.DrawTextEx(glyphs, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, size, spacing, ring);
            }
        }
        // Two copies a hair apart thicken the fill, by whole pixels: a copy a fraction of a pixel aside would blur
        // every edge of the fill (small text is not thickened at all).
        var fill = ToRaylib(_color);
        float thicken = MathF.Round(size * 0.006f);
        Raylib.DrawTextEx(glyphs, line, at - new Vector2(thicken, 0f), size, spacing, fill);
        Raylib.DrawTextEx(glyphs, line, at + new Vector2(thicken, 0f), size, spacing, fill);
    }

    /// <summary>The next step up of an eighth of an octave, at least the asked scale.</summary>
    internal static float Quantise(float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit)) return 1f;
        return MathF.Pow(2f, MathF.Ceiling(MathF.Log2(pixelsPerUnit) * 8f - 1e-4f) / 8f);
    }

    static RlColor ToRaylib(Color c) => new(SceneDrawer.Byte(c.r), SceneDrawer.Byte(c.g), SceneDrawer.Byte(c.b), SceneDrawer.Byte(c.a));

    public void Dispose() => _buffer.Dispose();
}
