/*
 * Loads the tuning files that ship with the game, then damaged copies of them, and checks that the
 * good ones pass and that each bad one is refused with a `ContentDataException` naming the place
 * and the problem. The damaged files are written to a temporary directory that the constructor
 * makes and `Dispose` removes, so the checked-in files are only read.
 */
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class ContentDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the fresh Guid gives every
    /// run a directory of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-data-" + Guid.NewGuid().ToString("N"));

    public ContentDataTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Recursive, because the tests leave their files behind and a plain delete fails on a
    /// directory that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, LevelTable.FileName);

    [Fact]
    public void TheCheckedInFilesPassTheCheck()
    {
        var t = LevelTable.Load(CheckedIn);
        Assert.True(t.MaxLevel >= 2);
        // Both sides are sorted, so the order in the file is free, but a missing or doubled
        // soldier type fails.
        Assert.Equal(Enum.GetValues<NPCType>().OrderBy(k => k), t.LevelDataInfos.Select(i => i.nPCType).OrderBy(k => k));
        using var rt = new Runtime();
        GameContent.Register(rt);
        Assert.Equal(3, rt.SceneCount);
    }

    [Fact]
    public void ABrokenOrMissingFileIsRefusedToo()
    {
        // The text stops after a colon, so the refusal gives a line position and not a field name.
        var broken = Write("{ \"maxLevel\": 21,\n  \"towerHealthRange\": ");
        var e = Assert.Throws<ContentDataException>(() => LevelTable.Load(broken));
        Assert.StartsWith("(line ", e.Field, StringComparison.Ordinal);
        Assert.StartsWith("not valid JSON", e.Problem, StringComparison.Ordinal);

        var missing = Path.Combine(dir, "nothing.json");
        e = Assert.Throws<ContentDataException>(() => LevelTable.Load(missing));
        Assert.Equal(("(file)", "the file is missing"), (e.Field, e.Problem));

        // Valid JSON, but an array at the top.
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
        // The quotes are part of the search, so a longer word that contains Market doesn't match;
        // the first match is the one replaced.
        int at = good.AsSpan().IndexOf(market);
        var path = Path.Combine(dir, BuildingTexts.FileName);
        // Spliced as bytes, since going through a string would turn the invalid ones into
        // replacement characters. The title's opening quote is at column 40, so in the first row
        // the bad byte after "Caf is at 40 + 4 = 44.
        File.WriteAllBytes(path, [.. good.AsSpan(0, at), .. title, .. good.AsSpan(at + market.Length)]);
        var e = Assert.Throws<ContentDataException>(() => BuildingTexts.Load(path));
        Assert.Equal(path, e.File);
        // Not `Assert.Equal`, so that a failure names the fault and shows the whole message.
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

    string Write(string text)
    {
        var p = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(p, text);
        return p;
    }
}
