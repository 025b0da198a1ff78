/*
 * Runs the game's start and its scene loads in a test world and checks which scene is active,
 * which objects outlive a load and how many event handlers remain. The first test goes through
 * GameContent.Boot and waits in the bootstrap scene; the others call BootToGame and begin in the
 * game scene. Each test then steps the world with Frames or Seconds, so an assertion belongs to
 * the moment reached by the steps before it and can't be moved freely. The GameInstance found at
 * the start is held in a variable, so later checks can show that it is the same living object.
 */
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class StartupTests
{
    /// <summary>
    /// Matched against logged errors: reloading the game scene must not produce it, while a second
    /// GameInstance must produce it exactly once.
    /// </summary>
    const string Twice = "Two singletons at a time!";

    [Fact]
    public void TheGameBootsFromTheLoadingSignIntoTheGameSceneAfterTwoSeconds()
    {
        using var w = new GameWorld();
        GameContent.Boot(w.Rt);
        Assert.Equal(GameContent.BootstrapSceneName, w.Rt.ActiveScene!.name);
        var sign = w.Rt.FindByName("LoadingSign")!;
        var keeper = w.Find<GameInstance>();
        Assert.True(keeper.m_initialized);
        Assert.Same(keeper, GameInstance.Current);

        w.Seconds(0.5f);
        Assert.NotEqual(0f, Quat.Angle(System.Numerics.Quaternion.Identity, sign.transform.rotation));
        // 0.5 + 1.4 = 1.9 s, so the sign's scene must still be active here; the next 0.2 s brings
        // the total to 2.1 s, past the switch.
        w.Seconds(1.4f);
        Assert.Equal(GameContent.BootstrapSceneName, w.Rt.ActiveScene!.name);
        w.Seconds(0.2f);

        Assert.Equal(GameContent.GameSceneIndex, w.Rt.ActiveScene!.buildIndex);
        Assert.Equal(GameContent.GameSceneName, w.Rt.ActiveScene.name);
        Assert.True(EngineObject.Alive(keeper));
        Assert.False(EngineObject.Alive(sign));
        Assert.False(keeper.m_loader!.loadingRoutine!.IsRunning);
        Assert.NotNull(w.Find<PPController>());
        Assert.NotNull(w.Find<DataManager>());
        Assert.NotNull(w.Find<HapticManager>());
        Assert.NotNull(Camera.main);
        Assert.NotNull(w.Rt.FindByName("Fade"));
        Assert.Equal(1, PPController.GetItem(PPKeys.LevelNo));
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void EveryLoadOfIndexZeroFromTheGameSceneEndsInTheGameScene()
    {
        using var w = new GameWorld().BootToGame();
        var keeper = w.Find<GameInstance>();
        Prefs.SetInt("Coin", 40);
        // Taken before the first reload, as the baseline that the counts after both rounds must
        // equal.
        var subscribed = w.Rt.EventHandlerCounts();
        for (int round = 0; round < 2; round++)
        {
            // Fetched anew in each round, so the checks after the load can tell the destroyed
            // manager from the one that replaced it.
            var oldData = w.Find<DataManager>();
            SceneManager.LoadScene(0);
            w.Frames(2);
            Assert.Equal(0, w.Rt.ActiveScene!.buildIndex);
            Assert.Equal(GameContent.GameSceneName, w.Rt.ActiveScene.name);
            Assert.False(EngineObject.Alive(oldData));
            Assert.Same(w.Find<DataManager>(), DataManager.Instance);
            Assert.Same(w.Find<AudioManager>(), AudioManager.Instance);
            Assert.Single(EngineObject.FindObjectsOfType<GameInstance>());
            Assert.Same(keeper, GameInstance.Current);
        }
        Assert.Equal(40, PPController.GetItem(PPKeys.Coin));
        Assert.False(w.Log.Has(LogType.Error, Twice));
        // The reloaded scene's components replaced their subscriptions instead of adding to them.
        Assert.Equal(subscribed, w.Rt.EventHandlerCounts());
        // The scene's haptics, the kept analytics and the tutorial hear the countdown, once each.
        Assert.Equal(3, w.Rt.EventHandlerCounts()["OnWaveTimerStartEvent"]);
    }

    [Fact]
    public void ASecondGameInstanceDestroysItselfAndLeavesTheFirstAlone()
    {
        using var w = new GameWorld().BootToGame();
        var keeper = w.Find<GameInstance>();
        SceneManager.LoadScene(GameContent.BootstrapSceneIndex);
        w.Frames(1);
        Assert.Equal(1, w.Log.Count(LogType.Error, Twice));
        var line = w.Log.Entries.First(e => e.Message == Twice);
        // The error's context is the kept instance's object, not the duplicate's.
        Assert.Same(keeper.gameObject, line.Context);
        // The duplicate is given one more frame after its error before the instances are counted.
        w.Frames(1);
        Assert.Same(keeper, Assert.Single(EngineObject.FindObjectsOfType<GameInstance>()));
        Assert.True(keeper.m_initialized);
        Assert.Same(keeper, GameInstance.Current);
        // Nothing starts the loader of that scene again: it stays on its loading sign.
        w.Seconds(3f);
        // Three seconds is longer than the two after which the first boot left this scene, so a
        // running loader would have shown itself.
        Assert.Equal(GameContent.BootstrapSceneName, w.Rt.ActiveScene!.name);
    }

    [Fact]
    public void LeavingTheGameLeavesNoHandlerBehind()
    {
        using var w = new GameWorld().BootToGame();
        // Without this check the last assertion would also pass if nothing had ever subscribed.
        Assert.NotEmpty(w.Rt.EventHandlerCounts());
        var roots = new List<GameObject>();
        w.Rt.GetRootObjects(roots);
        // The roots are collected in a list of their own before any is destroyed. DestroyImmediate
        // is used and no frame runs afterwards, so the handlers must be removed during the
        // destruction itself.
        foreach (var go in roots) EngineObject.DestroyImmediate(go);
        Assert.Empty(w.Rt.EventHandlerCounts());
    }
}
