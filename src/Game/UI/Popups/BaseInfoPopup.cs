using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The building information: it opens whenever a building is completed, with that building's title and
/// text from the screen coordinator's registry. Closing it after the swordsman barrack arms the first wave
/// countdown of a new game.
/// </summary>
public class BaseInfoPopup : IPopup
{
    public const float FirstAttackDelay = 4f;

    public Text? title;
    public Text? info;

    /// <summary>The <see cref="BaseType"/> value of the last completed building shown.</summary>
    [RuntimeState] public int lastIndex;

    Action<int>? baseCreated;
    Action? firstAttack;

    protected override void Awake()
    {
        base.Awake();
        baseCreated = OnBaseCreate;
        firstAttack = ArmFirstAttack;
    }

    protected override void OnEnable() => EventsController.OnBaseCreateEvent += baseCreated;

    protected override void OnDisable() => EventsController.OnBaseCreateEvent -= baseCreated;

    void OnBaseCreate(int index)
    {
        if (index < 0) return;
        var ui = uIManager;
        if (ui is not null)
        {
            ui.currentPopup = this;
            foreach (var entry in ui.popupInfos)
            {
                if (entry is null || (int)entry.baseType != index) continue;
                if (title is not null) title.text = entry.title;
                if (info is not null) info.text = entry.desc;
            }
        }
        lastIndex = index;
        OpenPopup();
    }

    /// <summary>
    /// Shrinks away; its end frees the screen and the stick. After the swordsman barrack the first countdown
    /// follows, however it was closed: a defeat switches this popup off first, so the screen coordinator, which
    /// stays active, owns the wait.
    /// </summary>
    public override void ClosePopup()
    {
        if (!isOpened) return;
        base.ClosePopup();
        if (lastIndex != (int)BaseType.BarrackSwordsman) return;
        Behaviour owner = uIManager is not null && uIManager.isActiveAndEnabled ? uIManager : this;
        Helper.Wait(owner, FirstAttackDelay, firstAttack!);
    }

    /// <summary>The screen is no longer this popup's.</summary>
    public override void OnPopupClose()
    {
        if (uIManager is not null && uIManager.currentPopup == this) uIManager.currentPopup = null;
    }

    static void ArmFirstAttack() => AIManager.Instance?.StartAttackIn(TutorialManager.FirstAttackIn);

    /// <summary>The information has nothing to buy.</summary>
    public override void DoUpgrade(int index) { }
}
