using System.Globalization;

namespace Kestrune;

/// <summary>
/// The texts of the numbers the HUD shows, made all at once the first time a kind is used: a battle
/// reaches new values every few frames (a strong structure's health falling, a new damage roll), and
/// making each one on first sight kept allocating for minutes.
/// </summary>
internal static class NumberTexts
{
    /// <summary>0, 1, ... <paramref name="count"/> - 1, each between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public static string[] Counting(int count, string prefix = "", string suffix = "")
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    /// <summary><paramref name="prefix"/> and 0.0, 0.1, ... in tenths, as "{0:0.0}" writes them.</summary>
    public static string[] Tenths(int count, string prefix = "")
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = prefix + (i / 10).ToString(CultureInfo.InvariantCulture) + "." + (char)('0' + i % 10);
        return texts;
    }
}
