using Korvelle.Platform.Overlay;
using System.Numerics;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// What a click control without a picture looks like in the game's button style: a soft shadow, an outline, a darker
/// lip under the face, the face, and a shine on its upper part; the face sinks onto the lip while pressed. Two looks
/// that compare equal paint the same pixels, which is what lets a control's picture be rendered once and reused.
/// </summary>
internal readonly record struct ControlLook(Color face, Vector2 size, float radius, float lip, float press, ControlStyle style)
{
    // Sizes on the 1080×1920 reference canvas (twice the 540-wide design units of the art rules).
    const float Outline = 7f;
    const float Lip = 10f;
    const float ShadowDrop = 8f;
    const float ShadowSoftness = 18f;
    const float PressTravel = 0.7f;

    /// <summary>How far the painted look reaches outside the control's rectangle (outline and shadow).</summary>
    public const float Margin = Outline + ShadowDrop + ShadowSoftness * 0.5f;

    /// <summary>
    /// The look of <paramref name="button"/> faced by <paramref name="image"/> in a rectangle of <paramref name="size"/>,
    /// fully opaque, in the canvas's <paramref name="style"/>.
    /// </summary>
    public static ControlLook Of(Image image, Button button, Vector2 size, ControlStyle style)
    {
        var face = image.color.WithAlpha(1f);
        if (!button.interactable) face = Color.Lerp(face, style.disabled, 0.45f);
        else if (button.isHovered && !button.isPressed) face = Color.Lerp(face, Color.white, 0.08f);
        float lip = MathF.Min(Lip, size.Y * 0.12f);
        float press = button.isPressed ? lip * PressTravel : 0f;
        float radius = image.cornerRadius > 0f ? image.cornerRadius : (size.Y - lip) / 3f;
        return new ControlLook(face, size, radius, lip, press, style);
    }

    /// <summary>How far the control's children (its label) move down: onto the face, and with it while pressed.</summary>
    public float childOffset => press - lip * 0.5f;

    /// <summary>Paints the look with its rectangle's top left at <paramref name="min"/>; <paramref name="pixel"/> is one target pixel in local units.</summary>
    public void Paint(OverlayBatch batch, Vector2 min, float pixel)
    {
        var max = min + size;
        var faceMax = new Vector2(max.X, max.Y - lip);
        var o = new Vector2(Outline);
        var drop = new Vector2(0f, ShadowDrop);
        ShapeBrush.RoundedRect(batch, min - o + drop, max + o + drop, radius + Outline, style.shadow, ShadowSoftness);
        ShapeBrush.RoundedRect(batch, min - o, max + o, radius + Outline, style.outline, pixel);
        var down = new Vector2(0f, lip);
        ShapeBrush.RoundedRect(batch, min + down, faceMax + down, radius, face * 0.7f, pixel);
        var pressed = new Vector2(0f, press);
        ShapeBrush.RoundedRect(batch, min + pressed, faceMax + pressed, radius, face, pixel);

        float faceHeight = faceMax.Y - min.Y;
        float inset = MathF.Min(faceHeight * 0.1f, radius * 0.5f);
        var shineMin = new Vector2(min.X + inset + radius * 0.3f, min.Y + inset + press);
        var shineMax = new Vector2(faceMax.X - inset - radius * 0.3f, min.Y + faceHeight * 0.4f + press);
        // The face lightened toward the style's shine, opaque, brightest at the top: a see-through white would also thin
        // the picture's own alpha there and let the screen behind show through as a grey stripe, and one flat band
        // reads as a stripe too.
        var light = style.shine.WithAlpha(1f);
        ShapeBrush.RoundedRect(batch, shineMin, shineMax, (shineMax.Y - shineMin.Y) * 0.5f, Color.Lerp(face, light, style.shine.a * 0.6f), pixel);
        float core = (shineMax.Y - shineMin.Y) * 0.55f;
        var coreMin = shineMin + new Vector2(core * 0.5f, 0f);
        var coreMax = new Vector2(shineMax.X - core * 0.5f, shineMin.Y + core);
        ShapeBrush.RoundedRect(batch, coreMin, coreMax, core * 0.5f, Color.Lerp(face, light, style.shine.a * 1.3f), pixel);
    }
}
