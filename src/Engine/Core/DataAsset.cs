namespace Kestrune.Engine;

/// <summary>Editor-made data shared by reference between templates and copies (price lists, tables).</summary>
public abstract class DataAsset : EngineObject
{
    string assetName = "";

    public override string name { get => assetName; set => assetName = value ?? ""; }
}
