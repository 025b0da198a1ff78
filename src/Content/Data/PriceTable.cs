namespace Kestrune.Content;

/// <summary>
/// The price lists of the barrack, blacksmith and hospital popups, read from prices.json: the coin price of
/// each barrack's next ordinary soldier by the number owned, and of the hero's sword, shield and health
/// levels by level. Each list holds at least one price, none below 0; past its end the last one holds.
/// </summary>
public sealed class PriceTable
{
    public const string FileName = "prices.json";

    /// <summary>The barracks, in the order the file lists them.</summary>
    public static readonly BaseType[] Barracks = AIManager.BaseToNPC.Keys.OrderBy(t => AIManager.BaseToNPC[t]).ToArray();

    readonly Dictionary<BaseType, int[]> barracks;
    readonly int[] sword, shield, health;

    PriceTable(Dictionary<BaseType, int[]> barracks, int[] sword, int[] shield, int[] health)
    {
        this.barracks = barracks;
        this.sword = sword;
        this.shield = shield;
        this.health = health;
    }

    /// <summary>The soldier prices of a barrack, as a new list for one scene.</summary>
    public ListData Barrack(BaseType barrack) =>
        barracks.TryGetValue(barrack, out var p) ? List(barrack.ToString(), p) : throw new ArgumentOutOfRangeException(nameof(barrack), barrack, "not a barrack");

    public ListData Sword() => List("sword", sword);

    public ListData Shield() => List("shield", shield);

    public ListData Health() => List("health", health);

    static ListData List(string name, int[] prices) => new() { name = name, data = new List<int>(prices) };

    /// <summary>Reads and checks the file: every barrack's list and the three hero lists, nothing else; whole prices of at least 0, at least one per list.</summary>
    public static PriceTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("barracks", "sword", "shield", "health");
        var names = Array.ConvertAll(Barracks, b => b.ToString());
        var node = root.Field("barracks").Object(names);
        var barracks = new Dictionary<BaseType, int[]>();
        foreach (var b in Barracks) barracks[b] = Prices(node.Field(b.ToString()));
        return new PriceTable(barracks, Prices(root.Field("sword")), Prices(root.Field("shield")), Prices(root.Field("health")));
    }

    static int[] Prices(DataNode node)
    {
        var list = node.List();
        if (list.Count == 0) throw node.Error("must hold at least one price");
        var prices = new int[list.Count];
        for (int i = 0; i < prices.Length; i++) prices[i] = list[i].Int(min: 0);
        return prices;
    }
}
