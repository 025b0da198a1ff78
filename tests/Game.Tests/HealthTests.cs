/*
 * Pins down how ALife changes health through damage, healing and direct setting, and whom it tells
 * about it. Make builds a world with one CountingLife, whose counter records calls of the
 * overridden method while a list records the event, so the tests can tell the two notifications
 * apart. The random generator is shared state: the tests on ignored hits compare its state before
 * and after a hit to count the draws.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>A health kind that counts its own change calls.</summary>
public sealed class CountingLife : ALife
{
    /// <summary>
    /// Damage and healing raise this along with the event; SetHealth raises the event alone.
    /// </summary>
    public int changes;

    public override void OnHealthChange() => changes++;
}

public class HealthTests
{
    /// <summary>
    /// The fields are set inside the With callback, and the maximum then equals the given health.
    /// The listener is attached once the world exists, so the list starts with the test's own
    /// actions. The caller has to dispose the world.
    /// </summary>
    static (GameWorld world, CountingLife life, List<int> heard) Make(int health, float multiplier = 1f, int ignore = -1)
    {
        CountingLife? life = null;
        var w = GameWorld.With(() =>
        {
            life = new GameObject("target").AddComponent<CountingLife>();
            life.health = health;
            life.damageMultiplier = multiplier;
            life.damageIgnoreChance = ignore;
        });
        var heard = new List<int>();
        life!.OnHealthChangeEvent += () => heard.Add(life.health);
        return (w, life, heard);
    }

    /// <summary>
    /// The scaled hit is cut towards zero: 10 * 0.65 = 6.5 takes 6 and leaves 94, 1 * 0.5 takes
    /// nothing, and -3 * 0.5 = -1.5 adds 1. Huge hits stop at 0 instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(100, 0.65f, 10, 94)]
    [InlineData(100, 0.99f, 10, 91)]
    [InlineData(100, 1f, 0, 100)]
    [InlineData(80, 1f, 1_000_000, 0)]
    [InlineData(80, 1f, int.MaxValue, 0)]
    [InlineData(50, 1f, -20, 70)]
    [InlineData(10, 0.5f, 1, 10)]
    [InlineData(10, 0.5f, -3, 11)]
    public void TakeDamageTruncatesTheScaledHit(int health, float multiplier, int damage, int expected)
    {
        var (w, life, heard) = Make(health, multiplier);
        using (w)
        {
            Assert.Equal(health, life.maxHealth);
            life.TakeDamage(damage);
            Assert.Equal(expected, life.health);
            // One event is expected per hit, even in the rows where health does not change.
            Assert.Equal(new[] { expected }, heard);
            Assert.Equal(1, life.changes);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(100)]
    public void TheIgnoreChanceComparesOneDrawPerHit(int chance)
    {
        // With 1,000 health, 200 hits of 1 cannot reach zero, where a hit that landed would look
        // like an ignored one.
        var (w, life, heard) = Make(1_000, ignore: chance);
        using (w)
        {
            int ignored = 0;
            for (int seed = 0; seed < 200; seed++)
            {
                Rand.InitState(seed);
                // Draws the number that TakeDamage is about to draw; the same seed is set again
                // below so that the hit starts from the same state.
                int roll = Rand.Range(0, 100);
                var afterOneDraw = Rand.state;
                Rand.InitState(seed);
                int before = life.health;
                life.TakeDamage(1);
                // Equal states mean the hit made the same single draw, also when the chance is -1
                // or 0 and nothing can be ignored.
                Assert.Equal(afterOneDraw, Rand.state);
                bool wasIgnored = life.health == before;
                // The comparison is strict: a chance of 30 ignores rolls 0 to 29, and a chance of
                // 0 ignores none.
                Assert.Equal(roll < chance, wasIgnored);
                if (wasIgnored) ignored++;
            }
            Assert.Equal(200, heard.Count);
            if (chance <= 0) Assert.Equal(0, ignored);
            if (chance == 100) Assert.Equal(200, ignored);
            // About 60 of 200 are expected at 30 %. The seeds are fixed, so the count repeats from
            // run to run.
            if (chance == 30) Assert.InRange(ignored, 35, 85);
        }
    }

    [Fact]
    public void AnInactiveObjectIgnoresHitsEntirely()
    {
        var (w, life, heard) = Make(50);
        using (w)
        {
            life.isActive = false;
            var state = Rand.state;
            life.TakeDamage(30);
            Assert.Equal(50, life.health);
            Assert.Empty(heard);
            Assert.Equal(0, life.changes);
            // An unchanged state shows that the inactive check comes before the random draw.
            Assert.Equal(state, Rand.state);
        }
    }

    [Fact]
    public void HealStaysWithinZeroAndTheMaximum()
    {
        var (w, life, heard) = Make(100);
        using (w)
        {
            life.health = 90;
            life.Heal(50);
            Assert.Equal(100, life.health);
            // Assigning the field directly tells nobody, which is why the list below holds just
            // the two results of Heal.
            life.health = 90;
            life.Heal(-200);
            Assert.Equal(0, life.health);
            Assert.Equal(new[] { 100, 0 }, heard);
            Assert.Equal(2, life.changes);
        }
    }

    [Fact]
    public void SetHealthSetsBothAndTellsOnlyTheListeners()
    {
        var (w, life, heard) = Make(100);
        using (w)
        {
            life.SetHealth(140);
            Assert.Equal(140, life.health);
            Assert.Equal(140, life.maxHealth);
            Assert.Equal(new[] { 140 }, heard);
            Assert.Equal(0, life.changes);
        }
    }

    [Fact]
    public void ThePlainKindsShareTheDefaults()
    {
        // These are built with new, outside a world, so the checks see the initial field values.
        // The default chance of -1 is below any roll, so no hit is ignored.
        foreach (var life in new ALife[] { new NPCLife(), new ObjectLife(), new PlayerLife() })
        {
            Assert.True(life.isActive);
            Assert.Equal(-1, life.damageIgnoreChance);
            Assert.Equal(1f, life.damageMultiplier);
            Assert.IsAssignableFrom<ITakeDamage>(life);
            Assert.IsAssignableFrom<IDoHeal>(life);
        }
    }
}
