using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The save the game starts from, looked over once: a level or a count past what the game can use (an
/// edited or damaged save) is brought within it, and keys that nothing in the game reads (a misspelt
/// building, another program's entry) are named and left as they are.
/// </summary>
public static class SaveCheck
{
    /// <summary>The highest game level read from a save; the enemy's curves stay well within whole numbers there.</summary>
    public const int TopGameLevel = 1_000_000;

    /// <summary>The most hero levels read from a save beyond a row's base level.</summary>
    public const int TopExtraLevel = 1_000_000;

    // Keys named in one warning; the rest are counted.
    const int Named = 5;

    static readonly (string key, int min, int max)[] Ranges = BuildRanges();

    static (string, int, int)[] BuildRanges()
    {
        var r = new List<(string, int, int)>
        {
            (SaveKeys.Item(PPKeys.Rock), 0, int.MaxValue),
            (SaveKeys.Item(PPKeys.Coin), 0, int.MaxValue),
            (SaveKeys.Item(PPKeys.LevelNo), 1, TopGameLevel),
            (SaveKeys.Item(PPKeys.CoinMultiplier), 0, RewardCoinPopup.TopMultiplier),
            (SaveKeys.AutoMinerBrick, 0, AutoMiner.CapacityAt(LevelPopupUI.CapLevel)),
            (SaveKeys.LevelCount, 0, int.MaxValue),
        };
        // The hero's rows: the base level stops at its cap, the extra level holds the rest.
        foreach (var (level, extra) in new[]
        {
            (PPKeys.PlayerHealthLevel, PPKeys.ExtraHPLevel),
            (PPKeys.DamageLevel, PPKeys.ExtraDamageLevel),
            (PPKeys.ArmorLevel, PPKeys.ExtraArmorLevel),
        })
        {
            r.Add((SaveKeys.Item(level), 0, HeroLevelRow.BaseCap));
            r.Add((SaveKeys.Item(extra), 0, TopExtraLevel));
        }
        foreach (var level in new[] { PPKeys.PlayerTownHallLevel, PPKeys.TowerOneLevel, PPKeys.TowerTwoLevel, PPKeys.AutoMineLevel })
            r.Add((SaveKeys.Item(level), 0, LevelPopupUI.CapLevel));
        // No more of a kind can stand in its formation than it has slots.
        foreach (var kind in Enum.GetValues<NPCType>())
        {
            r.Add((SaveKeys.SoldierCount(kind), 0, SoldierSpawnInfo.Slots));
            r.Add((SaveKeys.EliteSoldierCount(kind), 0, SoldierSpawnInfo.Slots));
        }
        foreach (var plot in Enum.GetValues<BaseType>()) r.Add((SaveKeys.Progress(plot), 0, int.MaxValue));
        return r.ToArray();
    }

    /// <summary>Brings the saved values within range and warns, once each, of what was changed and of unknown keys.</summary>
    public static void Run(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var changed = new List<string>();
        foreach (var (key, min, max) in Ranges)
        {
            if (!store.TryGetInt(key, out int v) || (v >= min && v <= max)) continue;
            int kept = Math.Clamp(v, min, max);
            store.SetInt(key, kept);
            changed.Add(key + " " + v.ToString(CultureInfo.InvariantCulture) + " as " + kept.ToString(CultureInfo.InvariantCulture));
        }
        if (changed.Count > 0)
            Debug.LogWarning("the saved settings held values the game cannot use; read within its range: " + Describe(changed, changed.Count));
        var unknown = new List<string>();
        foreach (var key in store.Keys)
        {
            if (!SaveKeys.IsKnown(key)) unknown.Add(key);
        }
        unknown.Sort(StringComparer.Ordinal);
        if (unknown.Count > 0)
            Debug.LogWarning("the saved settings hold keys the game does not use, kept as they are: " + Describe(unknown.Take(Named).Select(Quote), unknown.Count));
    }

    // A key as it can be shown on a console: quoted, cut short, control characters escaped.
    static string Quote(string key)
    {
        const int Longest = 40;
        var b = new System.Text.StringBuilder("\"");
        foreach (char c in key.Length > Longest ? key.AsSpan(0, Longest) : key)
        {
            if (char.IsControl(c) || c == '"' || c == '\\') b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.Append(key.Length > Longest ? "\"..." : "\"").ToString();
    }

    static string Describe(IEnumerable<string> items, int count)
    {
        var text = string.Join(", ", items.Take(Named));
        return count > Named ? text + " and " + (count - Named).ToString(CultureInfo.InvariantCulture) + " more" : text;
    }
}
