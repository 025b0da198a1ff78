using System.Text.Json.Nodes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class ContentDataTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-data-" + Guid.NewGuid().ToString("N"));

    public ContentDataTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, LevelTable.FileName);

    [Fact]
    public void TheCheckedInFilesPassTheCheck()
    {
        var t = LevelTable.Load(CheckedIn);
        Assert.True(t.MaxLevel >= 2);
        Assert.Equal(Enum.GetValues<NPCType>().OrderBy(k => k), t.LevelDataInfos.Select(i => i.nPCType).OrderBy(k => k));
        using var rt = new Runtime();
        GameContent.Register(rt);
        Assert.Equal(3, rt.SceneCount);
    }

    // What to break in a copy of the checked-in file, and the field and problem the refusal must name.
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "delete maxLevel", "maxLevel", "is missing" },
        { "maxLevel=\"21\"", "maxLevel", "must be a whole number, not the text \"21\"" },
        { "maxLevel=2.5", "maxLevel", "must be a whole number, not the number 2.5" },
        { "maxLevel=1", "maxLevel", "must be at least 2, not 1" },
        { "maxLevl=21", "maxLevl", "is not a known field" },
        { "towerHealthRange=5", "towerHealthRange", "must be an object, not the number 5" },
        { "delete towerHealthRange.y", "towerHealthRange.y", "is missing" },
        { "towerHealthRange.x=0", "towerHealthRange.x", "must be at least 1, not 0" },
        { "levelDataInfos={}", "levelDataInfos", "must be a list, not an object" },
        { "levelDataInfos[0].nPCType=\"Knight\"", "levelDataInfos[0].nPCType", "\"Knight\" is not a soldier kind" },
        { "levelDataInfos[0].nPCType=\"swordsman\"", "levelDataInfos[0].nPCType", "is not a soldier kind" },
        { "levelDataInfos[0].nPCType=0", "levelDataInfos[0].nPCType", "must be text, not the number 0" },
        { "levelDataInfos[1].nPCType=\"Swordsman\"", "levelDataInfos[1].nPCType", "Swordsman is listed twice (first at levelDataInfos[0])" },
        { "delete levelDataInfos[8]", "levelDataInfos", "has no entry for the soldier kind Balista" },
        { "delete levelDataInfos[2].startLevel", "levelDataInfos[2].startLevel", "is missing" },
        { "levelDataInfos[3].startLevel=-1", "levelDataInfos[3].startLevel", "must be at least 0, not -1" },
        { "levelDataInfos[4].countRange.y=true", "levelDataInfos[4].countRange.y", "must be a whole number, not a boolean" },
        { "levelDataInfos[5].count=3", "levelDataInfos[5].count", "is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedNamingTheFieldAndTheProblem(string fault, string field, string problem)
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        Apply(doc, fault);
        var path = Write(doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => LevelTable.Load(path));
        Assert.Equal(path, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.Equal(path + ": " + field + ": " + e.Problem, e.Message);
    }

    [Fact]
    public void ABrokenOrMissingFileIsRefusedToo()
    {
        var broken = Write("{ \"maxLevel\": 21,\n  \"towerHealthRange\": ");
        var e = Assert.Throws<ContentDataException>(() => LevelTable.Load(broken));
        Assert.StartsWith("(line ", e.Field, StringComparison.Ordinal);
        Assert.StartsWith("not valid JSON", e.Problem, StringComparison.Ordinal);

        var missing = Path.Combine(dir, "nothing.json");
        e = Assert.Throws<ContentDataException>(() => LevelTable.Load(missing));
        Assert.Equal(("(file)", "the file is missing"), (e.Field, e.Problem));

        e = Assert.Throws<ContentDataException>(() => LevelTable.Load(Write("[]")));
        Assert.Equal("(top level)", e.Field);
    }

    // In the building texts: what to put in place of the market's title, where the refusal points, and why.
    public static TheoryData<string, byte[], string, string> TextFaults() => new()
    {
        { "a Latin-1 byte in a text", [.. "\"Caf"u8, 0xE9, .. "\""u8], "(line 4, column 44)", "not valid UTF-8 text (byte 0xE9)" },
        { "an overlong form", [.. "\"Mar"u8, 0xC1, 0x8B, .. "et\""u8], "(line 4, column 44)", "not valid UTF-8 text (byte 0xC1)" },
        { "a lone surrogate escape", "\"Mar\\ud83dket\""u8.ToArray(), "buildings.Marketplace.title", "half a surrogate pair" },
        { "a Latin-1 byte in a field name", [.. "\"Market\", \"t"u8, 0xEF, .. "tre\": \"x\""u8], "(line 4, column 52)", "not valid UTF-8 text (byte 0xEF)" },
        { "a lone surrogate escape in a field name", "\"Market\", \"\\udc00\": \"x\""u8.ToArray(), "buildings.Marketplace", "a field name holds" },
    };

    [Theory]
    [MemberData(nameof(TextFaults))]
    public void ATuningFileThatIsNotUtf8TextIsRefusedSayingWhere(string what, byte[] title, string field, string problem)
    {
        var good = File.ReadAllBytes(Path.Combine(GameContent.DefaultDataDirectory, BuildingTexts.FileName));
        var market = "\"Market\""u8.ToArray();
        int at = good.AsSpan().IndexOf(market);
        var path = Path.Combine(dir, BuildingTexts.FileName);
        File.WriteAllBytes(path, [.. good.AsSpan(0, at), .. title, .. good.AsSpan(at + market.Length)]);
        var e = Assert.Throws<ContentDataException>(() => BuildingTexts.Load(path));
        Assert.Equal(path, e.File);
        Assert.True(field == e.Field, what + ": " + e.Message);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ATuningFileThatBeginsWithAByteOrderMarkIsRead()
    {
        var path = Path.Combine(dir, LevelTable.FileName);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(CheckedIn)]);
        Assert.Equal(LevelTable.Load(CheckedIn).MaxLevel, LevelTable.Load(path).MaxLevel);
    }

    [Fact]
    public void RegisteringWithABadDataDirectoryRefusesToStart()
    {
        File.WriteAllText(Path.Combine(dir, LevelTable.FileName), "{\"maxLevel\": 1, \"towerHealthRange\": {\"x\": 1, \"y\": 2}, \"levelDataInfos\": []}");
        using var rt = new Runtime();
        var e = Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
        Assert.Equal(Path.Combine(dir, LevelTable.FileName), e.File);
        Assert.Equal(0, rt.SceneCount);
    }

    string Write(string text)
    {
        var p = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(p, text);
        return p;
    }

    // "delete a.b[2].c" or "a.b[2].c=<json>"
    internal static void Apply(JsonNode doc, string fault)
    {
        bool delete = fault.StartsWith("delete ", StringComparison.Ordinal);
        string target = delete ? fault[7..] : fault[..fault.IndexOf('=', StringComparison.Ordinal)];
        var steps = new List<object>();
        foreach (var part in target.Split('.'))
        {
            int b = part.IndexOf('[', StringComparison.Ordinal);
            steps.Add(b < 0 ? part : part[..b]);
            if (b >= 0) steps.Add(int.Parse(part[(b + 1)..^1], System.Globalization.CultureInfo.InvariantCulture));
        }
        JsonNode parent = doc;
        for (int i = 0; i < steps.Count - 1; i++) parent = steps[i] is int n ? parent[n]! : parent[(string)steps[i]]!;
        var last = steps[^1];
        if (delete)
        {
            if (last is int n) parent.AsArray().RemoveAt(n);
            else parent.AsObject().Remove((string)last);
            return;
        }
        var value = JsonNode.Parse(fault[(fault.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        if (last is int k) parent[k] = value;
        else parent[(string)last] = value;
    }
}
