using Korvelle.Backend.Rendering;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// Flat overlay shapes on raylib's vertex batch, in whatever local frame the current rlgl transform maps to the
/// window: convex polygons with a feathered rim one window pixel wide (soft edges without multisampling, which halves
/// the frame rate under software GL), rounded rectangles, radial fills and textured quads.
/// </summary>
internal static class ShapeBrush
{
    const int MaxPoints = 64;

    /// <summary>A rounded rectangle; <paramref name="feather"/> is the soft rim's width in local units.</summary>
    public static void RoundedRect(Vector2 min, Vector2 max, float radius, Color color, float feather)
    {
        if (color.a <= 0f || max.X <= min.X || max.Y <= min.Y) return;
        Span<Vector2> points = stackalloc Vector2[MaxPoints];
        int n = RoundedRectOutline(min, max, radius, feather, points);
        ConvexPolygon(points[..n], color, feather);
    }

    /// <summary>A band <paramref name="width"/> wide just inside the edge of a rounded rectangle (a focus ring).</summary>
    public static void RoundedRing(Vector2 min, Vector2 max, float radius, float width, Color color)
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
        DrawCalls.CheckRenderBatchLimit(n * 6);
        DrawCalls.SetTexture(TextureCache.white);
        DrawCalls.Begin(DrawMode.Triangles);
        DrawCalls.TexCoord2f(0.5f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(outer[i], r, g, b, a);
            Vertex(outer[j], r, g, b, a);
            Vertex(inner[j], r, g, b, a);
            Vertex(outer[i], r, g, b, a);
            Vertex(inner[j], r, g, b, a);
            Vertex(inner[i], r, g, b, a);
        }
        DrawCalls.End();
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
        return n;
    }

    static void Arc(Vector2 centre, float radius, float start, int segments, Span<Vector2> into, ref int n)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + MathF.PI * 0.5f * i / segments;
            into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>A convex polygon filled opaque inside and fading to clear across a rim of <paramref name="feather"/>.</summary>
    public static void ConvexPolygon(ReadOnlySpan<Vector2> points, Color color, float feather)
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
        DrawCalls.CheckRenderBatchLimit(n * 9);
        DrawCalls.SetTexture(TextureCache.white);
        DrawCalls.Begin(DrawMode.Triangles);
        DrawCalls.TexCoord2f(0.5f, 0.5f);
        // A fan from the centre: a fan from one corner makes long slivers, which software rasterisers fill slowly.
        var centre = Vector2.Zero;
        for (int i = 0; i < n; i++) centre += inner[i];
        centre /= n;
        for (int i = 0; i < n; i++)
        {
            Vertex(centre, r, g, b, a);
            Vertex(inner[i], r, g, b, a);
            Vertex(inner[(i + 1) % n], r, g, b, a);
        }
        if (feather > 0)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vertex(inner[i], r, g, b, a);
                Vertex(outer[i], r, g, b, 0);
                Vertex(outer[j], r, g, b, 0);
                Vertex(inner[i], r, g, b, a);
                Vertex(outer[j], r, g, b, 0);
                Vertex(inner[j], r, g, b, a);
            }
        }
        DrawCalls.End();
    }

    /// <summary>
    /// The part of a rectangle (an ellipse when <paramref name="round"/>) swept clockwise from twelve o'clock through
    /// <paramref name="fill"/> of a turn, as a fan from the centre; textured with <paramref name="texture"/>.
    /// </summary>
    public static void RadialFill(Vector2 min, Vector2 max, bool round, float fill, Color color, uint texture)
    {
        if (fill <= 0f || color.a <= 0f) return;
        const int steps = 48;
        int count = Math.Max(1, (int)MathF.Ceiling(steps * fill));
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        DrawCalls.CheckRenderBatchLimit(count * 3);
        DrawCalls.SetTexture(texture);
        DrawCalls.Begin(DrawMode.Triangles);
        var previous = Boundary(0f, half, round);
        for (int i = 1; i <= count; i++)
        {
            var next = Boundary(MathF.Tau * fill * i / count, half, round);
            TexturedVertex(centre, Vector2.Zero, half, r, g, b, a);
            TexturedVertex(centre, previous, half, r, g, b, a);
            TexturedVertex(centre, next, half, r, g, b, a);
            previous = next;
        }
        DrawCalls.End();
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

    static void TexturedVertex(Vector2 centre, Vector2 offset, Vector2 half, byte r, byte g, byte b, byte a)
    {
        var uv = new Vector2(0.5f) + offset / (half * 2f);
        DrawCalls.Color4ub(r, g, b, a);
        DrawCalls.TexCoord2f(uv.X, uv.Y);
        var p = centre + offset;
        DrawCalls.Vertex2f(p.X, p.Y);
    }

    /// <summary>A textured rectangle showing the picture's part from <paramref name="uvMin"/> to <paramref name="uvMax"/>.</summary>
    public static void TexturedQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color, uint texture)
    {
        if (color.a <= 0f || max.X <= min.X || max.Y <= min.Y) return;
        byte r = SceneDrawer.Byte(color.r), g = SceneDrawer.Byte(color.g), b = SceneDrawer.Byte(color.b), a = SceneDrawer.Byte(color.a);
        DrawCalls.CheckRenderBatchLimit(4);
        DrawCalls.SetTexture(texture);
        DrawCalls.Begin(DrawMode.Quads);
        DrawCalls.Color4ub(r, g, b, a);
        DrawCalls.TexCoord2f(uvMin.X, uvMin.Y); DrawCalls.Vertex2f(min.X, min.Y);
        DrawCalls.TexCoord2f(uvMin.X, uvMax.Y); DrawCalls.Vertex2f(min.X, max.Y);
        DrawCalls.TexCoord2f(uvMax.X, uvMax.Y); DrawCalls.Vertex2f(max.X, max.Y);
        DrawCalls.TexCoord2f(uvMax.X, uvMin.Y); DrawCalls.Vertex2f(max.X, min.Y);
        DrawCalls.End();
    }

    static void Vertex(Vector2 p, byte r, byte g, byte b, byte a)
    {
        DrawCalls.Color4ub(r, g, b, a);
        DrawCalls.Vertex2f(p.X, p.Y);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 Outward(Vector2 from, Vector2 to, float sign)
    {
        var e = to - from;
        if (e.LengthSquared() < 1e-12f) return Vector2.Zero;
        e = Vector2.Normalize(e);
        return new Vector2(e.Y, -e.X) * sign;
    }
}
