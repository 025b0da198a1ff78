/*
 * Covers the static Helper functions: number formatting, linear remapping, delayed actions and
 * list shuffling. Delayed actions run as coroutines on a Probe component, so those tests create a
 * world and step it by frames or seconds before looking at what fired. The shuffle tests compare
 * results and generator states after setting the same seed.
 */
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class HelperTests
{
    /// <summary>
    /// The unit and the number of decimals follow from the raw value, before rounding. So 9,999
    /// still gets one decimal and becomes 10k, 10,005 gets two and becomes 10.01k, and 999,999
    /// stays in thousands as 1000k. Halves round away from zero: 1,250 gives 1.3k. Negative numbers
    /// are written in full with group separators, down to long.MinValue, which has no positive
    /// counterpart.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1_000L, "1k")]
    [InlineData(1_240L, "1.2k")]
    [InlineData(1_250L, "1.3k")]
    [InlineData(9_999L, "10k")]
    [InlineData(10_000L, "10k")]
    [InlineData(10_005L, "10.01k")]
    [InlineData(12_340L, "12.34k")]
    [InlineData(99_999L, "100k")]
    [InlineData(100_000L, "100k")]
    [InlineData(250_000L, "250k")]
    [InlineData(999_999L, "1000k")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(1_500_000L, "1.5M")]
    [InlineData(1_005_000L, "1.01M")]
    [InlineData(99_999_999L, "100M")]
    [InlineData(100_000_000L, "100M")]
    [InlineData(123_456_789L, "123.5M")]
    [InlineData(long.MaxValue, "9223372036854.8M")]
    [InlineData(-999L, "-999")]
    [InlineData(-1_000L, "-1,000")]
    [InlineData(-4_200L, "-4,200")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void FormatNumber(long num, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // Decimal and group separators depend on the current culture, so it is pinned for the call
        // and put back even when the assertion throws.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, Helper.FormatNumber(num));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RemapIsLinearAndUnclamped()
    {
        Assert.Equal(150f, Helper.Remap(5, 0, 10, 100, 200));
        // Outside the source range the line simply goes on: 100 + 15 / 10 * 100 = 250.
        Assert.Equal(250f, Helper.Remap(15, 0, 10, 100, 200));
        Assert.Equal(90f, Helper.Remap(-1, 0, 10, 100, 200));
        // A source range of zero width divides by zero, so callers need two different bounds to
        // get a finite result.
        Assert.False(float.IsFinite(Helper.Remap(5, 3, 3, 100, 200)));
    }

    [Fact]
    public void WaitNeverRunsInsideTheCallAndOwnsItsAction()
    {
        Probe? a = null, b = null, c = null;
        using var w = GameWorld.With(() =>
        {
            a = new GameObject("a").AddComponent<Probe>();
            b = new GameObject("b").AddComponent<Probe>();
            c = new GameObject("c").AddComponent<Probe>();
        });
        var fired = new List<string>();
        Helper.Wait(a!, 0f, () => fired.Add("zero"));
        // Even a delay of zero leaves the action for the next frame, so code after the call runs
        // first.
        Assert.Empty(fired);
        w.Frames(1);
        Assert.Equal(new[] { "zero" }, fired);

        fired.Clear();
        Helper.Wait(a!, 1f, () => fired.Add("disabled component"));
        Helper.Wait(b!, 1f, () => fired.Add("deactivated"));
        Helper.Wait(c!, 1f, () => fired.Add("destroyed"));
        w.Seconds(0.5f);
        // Halfway through the delay, each owner is put out of action in a different way. Disabling
        // the component leaves its wait running; deactivating or destroying the object ends it.
        a!.enabled = false;
        b!.gameObject.SetActive(false);
        EngineObject.Destroy(c!.gameObject);
        w.Seconds(0.5f);
        // Activating the object again does not resume the lost wait, although the second that
        // follows would be long enough for it.
        b.gameObject.SetActive(true);
        w.Seconds(1f);
        Assert.Equal(new[] { "disabled component" }, fired);

        fired.Clear();
        var stopped = Helper.Wait(b, 0.2f, () => fired.Add("stopped"));
        // The handle returned by Wait must be stopped on the component that runs it.
        b.StopCoroutine(stopped);
        w.Seconds(0.5f);
        Assert.Empty(fired);
    }

    [Fact]
    public void EveryWaitRunsItsOwnDelayWhileSharingTheWaitObject()
    {
        Probe? p = null;
        using var w = GameWorld.With(() => p = new GameObject("p").AddComponent<Probe>());
        var at = new List<(string, float)>();
        Helper.Wait(p!, 2f, () => at.Add(("first", Time.time)));
        w.Seconds(1f);
        // Starts one second into the first wait with the same cached wait object. The actions must
        // still fire one second apart, so the countdown cannot live in the shared object.
        Helper.Wait(p!, 2f, () => at.Add(("second", Time.time)));
        w.Seconds(2.5f);
        Assert.Equal(2, at.Count);
        Assert.Equal("first", at[0].Item1);
        Assert.InRange(at[0].Item2, 2f, 2.02f);
        Assert.InRange(at[1].Item2 - at[0].Item2, 0.98f, 1.02f);
        Assert.Same(Helper.GetWaitForSeconds(2f), Helper.GetWaitForSeconds(2f));
        // BitIncrement gives the next larger float, so even the closest possible delays must not
        // share a cached object.
        Assert.NotSame(Helper.GetWaitForSeconds(0.1f), Helper.GetWaitForSeconds(MathF.BitIncrement(0.1f)));
        Assert.Same(Helper.GetWaitForSecondsRealtime(2f), Helper.GetWaitForSecondsRealtime(2f));
    }

    [Fact]
    public void WaitRealTimeRunsOnRealTimeAndWaitOnGameTime()
    {
        Probe? p = null;
        using var w = GameWorld.With(() => p = new GameObject("p").AddComponent<Probe>());
        var fired = new List<string>();
        Helper.Wait(p!, 1f, () => fired.Add("game"));
        Helper.WaitRealTime(p!, 1f, () => fired.Add("real"));
        // A long frame: one second of real time, but game time advances by at most a third of a second.
        w.Rt.Step(1f);
        Assert.Equal(new[] { "real" }, fired);
        // Two more capped steps bring game time to three thirds of a second, enough for the one
        // second wait.
        w.Rt.Step(1f);
        w.Rt.Step(1f);
        Assert.Equal(new[] { "real", "game" }, fired);
    }

    [Fact]
    public void ReshuffleKeepsThePrefixAndDrawsOncePerShuffledItem()
    {
        using var w = new GameWorld(seed: 99);
        var list = Enumerable.Range(0, 10).ToList();
        Rand.InitState(5);
        Helper.Reshuffle(list, 3);
        Assert.Equal(new[] { 0, 1, 2 }, list.Take(3));
        // Sorting gives back the original numbers, so the shuffle neither lost nor repeated an
        // item.
        Assert.Equal(Enumerable.Range(0, 10), list.OrderBy(x => x));
        var after = Rand.state;

        Rand.InitState(5);
        // Replays the expected draws, one for each index from 3 to 9. The last one, Range(9, 10),
        // has a single possible result but still advances the generator and must be counted.
        for (int i = 3; i < 10; i++) Rand.Range(i, 10);
        Assert.Equal(Rand.state, after);

        var again = Enumerable.Range(0, 10).ToList();
        Rand.InitState(5);
        Helper.Reshuffle(again, 3);
        Assert.Equal(list, again);

        var one = new List<string> { "x" };
        Helper.Reshuffle(one, 0);
        Assert.Equal(new[] { "x" }, one);
        var state = Rand.state;
        var full = new List<int> { 1, 2, 3 };
        // A start at or past the end of the list leaves it alone and draws nothing.
        Helper.Reshuffle(full, 3);
        Helper.Reshuffle(full, 7);
        Assert.Equal(new[] { 1, 2, 3 }, full);
        Assert.Equal(state, Rand.state);
    }

    [Fact]
    public void ReshuffleIsUniform()
    {
        using var w = new GameWorld(seed: 7);
        var counts = new Dictionary<string, int>();
        for (int n = 0; n < 6000; n++)
        {
            var l = new List<char> { 'a', 'b', 'c' };
            Helper.Reshuffle(l, 0);
            var key = new string(l.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Three items have six orders, so 6000 shuffles should give about 1000 of each. The band
        // of 150 either way is roughly five standard deviations.
        foreach (var c in counts.Values) Assert.InRange(c, 850, 1150);
    }
}
