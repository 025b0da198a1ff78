/*
 * Appends one HapticStrength per feedback call to a list, so tests can check order and number
 * until Clear empties it.
 */
namespace Kestrune.Engine;

/// <summary>Haptics that remember what was asked of them, for tests.</summary>
public sealed class HapticsRecorder : IHaptics
{
    readonly List<HapticStrength> calls = new();

    /// <summary>
    /// A live view, not a snapshot: later calls appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<HapticStrength> Calls => calls;

    public int Count(HapticStrength strength)
    {
        int n = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i] == strength) n++;
        }
        return n;
    }

    public void Clear() => calls.Clear();

    public void Light() => calls.Add(HapticStrength.Light);

    public void Medium() => calls.Add(HapticStrength.Medium);

    public void Heavy() => calls.Add(HapticStrength.Heavy);
}
