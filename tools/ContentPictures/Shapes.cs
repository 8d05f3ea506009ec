using System.Numerics;

namespace ContentPictures;

/// <summary>A shape as a signed distance (negative inside) in the picture's unit square, y down.</summary>
delegate float Shape(Vector2 p);

/// <summary>Signed-distance shapes and their combinations, for the menu icons.</summary>
static class Shapes
{
    public static Shape Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with rounded corners.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f)
    {
        var c = new Vector2(x0 + x1, y0 + y1) * 0.5f;
        var half = new Vector2(x1 - x0, y1 - y0) * 0.5f - new Vector2(radius);
        return p =>
        {
            var q = Vector2.Abs(p - c) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        return p =>
        {
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + ab * h) - r;
        };
    }

    /// <summary>Any simple polygon (even-odd inside test).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A ring of the given thickness along the outline of a shape.</summary>
    public static Shape Ring(this Shape s, float thickness) => p => MathF.Abs(s(p)) - thickness * 0.5f;

    public static Shape Grow(this Shape s, float by) => p => s(p) - by;

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Minus(this Shape s, Shape cut) => p => MathF.Max(s(p), -cut(p));

    public static Shape Within(this Shape s, Shape mask) => p => MathF.Max(s(p), mask(p));

    /// <summary>The shape turned by <paramref name="degrees"/> clockwise about (cx, cy).</summary>
    public static Shape Turned(this Shape s, float degrees, float cx = 0.5f, float cy = 0.5f)
    {
        var m = Matrix3x2.CreateRotation(-degrees * MathF.PI / 180f, new Vector2(cx, cy));
        return p => s(Vector2.Transform(p, m));
    }
}

/// <summary>A picture painted from shape layers, back to front, each edge smoothed across one pixel.</summary>
sealed class ShapePainter(int size)
{
    readonly List<(Shape shape, Rgb color, float alpha)> _layers = new();

    public ShapePainter Add(Shape shape, Rgb color, float alpha = 1f)
    {
        _layers.Add((shape, color, alpha));
        return this;
    }

    /// <summary>Adds the shapes over an outline of <paramref name="outline"/> (unit-square width) around all of them.</summary>
    public ShapePainter Outlined(float outline, Rgb outlineColor, params (Shape shape, Rgb color)[] parts)
    {
        Add(Shapes.Union(parts.Select(x => x.shape).ToArray()).Grow(outline), outlineColor);
        foreach (var (shape, color) in parts) Add(shape, color);
        return this;
    }

    public Png Paint()
    {
        var png = new Png(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                Rgb c = default;
                float a = 0f;
                foreach (var (shape, color, alpha) in _layers)
                {
                    float cover = Math.Clamp(0.5f - shape(p) * size, 0f, 1f) * alpha;
                    if (cover <= 0f) continue;
                    // Straight-alpha "over": the new layer on top of what is there.
                    float outA = cover + a * (1f - cover);
                    float keep = a * (1f - cover);
                    c = new Rgb((color.r * cover + c.r * keep) / outA, (color.g * cover + c.g * keep) / outA, (color.b * cover + c.b * keep) / outA);
                    a = outA;
                }
                png.Set(x, y, c, a);
            }
        }
        return png;
    }
}
