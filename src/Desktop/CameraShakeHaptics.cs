using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// Haptics on the desktop: a brief shake of the drawn camera, bigger and longer for stronger feedback.
/// A new pulse replaces a weaker one in progress and never cuts a stronger one short.
/// </summary>
public sealed class CameraShakeHaptics : IHaptics, ICameraShake
{
    // Amplitude in metres and duration in seconds per strength.
    static readonly (float amplitude, float duration)[] Pulses = [(0.03f, 0.10f), (0.07f, 0.16f), (0.14f, 0.26f)];

    float amplitude;
    float duration;
    float remaining;
    float phase;

    public Vector3 Offset { get; private set; }

    public bool IsShaking => remaining > 0f;

    public void Light() => Pulse(HapticStrength.Light);

    public void Medium() => Pulse(HapticStrength.Medium);

    public void Heavy() => Pulse(HapticStrength.Heavy);

    public void Pulse(HapticStrength strength)
    {
        var (a, d) = Pulses[Math.Clamp((int)strength, 0, Pulses.Length - 1)];
        float current = remaining > 0f ? amplitude * remaining / duration : 0f;
        if (current >= a) return;
        amplitude = a;
        duration = d;
        remaining = d;
    }

    /// <summary>Moves the shake on by real seconds; called once per drawn frame.</summary>
    public void Advance(float dt)
    {
        if (remaining <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        remaining = MathF.Max(0f, remaining - MathF.Max(0f, dt));
        phase += MathF.Max(0f, dt);
        float k = amplitude * (remaining / duration);
        // Two unrelated frequencies so the eye wanders rather than swings on a line.
        Offset = new Vector3(MathF.Sin(phase * 71f) * k, MathF.Sin(phase * 53f + 1.3f) * k, 0f);
    }
}
