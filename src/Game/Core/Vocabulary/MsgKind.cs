namespace Kestrune;

/// <summary>What a banner message tells: the second argument of <see cref="EventsController.OnSendMsgEvent"/>.</summary>
public static class MsgKind
{
    /// <summary>A wave started.</summary>
    public const int Wave = 0;

    /// <summary>The enemy town hall fell: the level is won.</summary>
    public const int Win = 1;

    /// <summary>The player's town hall fell.</summary>
    public const int Defeat = -1;
}
