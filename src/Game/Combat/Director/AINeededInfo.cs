using Kestrune.Engine;

namespace Kestrune;

/// <summary>What one targeting pass hands to the soldiers of one side: whom they may fight, what they attack without an opponent and where they fall back to.</summary>
public sealed class AINeededInfo
{
    /// <summary>The other side's soldiers that may be targeted, in the order they are dealt out.</summary>
    public List<NPCController> opponentList = new();

    /// <summary>The structure attacked by a soldier without an opponent.</summary>
    public ALife? opponentTownHall;

    /// <summary>The defence path a soldier walks back along when the other side's town hall is down.</summary>
    public PathCurve? retreatPath;
}
