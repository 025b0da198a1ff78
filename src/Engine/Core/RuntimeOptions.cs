namespace Kestrune.Engine;

/// <summary>Options of a runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the global random source; null keeps the current state.</summary>
    public int? Seed { get; init; }

    /// <summary>The stored-settings store; null gives an in-memory store.</summary>
    public SettingsStore? Store { get; init; }
}
