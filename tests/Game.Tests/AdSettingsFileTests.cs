/*
 * Checks that AdTable.Load accepts the checked-in ad settings and refuses damaged copies, naming
 * the field and the problem. The faulty cases read the checked-in file, apply one edit through
 * ContentDataTests.Apply and write the result to a temporary directory, so the real file stays
 * untouched. Starting from a valid file means the edit is the one thing that can be refused.
 */
using System.Text.Json.Nodes;
using Kestrune.Content;

namespace Kestrune.Game.Tests;

/// <summary>ads.json: the facade's settings and the simulation's behaviour, checked at load; the key is never shown.</summary>
public sealed class AdSettingsFileTests : IDisposable
{
    /// <summary>
    /// The new Guid gives each test instance its own directory, so tests running side by side don't
    /// overwrite or delete each other's file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-ads-" + Guid.NewGuid().ToString("N"));

    public AdSettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, AdTable.FileName);

    [Fact]
    public void TheCheckedInFileHasAPlaceholderKeyAndSendsNothing()
    {
        var t = AdTable.Load(CheckedIn);
        // 86 characters is the one length accepted for a key that is not empty.
        Assert.Equal(86, t.Settings.SdkKey.Length);
        Assert.Contains("placeholder", t.Settings.SdkKey, StringComparison.Ordinal);
        Assert.Equal("", t.Settings.ConnectivityUrl);
        Assert.True(t.Settings.bUseRewardeds);
        Assert.True(t.StandIn.Fill);
        // ToString gives just the type name, so settings written into a log line don't carry the
        // key along.
        Assert.Equal("AdCustomSettings", t.Settings.ToString());
    }

    /// <summary>
    /// Each row is an edit, the field expected in the exception and a part of its problem text. An
    /// edit sets a JSON value or deletes a field, with a dot leading into a nested object. The
    /// second key is 85 letters and a "!", 86 in all, so it passes the length check and reaches the
    /// one for characters.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "sdkKey=\"short-key\"", "sdkKey", "must be empty or 86 characters long, not 9" },
        { "sdkKey=\"" + new string('k', 85) + "!\"", "sdkKey", "may hold only letters, digits, '-' and '_'" },
        { "sdkKey=12345", "sdkKey", "must be text" },
        { "connectivityUrl=\"file:///etc/passwd\"", "connectivityUrl", "must be empty or an http or https address" },
        { "connectivityUrl=\"example.com\"", "connectivityUrl", "must be empty or an http or https address" },
        { "useRewardeds=1", "useRewardeds", "must be true or false, not the number 1" },
        { "delete rewardedId", "rewardedId", "is missing" },
        { "standIn.videoSeconds=0", "standIn.videoSeconds", "must be between 1 and 120" },
        { "standIn.displayFailures=-1", "standIn.displayFailures", "must be at least 0" },
        { "standIn.fill=\"yes\"", "standIn.fill", "must be true or false" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedWithoutShowingTheKey(string fault, string field, string problem)
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        ContentDataTests.Apply(doc, fault);
        var path = Path.Combine(dir, AdTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => AdTable.Load(path));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // These are pieces of the three faulty keys in the rows. The message may give a key's
        // length, such as 9, but not its text.
        Assert.DoesNotContain("short-key", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("kkkkkkkk", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("12345", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyKeyAndAnAddressAreAccepted()
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        // Both edits go into one document: an empty key is valid by itself, not just together with
        // an empty address.
        ContentDataTests.Apply(doc, "sdkKey=\"\"");
        ContentDataTests.Apply(doc, "connectivityUrl=\"https://example.org/\"");
        var path = Path.Combine(dir, AdTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var t = AdTable.Load(path);
        Assert.Equal("", t.Settings.SdkKey);
        Assert.Equal("https://example.org/", t.Settings.ConnectivityUrl);
    }
}
