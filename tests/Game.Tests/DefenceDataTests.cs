using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The enemy hero's and the cannons' tuning files as they are checked in.</summary>
public sealed class DefenceDataTests
{
    [Fact]
    public void TheCheckedInCurvesRiseFromTheBottomStatToTheTopAtTheirMaxLevel()
    {
        var t = EnemyHeroTable.Load(Path.Combine(GameContent.DefaultDataDirectory, EnemyHeroTable.FileName));
        // The components of MaxLevel belong to health, damage and armour in that order, so the
        // curves below must be listed the same way.
        var maxima = new[] { t.MaxLevel.x, t.MaxLevel.y, t.MaxLevel.z };
        var curves = new[] { t.HealthCurve(), t.DamageCurve(), t.ArmorCurve() };
        for (int i = 0; i < 3; i++)
        {
            int last = -1;
            // Running five levels past the maximum shows that the stat level stays within 20
            // there. Using the previous result as the lower bound makes any drop fail; the -1
            // before the first pass is raised to 0.
            for (int level = 1; level <= maxima[i] + 5; level++)
            {
                int c = EnemyHeroController.StatLevel(curves[i], level, maxima[i]);
                Assert.InRange(c, Math.Max(0, last), 20);
                last = c;
            }
            Assert.Equal(20, last);
            Assert.True(EnemyHeroController.StatLevel(curves[i], 1, maxima[i]) <= 1);
        }
        // straight pieces between the keys: the health curve's middle key is met exactly, halfway along it too
        var health = t.HealthCurve();
        Assert.Equal(0.275f, health.Evaluate(0.25f), 4);
    }
}
