namespace Kestrune.Engine;

/// <summary>Services of the device the game runs on, set by the host (or a test) before the game starts.</summary>
public static class Platform
{
    static IHaptics haptics = SilentHaptics.Instance;

    /// <summary>Feedback on the device; silent unless the host provides one. Setting null restores the silent one.</summary>
    public static IHaptics Haptics
    {
        get => haptics;
        set => haptics = value ?? SilentHaptics.Instance;
    }
}
