using System.Numerics;
using Korvelle.Backend.Overlay;

namespace Korvelle.Tests.Platform.Rendering;

/// <summary>The atlas's packing and growth; none of it touches the GPU until a sprite renders.</summary>
public class SpriteAtlasTests
{
    [Fact]
    public void Emptying_keeps_the_size_and_only_a_growing_reset_makes_it_larger()
    {
        using var atlas = new SpriteAtlas();
        // Two to a row and two rows fill the first size, with the gaps between them.
        int half = SpriteAtlas.FirstSize / 2 - 2;
        void Fill(int pictures)
        {
            for (int i = 0; i < pictures; i++) Assert.True(atlas.TryAllocate(half, half, out _), $"picture {i} of {pictures}");
            Assert.False(atlas.TryAllocate(1, 1, out _));
        }
        Fill(4);

        // (grow, size after, pictures it then holds): emptied at its size; grown once; never beyond the largest size.
        foreach (var (grow, size, pictures) in new[] { (false, SpriteAtlas.FirstSize, 4), (true, SpriteAtlas.MaxSize, 16), (true, SpriteAtlas.MaxSize, 16), (false, SpriteAtlas.MaxSize, 16) })
        {
            int generation = atlas.generation;
            atlas.Reset(grow);
            Assert.Equal(size, atlas.size);
            Assert.True(atlas.generation > generation, "the sprites were not told to render again");
            Assert.True(atlas.TryAllocate(half, half, out var slot));
            Assert.Equal((0f, 0f), (slot.X, slot.Y));
            Fill(pictures - 1);
        }
    }

    [Fact]
    public void A_picture_larger_than_the_first_size_fits_once_grown()
    {
        using var atlas = new SpriteAtlas();
        int wide = SpriteAtlas.FirstSize + 1;
        Assert.False(atlas.TryAllocate(wide, 10, out _));
        atlas.Reset(grow: false);
        Assert.False(atlas.TryAllocate(wide, 10, out _));
        atlas.Reset(grow: true);
        Assert.True(atlas.TryAllocate(wide, 10, out _));
        Assert.False(atlas.TryAllocate(SpriteAtlas.MaxSize + 1, 10, out _));
    }

    [Theory]
    // slot x, y, picture width, height
    [InlineData(0, 0, 64, 32)]
    [InlineData(300, 500, 120, 40)]
    public void Texture_coordinates_follow_the_current_size(int x, int y, int width, int height)
    {
        using var atlas = new SpriteAtlas();
        var slot = new Raylib_cs.Rectangle(x, y, width, height);
        var pixels = new Vector2(width, height);
        foreach (var size in new[] { SpriteAtlas.FirstSize, SpriteAtlas.MaxSize })
        {
            if (atlas.size != size) atlas.Reset(grow: true);
            var (min, max) = atlas.SlotUv(slot, pixels);
            // Bottom-up rows: the slot's top is the larger v.
            Assert.Equal(new Vector2((float)x / size, 1f - (float)y / size), min);
            Assert.Equal(new Vector2((float)(x + width) / size, 1f - (float)(y + height) / size), max);
        }
    }
}
