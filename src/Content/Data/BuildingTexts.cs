namespace Kestrune.Content;

/// <summary>
/// The title and the introduction of every building of the player's base, read from buildings.json: the
/// building information shows them when the building is finished.
/// </summary>
public sealed class BuildingTexts
{
    public const string FileName = "buildings.json";

    /// <summary>The buildings of the player's base: every kind but the enemy town hall.</summary>
    public static readonly BaseType[] Buildings = Enum.GetValues<BaseType>().Where(t => t != BaseType.EnemyTownHall).ToArray();

    readonly Dictionary<BaseType, (string title, string info)> texts;

    BuildingTexts(Dictionary<BaseType, (string, string)> texts) => this.texts = texts;

    public string Title(BaseType type) => Get(type).title;

    public string Info(BaseType type) => Get(type).info;

    (string title, string info) Get(BaseType type) =>
        texts.TryGetValue(type, out var t) ? t : throw new ArgumentOutOfRangeException(nameof(type), type, "not a building of the player's base");

    /// <summary>Reads and checks the file: every building of the player's base once, each with a title and an introduction that are not empty.</summary>
    public static BuildingTexts Load(string path)
    {
        var names = Array.ConvertAll(Buildings, b => b.ToString());
        var node = DataFile.Open(path).Root.Object("buildings").Field("buildings").Object(names);
        var texts = new Dictionary<BaseType, (string, string)>();
        foreach (var b in Buildings)
        {
            var entry = node.Field(b.ToString()).Object("title", "info");
            texts[b] = (NotEmpty(entry.Field("title")), NotEmpty(entry.Field("info")));
        }
        return new BuildingTexts(texts);
    }

    static string NotEmpty(DataNode node)
    {
        var text = node.Text();
        if (string.IsNullOrWhiteSpace(text)) throw node.Error("must not be empty");
        return text.Trim();
    }
}
