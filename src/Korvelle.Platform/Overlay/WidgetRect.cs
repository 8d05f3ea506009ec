using System.Numerics;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// A widget's resolved rectangle on the reference canvas. Its local frame has the origin at the pivot, x right and
/// y down, in unscaled reference pixels; <see cref="matrix"/> carries it onto the canvas with every rotation and scale
/// of the chain above it applied.
/// </summary>
public readonly struct WidgetRect
{
    public WidgetRect(Matrix3x2 matrix, Vector2 size, Vector2 pivot, float rotation, Vector2 scale)
    {
        this.matrix = matrix;
        this.size = size;
        this.pivot = pivot;
        this.rotation = rotation;
        this.scale = scale;
    }

    public Matrix3x2 matrix { get; }
    /// <summary>Unscaled size in reference pixels.</summary>
    public Vector2 size { get; }
    public Vector2 pivot { get; }
    /// <summary>Total clockwise degrees, own and inherited.</summary>
    public float rotation { get; }
    /// <summary>Total scale, own and inherited.</summary>
    public Vector2 scale { get; }

    public Vector2 localMin => -pivot * size;
    public Vector2 localMax => (Vector2.One - pivot) * size;

    /// <summary>Canvas point of the pivot.</summary>
    public Vector2 pivotPosition => matrix.Translation;
    public Vector2 center => ToCanvas(localMin + size * 0.5f);

    public Vector2 topLeft => ToCanvas(localMin);
    public Vector2 topRight => ToCanvas(new Vector2(localMax.X, localMin.Y));
    public Vector2 bottomRight => ToCanvas(localMax);
    public Vector2 bottomLeft => ToCanvas(new Vector2(localMin.X, localMax.Y));

    public Vector2 ToCanvas(Vector2 local) => Vector2.Transform(local, matrix);

    /// <summary>Whether a canvas point lies inside the rectangle, rotation and scale included (edges count).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(matrix, out var inverse)) return false;
        var p = Vector2.Transform(canvasPoint, inverse);
        Vector2 min = localMin, max = localMax;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>The whole reference canvas, pivot at its centre.</summary>
    public static WidgetRect canvas { get; } = new(
        Matrix3x2.CreateTranslation(OverlayCanvas.referenceSize * 0.5f), OverlayCanvas.referenceSize, new Vector2(0.5f), 0f, Vector2.One);

    /// <summary>The rectangle <paramref name="layout"/> resolves to inside <paramref name="parent"/>.</summary>
    public static WidgetRect Resolve(in WidgetRect parent, RectLayout layout)
    {
        var parentMin = parent.localMin;
        var anchorMinPoint = parentMin + layout.anchorMin * parent.size;
        var anchorMaxPoint = parentMin + layout.anchorMax * parent.size;
        var size = anchorMaxPoint - anchorMinPoint + layout.sizeDelta;
        var pivotPoint = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * layout.pivot + layout.anchoredPosition;
        var local = Matrix3x2.CreateScale(layout.scale)
                    * Matrix3x2.CreateRotation(layout.rotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(pivotPoint);
        return new WidgetRect(local * parent.matrix, size, layout.pivot, parent.rotation + layout.rotation, parent.scale * layout.scale);
    }
}
