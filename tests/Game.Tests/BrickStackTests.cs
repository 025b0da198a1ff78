/*
 * Checks which bricks of the hero's carried stack are visible as rocks are saved, deposited,
 * poured and sold. Load starts the real game scene with an optional saved rock count; a test then
 * raises a rock event and compares the saved count, the depositor's index and the number of active
 * bricks, which can differ because the save may exceed the bricks or fall below zero. A caller of
 * Load owns the returned world and must dispose it. The shadow test builds its own 60-brick scene
 * instead and calls EnableBricks directly.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero's 30-brick stack in the real game scene, and a 60-brick stack for its shadow block.</summary>
public class BrickStackTests
{
    /// <summary>
    /// The count goes into the store before LoadGame, so the stack finds it when the scene starts.
    /// Null leaves the key unwritten, as in a new game.
    /// </summary>
    static (GameWorld w, PlayerController hero, PlayerRockDepositor stack) Load(int? savedRock = null)
    {
        var w = new GameWorld();
        if (savedRock is int r) w.Rt.Store.SetInt(nameof(PPKeys.Rock), r);
        w.LoadGame();
        var hero = w.Find<PlayerController>();
        return (w, hero, hero.playerWeapon!.rockDepositor!);
    }

    static int Shown(PlayerRockDepositor s) => s.brickList.Count(b => b.activeSelf);

    static int Saved => PPController.GetItem(PPKeys.Rock);

    [Fact]
    public void ANewGameStartsWithAnEmptyStack()
    {
        var (w, _, stack) = Load();
        using (w)
        {
            Assert.Equal(HeroContent.StackBricks, stack.Capacity);
            Assert.Equal(0, stack.index);
            Assert.Equal(0, Shown(stack));
            Assert.Equal("Brick - 0", stack.brickList[0].name);
            Assert.Equal("Brick - 29", stack.brickList[29].name);
        }
    }

    [Fact]
    public void PoursFromAStackFullerThanItsBricksHideBricksOnlyOnceTheCountIsDownToThem()
    {
        var (w, _, stack) = Load(45);
        using (w)
        {
            Assert.Equal(30, Shown(stack));
            // Fifteen pours take the count from 45 to 30 without hiding a brick; the sixteenth
            // makes it 29 and hides the last brick, number 29.
            for (int i = 0; i < 15; i++) EventsController.RaiseUseRockEvent();
            Assert.Equal(30, Shown(stack));
            Assert.Equal(30, stack.index);
            EventsController.RaiseUseRockEvent();
            Assert.Equal(29, Shown(stack));
            Assert.False(stack.brickList[29].activeSelf);
            Assert.Equal(29, Saved);
        }
    }

    /// <summary>
    /// 28 + 5 gives 33 for both the save and the index but shows only the 30 bricks there are. From
    /// -4, a deposit of 2 saves -2 while the index counts up from 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 210, 210, 30, 30)]
    [InlineData(0, 1, 1, 1, 1)]
    [InlineData(28, 5, 33, 33, 30)]
    // a saved count below zero (pours have no floor) starts the stack again from nothing
    [InlineData(-4, 2, -2, 2, 2)]
    public void ADepositRaisesTheSaveAndTheStackUpToItsBricks(int before, int amount, int saved, int index, int shown)
    {
        var (w, _, stack) = Load(before);
        using (w)
        {
            EventsController.RaiseBulkDepositRockEvent(amount);
            Assert.Equal(saved, Saved);
            Assert.Equal(index, stack.index);
            Assert.Equal(shown, Shown(stack));
        }
    }

    [Fact]
    public void ADepositWhileRidingCountsButShowsNothing()
    {
        var (w, hero, stack) = Load(2);
        using (w)
        {
            hero.DisableAnimation(true);
            Assert.Equal(0, Shown(stack));
            EventsController.RaiseBulkDepositRockEvent(3);
            Assert.Equal((5, 5, 0), (Saved, stack.index, Shown(stack)));
            // Even a direct request to show the stack has no effect while he rides.
            stack.SetDepositor(true);
            Assert.Equal(0, Shown(stack));
            // back on foot, the next switch to the axe shows the right bricks
            hero.DisableAnimation(false);
            hero.playerWeapon!.ReadyForMine();
            Assert.Equal(5, Shown(stack));
        }
    }

    [Fact]
    public void ASaleStartsTheStackAgainFromTheSavedCount()
    {
        var (w, _, stack) = Load(45);
        using (w)
        {
            // 45 - 33 = 12 is stored by hand before the event, so the lowered count is already
            // there when the stack handles the sale.
            w.Rt.Store.SetInt(nameof(PPKeys.Rock), 12);
            EventsController.RaiseBulkUseRockEvent(33);
            Assert.Equal(12, stack.index);
            Assert.Equal(12, Shown(stack));
        }
    }

    [Fact]
    public void TheSwordHidesTheStackAndTheLastPourHidesTheShadow()
    {
        var (w, hero, stack) = Load(2);
        using (w)
        {
            hero.playerWeapon!.ReadyForAttack();
            Assert.Equal(0, Shown(stack));
            Assert.False(stack.shadowCast!.gameObject.activeSelf);
            hero.playerWeapon.ReadyForMine();
            Assert.Equal(2, Shown(stack));
            EventsController.RaiseUseRockEvent();
            Assert.True(stack.shadowCast.gameObject.activeSelf);
            EventsController.RaiseUseRockEvent();
            Assert.False(stack.shadowCast.gameObject.activeSelf);
            Assert.Equal(0, Shown(stack));
        }
    }

    [Theory]
    [InlineData(10, 0f)]
    [InlineData(49, 0f)]
    [InlineData(50, 0.2f)]
    [InlineData(60, 0.2f)]
    public void TheShadowBlockIsAsHighAsTheTopBrickAndDeepensEvery50Bricks(int bricks, float depth)
    {
        PlayerRockDepositor stack = null!;
        using var w = GameWorld.With(() =>
        {
            var hero = new GameObject("Hero");
            hero.AddComponent<PlayerController>();
            var holder = new GameObject("Stack");
            holder.transform.SetParent(hero.transform, false);
            holder.transform.localPosition = new Vector3(0f, 0.5f, -0.1f);
            for (int i = 0; i < 60; i++)
            {
                var b = new GameObject("b");
                b.transform.SetParent(holder.transform, false);
                b.transform.localPosition = new Vector3(0f, 0.1f * i, 0f);
            }
            var shadow = new GameObject("Shadow");
            shadow.transform.SetParent(hero.transform, false);
            // brickList is never filled here, so the depositor has to collect the bricks itself;
            // all 60 are children of the holder before it is added.
            stack = holder.AddComponent<PlayerRockDepositor>();
            stack.shadowCast = shadow.transform;
        });
        w.Frames(1);
        stack.EnableBricks(bricks);
        float peak = 0.1f * (bricks - 1);
        Assert.Equal(peak, stack.highestPeakBrick, 4);
        Assert.Equal(new Vector3(1f, peak, depth), stack.shadowCast!.localScale);
        var p = stack.shadowCast.localPosition;
        // The block is centred so that it grows upward from the holder's height: 10 bricks give a
        // peak of 0.9 and a centre at 0.5 + 0.45 = 0.95. A depth of 0.2 puts Z at -0.43, which
        // keeps the near face of a unit block at -0.33.
        Assert.Equal(0.5f + peak * 0.5f, p.Y, 4);
        Assert.Equal(-(depth * 0.5f) - 0.33f, p.Z, 4);
        // asking for more than there are, or fewer than none, changes nothing
        stack.EnableBricks(61);
        stack.EnableBricks(-1);
        Assert.Equal(peak, stack.highestPeakBrick, 4);
    }
}
