namespace Kestrune.Engine;

/// <summary>A set of physics layers (bit n is layer n), with the project's layer names (set by the project's settings on each runtime).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    static string[] Names => PhysicsSettings.Current.names;

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var names = Names;
        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or unknown layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < LayerCount ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer (the project's layer set-up); null or empty clears the name.</summary>
    public static void SetLayerName(int layer, string? layerName)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            Debug.LogError("Layer " + layer + " does not exist: layers are numbered 0 to 31.");
            return;
        }
        Names[layer] = layerName ?? "";
    }

    /// <summary>Back to the engine's own names (Default, TransparentFX, Ignore Raycast, Water, UI); every other layer is unnamed.</summary>
    public static void ResetNames() => PhysicsSettings.Current.ResetNames();

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
