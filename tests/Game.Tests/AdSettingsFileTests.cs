/*
 * Loads ads.json through AdTable and checks the settings that come out, once from the checked-in
 * file and once from an edited copy in a temporary directory.
 */
using System.Text.Json.Nodes;
using Kestrune.Content;

namespace Kestrune.Game.Tests;

/// <summary>ads.json: the facade's settings and the simulation's behaviour, checked at load; the key is never shown.</summary>
public sealed class AdSettingsFileTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps parallel runs from sharing or deleting each other's
    /// files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-ads-" + Guid.NewGuid().ToString("N"));

    public AdSettingsFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, AdTable.FileName);

    [Fact]
    public void TheCheckedInFileHasAPlaceholderKeyAndSendsNothing()
    {
        var t = AdTable.Load(CheckedIn);
        Assert.Equal(86, t.Settings.SdkKey.Length);
        Assert.Contains("placeholder", t.Settings.SdkKey, StringComparison.Ordinal);
        Assert.Equal("", t.Settings.ConnectivityUrl);
        Assert.True(t.Settings.bUseRewardeds);
        Assert.True(t.StandIn.Fill);
        // Printing the settings gives only the type's name, so the key cannot reach a log that
        // way.
        Assert.Equal("AdCustomSettings", t.Settings.ToString());
    }

    [Fact]
    public void AnEmptyKeyAndAnAddressAreAccepted()
    {
        // Starting from the checked-in file leaves the other settings valid, so the load depends
        // only on the two values changed here.
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        DataFiles.Apply(doc, "sdkKey=\"\"");
        DataFiles.Apply(doc, "connectivityUrl=\"https://example.org/\"");
        var path = Path.Combine(dir, AdTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var t = AdTable.Load(path);
        Assert.Equal("", t.Settings.SdkKey);
        Assert.Equal("https://example.org/", t.Settings.ConnectivityUrl);
    }
}
