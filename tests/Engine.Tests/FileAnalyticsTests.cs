/*
 * Tests the analytics writer against real files in a temporary folder that each test gets for
 * itself. Events go in through LogEvent and LogRevenue, and the tests read the file back as lines
 * and parse them as JSON. They cover the exact line format, the size cap, a file left with a
 * broken last line, and a folder that cannot be written for a while. The captured log shows which
 * problems the writer reports and how often.
 */
using System.Text.Json;

namespace Kestrune.Engine.Tests;

/// <summary>The desktop's analytics SDK: one JSON line per event in the data directory, kept under its cap.</summary>
public sealed class FileAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives every test its own
    /// folder.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-analytics-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture log;

    public FileAnalyticsTests()
    {
        Directory.CreateDirectory(dir);
        Debug.WriteToConsole = false;
        log = Debug.Capture();
    }

    public void Dispose()
    {
        log.Dispose();
        // A file still held open can make the delete fail with an IOException; a leftover folder
        // must not fail the test.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Holds time still and the zone at UTC, so the expected timestamps can be written out in full,
    /// offset included.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    string FilePath => Path.Combine(dir, FileAnalyticsSdk.FileName);

    /// <summary>
    /// A file not yet created reads as no lines, so a test fails on its count and not on an
    /// exception.
    /// </summary>
    string[] Lines() => File.Exists(FilePath) ? File.ReadAllLines(FilePath) : [];

    [Fact]
    public void EachEventIsOneLineOfTimeNameAndParametersWrittenAsItIsLogged()
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 7, 9, 5, 0, 250, TimeSpan.Zero));
        var sdk = new FileAnalyticsSdk(dir, clock: clock);
        // In the file at once, flushed or not (tail -f shows it as it happens).
        sdk.LogEvent("level_start", "{\"level_number\":1,\"level_name\":\"Level : 1\",\"level_count\":1}");
        Assert.Single(Lines());
        sdk.LogEvent("video_ads_started", "{\"placement\":\"revive\",\"connection\":true}");
        Assert.Equal(
        [
            "{\"time\":\"2024-03-07T09:05:00.250+00:00\",\"name\":\"level_start\",\"parameters\":{\"level_number\":1,\"level_name\":\"Level : 1\",\"level_count\":1}}",
            "{\"time\":\"2024-03-07T09:05:00.250+00:00\",\"name\":\"video_ads_started\",\"parameters\":{\"placement\":\"revive\",\"connection\":true}}",
        ], Lines());

        // Parameters that are not one JSON object are kept as text; a name is escaped; revenue has its own line.
        sdk.LogEvent("odd\"name", "[1,2");
        sdk.LogRevenue(new AdRevenue(0.0, "USD", "Simulation", "rewarded-main", "revive"));
        sdk.Dispose();
        var lines = Lines();
        Assert.Equal(4, lines.Length);
        using (var odd = JsonDocument.Parse(lines[2]))
        {
            Assert.Equal("odd\"name", odd.RootElement.GetProperty("name").GetString());
            Assert.Equal("[1,2", odd.RootElement.GetProperty("parameters").GetProperty("unreadable").GetString());
        }
        // Revenue is stored under a revenue property, where events have parameters.
        using var revenue = JsonDocument.Parse(lines[3]);
        Assert.Equal("USD", revenue.RootElement.GetProperty("revenue").GetProperty("currency").GetString());
        // Unreadable parameters are kept without a log line.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void PastTheCapTheOldestHalfIsDropped()
    {
        // A line here takes about 88 bytes, so 200 of them come to some 17,600 bytes and the cap
        // is reached several times over.
        const long cap = 4096;
        var sdk = new FileAnalyticsSdk(dir, cap);
        for (int i = 0; i < 200; i++)
        {
            // Three digits with leading zeros make text order equal number order (n009 before
            // n010), which the ordinal sort below relies on.
            sdk.LogEvent("tutorial", "{\"step\":\"n" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + "\"}");
            sdk.Flush();
            Assert.True(new FileInfo(FilePath).Length <= cap, "the file grew past its cap at event " + i);
        }
        var lines = Lines();
        // The newest events are there, in order, every line whole.
        Assert.EndsWith("\"n199\"}}", lines[^1], StringComparison.Ordinal);
        var steps = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("step").GetString()!).ToArray();
        Assert.Equal(steps.OrderBy(s => s, StringComparer.Ordinal), steps);
        Assert.True(lines.Length > 10);
        // No temporary file may be left beside the log after the old lines are dropped.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void ALineCutShortByACrashIsClosedBeforeTheNextOne()
    {
        // The text has no line end. An event appended straight after it would join the broken line
        // and leave one unreadable line instead of two.
        File.WriteAllText(FilePath, "{\"time\":\"x\",\"name\":\"level_st");
        var sdk = new FileAnalyticsSdk(dir);
        sdk.LogEvent("level_start", "{}");
        sdk.Flush();
        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.Equal("level_start", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void AnUnwritableFolderKeepsTheEventsAndSaysSoOnce()
    {
        // A plain file at the folder's path makes every write fail, whatever rights the test runs
        // with.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var sdk = new FileAnalyticsSdk(blocked);
        sdk.LogEvent("a", "{}");
        sdk.Flush();
        sdk.LogEvent("b", "{}");
        sdk.Flush();
        // Two failed flushes keep both events in memory but give only one warning.
        Assert.Equal(2, sdk.PendingLines);
        Assert.Equal(1, log.Count(LogType.Warning, "analytics: cannot write"));

        File.Delete(blocked);
        Directory.CreateDirectory(blocked);
        // The same instance tries again on the next flush, writes both waiting lines and reports
        // the recovery.
        sdk.Flush();
        Assert.Equal(0, sdk.PendingLines);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(blocked, FileAnalyticsSdk.FileName)).Length);
        Assert.True(log.Has(LogType.Info, "is written again"));
    }
}
