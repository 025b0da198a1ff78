/*
 * Checks that LogFile stamps lines into a file in the data folder, passes the right ones to the
 * console, and copes with a full or unwritable log. Two StringWriters take the place of standard
 * output and standard error, so a test can see which stream a line went to. Entries reach the log
 * through Write, or through Debug.Log once Attach has been called. Each test case has its own
 * folder, created in the constructor and deleted in Dispose.
 */
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

/// <summary>The console's lines in the data folder: every line in the file, the console keeps what it must.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-log-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter output = new();
    readonly StringWriter errors = new();

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Fixing the zone as well as the time keeps the expected stamps the same on a machine in any
    /// time zone.
    /// </summary>
    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    string[] Lines(string name = LogFile.FileName) => File.ReadAllLines(Path.Combine(dir, name));

    static string[] Printed(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryLineIsInTheFileAsItComesAndTheConsoleKeepsWarningsAndErrors(bool verbose)
    {
        var clock = new FixedClock(new DateTimeOffset(2024, 3, 7, 9, 5, 0, 250, TimeSpan.Zero));
        using var log = new LogFile(dir, verbose, output, errors, clock);
        log.Write(new LogEntry(LogType.Info, "Rate count : 2", null));
        // The file is read while the log is still open, so a line has to reach it within Write,
        // not at Dispose.
        Assert.Equal(["2024-03-07 09:05:00.250 Rate count : 2"], Lines());
        log.Write(new LogEntry(LogType.Warning, "[Vexmoor] Some problem with connection.", null));
        log.Write(new LogEntry(LogType.Error, "[Vexmoor] Ads Manager doesn't exist!", null));
        Assert.Equal(
        [
            "2024-03-07 09:05:00.250 Rate count : 2",
            "2024-03-07 09:05:00.250 warning: [Vexmoor] Some problem with connection.",
            "2024-03-07 09:05:00.250 error: [Vexmoor] Ads Manager doesn't exist!",
        ], Lines());
        Assert.Equal(["warning: [Vexmoor] Some problem with connection.", "error: [Vexmoor] Ads Manager doesn't exist!"], Printed(errors));
        Assert.Equal(verbose ? ["Rate count : 2"] : [], Printed(output));
    }

    [Fact]
    public void AttachedItTakesTheConsolesLinesUntilDisposed()
    {
        // Debug is shared by the whole process, so other code may log while this log is attached;
        // the mark picks out this test's lines.
        string mark = Guid.NewGuid().ToString("N");
        bool printed = Debug.WriteToConsole;
        using (var log = new LogFile(dir, false, output, errors))
        {
            log.Attach();
            Assert.False(Debug.WriteToConsole);
            Debug.Log("npc type Swordsman " + mark);
        }
        // Logged after Dispose, this line must miss the file, which Assert.Single below proves.
        Debug.Log("after " + mark);
        Assert.Equal(printed, Debug.WriteToConsole);
        var mine = Lines().Where(l => l.Contains(mark, StringComparison.Ordinal)).ToArray();
        Assert.EndsWith("npc type Swordsman " + mark, Assert.Single(mine), StringComparison.Ordinal);
    }

    [Fact]
    public void PastItsCapTheLogStartsAfreshAndKeepsTheOldOne()
    {
        const long cap = 2048;
        File.WriteAllText(Path.Combine(dir, LogFile.FileName), new string('x', 3000) + "\n");
        using (var log = new LogFile(dir, false, output, errors, capBytes: cap))
        {
            // An old log past the cap is put aside at the start.
            Assert.Equal(3001, new FileInfo(Path.Combine(dir, LogFile.OldFileName)).Length);
            // A line is a 23-character stamp, a space, 8 characters and a line end, at least 33
            // bytes, so 200 lines come to 6600 or more and pass the 2048 cap several times.
            for (int i = 0; i < 200; i++)
            {
                log.Write(new LogEntry(LogType.Info, "line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), null));
                Assert.True(new FileInfo(Path.Combine(dir, LogFile.FileName)).Length <= cap, "the log grew past its cap at line " + i);
            }
        }
        // The newest lines are in the log, those just before them in the old one, every line whole.
        var now = Lines();
        var old = Lines(LogFile.OldFileName);
        Assert.EndsWith(" line 199", now[^1], StringComparison.Ordinal);
        int first = int.Parse(now[0][^3..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith(" line " + (first - 1).ToString("D3", System.Globalization.CultureInfo.InvariantCulture), old[^1], StringComparison.Ordinal);
        Assert.Empty(Printed(errors));
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsSaidOnceAndItsLinesArePrinted()
    {
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var log = new LogFile(blocked, false, output, errors);
        Assert.False(log.Writing);
        log.Write(new LogEntry(LogType.Info, "Rate count : 1", null));
        log.Write(new LogEntry(LogType.Info, " On Rate closed  ", null));
        // Info lines are printed here although verbose is false, because the file cannot take
        // them. Printed trims, so the spaces around the second entry do not matter.
        Assert.Equal(["Rate count : 1", "On Rate closed"], Printed(output));
        Assert.Contains("cannot write the log", Assert.Single(Printed(errors)), StringComparison.Ordinal);
    }
}
