using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game's static event hub. Handlers run inside the raise, in subscription order, on a snapshot of
/// the list taken when the raise begins; a handler added twice runs twice; removing takes out the most
/// recently added match; a handler that throws ends the raise and the exception reaches the raiser.
/// Every subscriber removes what it added: the lists outlive scene loads.
/// </summary>
public static class EventsController
{
    // Field-like events: subscribing swaps in a new immutable handler list with a compare-and-swap,
    // and unsubscribing removes the last matching entry; a raise invokes the list it read.

    /// <summary>The hero came home through the portal after a victory.</summary>
    public static event Action? OnReachHomeEvent;

    public static void RaiseReachHomeEvent() => OnReachHomeEvent?.Invoke();

    /// <summary>A wave countdown was armed.</summary>
    public static event Action? OnWaveTimerStartEvent;

    public static void RaiseWaveTimerStartEvent() => OnWaveTimerStartEvent?.Invoke();

    /// <summary>The amount of rocks reached the hero's stack.</summary>
    public static event Action<int>? OnBulkDepositRockEvent;

    public static void RaiseBulkDepositRockEvent(int amount) => OnBulkDepositRockEvent?.Invoke(amount);

    /// <summary>Damage was dealt at a world position.</summary>
    public static event Action<int, Vector3>? OnPlayerDamageDealEvent;

    public static void RaisePlayerDamageDealEvent(int amount, Vector3 position) => OnPlayerDamageDealEvent?.Invoke(amount, position);

    /// <summary>One carried brick was poured into a building.</summary>
    public static event Action? OnUseRockEvent;

    public static void RaiseUseRockEvent() => OnUseRockEvent?.Invoke();

    /// <summary>An amount of rocks was sold at the market.</summary>
    public static event Action<int>? OnBulkUseRockEvent;

    public static void RaiseBulkUseRockEvent(int amount) => OnBulkUseRockEvent?.Invoke(amount);

    /// <summary>A building was completed; index is its BaseType number.</summary>
    public static event Action<int>? OnBaseCreateEvent;

    public static void RaiseBaseCreateEvent(int index) => OnBaseCreateEvent?.Invoke(index);

    /// <summary>The hero stepped onto the upgrade pad of that building.</summary>
    public static event Action<BaseType>? OnUpgradeShowEvent;

    public static void RaiseUpgradeShowEvent(BaseType baseType) => OnUpgradeShowEvent?.Invoke(baseType);

    /// <summary>The hero stepped off an upgrade pad.</summary>
    public static event Action? OnUpgradeCloseEvent;

    public static void RaiseUpgradeCloseEvent() => OnUpgradeCloseEvent?.Invoke();

    /// <summary>The enemy town hall fell: the level is won.</summary>
    public static event Action? OnEnemyTowerFallEvent;

    public static void RaiseEnemyTownHallFallEvent() => OnEnemyTowerFallEvent?.Invoke();

    /// <summary>Defeat: the hero died or the player's town hall fell.</summary>
    public static event Action? OnPlayerTowerFallEvent;

    public static void RaisePlayerTowerFallEvent() => OnPlayerTowerFallEvent?.Invoke();

    /// <summary>A banner message; 0 wave started, 1 victory, -1 defeat.</summary>
    public static event Action<string, int>? OnSendMsgEvent;

    public static void RaiseSendMsgEvent(string msg, int eventType) => OnSendMsgEvent?.Invoke(msg, eventType);

    /// <summary>The hero was healed at the hospital.</summary>
    public static event Action? OnPlayerHealEvent;

    public static void RaisePlayerHealEvent() => OnPlayerHealEvent?.Invoke();

    /// <summary>The hero's health level rose.</summary>
    public static event Action? OnPlayerLevelUpEvent;

    public static void RaisePlayerLevelUpEvent() => OnPlayerLevelUpEvent?.Invoke();

    /// <summary>The town hall level rose.</summary>
    public static event Action? OnTownHallLevelUpEvent;

    public static void RaiseTownHallLevelUpEvent() => OnTownHallLevelUpEvent?.Invoke();

    /// <summary>The automatic mine's level rose.</summary>
    public static event Action? OnMinerLevelUpEvent;

    public static void RaiseMinerLevelUpEvent() => OnMinerLevelUpEvent?.Invoke();

    /// <summary>The level of that watch tower rose.</summary>
    public static event Action<BaseType>? OnWatchTowerLevelUpEvent;

    public static void RaiseWatchTowerLevelUpEvent(BaseType baseType) => OnWatchTowerLevelUpEvent?.Invoke(baseType);

    /// <summary>The sword level rose.</summary>
    public static event Action? OnDamageLevelUpEvent;

    public static void RaiseDamageLevelUpEvent() => OnDamageLevelUpEvent?.Invoke();

    /// <summary>The shield level rose.</summary>
    public static event Action? OnArmorLevelUpEvent;

    public static void RaiseArmorLevelUpEvent() => OnArmorLevelUpEvent?.Invoke();

    /// <summary>Point the guide arrow at a building; index is its BaseType number.</summary>
    public static event Action<int>? OnShowArrowEvent;

    public static void RaiseShowArrowEvent(int index) => OnShowArrowEvent?.Invoke(index);

    /// <summary>A fighter of the player's side hit an enemy building.</summary>
    public static event Action<Transform>? OnPlayerAttackTownhallEvent;

    public static void RaisePlayerAttackTownhallEvent(Transform player) => OnPlayerAttackTownhallEvent?.Invoke(player);

    /// <summary>A spawn timer of that soldier kind started.</summary>
    public static event Action<NPCType, float>? OnSoldierSpawnStart;

    public static void RaiseSoldierSpawnStart(NPCType npcType, float duration) => OnSoldierSpawnStart?.Invoke(npcType, duration);

    /// <summary>The owned count of that soldier kind changed through a popup.</summary>
    public static event Action<NPCType>? OnBarrackUpdateEvent;

    public static void RaiseBarrackUpdateEvent(NPCType barrackType) => OnBarrackUpdateEvent?.Invoke(barrackType);

    /// <summary>Coins were received; the position is where the floating number shows.</summary>
    public static event Action<int, Vector3>? OnPlayerGetCoinEvent;

    public static void RaisePlayerGetCoinEvent(int amount, Vector3 position) => OnPlayerGetCoinEvent?.Invoke(amount, position);

    /// <summary>A settings toggle changed.</summary>
    public static event Action<ToggleType>? OnToggleButtonPressed;

    public static void RaiseToggleButtonPressed(ToggleType toggle) => OnToggleButtonPressed?.Invoke(toggle);

    /// <summary>A settings toggle changed; the argument is its saved key.</summary>
    public static event Action<string>? OnToggleButtonPressed2;

    public static void RaiseToggleButtonPressed(string toggle) => OnToggleButtonPressed2?.Invoke(toggle);

    /// <summary>The free-unit offer closed.</summary>
    public static event Action? OnRewardUnitPopupCloseEvent;

    public static void RaiseRewardUnitPopupCloseEvent() => OnRewardUnitPopupCloseEvent?.Invoke();

    /// <summary>The victory chest opened: offer the coin reward.</summary>
    public static event Action? OnRewardCoinPopupEvent;

    public static void RaiseRewardCoinPopupEvent() => OnRewardCoinPopupEvent?.Invoke();

    /// <summary>The hero was revived after a rewarded video.</summary>
    public static event Action? OnPlayerReviveEvent;

    public static void RaisePlayerReviveEvent() => OnPlayerReviveEvent?.Invoke();

    /// <summary>Camera zoom change.</summary>
    public static event Action<bool>? OnCameraZoomEvent;

    public static void RaiseCameraZoomEvent(bool isZoom) => OnCameraZoomEvent?.Invoke(isZoom);

    /// <summary>Offer free units.</summary>
    public static event Action? OnRewardUnitPopupEvent;

    public static void RaiseRewardUnitPopupEvent() => OnRewardUnitPopupEvent?.Invoke();

    /// <summary>Every open popup other than popup closes; null closes them all.</summary>
    public static event Action<IPopup?>? OnCloseOtherPopupEvent;

    public static void RaiseCloseOtherPopupEvent(IPopup? popup) => OnCloseOtherPopupEvent?.Invoke(popup);

    /// <summary>A fighter of the enemy side hit a building of the player.</summary>
    public static event Action<Transform>? OnEnemyAttackTownhallEvent;

    public static void RaiseEnemyAttackTownhallEvent(Transform transform) => OnEnemyAttackTownhallEvent?.Invoke(transform);

    /// <summary>The automatic mine is full.</summary>
    public static event Action? OnAutoMinerFullEvent;

    public static void RaiseAutoMinerFullEvent() => OnAutoMinerFullEvent?.Invoke();

    /// <summary>The hero's skin number id was chosen.</summary>
    public static event Action<int>? OnSkinChangeEvent;

    public static void RaiseSkinChangeEvent(int id) => OnSkinChangeEvent?.Invoke(id);

    /// <summary>Complete at once every unfinished building of the player that can be knocked down.</summary>
    public static event Action? OnRebuildAllBaseEvent;

    public static void RaiseRebuildAllBaseEvent() => OnRebuildAllBaseEvent?.Invoke();

    /// <summary>A building of the player with a tower health component was knocked down.</summary>
    public static event Action? OnPlayerBaseFallEvent;

    public static void RaisePlayerBaseFallEvent() => OnPlayerBaseFallEvent?.Invoke();

    /// <summary>The coin reward popup closed.</summary>
    public static event Action? OnRewardCoinPopupCloseEvent;

    public static void RaiseRewardCoinPopupCloseEvent() => OnRewardCoinPopupCloseEvent?.Invoke();

    /// <summary>The hero mounted the mount.</summary>
    public static event Action<MountAI>? OnMountedEvent;

    public static void RaiseMountedEvent(MountAI mountAI) => OnMountedEvent?.Invoke(mountAI);

    /// <summary>The ride on the mount ended.</summary>
    public static event Action<MountAI>? OnEndMountEvent;

    public static void RaiseEndMountEvent(MountAI mountAI) => OnEndMountEvent?.Invoke(mountAI);
}
