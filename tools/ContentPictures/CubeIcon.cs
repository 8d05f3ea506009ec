namespace ContentPictures;

/// <summary>A cube seen from above and in front, its three faces shaded from the upper left (top 1.0, left 0.8, right 0.65), over a soft shadow.</summary>
static class CubeIcon
{
    /// <summary>
    /// Paints the cube into the square of <paramref name="size"/> pixels whose top left is (<paramref name="left"/>,
    /// <paramref name="topEdge"/>); without its shadow when it stands on another cube.
    /// </summary>
    public static void Draw(Canvas canvas, SkinFace face, int size, int left = 0, int topEdge = 0, bool shadow = true)
    {
        float s = size * 0.36f;                      // edge length of the cube on screen
        float cx = size * 0.5f, top = size * 0.1f;  // the top corner
        float rise = s * 0.5f;                      // vertical drop of each iso edge
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - cx, py = y + 0.5f - top;
                int tx = left + x, ty = topEdge + y;
                // Iso axes: a goes down-left, b goes down-right, both (±s·cos30, rise); h goes straight down.
                float ax = -s * 0.866f, bx = s * 0.866f;
                // Top face: px = a·ax + b·bx, py = (a + b)·rise.
                float sum = py / rise, diff = px / bx;
                float a = (sum - diff) * 0.5f, b = (sum + diff) * 0.5f;
                if (a >= 0 && a <= 1 && b >= 0 && b <= 1)
                {
                    canvas.Blend(tx, ty, face.At(b, 1f - a), 1f);
                    continue;
                }
                // Left face: from the left corner (ax, rise) down by s, spanning toward the front corner.
                float ul = px / ax;  // 1 at the left corner, 0 at the front edge
                float vl = (py - rise - (1f - ul) * rise) / s;
                if (px <= 0 && ul >= 0 && ul <= 1 && vl >= 0 && vl <= 1)
                {
                    canvas.Blend(tx, ty, face.At(1f - ul, vl).Shade(0.8f), 1f);
                    continue;
                }
                float ur = px / bx;
                float vr = (py - rise - (1f - ur) * rise) / s;
                if (px > 0 && ur >= 0 && ur <= 1 && vr >= 0 && vr <= 1)
                {
                    canvas.Blend(tx, ty, face.At(ur, vr).Shade(0.65f), 1f);
                    continue;
                }
                // Shadow ellipse under the cube.
                float ex = px / (s * 1.1f), ey = (py - 2f * rise - s - size * 0.04f) / (s * 0.25f);
                float e = ex * ex + ey * ey;
                if (shadow && e < 1f) canvas.Blend(tx, ty, new Rgb(0.17f, 0.11f, 0.32f), 0.28f * (1f - e));
            }
        }
    }
}
