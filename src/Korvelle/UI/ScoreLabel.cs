using System.Globalization;

namespace Korvelle.UI;

/// <summary>
/// The coin score as the labels show it: whole up to 999, then thousands cut to one decimal ("1.2k"). The label
/// changes at every gem, so each one is made once: those below 1000 all at first use, the thousands as they are reached.
/// </summary>
public static class ScoreLabel
{
    const int Plain = 1000;
    /// <summary>Thousands labels kept, in tenths of a thousand: up to 999.9k.</summary>
    const int KeptTenths = 10000;

    static readonly string[] Whole = MakeWhole();
    // Filled as scores reach them; two threads writing one slot write equal strings.
    static readonly string?[] Thousands = new string?[KeptTenths];

    public static string Of(int score)
    {
        if (score >= 0 && score < Plain) return Whole[score];
        if (score < 0) return score.ToString(CultureInfo.InvariantCulture);
        int tenths = score / 100;
        if (tenths >= KeptTenths) return Format(tenths);
        return Thousands[tenths] ??= Format(tenths);
    }

    static string Format(int tenths) => string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10}k");

    static string[] MakeWhole()
    {
        var labels = new string[Plain];
        for (int i = 0; i < Plain; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }
}
