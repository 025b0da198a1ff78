/*
 * Loads the enemy hero and cannon tuning files through their table classes, first as checked in
 * and then with one fault written into a copy. The curve test feeds the hero's loaded curves to
 * EnemyHeroController.StatLevel, the step that turns a game level into a stat level. Each fault
 * case edits the JSON, saves it in a temporary directory, and expects both the table's own Load
 * and the start-up registration to refuse it.
 */
using System.Text.Json.Nodes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The enemy hero's and the cannons' tuning files: read as they are checked in, refused naming the field when broken.</summary>
public sealed class DefenceDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the random name gives every case its own
    /// directory, which Dispose removes with its contents.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-defence-" + Guid.NewGuid().ToString("N"));

    public DefenceDataTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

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

    /// <summary>
    /// Columns are the file, the edit, the field the error must name, and a part of its problem
    /// text. An edit either deletes a path or assigns it a JSON value, and each row breaks one
    /// thing only, so the named field can't come from another fault.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults() => new()
    {
        { EnemyHeroTable.FileName, "delete maxLevel.z", "maxLevel.z", "is missing" },
        { EnemyHeroTable.FileName, "maxLevel.x=0", "maxLevel.x", "must be at least 1, not 0" },
        { EnemyHeroTable.FileName, "healthUpgrade=[]", "healthUpgrade", "must hold at least one key" },
        { EnemyHeroTable.FileName, "damageUpgrade[1].time=0", "damageUpgrade[1].time", "must come after the time of the key before it" },
        { EnemyHeroTable.FileName, "armorUpgrade[0].value=1.5", "armorUpgrade[0].value", "must be between 0 and 1, not 1.5" },
        { EnemyHeroTable.FileName, "armorUpgrade[0].slope=1", "armorUpgrade[0].slope", "is not a known field" },
        { EnemyHeroTable.FileName, "maxDamage=\"high\"", "maxDamage", "must be a whole number, not the text \"high\"" },
        { CannonTable.FileName, "detectionRadius=0", "detectionRadius", "must be between 1 and 40, not 0" },
        { CannonTable.FileName, "enemy.maxDamage=2", "enemy.maxDamage", "must be between 5 and 10000, not 2" },
        { CannonTable.FileName, "delete enemy.damageRadius", "enemy.damageRadius", "is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedNamingTheFieldAndTheProblem(string file, string fault, string field, string problem)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(GameContent.DefaultDataDirectory, file)))!;
        // Edits the parsed document in place; the checked-in file is only read.
        ContentDataTests.Apply(doc, fault);
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => file == CannonTable.FileName ? CannonTable.Load(path) : EnemyHeroTable.Load(path));
        Assert.Equal((path, field), (e.File, e.Field));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // the game does not start on it
        foreach (var f in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json"))
        {
            // The other data files are copied unchanged and the broken one is left as written
            // above, so the refusal by Register comes from that fault and not from a missing file.
            if (Path.GetFileName(f) != file) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        }
        using var rt = new Runtime();
        Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
    }
}
