namespace Kestrune.Desktop.Rendering;

/// <summary>A growable array of per-instance floats, reused from frame to frame.</summary>
public sealed class InstanceList
{
    float[] data;
    int count;

    public InstanceList(int floatsPerInstance, int capacity = 64)
    {
        FloatsPerInstance = floatsPerInstance;
        data = new float[floatsPerInstance * Math.Max(1, capacity)];
    }

    public int FloatsPerInstance { get; }

    public int Count => count;

    public float[] Data => data;

    public void Clear() => count = 0;

    /// <summary>Room for <paramref name="instances"/> at least, and a quarter more, so that a few more later find room too.</summary>
    public void EnsureCapacity(int instances)
    {
        if (instances * FloatsPerInstance <= data.Length) return;
        Array.Resize(ref data, (instances + instances / 4) * FloatsPerInstance);
    }

    /// <summary>Room for one more instance; returns the offset of its first float.</summary>
    public int Add()
    {
        int at = count * FloatsPerInstance;
        if (at + FloatsPerInstance > data.Length) Array.Resize(ref data, data.Length * 2);
        count++;
        return at;
    }

    public Span<float> Instance(int i) => data.AsSpan(i * FloatsPerInstance, FloatsPerInstance);

    public void RemoveLast() => count--;
}
