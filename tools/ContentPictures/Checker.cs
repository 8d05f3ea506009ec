/*
 * Paints a checkerboard of square cells sized by the column count: 128×32 in 8 columns gives two
 * 16-pixel rows.
 */
namespace ContentPictures;

static class Checker
{
    public static Png Draw(int width, int height, int columns, Rgb light, Rgb dark)
    {
        var png = new Png(width, height);
        int cell = width / columns;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                png.Set(x, y, (x / cell + y / cell) % 2 == 0 ? light : dark);
        return png;
    }
}
