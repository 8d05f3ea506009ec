namespace ContentPictures;

/// <summary>The shop screen's pictures, in the art direction's colours, drawn at the size they appear on the 1080-wide canvas.</summary>
static class ShopPictures
{
    static readonly Rgb White = new(1f, 1f, 1f);

    /// <summary>The background: #7F6CF2 at the top to #4A3BB8 at the bottom, with faint diagonal stripes.</summary>
    public static Canvas Background()
    {
        var c = new Canvas(270, 480);
        Rgb top = Rgb.Hex("#7F6CF2"), bottom = Rgb.Hex("#4A3BB8");
        c.Paint((x, y) =>
        {
            var g = Rgb.Mix(top, bottom, y / c.height);
            bool stripe = (int)((x + y) / 18f) % 2 == 0;
            return (stripe ? Rgb.Mix(g, White, 0.035f) : g, 1f);
        });
        return c;
    }

    /// <summary>Twelve soft white rays from the centre, fading out before the edge so the picture may turn freely.</summary>
    public static Canvas Rays()
    {
        const int size = 512;
        var c = new Canvas(size, size);
        c.Paint((x, y) =>
        {
            float dx = x - size * 0.5f, dy = y - size * 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / (size * 0.5f);
            float ray = SmoothStep(0.15f, 0.45f, 0.5f + 0.5f * MathF.Cos(12f * MathF.Atan2(dy, dx)));
            float fade = 1f - SmoothStep(0.35f, 1f, r);
            float glow = 0.35f * (1f - SmoothStep(0f, 0.6f, r));
            return (White, MathF.Min(1f, ray * fade * 0.55f + glow));
        });
        return c;
    }

    /// <summary>A golden padlock with a pale shackle and a dark keyhole, outlined.</summary>
    public static Canvas Lock()
    {
        const int size = 140;
        var c = new Canvas(size, size);
        float cx = size * 0.5f, bodyTop = 62f, bodyBottom = 128f, halfBody = 48f;
        float archY = 52f, archR = 29f;
        float Shackle(float x, float y, float width)
        {
            // Two uprights from the body up to the arch, and the half circle over them.
            float d = y < archY ? MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - archY) * (y - archY)) - archR)
                                : MathF.Abs(MathF.Abs(x - cx) - archR) + MathF.Max(0f, y - bodyTop - 4f);
            return d - width * 0.5f;
        }
        c.Fill((x, y) => Shackle(x, y, 26f), Rgb.Outline);
        c.Fill((x, y) => Shackle(x, y, 13f), Rgb.Hex("#E6E8F5"));
        float half = (bodyBottom - bodyTop) * 0.5f, mid = (bodyTop + bodyBottom) * 0.5f;
        c.Fill((x, y) => Distance.RoundedBox(x, y, cx, mid, halfBody + 6f, half + 6f, 20f), Rgb.Outline);
        c.Fill((x, y) => Distance.RoundedBox(x, y, cx, mid, halfBody, half, 15f), Rgb.Hex("#F2A90F"));
        c.Fill((x, y) => Distance.RoundedBox(x, y, cx, mid - 4f, halfBody, half - 4f, 15f), Rgb.Hex("#FFCF2E"));
        c.Fill((x, y) => Distance.Circle(x, y, cx, mid - 6f, 10f), Rgb.Outline);
        c.Fill((x, y) => Distance.Segment(x, y, cx, mid - 4f, cx, mid + 14f, 9f), Rgb.Outline);
        return c;
    }

    /// <summary>The selection frame around a 304×252 tile: a green rounded border and a check badge at the top right.</summary>
    public static Canvas Selected()
    {
        const int width = 328, height = 276;
        var c = new Canvas(width, height);
        var green = Rgb.Hex("#3DD66B");
        c.Fill((x, y) => MathF.Abs(Distance.RoundedBox(x, y, width * 0.5f, height * 0.5f, width * 0.5f - 8f, height * 0.5f - 8f, 46f)) - 5f, green);
        float bx = width - 34f, by = 34f;
        c.Fill((x, y) => Distance.Circle(x, y, bx, by, 30f), Rgb.Outline);
        c.Fill((x, y) => Distance.Circle(x, y, bx, by, 24f), green);
        c.Fill((x, y) => MathF.Min(Distance.Segment(x, y, bx - 11f, by + 1f, bx - 3f, by + 9f, 8f),
                                   Distance.Segment(x, y, bx - 3f, by + 9f, bx + 12f, by - 8f, 8f)), White);
        return c;
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
