using Korvelle.Bench;
using Korvelle.Backend.Rendering;
using Korvelle.Tests.Platform.Hosting;
using Raylib_cs;

namespace Korvelle.Tests.Bench;

/// <summary>The memory benchmark's reference must really hold the game's content, or its figure says nothing.</summary>
public class LeanTwinTests
{
    [WindowedFact]
    public void The_twin_uploads_the_games_pictures_and_fonts_and_draws_them()
    {
        using var twin = new LeanTwin();
        for (int i = 0; i < 3; i++) twin.DrawFrame(i / 60f);

        Assert.True(twin.pictures.Count == 16, $"{twin.pictures.Count} pictures uploaded");
        Assert.DoesNotContain(TextureCache.white, twin.pictures);
        var fonts = twin.fonts.ToList();
        Assert.DoesNotContain(fonts, f => f.Texture.Id == Raylib.GetFontDefault().Texture.Id);
        Assert.Equal(fonts.Count, fonts.Select(f => f.Texture.Id).Distinct().Count());

        var screen = Raylib.LoadImageFromScreen();
        try
        {
            // The sky, the lit boxes and the text all show: a frame of one colour would mean nothing was drawn.
            var colours = new HashSet<Color>();
            for (int y = 0; y < screen.Height; y += 16)
                for (int x = 0; x < screen.Width; x += 16) colours.Add(Raylib.GetImageColor(screen, x, y));
            Assert.True(colours.Count > 20, $"{colours.Count} colours on the twin's frame");
        }
        finally { Raylib.UnloadImage(screen); }
    }
}
