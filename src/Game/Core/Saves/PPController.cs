using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Saved progress. As a component of the game scene it sets the first-run defaults when the scene is
/// created; its static accessors read and write the store at once, under the <see cref="PPKeys"/> names.
/// </summary>
public class PPController : Behaviour
{
    public const string BaseCompletedKey = SaveKeys.BaseCompleted;

    protected override void Awake()
    {
        if (!Prefs.HasKey(KeyOf(PPKeys.LevelNo))) SetItem(PPKeys.LevelNo, 1);
        SetItem(PPKeys.MoneyEarnedInLevel, 0);
        // One finger at a time drives the game.
        Runtime.Current.Input.MultiTouchEnabled = false;
    }

    /// <summary>The saved key of an item: its member name.</summary>
    public static string KeyOf(PPKeys itemKey) => SaveKeys.Item(itemKey);

    /// <summary>The key of the ordinary soldier count of a kind ("Archer_Count").</summary>
    public static string SoldierCountKey(NPCType key) => SaveKeys.SoldierCount(key);

    /// <summary>The key of the elite soldier count of a kind ("Archer_Count_Elite").</summary>
    public static string EliteSoldierCountKey(NPCType key) => SaveKeys.EliteSoldierCount(key);

    public static int GetItem(PPKeys itemKey) => Prefs.GetInt(KeyOf(itemKey));

    public static void SetItem(PPKeys itemKey, int amount) => Prefs.SetInt(KeyOf(itemKey), amount);

    /// <summary>Adds <paramref name="count"/>; the value stops at the ends of the integers rather than wrapping round.</summary>
    public static void AddItem(PPKeys itemKey, int count) => SetItem(itemKey, Sum(GetItem(itemKey), count));

    /// <summary>Takes <paramref name="count"/> away, never below 0.</summary>
    public static void RemoveItem(PPKeys itemKey, int count) => SetItem(itemKey, Spend(GetItem(itemKey), count));

    /// <summary><paramref name="value"/> + <paramref name="count"/>, held at the largest or smallest integer instead of wrapping round.</summary>
    public static int Sum(int value, int count) => (int)Math.Clamp((long)value + count, int.MinValue, int.MaxValue);

    /// <summary><paramref name="value"/> - <paramref name="count"/>, never below 0.</summary>
    static int Spend(int value, int count) => (int)Math.Clamp((long)value - count, 0, int.MaxValue);

    public static void AddCoin(int amount) => AddItem(PPKeys.Coin, amount);

    /// <summary>One enemy fewer; the count goes below 0 on purpose.</summary>
    public static void RemoveEnemy() => AddItem(PPKeys.EnemyCount, -1);

    public static int GetRockCount() => GetItem(PPKeys.Rock);

    public static void BulkDepositRock(int amount) => AddItem(PPKeys.Rock, amount);

    /// <summary>Takes rocks, never below 0.</summary>
    public static void UseRock(int amount) => RemoveItem(PPKeys.Rock, amount);

    public static int GetCompleteBaseCount() => Prefs.GetInt(BaseCompletedKey);

    public static void SetBaseCompleteCount(int index) => Prefs.SetInt(BaseCompletedKey, index);

    public static int GetSoldierCount(NPCType key) => Prefs.GetInt(SoldierCountKey(key));

    public static void AddSoldierCount(NPCType key, int count) => Prefs.SetInt(SoldierCountKey(key), Sum(GetSoldierCount(key), count));

    public static int GetEliteSoldierCount(NPCType key) => Prefs.GetInt(EliteSoldierCountKey(key));

    public static void AddEliteSoldierCount(NPCType key, int count) => Prefs.SetInt(EliteSoldierCountKey(key), Sum(GetEliteSoldierCount(key), count));

    public static int GetBothSoldierCount(NPCType key) => Sum(GetSoldierCount(key), GetEliteSoldierCount(key));
}
