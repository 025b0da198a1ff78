using System.Globalization;

namespace Kestrune;

/// <summary>The texts the upgrade popups write.</summary>
public static class PopupText
{
    /// <summary>A level saved from 0, shown from 1: "Level  3" (two blanks).</summary>
    public static string Level(int level) => "Level  " + Number(level + 1);

    /// <summary>A plain decimal number.</summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
