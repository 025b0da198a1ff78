/*
 * Passes addresses to WebLinks.Open and checks both its answer and its traces. A recorder takes
 * the platform's place, so an allowed address ends up in a list and no browser starts, while a log
 * capture holds the warnings for refused ones. Both hook into state shared by the process, which
 * the constructor sets up and Dispose takes down around each test case.
 */
namespace Kestrune.Engine.Tests;

/// <summary>The one opener of web addresses: what it lets through to the platform, and what it refuses.</summary>
public sealed class WebLinkTests : IDisposable
{
    readonly UrlOpenerRecorder opener = new();
    readonly LogCapture log;

    public WebLinkTests()
    {
        Debug.WriteToConsole = false;
        // The capture starts before any address is opened, so the tests can count exactly the
        // lines their own calls write.
        log = Debug.Capture();
        Platform.Use(new PlatformServices { Opener = opener });
    }

    public void Dispose()
    {
        // Unhooks the recorder, which would otherwise keep receiving addresses opened by later
        // tests.
        Platform.Use(null);
        log.Dispose();
    }

    [Theory]
    [InlineData("https://kestrune.example/privacy")]
    [InlineData("http://kestrune.example/privacy?lang=en&v=2#top")]
    [InlineData("HTTPS://kestrune.example/a_b-c~d(e)*+,=%20")]
    [InlineData("market://details?id=com.kestrune.game")]
    public void AllowedAddressesGoToThePlatformUnchanged(string url)
    {
        // An allowed address is handed over character for character, its case and escapes
        // included, and leaves no log line.
        Assert.True(WebLinks.Open(url));
        Assert.Equal([url], opener.Opened);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "the scheme \"file\" is not allowed")]
    [InlineData("javascript:alert(1)", "the scheme \"javascript\" is not allowed")]
    [InlineData("ftp://kestrune.example/x", "the scheme \"ftp\" is not allowed")]
    [InlineData("-help", "the address has no scheme")]
    [InlineData("kestrune.example/privacy", "the address has no scheme")]
    [InlineData("https://kestrune.example/privacy policy", "the address holds a space")]
    [InlineData("https://kestrune.example/$(reboot)", "'$'")]
    [InlineData("https://kestrune.example/`id`", "'`'")]
    [InlineData("https://kestrune.example/a;rm", "';'")]
    [InlineData("https://kestrune.example/a|sh", "'|'")]
    [InlineData("https://kestrune.example/a>out", "'>'")]
    [InlineData("https://kestrune.example/'x'", "'''")]
    [InlineData("https://kestrune.example/\"x\"", "'\"'")]
    [InlineData("https://kestrune.example/\nx", "a control character")]
    [InlineData("https://kestrune.example/é", "a character beyond ASCII")]
    [InlineData("https:///nohost", "the address does not parse")]
    [InlineData("market:", "the address is only a scheme")]
    [InlineData("", "the address is empty")]
    public void AnythingElseIsRefusedWithOneLineAndNothingIsOpened(string url, string reason)
    {
        Assert.False(WebLinks.Open(url));
        Assert.Empty(opener.Opened);
        // Refusal stops at the first reason found: one warning is written even if an address
        // breaks several rules.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith("Not opening a web address: ", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOverlongAddressOrNoneIsRefused()
    {
        // The run of letters alone is MaxLength long, so the address with its prefix is over the
        // limit.
        Assert.False(WebLinks.Open("https://kestrune.example/" + new string('a', WebLinks.MaxLength)));
        Assert.False(WebLinks.Open(null));
        Assert.Empty(opener.Opened);
        // Two refusals, one line for each.
        Assert.Equal(2, log.Entries.Count);
    }
}
