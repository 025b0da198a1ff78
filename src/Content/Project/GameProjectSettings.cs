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
        (PlayerReach, nameof(PlayerReach)),
        (EnemyReach, nameof(EnemyReach)),
        (PlayerShot, nameof(PlayerShot)),
        (EnemyShot, nameof(EnemyShot)),
    ];

    /// <summary>The layers of the soldiers' front triggers ("reach") and projectiles ("shots") of each side.</summary>
    public const int PlayerReach = 12, EnemyReach = 13, PlayerShot = 14, EnemyShot = 15;

    /// <summary>
    /// The pairs of layers that touch: trigger contacts, the hero's walls and the ground under
    /// bodies. Every other pair passes through; above all a side never touches itself, so soldiers
    /// of one army crowding together make no contacts. Shape queries use their own masks.
    /// </summary>
    internal static readonly (int a, int b)[] Touching =
    [
        // scene pieces: walls, the upgrade pads, the volumes where the enemy half begins
        (Layer.Default, Layer.Default),
        (Layer.Default, Layer.Player),
        (Layer.Default, Layer.Enemy),
        (Layer.Default, Layer.Objects),
        (Layer.Default, Layer.Ground),
        // front triggers and projectiles (on the shooter's layer) against the other side
        (Layer.Player, Layer.Enemy),
        // the hero against rocks and plots; projectiles and soldiers against buildings
        (Layer.Player, Layer.Objects),
        (Layer.Enemy, Layer.Objects),
        // bodies rest on the ground
        (Layer.Player, Layer.Ground),
        (Layer.Enemy, Layer.Ground),
        (Layer.Objects, Layer.Ground),
        // the soldiers' front triggers and projectiles touch nothing but the other side: a front
        // feels no arrows, no fronts and no friends, and an arrow passes through all it may not hit
        (PlayerReach, Layer.Enemy),
        (EnemyReach, Layer.Player),
        (PlayerShot, Layer.Enemy),
        (EnemyShot, Layer.Player),
        // Disable (what has fallen or broken off) and the unused layers touch nothing.
    ];

    /// <summary>Applies every setting, from the engine's defaults up, so applying twice changes nothing.</summary>
    public static void Apply()
    {
        LayerMask.ResetNames();
        foreach (var (layer, name) in LayerNames) LayerMask.SetLayerName(layer, name);

        for (int a = 0; a < LayerMask.LayerCount; a++)
        {
            for (int b = a; b < LayerMask.LayerCount; b++) Physics.IgnoreLayerCollision(a, b);
        }
        foreach (var (a, b) in Touching) Physics.IgnoreLayerCollision(a, b, false);

        // Rigid bodies rest on the ground's boxes.
        Physics.groundLayers = Layer.Mask.Ground;

        GameIcons.Register();
    }
}
