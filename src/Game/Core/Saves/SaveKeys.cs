namespace Kestrune;

/// <summary>
/// Every key the game keeps in the stored settings, in one place. The parts of the game still read and
/// write their own entries directly; they take the key from here. All entries are integers except
/// <see cref="DailyRateTime"/>, which is text.
/// </summary>
public static class SaveKeys
{
    static readonly string[] ItemKeys = Enum.GetNames<PPKeys>();
    static readonly string[] SoldierKeys = Array.ConvertAll(Enum.GetNames<NPCType>(), n => n + SoldierSuffix);
    static readonly string[] EliteKeys = Array.ConvertAll(Enum.GetNames<NPCType>(), n => n + EliteSuffix);
    static readonly string[] ProgressKeys = Enum.GetNames<BaseType>();
    static readonly string[] KnockedDownKeys = Array.ConvertAll(ProgressKeys, n => n + KnockedDownSuffix);

    public const string SoldierSuffix = "_Count";
    public const string EliteSuffix = "_Count_Elite";
    public const string KnockedDownSuffix = "_2nd";
    public const string SkinPrefix = "skin_";

    /// <summary>Index in the tutorial's building list of the last plot revealed.</summary>
    public const string BaseCompleted = "BaseCompleted";

    /// <summary>Bricks waiting in the automatic mine.</summary>
    public const string AutoMinerBrick = "AutoMinerBrick";

    /// <summary>The tutorial step reached.</summary>
    public const string TutorialState = "TutorialState";

    // The settings switches, under their ToggleType names: 0 is on.
    public const string None = nameof(ToggleType.None);
    public const string IsSound = nameof(ToggleType.IsSound);
    public const string IsMusic = nameof(ToggleType.IsMusic);
    public const string IsHaptic = nameof(ToggleType.IsHaptic);
    public const string IsZoomed = nameof(ToggleType.IsZoomed);

    /// <summary>Skin chosen at the first skin choice; -1 when it was never made.</summary>
    public const string HeroSkin = "hero_skin";

    /// <summary>Skin now worn.</summary>
    public const string LastSelectSkin = "last_select_skin";

    public const string PrivacyPolicy = "PRIVACY_POLICY";
    public const string LevelCount = "level_count";
    public const string PlayedAtLeastOneGame = "played_at_least_one_game";

    /// <summary>Text: local time the rating prompt last opened, "2024_3_7_9_5_0".</summary>
    public const string DailyRateTime = "DAILY_RATE_TIME";

    public const string AlreadyRated = "ALREADY_RATED";

    /// <summary>The key of a saved item: its member name.</summary>
    public static string Item(PPKeys item) => Name(ItemKeys, (int)item, item);

    /// <summary>Ordinary soldiers of a kind owned ("Archer_Count").</summary>
    public static string SoldierCount(NPCType kind) => Name(SoldierKeys, (int)kind, kind, SoldierSuffix);

    /// <summary>Elite soldiers of a kind owned ("Archer_Count_Elite").</summary>
    public static string EliteSoldierCount(NPCType kind) => Name(EliteKeys, (int)kind, kind, EliteSuffix);

    /// <summary>Bricks poured into a building ("BarrackArcher").</summary>
    public static string Progress(BaseType type) => Name(ProgressKeys, (int)type, type);

    /// <summary>100 once a building was knocked down ("BarrackArcher_2nd").</summary>
    public static string KnockedDown(BaseType type) => Name(KnockedDownKeys, (int)type, type, KnockedDownSuffix);

    /// <summary>A settings switch, under its name.</summary>
    public static string Toggle(ToggleType toggle) => toggle.ToString();

    /// <summary>1 once that skin is owned ("skin_3").</summary>
    public static string Skin(int skin) => SkinPrefix + skin.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Name<T>(string[] table, int i, T member, string suffix = "") where T : struct, Enum =>
        (uint)i < (uint)table.Length ? table[i] : member + suffix;

    /// <summary>The fixed keys besides those made from the enumerations.</summary>
    static readonly string[] Fixed =
    [
        BaseCompleted, AutoMinerBrick, TutorialState, None, IsSound, IsMusic, IsHaptic, IsZoomed,
        HeroSkin, LastSelectSkin, PrivacyPolicy, LevelCount, PlayedAtLeastOneGame, DailyRateTime, AlreadyRated,
    ];

    static readonly HashSet<string> Known = new(
        ItemKeys.Concat(SoldierKeys).Concat(EliteKeys).Concat(ProgressKeys).Concat(KnockedDownKeys).Concat(Fixed),
        StringComparer.Ordinal);

    /// <summary>Whether the game writes this key.</summary>
    public static bool IsKnown(string key)
    {
        if (Known.Contains(key)) return true;
        if (!key.StartsWith(SkinPrefix, StringComparison.Ordinal)) return false;
        var n = key.AsSpan(SkinPrefix.Length);
        return n.Length > 0 && (n.Length == 1 || n[0] != '0') && int.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
    }
}
