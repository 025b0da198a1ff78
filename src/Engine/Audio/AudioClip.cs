namespace Kestrune.Engine;

/// <summary>A sound: mono samples at a sample rate, made in code.</summary>
public sealed class AudioClip : DataAsset
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "clip '" + name + "' needs a positive sample rate");
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int samples => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => Samples.Length / (float)SampleRate;
}
