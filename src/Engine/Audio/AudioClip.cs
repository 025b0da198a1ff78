namespace Kestrune.Engine;

/// <summary>A sound: mono samples at a sample rate, made in code.</summary>
public sealed class AudioClip : DataAsset
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        this.name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float length => Samples.Length / (float)SampleRate;
}
