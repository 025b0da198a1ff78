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

    /// <summary>Applies every setting, from the engine's defaults up, so applying twice changes nothing.</summary>
    public static void Apply()
    {
        LayerMask.ResetNames();
        foreach (var (layer, name) in LayerNames) LayerMask.SetLayerName(layer, name);

        // What has fallen or broken off touches nothing any more.
        Physics.ResetLayerCollisions();
        for (int other = 0; other < LayerMask.LayerCount; other++) Physics.IgnoreLayerCollision(Layer.Disable, other);

        // Rigid bodies rest on the ground's boxes.
        Physics.groundLayers = Layer.Mask.Ground;

        GameIcons.Register();
    }
}
