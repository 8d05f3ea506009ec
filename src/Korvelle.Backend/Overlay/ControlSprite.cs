using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// One styled control's look rendered once into a slot of the sprite atlas at the size it shows in the window; each
/// frame then draws it as one quad instead of five overlapping shapes, which a software rasteriser fills one by one.
/// It renders again only when the look (colour, press, hover, size) or its on-screen scale changes, into the same slot
/// when the picture still fits there.
/// </summary>
internal sealed class ControlSprite
{
    ControlLook _look;
    float _askedScale, _pixelScale;
    Rectangle _slot;
    Vector2 _pixels;
    int _generation = -1;

    /// <summary>Renders again if the look or the scale changed; false when the atlas is full (reset it and update again).</summary>
    public bool Update(in ControlLook look, float pixelsPerUnit, SpriteAtlas atlas, OverlayBatch painter)
    {
        float asked = TextSprite.Quantise(pixelsPerUnit);
        if (_generation == atlas.generation && asked == _askedScale && look == _look) return true;
        var extent = look.size + new Vector2(2f * ControlLook.Margin);
        // Oversized controls are rendered coarser rather than not at all.
        float scale = MathF.Min(asked, (SpriteAtlas.MaxSize - 1) / MathF.Max(extent.X, extent.Y));
        var pixels = new Vector2(MathF.Ceiling(extent.X * scale), MathF.Ceiling(extent.Y * scale));
        bool fits = _generation == atlas.generation && pixels.X <= _slot.Width && pixels.Y <= _slot.Height;
        if (!fits && !atlas.TryAllocate((int)pixels.X, (int)pixels.Y, out _slot))
        {
            _generation = -1;
            return false;
        }
        _look = look;
        _askedScale = asked;
        _pixelScale = scale;
        _pixels = pixels;
        _generation = atlas.generation;
        Render(atlas, painter);
        return true;
    }

    void Render(SpriteAtlas atlas, OverlayBatch painter)
    {
        atlas.BeginSlot(_slot, _look.style.shadow);
        painter.SetTransform(Matrix4x4.CreateScale(_pixelScale, _pixelScale, 1f) * Matrix4x4.CreateTranslation(_slot.X, _slot.Y, 0f));
        Rlgl.DisableBackfaceCulling();
        _look.Paint(painter, new Vector2(ControlLook.Margin), 1f / _pixelScale);
        painter.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        SpriteAtlas.EndSlot();
    }

    /// <summary>
    /// Draws the look with the control's rectangle at <paramref name="min"/> (local units under <paramref name="window"/>),
    /// faded by <paramref name="alpha"/>. Unrotated, it lands on whole window pixels so the picture is not resampled.
    /// </summary>
    public void Draw(OverlayBatch batch, Vector2 min, float alpha, in Matrix4x4 window, SpriteAtlas atlas)
    {
        if (_generation != atlas.generation || alpha <= 0f) return;
        var corner = SpriteAtlas.OnWholePixels(min - new Vector2(ControlLook.Margin), window);
        var (uvMin, uvMax) = atlas.SlotUv(_slot, _pixels);
        ShapeBrush.TexturedQuad(batch, corner, corner + _pixels / _pixelScale, uvMin, uvMax, Color.white.WithAlpha(alpha), atlas.texture);
    }
}
