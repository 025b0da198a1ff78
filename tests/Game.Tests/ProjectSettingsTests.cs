/*
 * Checks the project-wide state that building a GameWorld leaves behind: layer names, the
 * collision table, the ground mask and the icon catalogue. That state is static and shared by the
 * engine, so the first test resets it before the world is built, and then applies the settings
 * twice to show that repeating them is harmless.
 */
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>What registering the content sets up for the whole game: layers, their table, the ground, the icons.</summary>
public class ProjectSettingsTests
{
    [Fact]
    public void RegisteringTheContentNamesTheLayersAndTheDisableLayerTouchesNothing()
    {
        // Without these resets, names and masks left by an earlier world could satisfy the
        // assertions.
        LayerMask.ResetNames();
        Physics.ResetLayerCollisions();
        Physics.groundLayers = 0;
        using var w = new GameWorld();

        foreach (var (name, layer) in new[] { ("Player", Layer.Player), ("Enemy", Layer.Enemy), ("Objects", Layer.Objects), ("Ground", Layer.Ground), ("Disable", Layer.Disable) })
            Assert.Equal(layer, LayerMask.NameToLayer(name));
        Assert.Equal(Layer.Mask.Player | Layer.Mask.Enemy, LayerMask.GetMask("Player", "Enemy"));
        Assert.Equal("", LayerMask.LayerToName(11));
        // The loop includes the Disable layer itself, so two disabled objects ignore each other as
        // well.
        for (int other = 0; other < LayerMask.LayerCount; other++) Assert.True(Physics.GetIgnoreLayerCollision(Layer.Disable, other));
        Assert.False(Physics.GetIgnoreLayerCollision(Layer.Player, Layer.Enemy));
        Assert.Equal(Layer.Mask.Ground, Physics.groundLayers);

        // applying again changes nothing
        GameProjectSettings.Apply();
        Assert.Equal(Layer.Disable, LayerMask.NameToLayer("Disable"));
        Assert.False(Physics.GetIgnoreLayerCollision(Layer.Objects, Layer.Player));
    }

    [Fact]
    public void TheGameIconsAreInTheCatalogueUnderTheirNames()
    {
        using var w = new GameWorld();
        Assert.Same(GameIcons.Coin, Sprites.Get("Coin"));
        Assert.Same(GameIcons.Rock, Sprites.Get("Rock"));
        // Going through the enum makes a newly added kind fail until it has an emblem.
        foreach (var kind in Enum.GetValues<NPCType>())
        {
            var emblem = GameIcons.Emblem(kind);
            Assert.Same(emblem, Sprites.Get(kind.ToString()));
            Assert.NotEmpty(emblem.parts);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcons.Emblem((NPCType)9));
    }
}
