namespace Kestrune.Engine;

/// <summary>Data assets the application ships, loaded by name.</summary>
public static class Resources
{
    static readonly Dictionary<string, DataAsset> Assets = new(StringComparer.Ordinal);

    /// <summary>Puts an asset in the catalogue under its name, replacing one of the same name.</summary>
    public static void Add(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (Assets) Assets[asset.name] = asset;
    }

    /// <summary>The asset of that name and type; null when there is none.</summary>
    public static T? Load<T>(string name) where T : DataAsset
    {
        lock (Assets) return Assets.TryGetValue(name, out var a) ? a as T : null;
    }
}
