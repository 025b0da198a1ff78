/*
 * Checks how AudioManager.Instance finds its object: a failed lookup gives null and logs an error
 * each time, and a found instance is kept until it is destroyed.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class SingletonTests
{
    const string Missing = "An instance of AudioManager is needed in the scene, but there is none.";

    [Fact]
    public void InstanceIsLookedUpWhileMissingAndAgainAfterItsDestruction()
    {
        using var w = GameWorld.With(() => { });
        Assert.Null(AudioManager.Instance);
        Assert.Null(AudioManager.Instance);
        Assert.Equal(2, w.Log.Count(LogType.Error, Missing));

        var first = new GameObject("one").AddComponent<AudioManager>();
        Assert.Same(first, AudioManager.Instance);
        // An inactive second manager must not displace the first.
        var inactive = new GameObject("two");
        inactive.SetActive(false);
        inactive.AddComponent<AudioManager>();
        Assert.Same(first, AudioManager.Instance);

        EngineObject.Destroy(first.gameObject);
        // Destroy takes effect only once a frame has run.
        w.Frames(1);
        Assert.Null(AudioManager.Instance);
        var third = new GameObject("three").AddComponent<AudioManager>();
        Assert.Same(third, AudioManager.Instance);
        // Two failed lookups at the start and one after the destruction; successful ones add
        // nothing.
        Assert.Equal(3, w.Log.Count(LogType.Error, Missing));
    }

    [Fact]
    public void TheGameSceneHasOne()
    {
        using var w = new GameWorld().LoadGame();
        Assert.Same(w.Find<AudioManager>(), AudioManager.Instance);
        Assert.False(w.Log.Has(LogType.Error, Missing));
    }
}
