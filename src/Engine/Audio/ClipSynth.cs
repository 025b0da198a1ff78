namespace Kestrune.Engine;

/// <summary>Shapes of a synthesised tone.</summary>
public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,
    /// <summary>Random values held for one cycle of the frequency: white at high rates, a rumble at low ones.</summary>
    Noise = 4,
}

/// <summary>Loudness over a tone: rise, fall to the sustain level, hold, fade out at the end (seconds).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Sharp start, quick fall: hits and clicks.</summary>
    public static Envelope Hit => new(0.002f, 0.08f, 0f, 0.02f);

    /// <summary>Plucked note: quick start, soft decay to a low hold.</summary>
    public static Envelope Pluck => new(0.005f, 0.15f, 0.25f, 0.08f);

    /// <summary>Held note with soft edges.</summary>
    public static Envelope Pad => new(0.03f, 0.1f, 0.8f, 0.1f);

    /// <summary>Full level throughout with tiny fades against clicks.</summary>
    public static Envelope Flat => new(0.003f, 0f, 1f, 0.003f);

    /// <summary>The level at <paramref name="t"/> seconds into a tone of <paramref name="duration"/> seconds.</summary>
    public float LevelAt(float t, float duration)
    {
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (Release > 0f)
        {
            float left = duration - t;
            if (left < Release) level *= MathF.Max(0f, left / Release);
        }
        return level;
    }
}

/// <summary>
/// Deterministic sound synthesis for generated clips: tones with sweeps and envelopes, filters, mixing
/// and concatenation. Samples are mono floats at <see cref="SampleRate"/>; noise has its own seeded
/// source and never touches the game's random numbers.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>
    /// A tone of <paramref name="seconds"/> whose frequency glides exponentially from
    /// <paramref name="startHz"/> to <paramref name="endHz"/>, shaped by the envelope and scaled by the gain.
    /// </summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, Envelope envelope, float gain = 1f, int seed = 1)
    {
        int n = SamplesFor(seconds);
        var s = new float[n];
        if (n == 0) return s;
        startHz = MathF.Max(1f, startHz);
        endHz = MathF.Max(1f, endHz);
        double ratio = Math.Log(endHz / startHz);
        double phase = 0;
        uint rng = (uint)seed * 2654435761u | 1u;
        float held = NextNoise(ref rng);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            double f = startHz * Math.Exp(ratio * (n > 1 ? i / (double)(n - 1) : 0));
            float v;
            switch (wave)
            {
                case Waveform.Sine: v = (float)Math.Sin(phase * 2 * Math.PI); break;
                case Waveform.Square: v = phase < 0.5 ? 1f : -1f; break;
                case Waveform.Triangle: v = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Waveform.Saw: v = (float)(2 * phase - 1); break;
                default: v = held; break;
            }
            s[i] = v * envelope.LevelAt(t, seconds) * gain;
            phase += f / SampleRate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (wave == Waveform.Noise) held = NextNoise(ref rng);
            }
            else if (wave == Waveform.Noise && f >= SampleRate / 2) held = NextNoise(ref rng);
        }
        return s;
    }

    static float NextNoise(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) / 8388607.5f - 1f;
    }

    /// <summary>A musical note's frequency: semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>Sum of the parts, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        }
        return s;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, s, at, p.Length);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> from <paramref name="atSeconds"/> on, cut at the target's end.</summary>
    public static void AddAt(float[] target, float[] part, float atSeconds, float gain = 1f)
    {
        int start = SamplesFor(atSeconds);
        int n = Math.Min(part.Length, target.Length - start);
        for (int i = 0; i < n; i++) target[start + i] += part[i] * gain;
    }

    /// <summary>A copy scaled by a factor.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        var s = new float[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = samples[i] * gain;
        return s;
    }

    /// <summary>A copy scaled so its loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in samples) max = MathF.Max(max, MathF.Abs(v));
        return max <= 0f ? (float[])samples.Clone() : Gain(samples, peak / max);
    }

    /// <summary>A copy through a one-pole low-pass filter (softens noise into thuds and rumbles).</summary>
    public static float[] LowPass(float[] samples, float cutoffHz)
    {
        var s = new float[samples.Length];
        float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1f, cutoffHz) / SampleRate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (samples[i] - y);
            s[i] = y;
        }
        return s;
    }

    /// <summary>A clip of the samples, clamped to -1..1.</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        var s = new float[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, s, SampleRate);
    }
}
