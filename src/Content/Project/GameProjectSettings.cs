using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The game's project settings, in one place: the physics layers' names, which layers touch,
/// the layer the ground is on, and the game's icons in the sprite catalogue. They hold for the
/// whole process, as a project's settings do. The walkable ground is placed by the field's own
/// builder, and the tuning values live in the data files.
/// </summary>
public static class GameProjectSettings
{
    /// <summary>The names of the game's layers (the engine names 0 to 5).</summary>
    static readonly (int layer, string name)[] LayerNames =
    [
        (Layer.Player, nameof(Layer.Player)),
        (Layer.Enemy, nameof(Layer.Enemy)),
        (Layer.Objects, nameof(Layer.Objects)),
        (Layer.Ground, nameof(Layer.Ground)),
        (Layer.Disable, nameof(Layer.Disable)),
    ];

    /// <summary>The soldiers' front triggers ("reach") and projectiles ("shots") of each side.</summary>
    public const int PlayerReach = 12, EnemyReach = 13, PlayerShot = 14, EnemyShot = 15;

    /// <summary>
    /// Each of those layers touches only the other side (its soldiers, its hero and its buildings): a
    /// front trigger feels no arrows, no fronts and no friends, and an arrow passes through everything
    /// but what it may hit, so a crowded battle makes few contacts.
    /// </summary>
    static readonly (int layer, string name, int touches)[] SoldierLayers =
    [
        (PlayerReach, nameof(PlayerReach), Layer.Enemy),
        (EnemyReach, nameof(EnemyReach), Layer.Player),
        (PlayerShot, nameof(PlayerShot), Layer.Enemy),
        (EnemyShot, nameof(EnemyShot), Layer.Player),
    ];

    /// <summary>Applies every setting, from the engine's defaults up, so applying twice changes nothing.</summary>
    public static void Apply()
    {
        LayerMask.ResetNames();
        foreach (var (layer, name) in LayerNames) LayerMask.SetLayerName(layer, name);

        // What has fallen or broken off touches nothing any more.
        Physics.ResetLayerCollisions();
        for (int other = 0; other < LayerMask.LayerCount; other++) Physics.IgnoreLayerCollision(Layer.Disable, other);

        foreach (var (layer, name, touches) in SoldierLayers)
        {
            LayerMask.SetLayerName(layer, name);
            for (int other = 0; other < LayerMask.LayerCount; other++) Physics.IgnoreLayerCollision(layer, other);
            Physics.IgnoreLayerCollision(layer, touches, false);
        }

        // Rigid bodies rest on the ground's boxes.
        Physics.groundLayers = Layer.Mask.Ground;

        GameIcons.Register();
    }
}
