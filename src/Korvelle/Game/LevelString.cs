using System.Globalization;
using Korvelle.Platform.Storage;

namespace Korvelle.Game;

/// <summary>A level string: decimal path-piece numbers separated by commas, first piece first.</summary>
public static class LevelString
{
    const NumberStyles Style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>The piece numbers in order; an entry that is not a 32-bit integer is logged and left out.</summary>
    public static int[] Parse(string text, Log log)
    {
        var parts = text.Split(',');
        var pieces = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            if (int.TryParse(part, Style, CultureInfo.InvariantCulture, out var n)) pieces.Add(n);
            else log.Error($"level string '{text}': '{part}' is not a piece number; skipped");
        }
        return pieces.ToArray();
    }
}
