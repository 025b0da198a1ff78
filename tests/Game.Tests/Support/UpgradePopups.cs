using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The game scene with a prepared save, its upgrade popups opened as from their zones, and what they tell the game.</summary>
public static class UpgradePopups
{
    /// <summary>The game scene loaded over a save of these entries.</summary>
    public static GameWorld Game(ScriptedAdMediation? ads, params (string key, int value)[] save)
    {
        var w = new GameWorld(ads: ads).PastTheTutorial();
        foreach (var (k, v) in save) Prefs.SetInt(k, v);
        w.LoadGame();
        w.Frames(1);
        return w;
    }

    public static GameWorld Game(params (string key, int value)[] save) => Game(null, save);

    /// <summary>The popup of that type in the scene (the one serving <paramref name="building"/> when several do).</summary>
    public static T Popup<T>(BaseType? building = null) where T : IPopup
    {
        var ui = EngineObject.FindObjectOfType<UIManager>() ?? throw new InvalidOperationException("no screen coordinator");
        return ui.popupInfos.Where(i => building is null || i.baseType == building).Select(i => i.popup).OfType<T>().Single();
    }

    /// <summary>As the hero stepping onto the building's zone: its popup opens and has grown once this returns.</summary>
    public static void Open(this GameWorld w, BaseType building)
    {
        EventsController.RaiseUpgradeShowEvent(building);
        w.Seconds(0.25f);
    }

    /// <summary>As the hero stepping off the zone: the popup closes and has shrunk once this returns.</summary>
    public static void Leave(this GameWorld w)
    {
        EventsController.RaiseUpgradeCloseEvent();
        w.Seconds(0.25f);
    }

    /// <summary>The button of that name inside the popup, shown or not.</summary>
    public static Button Named(this IPopup popup, string name) =>
        popup.GetComponentsInChildren<Button>(true).Single(b => b.name == name);

    /// <summary>The button of that name inside the popup's element of that name (its parent or one above).</summary>
    public static Button Named(this IPopup popup, string parent, string name) =>
        popup.GetComponentsInChildren<Button>(true).Single(b => b.name == name && Within(b.transform, parent));

    static bool Within(Transform t, string name)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p.name == name) return true;
        }
        return false;
    }

    /// <summary>Watches the video the last press asked for, to its end or closed early, and lets its answer arrive.</summary>
    public static void Watch(GameWorld w, ScriptedAdMediation sdk, bool toTheEnd)
    {
        sdk.Display();
        if (toTheEnd) sdk.Reward();
        sdk.Hide();
        w.Seconds(1.2f);
    }

    /// <summary>The hero's damage per hit and the sword model he holds.</summary>
    public static (int damage, string model) Sword()
    {
        var tools = EngineObject.FindObjectOfType<PlayerWeaponController>()!;
        var point = tools.swordPoint!;
        string model = "";
        for (int i = 1; i < point.childCount; i++)
        {
            if (point.GetChild(i).gameObject.activeSelf) model += point.GetChild(i).name;
        }
        return (tools.damageDeal, model);
    }
}

/// <summary>Writes down the hub events the upgrade popups raise, in order.</summary>
public sealed class UpgradeLog : IDisposable
{
    public readonly List<string> Heard = new();

    public UpgradeLog()
    {
        EventsController.OnTownHallLevelUpEvent += TownHall;
        EventsController.OnWatchTowerLevelUpEvent += Tower;
        EventsController.OnMinerLevelUpEvent += Miner;
        EventsController.OnDamageLevelUpEvent += Damage;
        EventsController.OnArmorLevelUpEvent += Armor;
        EventsController.OnPlayerLevelUpEvent += Health;
        EventsController.OnPlayerHealEvent += Heal;
        EventsController.OnBarrackUpdateEvent += Barrack;
        EventsController.OnBulkUseRockEvent += Rocks;
        EventsController.OnPlayerGetCoinEvent += Coins;
    }

    void TownHall() => Heard.Add("town hall");
    void Tower(BaseType t) => Heard.Add("tower " + t);
    void Miner() => Heard.Add("miner");
    void Damage() => Heard.Add("damage");
    void Armor() => Heard.Add("armor");
    void Health() => Heard.Add("health");
    void Heal() => Heard.Add("heal");
    void Barrack(NPCType kind) => Heard.Add("barrack " + kind);
    void Rocks(int n) => Heard.Add("rocks -" + n);
    void Coins(int n, Vector3 at) => Heard.Add("coins +" + n);

    public void Dispose()
    {
        EventsController.OnTownHallLevelUpEvent -= TownHall;
        EventsController.OnWatchTowerLevelUpEvent -= Tower;
        EventsController.OnMinerLevelUpEvent -= Miner;
        EventsController.OnDamageLevelUpEvent -= Damage;
        EventsController.OnArmorLevelUpEvent -= Armor;
        EventsController.OnPlayerLevelUpEvent -= Health;
        EventsController.OnPlayerHealEvent -= Heal;
        EventsController.OnBarrackUpdateEvent -= Barrack;
        EventsController.OnBulkUseRockEvent -= Rocks;
        EventsController.OnPlayerGetCoinEvent -= Coins;
    }
}
