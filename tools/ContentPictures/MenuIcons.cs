/*
 * Draws the menu pictures from code and hands them out by name, for the caller to save. Most are
 * signed-distance shapes in a unit square with y down, which ShapePainter samples at each pixel
 * and blends in the order the layers were added. Single-colour glyphs share one white-on-dark
 * recipe, while pictures with several colours stack their own layers. The rays are computed pixel
 * by pixel instead, since only their opacity varies.
 */
using System.Numerics;
using static ContentPictures.Shapes;

namespace ContentPictures;

/// <summary>The menus' icons (UI/*.png): white glyphs in the game's dark outline, the coin, the gift, the rays.</summary>
static class MenuIcons
{
    static readonly Rgb White = Rgb.Hex("#FFFFFF");
    static readonly Rgb Lavender = Rgb.Hex("#E6E0FF");
    static readonly Rgb Ribbon = Rgb.Hex("#FF4F8B");
    static readonly Rgb Red = Rgb.Hex("#FF5A7A");
    static readonly Rgb Blue = Rgb.Hex("#3FA9FF");
    static readonly Rgb Purple = Rgb.Hex("#A35CFF");
    static readonly Rgb Gold = Rgb.Hex("#FFCF2E");
    static readonly Rgb GoldDark = Rgb.Hex("#F2A90F");
    static readonly Rgb GoldDeep = Rgb.Hex("#D98A0B");
    /// <summary>
    /// A share of the picture's side, not pixels: 0.055 of 128 is about 7 pixels.
    /// </summary>
    const float Line = 0.055f;

    /// <summary>
    /// Each picture is drawn only when the loop reaches it. The name becomes the file name, and
    /// saving frees the image, so a picture can be saved only once.
    /// </summary>
    public static IEnumerable<(string name, Png picture)> All()
    {
        yield return ("gear", Glyph(Gear()));
        yield return ("home", Glyph(House()));
        yield return ("bag", Glyph(Bag()));
        yield return ("camera", Glyph(Camera()));
        yield return ("note", Glyph(Note()));
        yield return ("speaker", Glyph(Speaker()));
        yield return ("share", Glyph(Share()));
        yield return ("grid", Glyph(Grid()));
        yield return ("close", Glyph(Union(Segment(0.28f, 0.28f, 0.72f, 0.72f, 0.08f), Segment(0.72f, 0.28f, 0.28f, 0.72f, 0.08f))));
        yield return ("arrow_left", Glyph(Polygon(P(0.18f, 0.5f), P(0.78f, 0.16f), P(0.78f, 0.84f)).Grow(0.03f)));
        yield return ("arrow_right", Glyph(Polygon(P(0.82f, 0.5f), P(0.22f, 0.84f), P(0.22f, 0.16f)).Grow(0.03f)));
        yield return ("mute", Mute());
        yield return ("hand", Hand());
        yield return ("star", Star());
        yield return ("coin", Coin());
        yield return ("gift", Gift(128));
        yield return ("badge", Badge());
        yield return ("rays", Rays(512));
    }

    /// <summary>
    /// The outline also grows into holes, so a cut must be wider than twice Line to stay
    /// see-through.
    /// </summary>
    static Png Glyph(Shape shape) => new ShapePainter(128).Outlined(Line, Rgb.Outline, (shape, White)).Paint();

    static Shape Gear()
    {
        var teeth = new Shape[8];
        // The upright tooth reaches down to 0.3 while the disc starts at 0.22, so the overlap
        // leaves no gap at any of the eight 45° turns.
        for (int i = 0; i < 8; i++) teeth[i] = Box(0.42f, 0.08f, 0.58f, 0.3f, 0.03f).Turned(i * 45f);
        return Union([Circle(0.5f, 0.5f, 0.28f), .. teeth]).Minus(Circle(0.5f, 0.5f, 0.11f));
    }

    /// <summary>
    /// The door's cut runs to 0.9, past the wall's end at 0.86, so it opens at the bottom and its
    /// lower rounded corners fall outside.
    /// </summary>
    static Shape House() => Union(
            Polygon(P(0.12f, 0.5f), P(0.5f, 0.14f), P(0.88f, 0.5f)).Grow(0.02f),
            Box(0.24f, 0.42f, 0.76f, 0.86f, 0.05f))
        .Minus(Box(0.42f, 0.6f, 0.58f, 0.9f, 0.04f));

    /// <summary>
    /// The mask keeps the ring's upper half, down to 0.4; the body starts at 0.38, so the handle
    /// joins it.
    /// </summary>
    static Shape Bag() => Union(
        Box(0.18f, 0.38f, 0.82f, 0.86f, 0.1f),
        Circle(0.5f, 0.4f, 0.17f).Ring(0.07f).Within(Box(0f, 0f, 1f, 0.4f)));

    /// <summary>
    /// The triangle cut from the body is nowhere deeper than about 0.064, so the 0.055 outline
    /// fills nearly all of it and it reads as dark.
    /// </summary>
    static Shape Camera() => Union(
            Box(0.1f, 0.28f, 0.62f, 0.72f, 0.09f),
            Polygon(P(0.6f, 0.5f), P(0.9f, 0.3f), P(0.9f, 0.7f)).Grow(0.02f))
        .Minus(Polygon(P(0.28f, 0.38f), P(0.28f, 0.62f), P(0.46f, 0.5f)));

    static Shape Note() => Union(
        Circle(0.34f, 0.72f, 0.12f), Circle(0.72f, 0.64f, 0.12f),
        Segment(0.44f, 0.72f, 0.44f, 0.26f, 0.04f), Segment(0.82f, 0.64f, 0.82f, 0.18f, 0.04f),
        Polygon(P(0.4f, 0.22f), P(0.86f, 0.12f), P(0.86f, 0.26f), P(0.4f, 0.36f)));

    static Shape Speaker()
    {
        // The mask's tip at 0.58 lies right of the cone's edge at 0.52, so only the arcs on the
        // right remain, apart from the cone.
        var waves = Union(Circle(0.5f, 0.5f, 0.2f).Ring(0.06f), Circle(0.5f, 0.5f, 0.33f).Ring(0.06f))
            .Within(Polygon(P(0.58f, 0.5f), P(1f, 0.12f), P(1f, 0.88f)));
        return Union(Box(0.1f, 0.38f, 0.3f, 0.62f, 0.03f), Polygon(P(0.26f, 0.38f), P(0.52f, 0.16f), P(0.52f, 0.84f), P(0.26f, 0.62f)), waves);
    }

    static Shape Share() => Union(
        Circle(0.7f, 0.26f, 0.12f), Circle(0.3f, 0.5f, 0.12f), Circle(0.7f, 0.74f, 0.12f),
        Segment(0.3f, 0.5f, 0.7f, 0.26f, 0.045f), Segment(0.3f, 0.5f, 0.7f, 0.74f, 0.045f));

    /// <summary>
    /// The gaps are 0.08 wide, less than two outlines (0.11), so the outlines meet in a solid dark
    /// cross.
    /// </summary>
    static Shape Grid() => Union(
        Box(0.16f, 0.16f, 0.46f, 0.46f, 0.07f), Box(0.54f, 0.16f, 0.84f, 0.46f, 0.07f),
        Box(0.16f, 0.54f, 0.46f, 0.84f, 0.07f), Box(0.54f, 0.54f, 0.84f, 0.84f, 0.07f));

    /// <summary>A red "no" sign, drawn over a switch's own icon while it is off.</summary>
    static Png Mute()
    {
        // The slash ends about 0.40 from the centre, inside the ring's band of 0.335 to 0.425, so
        // it joins the ring without poking out.
        var sign = Union(Circle(0.5f, 0.5f, 0.38f).Ring(0.09f), Segment(0.25f, 0.25f, 0.75f, 0.75f, 0.05f));
        return new ShapePainter(128).Outlined(0.04f, Rgb.Outline, (sign, Red)).Paint();
    }

    /// <summary>A pointing hand with a blue cuff, the steering hint.</summary>
    static Png Hand()
    {
        var hand = Union(
            Segment(0.44f, 0.16f, 0.44f, 0.56f, 0.085f),
            Box(0.33f, 0.46f, 0.74f, 0.82f, 0.12f),
            Segment(0.34f, 0.62f, 0.22f, 0.5f, 0.07f),
            Segment(0.56f, 0.46f, 0.56f, 0.6f, 0.075f),
            Segment(0.65f, 0.5f, 0.65f, 0.62f, 0.07f));
        var cuff = Box(0.35f, 0.8f, 0.74f, 0.94f, 0.04f);
        // One outline surrounds hand and cuff together, so no dark line parts them.
        return new ShapePainter(128).Outlined(Line, Rgb.Outline, (hand, White), (cuff, Blue)).Paint();
    }

    static Png Star()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Steps of 36° from straight up alternate tip and notch: i = 0 gives the tip (0.5,
            // 0.11). The lower tips reach only about 0.87, so a centre at 0.53 balances the star
            // vertically.
            float a = MathF.PI * i / 5f;
            float r = i % 2 == 0 ? 0.42f : 0.18f;
            points[i] = new Vector2(0.5f + MathF.Sin(a) * r, 0.53f - MathF.Cos(a) * r);
        }
        return new ShapePainter(128).Outlined(Line, Rgb.Outline, (Polygon(points).Grow(0.025f), Gold)).Paint();
    }

    static Png Coin()
    {
        // The lighter disc sits 0.03 higher than this face, leaving a rim of 0.06 above and 0.12
        // below.
        var face = Circle(0.5f, 0.5f, 0.42f);
        return new ShapePainter(128)
            .Outlined(0.05f, Rgb.Outline, (face, GoldDark))
            .Add(Circle(0.5f, 0.47f, 0.33f), Gold)
            .Add(Segment(0.5f, 0.3f, 0.5f, 0.62f, 0.06f), GoldDeep)
            .Add(Circle(0.5f, 0.5f, 0.3f).Ring(0.05f).Within(Polygon(P(0f, 0f), P(0.5f, 0f), P(0f, 0.5f))), White, 0.55f)
            .Paint();
    }

    /// <summary>A lavender box with a pink ribbon and bow.</summary>
    static Png Gift(int size)
    {
        var body = Box(0.2f, 0.46f, 0.8f, 0.86f, 0.05f);
        var lid = Box(0.14f, 0.32f, 0.86f, 0.48f, 0.05f);
        var bow = Union(Circle(0.38f, 0.25f, 0.1f).Ring(0.07f), Circle(0.62f, 0.25f, 0.1f).Ring(0.07f));
        // Order matters: the lid hides the bow's lower ends and the body's top edge, then the
        // ribbon crosses both, and the faint dark strip shades all three under the lid.
        return new ShapePainter(size)
            .Outlined(Line, Rgb.Outline, (bow, Ribbon), (body, Lavender), (lid, White))
            .Add(Box(0.44f, 0.32f, 0.56f, 0.86f), Ribbon)
            .Add(Box(0.2f, 0.46f, 0.8f, 0.5f), Rgb.Outline, 0.35f)
            .Paint();
    }

    /// <summary>The red "!" badge of a reward that waits.</summary>
    static Png Badge()
    {
        var mark = Union(Segment(0.5f, 0.26f, 0.5f, 0.56f, 0.07f), Circle(0.5f, 0.74f, 0.075f));
        // The mark is added after the outlined disc, so it gets no outline of its own.
        return new ShapePainter(128).Outlined(0.06f, Rgb.Outline, (Circle(0.5f, 0.5f, 0.4f), Red)).Add(mark, White).Paint();
    }

    /// <summary>Soft white wedges around the centre, fading outward; they turn behind rewards.</summary>
    static Png Rays(int size)
    {
        var png = new Png(size, size);
        const int wedges = 16;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var d = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f) * 2f;
                float r = d.Length();
                // Position within one of the 16 sectors, 0 to 1. Adding 1 keeps the angle
                // positive, as % would otherwise give negative results.
                float turn = (MathF.Atan2(d.Y, d.X) / MathF.Tau + 1f) * wedges % 1f;
                // The wedge's edge is smoothed across about a pixel at that radius.
                float edge = MathF.Abs(turn - 0.5f) * 2f;
                // How much edge changes per pixel: at r = 0.5 and size 512, 16 / (π · 0.5 · 256) ≈
                // 0.04. The floor on r prevents division by zero, and the cap limits the blur near
                // the centre.
                float blur = Math.Min(1f, wedges / (MathF.PI * Math.Max(r, 1e-3f) * size * 0.5f));
                float wedge = Math.Clamp((0.55f - edge) / blur + 0.5f, 0f, 1f);
                // Clamped before the power, because a negative base with exponent 1.3 gives NaN;
                // the corners, where r exceeds 1, become transparent.
                float fade = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.3f);
                float glow = MathF.Pow(Math.Clamp(1f - r * 1.8f, 0f, 1f), 2f);
                // The clamp is needed near the centre, where 0.75 + 0.6 would exceed full opacity.
                png.Set(x, y, White, Math.Clamp(wedge * fade * 0.75f + glow * 0.6f, 0f, 1f));
            }
        }
        return png;
    }
}
