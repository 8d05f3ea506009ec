using Korvelle.Backend.Rendering;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// The overlay's triangles gathered for one batched draw instead of a draw per widget: each shape is placed in window
/// pixels on the CPU (with the arithmetic raylib's own transform uses) and kept with its picture, and on
/// <see cref="Flush"/> shapes sharing a picture go out together. A shape moves ahead of earlier ones only when their
/// pixels cannot meet, so the picture is the one drawn in order. Under software GL every texture switch and every
/// draw costs more than a small shape, and a blended pixel costs a read of the screen: fully opaque pictures are
/// drawn with blending off, which gives the same bytes.
/// </summary>
internal sealed class OverlayBatch
{
    // Wider than any pixel a shape's edge can touch, so shapes whose boxes are apart never share a pixel.
    const float Margin = 1f;

    struct Point
    {
        public Vector2 position, uv;
        public byte r, g, b, a;
    }

    struct Shape
    {
        public uint texture;
        public bool opaque;
        public int first, count, next;
        public Vector2 min, max;
    }

    struct Group
    {
        public uint texture;
        public bool opaque;
        public int head, tail;
    }

    /// <summary>Everything a rounded rectangle's vertices are made from, the batch's own state included.</summary>
    internal readonly record struct RoundedKey(Matrix4x4 transform, Vector2 min, Vector2 max, float radius, Color color, float feather, uint white, Vector2 whiteUv);

    /// <summary>A rounded rectangle as gathered: its key and where its shape and vertices lie.</summary>
    struct Rounded
    {
        public RoundedKey key;
        public int shape;
    }

    Point[] _vertices = new Point[1024];
    Shape[] _shapes = new Shape[64];
    Group[] _groups = new Group[16];
    int _vertexCount, _shapeCount, _groupCount;
    Matrix4x4 _transform = Matrix4x4.Identity;
    bool _quads;
    // The rounded rectangles of this draw and of the last, with the last draw's shapes and vertices: most of a frame's
    // overlay is the last frame's, and working out a rounded outline with its soft rim is the costliest shape there is.
    Rounded[] _rounded = new Rounded[32], _lastRounded = new Rounded[32];
    Point[] _lastVertices = new Point[1024];
    Shape[] _lastShapes = new Shape[64];
    int _roundedCount, _lastRoundedCount;

    /// <param name="white">The picture plain shapes are drawn with and where in it a fully white texel lies.</param>
    public OverlayBatch(uint white, Vector2 whiteUv) => SetWhite(white, whiteUv);

    /// <summary>The picture plain shapes sample, and the coordinates of an opaque white texel in it.</summary>
    public uint white { get; private set; }

    public Vector2 whiteUv { get; private set; }

    public void SetWhite(uint texture, Vector2 uv)
    {
        white = texture;
        whiteUv = uv;
    }

    /// <summary>The local frame of the shapes that follow: local units to window pixels.</summary>
    public void SetTransform(in Matrix4x4 transform) => _transform = transform;

    /// <summary>The key of a rounded rectangle drawn now, under the current transform and white picture.</summary>
    public RoundedKey Rounding(Vector2 min, Vector2 max, float radius, Color color, float feather) =>
        new(_transform, min, max, radius, color, feather, white, whiteUv);

    /// <summary>
    /// True when the last draw's rounded rectangle in this one's place had the same key: its vertices are taken as they
    /// were, as one shape. False takes nothing: the caller draws the shape, then <see cref="EndRounded"/> remembers it.
    /// </summary>
    public bool RepeatRounded(in RoundedKey key)
    {
        int i = _roundedCount;
        if (i >= _lastRoundedCount || !SameBytes(_lastRounded[i].key, key)) return false;
        ref readonly var last = ref _lastShapes[_lastRounded[i].shape];
        Fit(ref _shapes, _shapeCount + 1);
        Fit(ref _vertices, _vertexCount + last.count);
        _lastVertices.AsSpan(last.first, last.count).CopyTo(_vertices.AsSpan(_vertexCount));
        _shapes[_shapeCount] = new Shape { texture = last.texture, opaque = last.opaque, first = _vertexCount, next = -1, min = last.min, max = last.max };
        _vertexCount += last.count;
        Remember(key);
        End();
        return true;
    }

    /// <summary>Ends a rounded rectangle's shape (never empty), as <see cref="End"/>, remembered under <paramref name="key"/>.</summary>
    public void EndRounded(in RoundedKey key)
    {
        Remember(key);
        End();
    }

    void Remember(in RoundedKey key)
    {
        Fit(ref _rounded, _roundedCount + 1);
        _rounded[_roundedCount++] = new Rounded { key = key, shape = _shapeCount };
    }

    /// <summary>Doubles <paramref name="array"/> until it holds <paramref name="count"/> items.</summary>
    static void Fit<T>(ref T[] array, int count)
    {
        if (count <= array.Length) return;
        int size = array.Length * 2;
        while (size < count) size *= 2;
        Array.Resize(ref array, size);
    }

    /// <summary>Equal bytes give equal vertices (stricter than the fields' equality, which takes 0 for -0).</summary>
    static bool SameBytes(in RoundedKey a, in RoundedKey b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<RoundedKey>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<RoundedKey>(in b)));

    /// <summary>
    /// Starts a shape sampling <paramref name="texture"/>, of triangles (three vertices each) or of
    /// <paramref name="quads"/> (four each, as raylib splits them); <paramref name="opaque"/> draws it unblended.
    /// </summary>
    public void Begin(uint texture, bool opaque = false, bool quads = false)
    {
        _quads = quads;
        Fit(ref _shapes, _shapeCount + 1);
        _shapes[_shapeCount] = new Shape
        {
            texture = texture, opaque = opaque, first = _vertexCount, next = -1,
            min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue),
        };
    }

    /// <summary>A vertex of the current shape, in local units.</summary>
    public void Vertex(Vector2 local, Vector2 uv, byte r, byte g, byte b, byte a)
    {
        // raylib's CPU transform: m0·x + m4·y (+ m8·z, which is 0 for a flat frame) + m12, in that order.
        var m = _transform;
        var p = new Vector2(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);
        Fit(ref _vertices, _vertexCount + 1);
        _vertices[_vertexCount++] = new Point { position = p, uv = uv, r = r, g = g, b = b, a = a };
        ref var shape = ref _shapes[_shapeCount];
        shape.min = Vector2.Min(shape.min, p);
        shape.max = Vector2.Max(shape.max, p);
        // Everything goes out as quads, so that pictures and plain shapes share draws: a triangle is a quad whose last
        // corner repeats its third, and raylib's second half of it covers nothing.
        if (!_quads && (_vertexCount - shape.first) % 4 == 3)
        {
            Fit(ref _vertices, _vertexCount + 1);
            _vertices[_vertexCount] = _vertices[_vertexCount - 1];
            _vertexCount++;
        }
    }

    /// <summary>Ends the current shape: it joins the latest group of its picture that no later shape it touches follows.</summary>
    public void End()
    {
        ref var shape = ref _shapes[_shapeCount];
        shape.count = _vertexCount - shape.first;
        if (shape.count == 0) return;
        int index = _shapeCount++;
        for (int g = _groupCount - 1; g >= 0; g--)
        {
            ref var group = ref _groups[g];
            if (group.texture == shape.texture && group.opaque == shape.opaque)
            {
                _shapes[group.tail].next = index;
                group.tail = index;
                return;
            }
            if (Touches(group, shape)) break;
        }
        Fit(ref _groups, _groupCount + 1);
        _groups[_groupCount++] = new Group { texture = shape.texture, opaque = shape.opaque, head = index, tail = index };
    }

    bool Touches(in Group group, in Shape shape)
    {
        for (int i = group.head; i >= 0; i = _shapes[i].next)
        {
            ref readonly var other = ref _shapes[i];
            if (other.min.X - Margin < shape.max.X && shape.min.X - Margin < other.max.X
                && other.min.Y - Margin < shape.max.Y && shape.min.Y - Margin < other.max.Y) return true;
        }
        return false;
    }

    static uint Rgba(in Point p) => WorldBatch.Rgba(p.r, p.g, p.b, p.a);

    /// <summary>Draws everything gathered, group by group, through raylib's batch, and starts empty.</summary>
    public void Flush()
    {
        for (int g = 0; g < _groupCount; g++)
        {
            ref readonly var group = ref _groups[g];
            if (group.opaque)
            {
                DrawCalls.DrawRenderBatchActive();
                DrawCalls.DisableColorBlend();
            }
            for (int i = group.head; i >= 0; i = _shapes[i].next) Draw(_shapes[i]);
            if (group.opaque)
            {
                DrawCalls.DrawRenderBatchActive();
                DrawCalls.EnableColorBlend();
            }
        }
        (_lastVertices, _vertices) = (_vertices, _lastVertices);
        (_lastShapes, _shapes) = (_shapes, _lastShapes);
        (_lastRounded, _rounded) = (_rounded, _lastRounded);
        _lastRoundedCount = _roundedCount;
        _vertexCount = _shapeCount = _groupCount = _roundedCount = 0;
    }

    void Draw(in Shape shape)
    {
        DrawCalls.CheckRenderBatchLimit(shape.count);
        // raylib's begin in another mode starts a draw on its own white texture; quads are its default mode.
        DrawCalls.SetTexture(shape.texture);
        DrawCalls.Begin(DrawMode.Quads);
        // raylib keeps the last colour and texture coordinates for the vertices that follow: each is set when it changes.
        ref readonly var first = ref _vertices[shape.first];
        var uv = first.uv;
        uint rgba = Rgba(first);
        DrawCalls.Color4ub(first.r, first.g, first.b, first.a);
        DrawCalls.TexCoord2f(uv.X, uv.Y);
        for (int i = shape.first; i < shape.first + shape.count; i++)
        {
            ref readonly var v = ref _vertices[i];
            if (Rgba(v) != rgba)
            {
                rgba = Rgba(v);
                DrawCalls.Color4ub(v.r, v.g, v.b, v.a);
            }
            if (v.uv != uv)
            {
                uv = v.uv;
                DrawCalls.TexCoord2f(uv.X, uv.Y);
            }
            DrawCalls.Vertex2f(v.position.X, v.position.Y);
        }
        DrawCalls.End();
    }
}
