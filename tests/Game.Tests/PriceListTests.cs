/*
 * Checks price lookup on small lists built by hand, then loads the checked-in price table and
 * tests the length and order of its lists.
 */
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class PriceListTests
{
    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, PriceTable.FileName);

    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    [InlineData(1000, 20)]
    [InlineData(-1, 5)]
    public void APriceListGivesItsLastPriceForEveryIndexPastItsEnd(int index, int price)
    {
        // Index 2 is the last in range; 3 and 1000 run past the end and still give 20, while -1
        // gives the first price, 5.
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
        foreach (var barrack in AIManager.BaseToNPC.Keys)
        {
            var list = t.Barrack(barrack);
            // Raising MaxSoldiers needs longer barrack lists in the checked-in data too.
            Assert.Equal(BarrackPopupUI.MaxSoldiers, list.data.Count);
            // Sorting changes nothing only when prices never fall; equal neighbours pass.
            Assert.Equal(list.data.Order(), list.data);
        }
        foreach (var list in new[] { t.Sword(), t.Shield(), t.Health() }) Assert.Equal(20, list.data.Count);
        // Every scene gets lists of its own.
        Assert.NotSame(t.Sword(), t.Sword());
    }
}
