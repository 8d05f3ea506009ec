using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Hosting;

/// <summary>A rectangle of the desktop in screen pixels: a window's place or a monitor's.</summary>
public readonly record struct ScreenRect(int x, int y, int width, int height)
{
    /// <summary>Whether the two share at least <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public bool Overlaps(ScreenRect other, int width, int height)
    {
        int w = Math.Min(x + this.width, other.x + other.width) - Math.Max(x, other.x);
        int h = Math.Min(y + this.height, other.y + other.height) - Math.Max(y, other.y);
        return w >= width && h >= height;
    }

    public override string ToString() => $"{width}×{height} at ({x}, {y})";
}

/// <summary>
/// Where the window was left: its place and size as a window, and whether it was fullscreen. Kept in the preference
/// store under keys of its own, so the next start opens where the player left it; a place that is no longer on any
/// monitor (one unplugged, a smaller desktop) is brought back onto the first.
/// </summary>
public readonly record struct WindowPlacement(ScreenRect rect, bool fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>Smallest size the window host lets the window have: a portrait window still big enough to grab.</summary>
    public const int MinWidth = 135;
    public const int MinHeight = 240;

    /// <summary>Of a window this much (both ways) must show on a monitor for the player to reach it and drag it back.</summary>
    public const int VisibleMargin = 64;

    /// <summary>The stored placement; null when none was stored or a part of it is missing or makes no sense.</summary>
    public static WindowPlacement? Load(PreferenceStore prefs, Log log)
    {
        if (!prefs.HasKey(XKey) && !prefs.HasKey(WidthKey)) return null;
        if (!prefs.HasKey(XKey) || !prefs.HasKey(YKey) || !prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey))
        {
            log.Warn("the stored window placement is incomplete; opening the window at its default place");
            return null;
        }
        var rect = new ScreenRect(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey));
        if (rect.width < MinWidth || rect.height < MinHeight)
        {
            log.Warn($"the stored window size {rect.width}×{rect.height} is below {MinWidth}×{MinHeight}; opening the window at its default place");
            return null;
        }
        return new WindowPlacement(rect, prefs.GetInt(FullscreenKey) == 1);
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(XKey, rect.x);
        prefs.SetInt(YKey, rect.y);
        prefs.SetInt(WidthKey, rect.width);
        prefs.SetInt(HeightKey, rect.height);
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement, or, when not enough of it shows on any of <paramref name="monitors"/>, the same size (shrunk to
    /// fit if need be) centred on the first monitor. With no monitor known it stays as it is.
    /// </summary>
    public WindowPlacement OnScreen(IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return this;
        foreach (var m in monitors)
            if (rect.Overlaps(m, Math.Min(VisibleMargin, rect.width), Math.Min(VisibleMargin, rect.height))) return this;
        var first = monitors[0];
        int width = Math.Clamp(rect.width, MinWidth, Math.Max(MinWidth, first.width));
        int height = Math.Clamp(rect.height, MinHeight, Math.Max(MinHeight, first.height));
        return this with { rect = new ScreenRect(first.x + (first.width - width) / 2, first.y + (first.height - height) / 2, width, height) };
    }
}
