/*
 * Follows a rock from the first axe hit to its replacement. Make builds a Field (world, rock, list
 * of pieces, log of deposits), runs one frame and then subscribes to the static deposit event;
 * Dispose unsubscribes and ends the world. Tests strike pieces by index, advance time by frames or
 * seconds, and read counters that move at different moments: stoneBroken at the hit, the deposit
 * 0.5 s later, and the landing at about 0.7 s, where the fifth one sets spawnDone.
 * RockController.RockList, RockSpawner.Instance and the event are static, so a Field has to be
 * disposed before the next is made.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>One real rock of ten pieces, a spawner and a hero to fly to; pieces are struck directly.</summary>
public class RockMiningTests
{
    sealed class Field : IDisposable
    {
        public GameWorld World = null!;
        public RockController Rock = null!;
        public List<Collider> Pieces = new();
        public List<(double time, int amount)> Deposits = new();
        Action<int>? listener;

        public double Now => World.Rt.Clock.GameTime;

        public void Listen()
        {
            // The delegate is kept in a field because Dispose must remove this same instance; left
            // on the static event, it would go on recording deposits from later tests.
            listener = a => Deposits.Add((Now, a));
            EventsController.OnBulkDepositRockEvent += listener;
        }

        public void Hit(int i) => Rock.HitByAxe(Pieces[i]);

        /// <summary>
        /// Counts over the list taken at the start, so pieces already collected and destroyed still
        /// count under their last tag.
        /// </summary>
        public int Tagged(string tag) => Pieces.Count(p => p.CompareTag(tag));

        public void Dispose()
        {
            EventsController.OnBulkDepositRockEvent -= listener;
            World.Dispose();
        }
    }

    static readonly Vector3 RockAt = new(4f, 0f, 6f);

    static Field Make(bool spawner = true)
    {
        var f = new Field();
        f.World = GameWorld.With(() =>
        {
            var data = new GameObject("DataManager").AddComponent<DataManager>();
            var hero = new GameObject("Hero");
            hero.transform.position = new Vector3(0f, 0f, 3f);
            data.playerLife = hero.AddComponent<PlayerLife>();
            var template = RockModel.Template();
            if (spawner) new GameObject("RockSpawner").AddComponent<RockSpawner>().rockTemplate = template;
            f.Rock = EngineObject.Instantiate(template, RockAt, Quaternion.Identity).GetComponent<RockController>()!;
        });
        f.World.Frames(1);
        f.Rock.Pieces!.GetComponentsInChildren(true, f.Pieces);
        f.Listen();
        return f;
    }

    [Fact]
    public void ARockIsListedWhileItStandsAndItsPiecesAreHittableStone()
    {
        using var f = Make();
        Assert.Contains(f.Rock.transform, RockController.RockList);
        Assert.Equal(RockModel.PieceCount, f.Pieces.Count);
        Assert.All(f.Pieces, p =>
        {
            Assert.Equal(Layer.Objects, p.gameObject.layer);
            Assert.True(p.CompareTag(Tag.RockStatic));
            Assert.True(p.GetComponent<Rigidbody>()!.isKinematic);
            Assert.False(p.isTrigger);
        });
        Assert.Null(f.Rock.Pieces!.GetComponent<Collider>());
    }

    [Fact]
    public void APieceHitTwiceCountsOnce()
    {
        using var f = Make();
        f.Hit(0);
        f.Hit(0);
        Assert.Equal(1, f.Rock.stoneBroken);
        // The first hit takes the piece off the hittable layer and hands it to physics, and the
        // second finds it broken and changes nothing. One deposit and a stoneCount of 1 a second
        // later confirm that the pay is not doubled either.
        Assert.Equal(Layer.Disable, f.Pieces[0].gameObject.layer);
        Assert.False(f.Pieces[0].GetComponent<Rigidbody>()!.isKinematic);
        Assert.Same(FieldHeroPalette.StoneBroken, f.Pieces[0].GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.False(f.Rock.ps!.isEmitting);
        f.World.Seconds(1f);
        Assert.Single(f.Deposits);
        Assert.Equal(1, f.Rock.stoneCount);
    }

    [Fact]
    public void EachPiecePaysOneRockHalfASecondAfterItsHitBeforeItHasShrunkAway()
    {
        using var f = Make();
        double hit = f.Now;
        f.Hit(1);
        f.Hit(2);
        f.Hit(3);
        var piece = f.Pieces[1];
        // At 60 frames a second, 29 frames are 0.483 s and 31 are 0.517 s, so the pay at 0.5 s
        // falls between the checks. Three hits give three deposits of 1, not one of 3.
        f.World.Frames(29);
        Assert.Empty(f.Deposits);
        f.World.Frames(2);
        Assert.Equal(3, f.Deposits.Count);
        Assert.All(f.Deposits, d =>
        {
            Assert.Equal(1, d.amount);
            // Allows one frame of lateness plus rounding, as a deposit can only happen on a frame.
            Assert.InRange(d.time - hit, 0.5 - 1e-6, 0.5 + 1.01 / 60.0);
        });
        // flying now: a trigger on its old layer, heading for the hero, not yet gone
        Assert.Equal(Layer.Objects, piece.gameObject.layer);
        Assert.True(piece.isTrigger);
        Assert.True(piece.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(piece.GetComponent<MoveTowards>());
        Assert.False(piece.IsDestroyed);
        Assert.True(piece.transform.localScale.X > 0f);
        // About 0.77 s after the hit, past the landing at 0.7 s that destroys the piece.
        f.World.Seconds(0.25f);
        Assert.True(piece.IsDestroyed);
        Assert.Equal(3, f.Rock.stoneCount);
        Assert.Equal(RockModel.PieceCount - 3, f.Rock.Pieces!.childCount);
    }

    [Fact]
    public void HitOneAtATimeTheFifthHitBreaksTheRestAndTheFifthLandingSchedulesTheNewRock()
    {
        using var f = Make();
        for (int i = 0; i < 4; i++)
        {
            // Each of these hits breaks its own piece only, and the 0.8 s wait lets it land before
            // the next hit.
            f.Hit(i);
            Assert.Equal(i + 1, f.Tagged(Tag.RockDynamic));
            f.World.Seconds(0.8f);
        }
        Assert.Equal(6, f.Rock.Pieces!.childCount);
        Assert.False(f.Rock.spawnDone);
        double fifth = f.Now;
        f.Hit(4);
        Assert.Equal(RockModel.PieceCount, f.Rock.stoneBroken);
        // All ten are tagged by now; subtracting the four collected earlier leaves the six that
        // this hit brought down.
        Assert.Equal(6, f.Tagged(Tag.RockDynamic) - 4);
        // 41 frames are 0.683 s and 43 are 0.717 s, which puts the landing at 0.7 s.
        f.World.Frames(41);
        Assert.False(f.Rock.spawnDone);
        f.World.Frames(2);
        Assert.True(f.Rock.spawnDone);
        Assert.Equal(RockModel.PieceCount, f.Deposits.Count);

        // off the list a second later, and gone, as nothing is left of it
        f.World.Seconds(0.95f);
        Assert.Contains(f.Rock.transform, RockController.RockList);
        f.World.Seconds(0.1f);
        Assert.DoesNotContain(f.Rock.transform, RockController.RockList);
        Assert.True(f.Rock.IsDestroyed);

        // the new rock stands a minute after the scheduling, whole, with fresh counters
        f.World.Seconds((float)(fifth + 0.7 + RockSpawner.RespawnDelay - f.Now) - 0.05f);
        Assert.Empty(RockController.RockList);
        f.World.Seconds(0.1f);
        var copy = Assert.Single(RockController.RockList);
        Assert.Equal(RockAt, copy.position);
        var fresh = copy.GetComponent<RockController>()!;
        Assert.Equal((0, 0, false), (fresh.stoneBroken, fresh.stoneCount, fresh.spawnDone));
        Assert.Equal(RockModel.PieceCount, fresh.Pieces!.childCount);
        Assert.True(fresh.ps!.isEmitting);
    }

    [Fact]
    public void ARockWithPiecesStillStandingStaysUntilTheLastOneIsCollected()
    {
        using var f = Make();
        for (int i = 0; i < 4; i++) f.Hit(i);
        // At 0.6 s the four pieces are paid but still flying, so the fifth hit breaks only its
        // own. With four landed, as in the one-at-a-time test, the same hit brings down the rest.
        f.World.Seconds(0.6f);
        f.Hit(4);
        f.World.Seconds(0.8f);
        // the fifth landing scheduled the new rock with five pieces still on this one
        Assert.True(f.Rock.spawnDone);
        Assert.Equal(5, f.Tagged(Tag.RockStatic));
        f.World.Seconds(1.2f);
        // Leaving the list and being destroyed are separate: the list is left a second after
        // scheduling, but the object stays while pieces hang on it.
        Assert.DoesNotContain(f.Rock.transform, RockController.RockList);
        Assert.False(f.Rock.IsDestroyed);
        // one more hit brings the rest down with it; the emptied rock then goes
        f.Hit(5);
        Assert.Equal(0, f.Tagged(Tag.RockStatic));
        f.World.Seconds(0.75f);
        Assert.True(f.Rock.IsDestroyed);
        Assert.Equal(RockModel.PieceCount, f.Deposits.Count);
    }

    [Fact]
    public void WithoutASpawnerTheRockReportsItIsNotReCreated()
    {
        using var f = Make(spawner: false);
        // The static could still hold a spawner from elsewhere, so it is cleared to make sure
        // there is none.
        RockSpawner.Instance = null;
        for (int i = 0; i < 5; i++)
        {
            f.Hit(i);
            f.World.Seconds(0.8f);
        }
        Assert.True(f.World.Log.Has(LogType.Error, "No RockSpawner"));
        // Scheduling still counts as done after the error, and all ten pieces pay as usual.
        Assert.True(f.Rock.spawnDone);
        Assert.Equal(RockModel.PieceCount, f.Deposits.Count);
    }
}
