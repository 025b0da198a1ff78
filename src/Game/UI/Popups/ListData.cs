using Kestrune.Engine;

namespace Kestrune;

/// <summary>A price list made as data: prices by index, the last one standing for every index past the end.</summary>
public sealed class ListData : DataAsset
{
    /// <summary>The prices by index; a usable list holds at least one.</summary>
    public List<int> data = new();

    /// <summary>The entry at <paramref name="index"/>; at or past the end, the last entry (below 0, the first).</summary>
    public int GetValue(int index)
    {
        if (data.Count == 0) throw new InvalidOperationException("the price list " + name + " is empty");
        return data[Math.Clamp(index, 0, data.Count - 1)];
    }
}
