namespace Kestrune.Content;

/// <summary>The brick models a plot can be poured with.</summary>
public enum BrickKind
{
    RedBrick,
    SandBrick,
    StoneBlock,
}
