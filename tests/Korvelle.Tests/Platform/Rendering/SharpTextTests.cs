using Korvelle.Tests.Platform.Hosting;
using System.Numerics;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Color = Korvelle.Platform.Rendering.Color;
using Image = Korvelle.Platform.Overlay.Image;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>
/// The overlay's text and controls are rasterised for the window's pixels: a window twice as large shows them with
/// edges as crisp as the small one, not the small picture blown up.
/// </summary>
public class SharpTextTests
{
    static void Build(GameScene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<OverlayRoot>();
        canvas.AddComponent(new Image { color = Color.FromHex("#6F78FF") });
        scene.Add(canvas);
        var label = new SceneObject("Label");
        label.AddComponent(new RectLayout { sizeDelta = new Vector2(1000, 400) });
        label.AddComponent(new Text { text = "SHARP 123", fontSize = 120 });
        label.transform.SetParent(canvas.transform, keepWorld: false);
        var button = new SceneObject("Button");
        button.AddComponent(new RectLayout { anchoredPosition = new Vector2(0, 500), sizeDelta = new Vector2(500, 160) });
        button.AddComponent(new Image { color = Color.FromHex("#3DD66B"), cornerRadius = 50 });
        button.AddComponent<Button>();
        button.transform.SetParent(canvas.transform, keepWorld: false);
    }

    /// <summary>Brightness of each pixel, 0–255.</summary>
    static float[,] Luma(Color[,] pixels)
    {
        var luma = new float[pixels.GetLength(0), pixels.GetLength(1)];
        for (int y = 0; y < luma.GetLength(0); y++)
            for (int x = 0; x < luma.GetLength(1); x++)
            {
                var c = pixels[y, x];
                luma[y, x] = 255f * (0.299f * c.r + 0.587f * c.g + 0.114f * c.b);
            }
        return luma;
    }

    /// <summary>Twice the size by bilinear filtering: what scaling a small picture up to a big window looks like.</summary>
    static float[,] BlownUp(float[,] small)
    {
        int h = small.GetLength(0), w = small.GetLength(1);
        var big = new float[h * 2, w * 2];
        for (int y = 0; y < h * 2; y++)
            for (int x = 0; x < w * 2; x++)
            {
                float sx = Math.Clamp((x + 0.5f) / 2f - 0.5f, 0, w - 1), sy = Math.Clamp((y + 0.5f) / 2f - 0.5f, 0, h - 1);
                int x0 = (int)sx, y0 = (int)sy, x1 = Math.Min(x0 + 1, w - 1), y1 = Math.Min(y0 + 1, h - 1);
                float fx = sx - x0, fy = sy - y0;
                big[y, x] = (small[y0, x0] * (1 - fx) + small[y0, x1] * fx) * (1 - fy) + (small[y1, x0] * (1 - fx) + small[y1, x1] * fx) * fy;
            }
        return big;
    }

    /// <summary>
    /// How steep the picture's edges are: the 90th percentile of the brightness steps between side-by-side pixels,
    /// over the steps that cross an edge at all. A crisp edge steps in one or two pixels, a blown-up one in twice that.
    /// </summary>
    static float EdgeSteepness(float[,] luma)
    {
        var steps = new List<float>();
        for (int y = 0; y < luma.GetLength(0); y++)
            for (int x = 1; x < luma.GetLength(1); x++)
            {
                float step = MathF.Abs(luma[y, x] - luma[y, x - 1]);
                if (step > 12f) steps.Add(step);
            }
        Assert.NotEmpty(steps);
        steps.Sort();
        return steps[(int)(steps.Count * 0.9f)];
    }

    [WindowedFact]
    public void Text_and_controls_at_twice_the_window_size_are_as_crisp_as_at_the_first_size()
    {
        using var t = new TemporaryHeadlessHost(Build);
        t.Frames(1);
        var (small, big) = OffscreenRender.With(t, renderer =>
            (Luma(renderer.DrawToPixels(t.scene, 540, 960)), Luma(renderer.DrawToPixels(t.scene, 1080, 1920))));

        float atSmall = EdgeSteepness(small);
        float atBig = EdgeSteepness(big);
        float blownUp = EdgeSteepness(BlownUp(small));
        // The measure tells the two apart: the small picture blown up has clearly softer edges than the small one.
        Assert.True(blownUp < 0.6f * atSmall, $"blown up {blownUp:F1} vs small {atSmall:F1}: the measure cannot tell soft from crisp");
        // Measured here: small 152, big 134, blown up 62.
        Assert.True(atBig >= 0.8f * atSmall, $"edges at 1080×1920 step {atBig:F1}, at 540×960 {atSmall:F1}, blown up {blownUp:F1}");
    }
}
