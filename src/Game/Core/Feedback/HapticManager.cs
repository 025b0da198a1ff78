using Kestrune.Engine;

namespace Kestrune;

/// <summary>Three strengths of vibration behind the "IsHaptic" switch, and a light buzz at each wave countdown.</summary>
public class HapticManager : Behaviour
{
    /// <summary>The saved key of the switch.</summary>
    public static readonly string IsHaptic = SaveKeys.IsHaptic;

    static bool Off => Prefs.GetInt(IsHaptic) != 0;

    public static void Light()
    {
        if (!Off) Platform.Haptics.Light();
    }

    public static void Medium()
    {
        if (!Off) Platform.Haptics.Medium();
    }

    public static void Heavy()
    {
        if (!Off) Platform.Haptics.Heavy();
    }

    protected override void OnEnable() => EventsController.OnWaveTimerStartEvent += Light;

    protected override void OnDisable() => EventsController.OnWaveTimerStartEvent -= Light;
}
