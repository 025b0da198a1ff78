using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>Platform haptics that write down what they are asked, in order.</summary>
public sealed class HapticsRecorder : IHaptics
{
    public List<HapticStrength> Calls { get; } = new();

    public int Count(HapticStrength strength) => Calls.Count(c => c == strength);

    public void Light() => Calls.Add(HapticStrength.Light);

    public void Medium() => Calls.Add(HapticStrength.Medium);

    public void Heavy() => Calls.Add(HapticStrength.Heavy);
}
