using Korvelle.Backend.Rendering;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// Flat overlay shapes into an <see cref="OverlayBatch"/>, in whatever local frame its transform maps to the
/// target: convex polygons with a feathered rim one window pixel wide (soft edges without multisampling, which halves
/// the frame rate under software GL), rounded rectangles, radial fills and textured quads.
/// </summary>
internal static class ShapeBrush
{
    const int MaxPoints = 64;

    /// <summary>A rounded rectangle; <paramref name="feather"/> is the soft rim's width in local units.</summary>
    public static void RoundedRect(OverlayBatch batch, Vector2 min, Vector2 max, float radius, Color color, float feather)
    {
        if (color.a <= 0f || max.X <= min.X || max.Y <= min.Y) return;
        var key = batch.Rounding(min, max, radius, color, feather);
        if (batch.RepeatRounded(key)) return;
        Span<Vector2> points = stackalloc Vector2[MaxPoints];
        int n = RoundedRectOutline(min, max, radius, feather, points);
        ConvexPolygon(batch, points[..n], color, feather, key);
    }

    /// <summary>A band <paramref name="width"/> wide just inside the edge of a rounded rectangle (a focus ring).</summary>
    public static void RoundedRing(OverlayBatch batch, Vector2 min, Vector2 max, float radius, float width, Color color)
    {
        const int Segments = 8;
        var size = max - min;
        if (color.a <= 0f || size.X <= 2f * width || size.Y <= 2f * width) return;
        radius = Math.Clamp(radius, width, MathF.Min(size.X, size.Y) * 0.5f);
        Span<Vector2> outer = stackalloc Vector2[4 * (Segments + 1)];
        Span<Vector2> inner = stackalloc Vector2[4 * (Segments + 1)];
        int n = 0, m = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var centre = new Vector2(corner is 0 or 3 ? min.X + radius : max.X - radius, corner < 2 ? min.Y + radius : max.Y - radius);
            float start = MathF.PI * (corner switch { 0 => 1f, 1 => 1.5f, 2 => 0f, _ => 0.5f });
            Arc(centre, radius, start, Segments, outer, ref n);
            Arc(centre, radius - width, start, Segments, inner, ref m);
        }
        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        var uv = batch.whiteUv;
        batch.Begin(batch.white);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            batch.Vertex(outer[i], uv, r, g, b, a);
            batch.Vertex(outer[j], uv, r, g, b, a);
            batch.Vertex(inner[j], uv, r, g, b, a);
            batch.Vertex(outer[i], uv, r, g, b, a);
            batch.Vertex(inner[j], uv, r, g, b, a);
            batch.Vertex(inner[i], uv, r, g, b, a);
        }
        batch.End();
    }

    /// <summary>Points around a rounded rectangle, clockwise on a y-down screen, starting at the top-left arc.</summary>
    public static int RoundedRectOutline(Vector2 min, Vector2 max, float radius, float feather, Span<Vector2> into)
    {
        var size = max - min;
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= feather * 0.5f)
        {
            into[0] = min;
            into[1] = new Vector2(max.X, min.Y);
            into[2] = max;
            into[3] = new Vector2(min.X, max.Y);
            return 4;
        }
        // Segments per corner grow with the square root of the corner's size in window pixels (feather is about one
        // pixel), which keeps the arc within a quarter pixel; every triangle costs setup time in a software rasteriser.
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius / Math.Max(feather, 1e-3f)) * 1.1f), 2, MaxPoints / 4 - 1);
        int n = 0;
        Arc(new Vector2(min.X + radius, min.Y + radius), radius, MathF.PI, segments, into, ref n);
        Arc(new Vector2(max.X - radius, min.Y + radius), radius, MathF.PI * 1.5f, segments, into, ref n);
        Arc(new Vector2(max.X - radius, max.Y - radius), radius, 0f, segments, into, ref n);
        Arc(new Vector2(min.X + radius, max.Y - radius), radius, MathF.PI * 0.5f, segments, into, ref n);
        return WithoutRepeats(into[..n]);
    }

    /// <summary>
    /// Where the corners meet (a circle, or a pill's ends) the next arc starts on the last one's end; a repeated point
    /// has no edge of its own to average, so a polygon's soft rim would fold over there and leave a dark tick.
    /// </summary>
    static int WithoutRepeats(Span<Vector2> points)
    {
        int n = 1;
        for (int i = 1; i < points.Length; i++)
            if (!Coincide(points[n - 1], points[i])) points[n++] = points[i];
        if (n > 1 && Coincide(points[n - 1], points[0])) n--;
        return n;
    }

    static bool Coincide(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-6f;

    static void Arc(Vector2 centre, float radius, float start, int segments, Span<Vector2> into, ref int n)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.PI * 0.5f * i / segments;
            into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// A convex polygon filled opaque inside and fading to clear across a rim of <paramref name="feather"/>, ended as
    /// the rounded rectangle of <paramref name="rounded"/>.
    /// </summary>
    static void ConvexPolygon(OverlayBatch batch, ReadOnlySpan<Vector2> points, Color color, float feather, in OverlayBatch.RoundedKey rounded)
    {
        int n = points.Length;
        if (n < 3) return;
        float area = 0;
        for (int i = 0; i < n; i++) area += Cross(points[i], points[(i + 1) % n]);
        float outwardSign = area > 0 ? 1f : -1f;

        Span<Vector2> inner = stackalloc Vector2[MaxPoints];
        Span<Vector2> outer = stackalloc Vector2[MaxPoints];
        float half = feather * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var next = points[(i + 1) % n];
            var normal = Outward(prev, points[i], outwardSign) + Outward(points[i], next, outwardSign);
            normal = normal.LengthSquared() > 1e-12f ? Vector2.Normalize(normal) : Vector2.Zero;
            inner[i] = points[i] - normal * half;
            outer[i] = points[i] + normal * half;
        }

        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        var uv = batch.whiteUv;
        batch.Begin(batch.white);
        // A fan from the centre: a fan from one corner makes long slivers, which software rasterisers fill slowly.
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += inner[i];
        centre /= n;
        for (int i = 0; i < n; i++)
        {
            batch.Vertex(centre, uv, r, g, b, a);
            batch.Vertex(inner[i], uv, r, g, b, a);
            batch.Vertex(inner[(i + 1) % n], uv, r, g, b, a);
        }
        if (feather > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                batch.Vertex(inner[i], uv, r, g, b, a);
                batch.Vertex(outer[i], uv, r, g, b, 0);
                batch.Vertex(outer[j], uv, r, g, b, 0);
                batch.Vertex(inner[i], uv, r, g, b, a);
                batch.Vertex(outer[j], uv, r, g, b, 0);
                batch.Vertex(inner[j], uv, r, g, b, a);
            }
        }
        batch.EndRounded(rounded);
    }

    /// <summary>
    /// The part of a rectangle (an ellipse when <paramref name="round"/>) swept clockwise from twelve o'clock through
    /// <paramref name="fill"/> of a turn, as a fan from the centre; textured with <paramref name="picture"/>, or plain
    /// when it is null. An opaque picture is drawn unblended under an opaque colour.
    /// </summary>
    public static void RadialFill(OverlayBatch batch, Vector2 min, Vector2 max, bool round, float fill, Color color, PictureTexture? picture)
    {
        if (fill <= 0f || color.a <= 0f) return;
        const int steps = 48;
        int count = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        Begin(batch, picture, a);
        var previous = Boundary(0f, half, round);
        for (int i = 1; i <= count; i++)
        {
            var next = Boundary(MathF.Tau * fill * i / count, half, round);
            FanVertex(batch, picture != null, centre, Vector2.Zero, half, r, g, b, a);
            FanVertex(batch, picture != null, centre, previous, half, r, g, b, a);
            FanVertex(batch, picture != null, centre, next, half, r, g, b, a);
            previous = next;
        }
        batch.End();
    }

    static void Begin(OverlayBatch batch, PictureTexture? picture, byte alpha)
    {
        if (picture is { } p) batch.Begin(p.id, opaque: p.opaque && alpha == 255);
        else batch.Begin(batch.white);
    }

    /// <summary>Where the ray at <paramref name="angle"/> clockwise from straight up leaves the ellipse or rectangle.</summary>
    internal static Vector2 Boundary(float angle, Vector2 half, bool round)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        if (round) return d * half;
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(tx, ty);
    }

    static void FanVertex(OverlayBatch batch, bool pictured, Vector2 centre, Vector2 offset, Vector2 half, byte r, byte g, byte b, byte a)
    {
        var uv = pictured ? new Vector2(0.5f) + offset / (half * 2f) : batch.whiteUv;
        batch.Vertex(centre + offset, uv, r, g, b, a);
    }

    /// <summary>
    /// A rectangle showing the part of <paramref name="texture"/> from <paramref name="uvMin"/> to
    /// <paramref name="uvMax"/>; <paramref name="opaque"/> when the
    /// picture has no see-through texel, so that under an opaque colour it needs no blending.
    /// </summary>
    public static void TexturedQuad(OverlayBatch batch, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, uint texture, bool opaque = false)
    {
        if (color.a <= 0f || max.X <= min.X || max.Y <= min.Y) return;
        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        batch.Begin(texture, opaque && a == 255, quads: true);
        batch.Vertex(min, uvMin, r, g, b, a);
        batch.Vertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), r, g, b, a);
        batch.Vertex(max, uvMax, r, g, b, a);
        batch.Vertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), r, g, b, a);
        batch.End();
    }

    /// <summary>The same for a picture from the texture cache, unblended when the picture is opaque.</summary>
    public static void TexturedQuad(OverlayBatch batch, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, PictureTexture picture) =>
        TexturedQuad(batch, min, max, uvMin, uvMax, color, picture.id, picture.opaque);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Outward(Vector2 from, Vector2 to, float sign)
    {
        var e = to - from;
        if (e.LengthSquared() < 1e-12f) return Vector2.Zero;
        e = Vector2.Normalize(e);
        return new Vector2(e.Y, -e.X) * sign;
    }
}
