using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>What the builders of the game scene share while they build it.</summary>
internal sealed class GameSceneParts
{
    public Camera Camera = null!;
    public DataManager Data = null!;

    /// <summary>The screen canvas (1080 x 1920 reference) that every screen widget sits under.</summary>
    public Canvas Canvas = null!;
}
