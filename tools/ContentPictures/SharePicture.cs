namespace ContentPictures;

/// <summary>
/// The promotional picture handed to the share sheet: a tower of the game's cube skins standing on the water under the
/// pastel sky, with a few sparkles.
/// </summary>
static class SharePicture
{
    public static Canvas Draw(IReadOnlyList<SkinFace> tower)
    {
        const int size = 1080;
        var c = new Canvas(size, size);
        Rgb top = Rgb.Hex("#69BDFF"), middle = Rgb.Hex("#A8DBFF"), horizon = Rgb.Hex("#FFD2C8");
        Rgb shallow = Rgb.Hex("#3DDBDB"), deep = Rgb.Hex("#12B3CC");
        const float waterLine = size * 0.68f;
        c.Paint((x, y) =>
        {
            if (y < waterLine)
            {
                float t = y / waterLine;
                return (t < 0.5f ? Rgb.Mix(top, middle, t * 2f) : Rgb.Mix(middle, horizon, t * 2f - 1f), 1f);
            }
            float w = (y - waterLine) / (size - waterLine);
            bool ripple = MathF.Sin(x * 0.035f + y * 0.18f) > 0.985f;
            return (ripple ? Rgb.Hex("#CCFFF7") : Rgb.Mix(shallow, deep, w), 1f);
        });
        // Clouds: white puffs over a flat pink-tinted underside.
        var puffs = new[] { (200f, 210f, 70f), (290f, 190f, 90f), (380f, 220f, 60f), (820f, 140f, 60f), (900f, 120f, 80f) };
        float Cloud(float x, float y, float drop)
        {
            float d = float.MaxValue;
            foreach (var (cx, cy, r) in puffs) d = MathF.Min(d, Shape.Circle(x, y, cx, cy + drop, r));
            return d;
        }
        c.Fill((x, y) => Cloud(x, y, 10f), Rgb.Hex("#F6E3F1"));
        c.Fill((x, y) => Cloud(x, y, 0f), new Rgb(1f, 1f, 1f));

        // The tower: cubes from the bottom up, each a little higher than the last.
        const int cube = 420;
        float step = cube * 0.36f;
        for (int i = 0; i < tower.Count; i++)
            CubeIcon.Draw(c, tower[i], cube, (size - cube) / 2, (int)(size - cube * 0.98f - i * step), shadow: i == 0);

        foreach (var (sx, sy, r) in new[] { (170f, 480f, 30f), (900f, 420f, 38f), (800f, 640f, 22f), (260f, 700f, 20f) })
            c.Fill((x, y) => Sparkle(x - sx, y - sy, r), new Rgb(1f, 1f, 1f));
        return c;
    }

    /// <summary>A four-pointed star of radius <paramref name="r"/> about the origin.</summary>
    static float Sparkle(float x, float y, float r)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        // Concave diamond: the points reach r along the axes, the waist is narrow.
        return (MathF.Sqrt(ax) + MathF.Sqrt(ay) - MathF.Sqrt(r)) * MathF.Sqrt(r) * 0.9f;
    }
}
