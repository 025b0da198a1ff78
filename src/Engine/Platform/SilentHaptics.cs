namespace Kestrune.Engine;

/// <summary>Haptics that do nothing (headless runs, devices without feedback).</summary>
public sealed class SilentHaptics : IHaptics
{
    public static readonly SilentHaptics Instance = new();

    public void Light() { }

    public void Medium() { }

    public void Heavy() { }
}
