/*
 * Checks the price lists from lookup to start-up: how an index maps to a price, what the
 * checked-in file must hold, and how a faulty file is refused. The fault tests break a copy of the
 * checked-in file in one place and expect a ContentDataException naming the file, the field and
 * the problem. All writing happens in a temporary folder, so the checked-in data stays as it is.
 */
using System.Text.Json.Nodes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class PriceListTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-prices-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets a folder of its
    /// own, which Dispose deletes with its contents.
    /// </summary>
    public PriceListTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, PriceTable.FileName);

    /// <summary>
    /// The index is clamped to the list: with three prices, 3 and 1000 both give the last one, 20,
    /// and -1 gives the first, 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    [InlineData(1000, 20)]
    [InlineData(-1, 5)]
    public void APriceListGivesItsLastPriceForEveryIndexPastItsEnd(int index, int price)
    {
        var list = new ListData { name = "test", data = [5, 10, 20] };
        Assert.Equal(price, list.GetValue(index));
    }

    [Fact]
    public void AnEmptyPriceListIsAnErrorNamingIt()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new ListData { name = "sword" }.GetValue(0));
        Assert.Contains("sword", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCheckedInPricesHoldAListForEveryBarrackAndTheThreeHeroLevels()
    {
        var t = PriceTable.Load(CheckedIn);
        // The barracks come from the game's own map, so one added there without a price list fails
        // here.
        foreach (var barrack in AIManager.BaseToNPC.Keys)
        {
            var list = t.Barrack(barrack);
            Assert.Equal(BarrackPopupUI.MaxSoldiers, list.data.Count);
            // Comparing with the sorted copy demands prices that never fall; equal neighbours are
            // allowed.
            Assert.Equal(list.data.Order(), list.data);
        }
        foreach (var list in new[] { t.Sword(), t.Shield(), t.Health() }) Assert.Equal(20, list.data.Count);
        // Every scene gets lists of its own.
        Assert.NotSame(t.Sword(), t.Sword());
    }

    /// <summary>
    /// Each row holds an edit for ContentDataTests.Apply, either a delete or a path with its new
    /// JSON value, then the field the error must name and a part of its message.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "delete barracks.BarrackGiant", "barracks.BarrackGiant", "is missing" },
        { "barracks.BarrackKnight=[1]", "barracks.BarrackKnight", "is not a known field" },
        { "barracks.BarrackArcher=[]", "barracks.BarrackArcher", "must hold at least one price" },
        { "sword=[]", "sword", "must hold at least one price" },
        { "shield[2]=-5", "shield[2]", "must be at least 0, not -5" },
        { "health[0]=1.5", "health[0]", "must be a whole number, not the number 1.5" },
        { "health=3", "health", "must be a list, not the number 3" },
        { "delete shield", "shield", "is missing" },
        { "armour=[1]", "armour", "is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyPriceFileIsRefusedNamingTheFieldAndTheProblem(string fault, string field, string problem)
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        ContentDataTests.Apply(doc, fault);
        var path = Path.Combine(dir, PriceTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => PriceTable.Load(path));
        Assert.Equal((path, field), (e.File, e.Field));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameRefusesToStartOnABadPriceFile()
    {
        // The other data files are copied unchanged, so the price file is the only possible reason
        // for the refusal.
        foreach (var f in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var path = Path.Combine(dir, PriceTable.FileName);
        File.WriteAllText(path, "{ \"barracks\": {}, \"sword\": [1], \"shield\": [1], \"health\": [1] }");
        using var rt = new Runtime();
        var e = Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
        Assert.Equal(path, e.File);
        // The refusal comes before any scene is registered, so no half-built game is left behind.
        Assert.Equal(0, rt.SceneCount);
        Assert.Throws<ContentDataException>(() => GameContent.CheckData(dir));
    }
}
