using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// Starts play until the tutorial and the building introductions take it over: fades the game scene in,
/// arms the first wave countdown when a barrack was built in an earlier game, and in a new game arms it
/// 4 s after the first barrack stands.
/// </summary>
public sealed class SceneReveal : Behaviour
{
    /// <summary>Seconds from the first barrack to its countdown.</summary>
    public const float FirstWaveDelay = 4f;

    protected override void OnEnable() => EventsController.OnBaseCreateEvent += BaseCreated;

    protected override void OnDisable() => EventsController.OnBaseCreateEvent -= BaseCreated;

    protected override void Start()
    {
        Fade.Instance?.FadeOut(0.1f);
        if (PPController.GetItem(PPKeys.AttackStart) >= 1) AIManager.Instance?.StartAttackIn(180f);
    }

    void BaseCreated(int index)
    {
        if (!AIManager.SpawnTimes.ContainsKey((BaseType)index)) return;
        Helper.Wait(this, FirstWaveDelay, () => AIManager.Instance?.StartAttackIn(180f));
    }
}
