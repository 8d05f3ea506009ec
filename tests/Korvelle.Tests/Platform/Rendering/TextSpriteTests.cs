using Korvelle.Backend.Overlay;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Scene;
using Korvelle.Tests.Platform.Hosting;
using System.Numerics;
using Raylib_cs;
using Color = Korvelle.Platform.Rendering.Color;
using Image = Korvelle.Platform.Overlay.Image;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>Texts' sprites in the sprite atlas as they change and as a screen fills it, behind a small hidden window.</summary>
public class TextSpriteTests
{
    [WindowedFact]
    public void A_counting_number_and_a_pulsing_label_render_again_without_filling_the_atlas()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        OffscreenRender.With(t, _ =>
        {
            using var font = new OverlayFont(t.host.resources.contentRoot, t.host.log);
            using var atlas = new SpriteAtlas();
            using var counter = new TextSprite();
            using var label = new TextSprite();
            var number = new Text { fontSize = 66 };
            var pulsing = new Text { text = "TAP TO PLAY", fontSize = 108 };
            // A score counting up and a label pulsing between two scales, as the game's screens show them: a new slot
            // at every change would fill the first size some ten times over.
            for (int i = 0; i <= 2000; i++)
            {
                number.text = i.ToString();
                Assert.True(counter.Update(number, 0.5f, font, atlas), $"the atlas ran full counting {i}");
                Assert.True(label.Update(pulsing, i % 2 == 0 ? 0.5f : 0.55f, font, atlas), $"the atlas ran full pulsing, change {i}");
            }
            Assert.Equal(SpriteAtlas.FirstSize, atlas.size);
            return 0;
        });
    }

    [WindowedFact]
    public void A_text_rendered_again_into_its_slot_shows_what_a_fresh_slot_shows()
    {
        using var t = new TemporaryHeadlessHost(_ => { });
        OffscreenRender.With(t, _ =>
        {
            using var font = new OverlayFont(t.host.resources.contentRoot, t.host.log);
            using var reused = new SpriteAtlas();
            using var fresh = new SpriteAtlas();
            using var again = new TextSprite();
            using var once = new TextSprite();
            var text = new Text { text = "88888", fontSize = 80 };
            Assert.True(again.Update(text, 1f, font, reused));
            text.text = "1";
            Assert.True(again.Update(text, 1f, font, reused));
            Assert.True(once.Update(text, 1f, font, fresh));
            // Both pictures lie at the atlas's corner; nothing of the wider text may show around the narrow one.
            var (a, b) = (Raylib.LoadImageFromTexture(reused.target.Texture), Raylib.LoadImageFromTexture(fresh.target.Texture));
            try
            {
                int differing = 0, covered = 0;
                for (int y = 0; y < 160; y++)
                    for (int x = 0; x < 400; x++)
                    {
                        // Render textures are stored bottom row first.
                        var (p, q) = (Raylib.GetImageColor(a, x, a.Height - 1 - y), Raylib.GetImageColor(b, x, b.Height - 1 - y));
                        if (q.A > 0) covered++;
                        if (p.A != q.A || (q.A > 0 && (p.R, p.G, p.B) != (q.R, q.G, q.B))) differing++;
                    }
                Assert.True(covered > 100, $"the fresh slot shows {covered} pixels of text");
                Assert.Equal(0, differing);
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
            return 0;
        });
    }

    [WindowedFact]
    public void A_screen_whose_texts_overflow_the_first_size_shows_every_one()
    {
        // Eight lines of large text at the reference size take about 850 × 200 pixels each: one to a shelf, so they
        // overflow the first size, emptied or not, and fit the largest.
        static int WhitePixels(int lines)
        {
            using var t = new TemporaryHeadlessHost(scene =>
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<OverlayRoot>();
                canvas.AddComponent(new Image { color = Color.FromHex("#6F78FF") });
                scene.Add(canvas);
                for (int i = 0; i < lines; i++)
                {
                    var line = new SceneObject("Line" + i);
                    line.AddComponent(new RectLayout { anchoredPosition = new Vector2(0, -770 + i * 220), sizeDelta = new Vector2(1000, 200) });
                    line.AddComponent(new Text { text = "WWWWWW", fontSize = 150 });
                    line.transform.SetParent(canvas.transform, keepWorld: false);
                }
            });
            t.Frames(1);
            var pixels = OffscreenRender.With(t, renderer => renderer.DrawToPixels(t.scene, 1080, 1920));
            int white = 0;
            foreach (var c in pixels)
                if (c.r > 0.9f && c.g > 0.9f && c.b > 0.9f) white++;
            return white;
        }

        int one = WhitePixels(1), eight = WhitePixels(8);
        Assert.True(one > 1000, $"one line shows {one} white pixels");
        Assert.InRange(eight, one * 7.5, one * 8.5);
    }
}
