/*
 * Holds each tag as a compile-time constant, usable in case labels, and again in the All list.
 * That list is written by hand, so a new constant must be added there too, at its place in the
 * order.
 */
namespace Kestrune;

/// <summary>The object tags of the scene; each constant's text is its name.</summary>
public static class Tag
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    /// <summary>
    /// Layer has this name too, but as the number 6.
    /// </summary>
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string RockStatic = "RockStatic";
    public const string RockDynamic = "RockDynamic";
    public const string Enemy = "Enemy";
    public const string Base = "Base";
    public const string Command = "Command";
    public const string Command2 = "Command2";
    public const string ShowEnemyUI = "ShowEnemyUI";
    /// <summary>
    /// A separate tag: an equality test against Enemy or Base doesn't match it.
    /// </summary>
    public const string EnemyBase = "EnemyBase";
    public const string Chest = "Chest";
    public const string MountExit = "MountExit";

    /// <summary>All tags of the scene, in their set-up order.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Untagged, Respawn, Finish, EditorOnly, MainCamera, Player, GameController, RockStatic, RockDynamic,
        Enemy, Base, Command, Command2, ShowEnemyUI, EnemyBase, Chest, MountExit,
    };
}
