namespace Kestrune.Engine;

/// <summary>Data assets the application ships, loaded by name; each runtime has its own catalogue.</summary>
public static class Resources
{
    static readonly RuntimeLocal<Dictionary<string, DataAsset>> assets = new(() => new(StringComparer.Ordinal));

    /// <summary>Puts an asset in the current runtime's catalogue under its name, replacing one of the same name.</summary>
    public static void Add(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        assets.Value[asset.name] = asset;
    }

    /// <summary>The asset of that name and type; null when there is none.</summary>
    public static T? Load<T>(string name) where T : DataAsset => assets.Value.TryGetValue(name, out var a) ? a as T : null;
}
