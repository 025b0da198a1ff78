/*
 * Checks the synthesiser that builds sound samples as float arrays: tones, sweeps, envelopes,
 * noise, mixing and filtering. Pitch is measured without a spectrum, by counting sign changes with
 * Crossings, since a plain tone changes sign twice per period. Expected counts are therefore twice
 * the frequency times the seconds examined, with a margin for where the samples fall.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class ClipSynthTests
{
    /// <summary>
    /// Compares the sign of each sample with the one before, counting zero as positive: 0.5, 0,
    /// -0.5, 0.5 gives 2. Spans of zero or one sample give 0.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f)) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void TonesHaveTheirPitchAndLength(Waveform wave)
    {
        var s = ClipSynth.Tone(wave, 440f, 440f, 1f, Envelope.Flat);
        Assert.Equal(ClipSynth.SampleRate, s.Length);
        // 440 Hz for one second makes about 880 sign changes.
        Assert.InRange(Crossings(s), 870, 890);
        Assert.InRange(s.Max(MathF.Abs), 0.95f, 1.0001f);
    }

    [Fact]
    public void ASweepGlidesFromItsStartToItsEndFrequency()
    {
        var s = ClipSynth.Tone(Waveform.Sine, 200f, 800f, 2f, Envelope.Flat);
        // The sweep lasts 2 s, so a twentieth of it is a tenth of a second. A steady 200 Hz would
        // cross 40 times in that window and 800 Hz 160 times; the ranges allow for the glide
        // inside it.
        int tenth = s.Length / 20;
        Assert.InRange(Crossings(s.AsSpan(0, tenth)), 38, 46);
        Assert.InRange(Crossings(s.AsSpan(s.Length - tenth)), 150, 162);
    }

    [Fact]
    public void TheEnvelopeRisesFallsHoldsAndFadesOut()
    {
        // In order: rise time, fall time, held level and fade time. The fade is counted back from
        // the end, so for a 1 s sound it starts at 0.8 s, and at 0.9 s half of the 0.5 level is
        // left.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.LevelAt(0f, 1f), 4);
        Assert.Equal(0.5f, env.LevelAt(0.05f, 1f), 4);
        Assert.Equal(1f, env.LevelAt(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.LevelAt(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.LevelAt(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.LevelAt(0.9f, 1f), 4);
        Assert.Equal(0f, env.LevelAt(1f, 1f), 4);
    }

    [Fact]
    public void NoiseIsDeterministicPerSeedAndLeavesTheGameRandomAlone()
    {
        Rand.InitState(3);
        var state = Rand.state;
        var a = ClipSynth.Tone(Waveform.Noise, ClipSynth.SampleRate, ClipSynth.SampleRate, 0.2f, Envelope.Flat, 1f, 9);
        var b = ClipSynth.Tone(Waveform.Noise, ClipSynth.SampleRate, ClipSynth.SampleRate, 0.2f, Envelope.Flat, 1f, 9);
        var c = ClipSynth.Tone(Waveform.Noise, ClipSynth.SampleRate, ClipSynth.SampleRate, 0.2f, Envelope.Flat, 1f, 10);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(state, Rand.state);
        // Independent samples change sign about half the time, so a third of the length is a safe
        // lower bound.
        Assert.InRange(Crossings(a), a.Length / 3, a.Length);
        Assert.InRange(a.Average(), -0.1f, 0.1f);
        // Held at a low rate, noise becomes a rumble with far fewer sign changes.
        var low = ClipSynth.Tone(Waveform.Noise, 100f, 100f, 0.2f, Envelope.Flat, 1f, 9);
        // At 100 Hz over 0.2 s only about 20 different values are held, which limits the possible
        // sign changes.
        Assert.InRange(Crossings(low), 1, 25);
    }

    [Fact]
    public void MixingConcatenationPlacementAndLevels()
    {
        var one = new[] { 0.5f, 0.5f };
        var two = new[] { 0.25f, 0.25f, 0.25f };
        Assert.Equal(new[] { 0.75f, 0.75f, 0.25f }, ClipSynth.Mix(one, two));
        Assert.Equal(new[] { 0.5f, 0.5f, 0.25f, 0.25f, 0.25f }, ClipSynth.Concat(one, two));
        var target = new float[ClipSynth.SampleRate];
        // Placed two samples before the end, the three-sample sound loses its last sample instead
        // of overrunning the target.
        ClipSynth.AddAt(target, new[] { 1f, 1f, 1f }, (ClipSynth.SampleRate - 2) / (float)ClipSynth.SampleRate);
        Assert.Equal(new[] { 0f, 1f, 1f }, target[^3..]);
        // Scales the largest magnitude to 0.9: the peak of 0.3 gives a factor of 3, so 0.1 becomes
        // 0.3. Silence has no peak to scale by and must come back as zeros.
        Assert.Equal(new[] { 0.3f, -0.9f }, ClipSynth.Normalize(new[] { 0.1f, -0.3f }).Select(v => MathF.Round(v, 5)));
        Assert.Equal(new float[3], ClipSynth.Normalize(new float[3]));
        var clip = ClipSynth.ToClip("loud", new[] { 2f, -3f, 0.5f });
        Assert.Equal(new[] { 1f, -1f, 0.5f }, clip.Samples);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        // Note counts semitones from 440 Hz, so 12 is one octave up, at double the frequency.
        Assert.Equal(440f * 2f, ClipSynth.Note(12), 3);
    }

    [Fact]
    public void TheLowPassSoftensHighFrequencies()
    {
        var high = ClipSynth.Tone(Waveform.Sine, 5000f, 5000f, 0.5f, Envelope.Flat);
        var low = ClipSynth.Tone(Waveform.Sine, 100f, 100f, 0.5f, Envelope.Flat);
        // The first 2000 samples are skipped so that the filter's start-up does not affect the
        // measured peak.
        Assert.True(ClipSynth.LowPass(high, 300f).Skip(2000).Max() < 0.1f);
        Assert.True(ClipSynth.LowPass(low, 300f).Skip(2000).Max() > 0.8f);
    }
}
