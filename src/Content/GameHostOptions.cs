using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>What a <see cref="GameHost"/> starts with; every part has a quiet default.</summary>
public sealed class GameHostOptions
{
    /// <summary>The saved settings; a fresh in-memory store when null.</summary>
    public SettingsStore? Store { get; init; }

    /// <summary>Seed of the game's random numbers; null leaves the random state as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>The folder of the tuning files.</summary>
    public string ContentDirectory { get; init; } = GameContent.DefaultDataDirectory;

    /// <summary>The device's outputs; silent when null.</summary>
    public PlatformServices? Services { get; init; }

    /// <summary>Where sounds go; nowhere when null.</summary>
    public IAudioOutput? Audio { get; init; }
}
