using System.Collections;
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Delayed actions, counter formatting, remapping and shuffling.</summary>
public static class Helper
{
    static readonly RuntimeLocal<Dictionary<float, WaitForSeconds>> waitTimes = new(() => new());
    static readonly RuntimeLocal<Dictionary<float, WaitForSecondsRealtime>> waitRealTimes = new(() => new());

    /// <summary>One game-time wait per exact delay, kept for the whole run of the game.</summary>
    public static Dictionary<float, WaitForSeconds> WaitTimes => waitTimes.Value;

    /// <summary>One real-time wait per exact delay, kept for the whole run of the game.</summary>
    public static Dictionary<float, WaitForSecondsRealtime> WaitRealTimes => waitRealTimes.Value;

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time, never inside
    /// this call. The wait belongs to the owner's object: deactivating or destroying it drops the action.
    /// </summary>
    public static Routine Wait(Behaviour owner, float delay, Action action) => owner.StartCoroutine(WaitCall(delay, action));

    /// <summary>The same as <see cref="Wait"/> in real time.</summary>
    public static Routine WaitRealTime(Behaviour owner, float delay, Action action) => owner.StartCoroutine(WaitCallRealtime(delay, action));

    public static IEnumerator WaitCall(float delay, Action action)
    {
        yield return GetWaitForSeconds(delay);
        action();
    }

    public static IEnumerator WaitCallRealtime(float delay, Action action)
    {
        yield return GetWaitForSecondsRealtime(delay);
        action();
    }

    public static WaitForSeconds GetWaitForSeconds(float delay)
    {
        var waits = WaitTimes;
        if (!waits.TryGetValue(delay, out var w))
        {
            w = new WaitForSeconds(delay);
            waits[delay] = w;
        }
        return w;
    }

    public static WaitForSecondsRealtime GetWaitForSecondsRealtime(float delay)
    {
        var waits = WaitRealTimes;
        if (!waits.TryGetValue(delay, out var w))
        {
            w = new WaitForSecondsRealtime(delay);
            waits[delay] = w;
        }
        return w;
    }

    /// <summary>
    /// Compact counter text: "#,0" below 1,000; thousands as "0.#k" / "0.##k" / "0.#k" below 10,000 /
    /// 100,000 / 1,000,000; millions as "0.##M" below 100,000,000 and "0.#M" above. Halves round away
    /// from zero; the separators are always a point and a comma.
    /// </summary>
    public static string FormatNumber(long num)
    {
        var c = CultureInfo.InvariantCulture;
        // Decimal holds every long exactly, so the rounding sees the true quotient.
        if (num >= 100_000_000) return Round(num / 1_000_000m, 1).ToString("0.#", c) + "M";
        if (num >= 1_000_000) return Round(num / 1_000_000m, 2).ToString("0.##", c) + "M";
        if (num >= 100_000) return Round(num / 1_000m, 1).ToString("0.#", c) + "k";
        if (num >= 10_000) return Round(num / 1_000m, 2).ToString("0.##", c) + "k";
        if (num >= 1_000) return Round(num / 1_000m, 1).ToString("0.#", c) + "k";
        // The counters show small numbers most of the time: their texts are made once, up front.
        if (num >= 0) return SmallNumbers[num];
        return num.ToString("#,0", c);
    }

    static readonly string[] SmallNumbers = MakeSmallNumbers();

    static string[] MakeSmallNumbers()
    {
        var texts = new string[1_000];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    static decimal Round(decimal v, int decimals) => Math.Round(v, decimals, MidpointRounding.AwayFromZero);

    /// <summary>Maps <paramref name="value"/> linearly from from1..to1 onto from2..to2, without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    /// <summary>Shuffles the list in place from <paramref name="startFrom"/> on; earlier items stay.</summary>
    public static void Reshuffle<T>(IList<T> list, int startFrom)
    {
        int n = list.Count;
        for (int i = Math.Max(0, startFrom); i < n; i++)
        {
            int j = Rand.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
