using System.Numerics;
using Korvelle.Backend.Overlay;
using Korvelle.Backend.Rendering;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;

namespace Korvelle.Tests.Platform.Overlay;

public class OverlayBatchTests
{
    const int Side = 128;

    [WindowedFact]
    public void Batched_shapes_paint_what_shapes_drawn_one_by_one_paint() => InHiddenWindow(target =>
    {
        var checker = Raylib.GenImageChecked(8, 8, 2, 2, Raylib_cs.Color.Yellow, Raylib_cs.Color.Purple);
        var picture = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        try
        {
            DrawList? oneByOne = null, batched = null;
            var expected = Paint(target, picture.Id, together: false, list => oneByOne = list);
            var actual = Paint(target, picture.Id, together: true, list => batched = list);
            int differing = expected.Zip(actual).Count(p => p.First != p.Second);
            Assert.True(differing == 0, $"{differing} of {expected.Length} channel bytes differ from the shapes drawn one by one");
            // Plain, picture, plain, picture, plain: the second picture joins the first, which nothing drawn
            // between them touches, and the last plain shape the one before it; the first plain shape cannot
            // take the third, which overlaps the picture drawn before it.
            Assert.Equal(5, TextureRuns(oneByOne!));
            Assert.Equal(3, TextureRuns(batched!));
        }
        finally
        {
            Raylib.UnloadTexture(picture);
        }
    });

    /// <summary>A focus ring is a band inside its box's edge: on a pill (whose corner arcs meet), a card, and square corners (whose inner arcs shrink to points).</summary>
    [WindowedFact]
    public void A_focus_ring_paints_its_band_and_leaves_the_inside_clear() => InHiddenWindow(target =>
    {
        foreach (var (name, radius) in new[] { ("pill", 24f), ("card", 8f), ("square corners", 0f) })
        {
            var pixels = Painted(target, batch =>
            {
                ShapeBrush.RoundedRing(batch, new Vector2(8, 40), new Vector2(120, 88), radius, 4f, Color.white);
                batch.Flush();
                DrawCalls.DrawRenderBatchActive();
            });
            // The render target's rows run bottom up; the box is centred, so a flipped image reads the same.
            int Red(int x, int y) => pixels[(y * Side + x) * 4];
            Assert.True(Red(64, 64) == 0, $"{name}: the inside is painted");
            Assert.True(Red(64, 42) == 255 && Red(64, 86) == 255, $"{name}: the band along the long sides is missing");
            Assert.True(Red(10, 64) == 255 && Red(118, 64) == 255, $"{name}: the band at the ends is missing");
            Assert.True(Red(64, 100) == 0, $"{name}: paint outside the box");
        }
    });

    [WindowedFact]
    public void A_batch_kept_from_draw_to_draw_paints_each_as_a_fresh_batch_does() => InHiddenWindow(target =>
    {
        // A rounded rectangle drawn as in the last draw, in the same place, takes the last draw's vertices: every
        // change of what it is made from must paint as a batch drawing it first.
        var checker = Raylib.GenImageChecked(8, 8, 4, 4, Raylib_cs.Color.Yellow, Raylib_cs.Color.Purple);
        var picture = Raylib.LoadTextureFromImage(checker);
        Raylib.UnloadImage(checker);
        try
        {
            var a = (min: new Vector2(4, 4), max: new Vector2(60, 44), radius: 10f, color: new Color(0.9f, 0.1f, 0.1f));
            var b = (min: new Vector2(30, 30), max: new Vector2(100, 90), radius: 20f, color: new Color(0.1f, 0.2f, 0.9f, 0.6f));
            var c = (min: new Vector2(70, 96), max: new Vector2(124, 124), radius: 6f, color: new Color(0.1f, 0.8f, 0.2f));
            bool showA = true;
            float feather = 1f;
            var transform = Matrix4x4.Identity;
            var (white, whiteUv) = (TextureCache.white, new Vector2(0.5f));
            void Paint(OverlayBatch batch)
            {
                batch.SetWhite(white, whiteUv);
                batch.SetTransform(transform);
                if (showA) ShapeBrush.RoundedRect(batch, a.min, a.max, a.radius, a.color, feather);
                ShapeBrush.TexturedQuad(batch, new Vector2(100, 4), new Vector2(124, 24), Vector2.Zero, Vector2.One, Color.white, picture.Id);
                ShapeBrush.RoundedRect(batch, b.min, b.max, b.radius, b.color, feather);
                ShapeBrush.RoundedRect(batch, c.min, c.max, c.radius, c.color, feather);
                batch.Flush();
                DrawCalls.DrawRenderBatchActive();
            }
            var changes = new (string name, Action change)[]
            {
                ("nothing", () => { }),
                ("the second recoloured", () => b.color = new Color(0.9f, 0.7f, 0.1f, 0.8f)),
                ("the first moved", () => a.min += new Vector2(6, 3)),
                ("the first grown", () => a.max += new Vector2(10, 12)),
                ("the third's corners rounder", () => c.radius = 12f),
                ("the rims softer", () => feather = 3f),
                ("the frame turned and shrunk", () => transform = Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateScale(0.8f, 0.8f, 1f)),
                ("the first left out", () => showA = false),
                ("and back", () => showA = true),
                ("plain shapes taken from a picture", () => (white, whiteUv) = (picture.Id, new Vector2(0.1f, 0.1f))),
                ("nothing again", () => { }),
            };
            var kept = new OverlayBatch(TextureCache.white, new Vector2(0.5f));
            Painted(target, kept, Paint);
            foreach (var (name, change) in changes)
            {
                change();
                var again = Painted(target, kept, Paint);
                var fresh = Painted(target, Paint);
                int differing = fresh.Zip(again).Count(p => p.First != p.Second);
                Assert.True(differing == 0, $"{name}: {differing} channel bytes differ from a fresh batch's");
            }
        }
        finally
        {
            Raylib.UnloadTexture(picture);
        }
    });

    /// <summary>Runs <paramref name="test"/> behind a small hidden window, with a square render target to paint into.</summary>
    static void InHiddenWindow(Action<RenderTexture2D> test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "overlay batch test");
        var target = Raylib.LoadRenderTexture(Side, Side);
        try
        {
            test(target);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Overlapping plain squares and pictures; <paramref name="together"/> gathers them all before one flush, with the
    /// opaque pictures unblended, otherwise each is flushed on its own and blended.
    /// </summary>
    static byte[] Paint(RenderTexture2D target, uint picture, bool together, Action<DrawList> recorded) => Painted(target, batch =>
        recorded(DrawList.Record(() =>
        {
            void Done()
            {
                if (!together) batch.Flush();
            }
            ShapeBrush.RoundedRect(batch, new Vector2(4, 4), new Vector2(60, 60), 10f, new Color(0.9f, 0.1f, 0.1f), 1f);
            Done();
            ShapeBrush.TexturedQuad(batch, new Vector2(30, 30), new Vector2(90, 90), Vector2.Zero, Vector2.One, Color.white, picture, opaque: together);
            Done();
            ShapeBrush.RoundedRect(batch, new Vector2(50, 50), new Vector2(110, 110), 20f, new Color(0.1f, 0.2f, 0.9f, 0.6f), 1f);
            Done();
            ShapeBrush.TexturedQuad(batch, new Vector2(100, 4), new Vector2(124, 24), Vector2.Zero, Vector2.One, Color.white, picture, opaque: together);
            Done();
            ShapeBrush.RoundedRect(batch, new Vector2(4, 100), new Vector2(24, 124), 6f, new Color(0.1f, 0.8f, 0.2f), 1f);
            batch.Flush();
            DrawCalls.DrawRenderBatchActive();
        })));

    /// <summary>The target's RGBA bytes after <paramref name="paint"/> drew into a fresh batch over black; it flushes the batch itself.</summary>
    static byte[] Painted(RenderTexture2D target, Action<OverlayBatch> paint) =>
        Painted(target, new OverlayBatch(TextureCache.white, new Vector2(0.5f)), paint);

    /// <summary>The same through <paramref name="batch"/>, which may have drawn before.</summary>
    static byte[] Painted(RenderTexture2D target, OverlayBatch batch, Action<OverlayBatch> paint)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        paint(batch);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte[] pixels;
        unsafe { pixels = new ReadOnlySpan<byte>(image.Data, Side * Side * 4).ToArray(); }
        Raylib.UnloadImage(image);
        return pixels;
    }

    /// <summary>Runs of draws on one texture: each change of the texture set starts a draw.</summary>
    static int TextureRuns(DrawList list)
    {
        int runs = 0;
        int last = -1;
        foreach (ref readonly var c in list.commands)
        {
            if (c.op != DrawOp.SetTexture || c.a == last) continue;
            last = c.a;
            runs++;
        }
        return runs;
    }
}
