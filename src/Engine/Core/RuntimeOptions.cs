namespace Kestrune.Engine;

/// <summary>Options of a runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the runtime's random source; null goes on from the random state in use.</summary>
    public int? Seed { get; init; }

    /// <summary>The stored-settings store; null gives an in-memory store.</summary>
    public SettingsStore? Store { get; init; }

    /// <summary>The platform's outputs; the silent ones when null.</summary>
    public PlatformServices? Services { get; init; }
}
