/*
 * Runs SettingsStore against real files in a temporary folder. Most tests put something on disk or
 * change values through a store, flush, and then open a second store on the same folder, so that
 * what they check was read from the file and not from memory. Two groups of bad files separate a
 * save with nothing usable in it from one where the good entries survive. Two tests go through
 * Runtime and Prefs, which change the store in memory and leave the writing to the end of a frame.
 * The retry tests use a clock moved by hand, so no test waits through a real retry delay.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Kestrune.Engine;
using Debug = Kestrune.Engine.Debug;

namespace Kestrune.Engine.Tests;

/// <summary>
/// xunit makes a new instance for each test case, so every case gets its own folder, and Dispose
/// removes it afterwards.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that plant a file must create the folder first; the others
    /// leave that to the store.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-store-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Debug.WriteToConsole = false;

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that returns early on a system
        // other than Linux never creates one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var s = SettingsStore.Open(dir);
        // A missing key gives 0 or the default passed in, and asking for it must not create it:
        // HasKey is still false afterwards.
        Assert.Equal(0, s.GetInt("Rock"));
        Assert.Equal(-1, s.GetInt("hero_skin", -1));
        Assert.False(s.HasKey("Rock"));
        s.SetInt("Rock", 12);
        s.SetString("DAILY_RATE_TIME", "2026_12_26_3_4_5");
        // Quotes have to be escaped in JSON and ü takes two bytes in UTF-8, so this key fails if
        // either the writer or the reader handles keys as plain text.
        s.SetInt("weird \"key\" ü", -7);
        s.Flush();
        var again = SettingsStore.Open(dir);
        Assert.Equal(12, again.GetInt("Rock"));
        Assert.Equal("2026_12_26_3_4_5", again.GetString("DAILY_RATE_TIME"));
        Assert.Equal(-7, again.GetInt("weird \"key\" ü"));
        Assert.True(again.HasKey("Rock"));
        Assert.Null(again.QuarantinedFile);
    }

    [Fact]
    public void SavingAsTheGameGoesWritesTheSameTextMakesNextToNothingAndSyncsTheFolder()
    {
        var s = SettingsStore.Open(dir);
        for (int i = 0; i < 40; i++) s.SetInt("Key" + i, i);
        s.SetString("name", "Knight");
        // This first write also warms up whatever the store keeps between writes, so the measured
        // loop below sees only the steady cost.
        s.Flush();
        string first = File.ReadAllText(s.FilePath!);
        long bytes = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // The value differs on each pass (100 to 109), so every Flush has a real change to
                // write.
                s.SetInt("Key3", 100 + i);
                s.Flush();
            }
        });
        // Key3 returns to its old value, and Added comes and goes, so the contents equal those of
        // the first save. The text must then match it exactly, whatever the order of the changes
        // in between.
        s.SetInt("Key3", 3);
        s.SetInt("Added", 1);
        s.DeleteKey("Added");
        s.Flush();
        Assert.Equal(first, File.ReadAllText(s.FilePath!));
        // a write made its text, its sorted keys and its file objects anew each time: some 16 KB
        Assert.True(bytes / 10 < 1024, bytes / 10 + " bytes a write");
        Assert.True(SettingsStore.SyncDirectory(dir));
    }

    [Fact]
    public void TheRuntimeFlushesAtTheEndOfAFrameThatChangedSomething()
    {
        var store = SettingsStore.Open(dir);
        using var rt = new Runtime(new RuntimeOptions { Store = store });
        rt.RegisterScene(0, "s", () => { });
        rt.LoadSceneNow(0);
        Prefs.SetInt("Coin", 5);
        // Prefs.SetInt changes only the memory of the store given to the runtime; the file is
        // written when the frame ends in Step.
        Assert.True(store.IsDirty);
        rt.Step(0.016f);
        Assert.False(store.IsDirty);
        Assert.Equal(5, SettingsStore.Open(dir).GetInt("Coin"));
    }

    /// <summary>
    /// Each row is a label, used in the failure message, and the raw bytes of the file. No row
    /// holds an entry that may be kept: 99999999999, for one, is beyond the int limit of
    /// 2,147,483,647. A file with at least one good entry belongs in PartlyBadFiles.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"version\":1,\"ints\":{\"Rock\":3"u8.ToArray() },
        { "not json", "Rock=3"u8.ToArray() },
        { "array", "[1,2,3]"u8.ToArray() },
        { "wrong type", "{\"ints\":{\"Rock\":\"many\"}}"u8.ToArray() },
        { "too big a number", "{\"ints\":{\"Rock\":99999999999}}"u8.ToArray() },
        { "binary", new byte[] { 0xff, 0xfe, 0x00, 0x01, 0x80 } },
        { "another program's settings", "{\"Rock\":\"many\"}"u8.ToArray() },
        { "a bare map of numbers", "{\"Rock\":3,\"Coin\":5}"u8.ToArray() },
        // Text that is not UTF-8, in a value and in a key.
        { "a Latin-1 byte in a text", Save("{\"version\":1,\"strings\":{\"DAILY_RATE_TIME\":\"caf", 0xE9, "\"}}") },
        { "a Latin-1 byte in a key", Save("{\"version\":1,\"ints\":{\"Caf", 0xE9, "\":1}}") },
        { "an overlong slash", Save("{\"version\":1,\"strings\":{\"a\":\"", 0xC0, 0xAF, "\"}}") },
        { "an encoded surrogate", Save("{\"version\":1,\"strings\":{\"a\":\"", 0xED, 0xA0, 0x80, "\"}}") },
        { "a cut-off sequence", Save("{\"version\":1,\"ints\":{\"a", 0xE2, 0x82, "\":1}}") },
        { "a lone surrogate escape in a text", "{\"version\":1,\"strings\":{\"a\":\"\\ud800\"}}"u8.ToArray() },
        { "a lone surrogate escape in a key", "{\"version\":1,\"ints\":{\"\\udc00\":1}}"u8.ToArray() },
    };

    // JSON text with raw bytes spliced in.
    static byte[] Save(params object[] parts) => parts.SelectMany(p => p is string t ? System.Text.Encoding.ASCII.GetBytes(t) : [(byte)(int)p]).ToArray();

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFresh(string what, byte[] content)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllBytes(file, content);
        using var log = Debug.Capture();
        var s = SettingsStore.Open(dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedFile);
        // The file set aside must be byte for byte what was found, so a player's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(s.QuarantinedFile!));
        Assert.Equal(1, log.Entries.Count(e => e.Type == LogType.Warning));
        // The bad file is moved, not copied; left in place, it would be set aside again at the
        // next start.
        Assert.False(File.Exists(file), what);
        // The store must stay usable after the bad start and save under the usual name.
        s.SetInt("Rock", 1);
        s.Flush();
        Assert.Equal(1, SettingsStore.Open(dir).GetInt("Rock"));
    }

    [Fact]
    public void ASaveThatBeginsWithAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"ints\":{\"LevelNo\":7},\"strings\":{\"n\":\"caf\u00e9\"}}"u8]);
        using var log = Debug.Capture();
        var s = SettingsStore.Open(dir);
        Assert.Null(s.QuarantinedFile);
        Assert.Empty(log.Entries);
        Assert.Equal(7, s.GetInt("LevelNo"));
        Assert.Equal("caf\u00e9", s.GetString("n"));
    }

    /// <summary>
    /// Makes a named pipe at the path and returns 0 on success. It exists only where libc does, so
    /// callers check for Linux first.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// A value that starts with a slash is the target of a link; the other two are labels that
    /// choose how the pipe is laid out.
    /// </summary>
    public static TheoryData<string> SpecialFiles => new() { "a pipe", "/dev/zero", "/dev/urandom", "a link to a pipe" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task APipeOrADeviceUnderTheSaveNameIsSetAsideWithoutBeingRead(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        // A link stands in for the device because creating a device node needs special rights.
        if (what.StartsWith('/')) File.CreateSymbolicLink(file, what);
        else
        {
            // For "a pipe" the pipe itself takes the save's name. Otherwise it lies beside it as
            // "fifo" and the save's name is a link to it.
            var fifo = what == "a pipe" ? file : Path.Combine(dir, "fifo");
            // C# has no octal literals, so the mode is parsed in base 8: 600 is 384, read and
            // write for the owner only.
            Assert.Equal(0, mkfifo(fifo, Convert.ToUInt32("600", 8)));
            if (fifo != file) File.CreateSymbolicLink(file, fifo);
        }
        using var log = Debug.Capture();
        // Opening a pipe for reading would wait for a writer for ever: fail instead of hanging.
        var s = await Task.Run(() => SettingsStore.Open(dir)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedFile);
        Assert.Contains("not a plain file", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        s.SetInt("Rock", 1);
        s.Flush();
        Assert.Equal(1, SettingsStore.Open(dir).GetInt("Rock"));
        // LinkTarget is null for anything but a link, so the save has become a file of its own and
        // was not written through to the old target.
        Assert.Null(new FileInfo(file).LinkTarget);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to another file")]
    public async Task WhatLiesUnderTheTemporaryCopysNameIsReplacedNotWrittenThrough(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(dir);
        // The store writes its text under this name first, so whatever already lies there is in
        // its way.
        var tmp = Path.Combine(dir, SettingsStore.FileName + ".tmp");
        var other = Path.Combine(dir, "other.txt");
        File.WriteAllText(other, "kept");
        if (what == "a pipe") Assert.Equal(0, mkfifo(tmp, Convert.ToUInt32("600", 8)));
        else File.CreateSymbolicLink(tmp, other);
        var s = SettingsStore.Open(dir);
        s.SetInt("Rock", 3);
        // Opening a pipe for writing would wait for a reader for ever: fail instead of hanging.
        await Task.Run(s.Flush).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.False(s.IsDirty);
        Assert.Equal(3, SettingsStore.Open(dir).GetInt("Rock"));
        // Had the link been followed, the settings would have overwritten this text.
        Assert.Equal("kept", File.ReadAllText(other));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void AHugeFileIsRefusedWithoutReadingIt()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        // SetLength gives the file its size without writing any content, one byte over the limit.
        // The using statement closes it before the store opens it.
        using (var fs = File.Create(file)) fs.SetLength(SettingsStore.MaxFileBytes + 1);
        var s = SettingsStore.Open(dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedFile);
    }

    [Fact]
    public void AKillMidWriteLeavesACompleteFile()
    {
        // The sleeps are 30, 47, 64, 81 and 98 ms, so the kills fall at different moments of the
        // child's writing. The folder is shared, so each child starts from the file its killed
        // predecessor left.
        for (int round = 0; round < 5; round++)
        {
            using var p = ChildProcess.Start("Kestrune.StoreProbe.dll", dir);
            // Waits until the child reports that it is running. ReadLine gives null if the child
            // ends early, which fails here and not later on a missing file.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(30 + round * 17);
            p.Kill();
            // Kill only asks for the end; without this wait the child could still be writing while
            // the file is read.
            p.WaitForExit();

            var file = Path.Combine(dir, SettingsStore.FileName);
            // Parsed directly first, since a store would move a broken file aside and go on
            // without it.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            int counter = doc.RootElement.GetProperty("ints").GetProperty("counter").GetInt32();
            string pad = doc.RootElement.GetProperty("strings").GetProperty("padding").GetString()!;
            // The padding must end with the digits of the counter, so a file that mixed two saves,
            // with a counter from one and padding from the other, would be caught even though it
            // parses.
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), pad);
            var reopened = SettingsStore.Open(dir);
            Assert.Null(reopened.QuarantinedFile);
        }
    }

    /// <summary>
    /// Each row holds Coin = 7, Name = "x" and one bad item; the third value is the word the
    /// warning must contain. In "a key held twice" the integer Coin stays and the text of the same
    /// name is dropped.
    /// </summary>
    public static TheoryData<string, string, string> PartlyBadFiles => new()
    {
        { "an integer that is text", "{\"version\":1,\"ints\":{\"Rock\":\"abc\",\"Coin\":7},\"strings\":{\"Name\":\"x\"}}", "Rock" },
        { "text that is a number", "{\"version\":1,\"ints\":{\"Coin\":7},\"strings\":{\"Name\":\"x\",\"DAILY_RATE_TIME\":5}}", "DAILY_RATE_TIME" },
        { "a key held twice", "{\"version\":1,\"ints\":{\"Coin\":7},\"strings\":{\"Name\":\"x\",\"Coin\":\"y\"}}", "Coin" },
        { "a section that is not a map", "{\"version\":1,\"ints\":{\"Coin\":7},\"strings\":{\"Name\":\"x\"},\"floats\":[1]}", "floats" },
        { "a version that is not a number", "{\"version\":\"one\",\"ints\":{\"Coin\":7},\"strings\":{\"Name\":\"x\"}}", "version" },
    };

    [Theory]
    [MemberData(nameof(PartlyBadFiles))]
    public void ASaveWithABadEntryKeepsEveryReadableOneAndSetsTheOriginalAside(string what, string content, string badKey)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(file, content);
        using var log = Debug.Capture();
        var s = SettingsStore.Open(dir);
        Assert.Equal(7, s.GetInt("Coin"));
        Assert.Equal("x", s.GetString("Name"));
        Assert.Equal(2, s.Count);
        var warning = Assert.Single(log.Entries, e => e.Type == LogType.Warning);
        Assert.Contains(badKey, warning.Message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(s.QuarantinedFile!));

        // What was kept is written back at once, without the bad entry.
        s.FlushIfDirty();
        var again = SettingsStore.Open(dir);
        // The rewritten file opens without complaint, so one bad entry costs one warning and one
        // file set aside, not one at every start.
        Assert.Null(again.QuarantinedFile);
        Assert.Equal(7, again.GetInt("Coin"));
        Assert.Equal("x", again.GetString("Name"));
        Assert.Equal(2, again.Count);
        Assert.Single(log.Entries, e => e.Type == LogType.Warning);
        Assert.True(s.QuarantinedFile != file, what);
    }

    [Fact]
    public void ASaveOfANewerVersionIsReadAndCopiedAsideOnceBeforeItIsFirstWritten()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        // Version 99 and the "heroes" section stand for things this store does not know.
        const string content = "{\"version\":99,\"ints\":{\"Rock\":4},\"strings\":{},\"heroes\":{\"Knight\":2}}";
        File.WriteAllText(file, content);
        using var log = Debug.Capture();
        var s = SettingsStore.Open(dir);
        Assert.Equal(4, s.GetInt("Rock"));
        Assert.Null(s.QuarantinedFile);
        // A newer version is not damage, so merely reading it neither warns nor copies. The copy
        // waits for the first write, which is when the newer text would be replaced.
        Assert.Empty(log.Entries);

        s.SetInt("Rock", 5);
        s.Flush();
        Assert.NotNull(s.NewerVersionCopy);
        Assert.Equal(content, File.ReadAllText(s.NewerVersionCopy!));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("99", warning.Message, StringComparison.Ordinal);
        Assert.Contains(s.NewerVersionCopy!, warning.Message, StringComparison.Ordinal);

        s.SetInt("Rock", 6);
        s.Flush();
        Assert.Single(log.Entries);
        // The save and one copy: the second write made no further copy.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.Equal(6, SettingsStore.Open(dir).GetInt("Rock"));
    }

    [Fact]
    public void AFolderThatRefusesWritesIsReportedOnceRetriedLessOftenAndRecoveredWithNothingLost()
    {
        // Retry waits are measured on this clock, apart from the frame time given to Step, so the
        // loop below has to move both.
        var clock = new ManualClock();
        var store = SettingsStore.Open(dir, clock);
        using var rt = new Runtime(new RuntimeOptions { Store = store });
        rt.RegisterScene(0, "s", () => { });
        rt.LoadSceneNow(0);
        Prefs.SetInt("Coin", 1);
        rt.Step(0.016f);

        // Writes now fail: the temporary file's name is taken by a folder.
        var blocker = Path.Combine(dir, SettingsStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        using var log = Debug.Capture();
        // 120 frames move the clock 1.92 s and leave Coin at 2 + 119 = 121. Tries fall at 0, about
        // 0.5 and about 1.5 s, and the next is due near 3.5 s, yet only one warning appears.
        for (int f = 0; f < 120; f++)
        {
            Prefs.SetInt("Coin", 2 + f);
            rt.Step(0.016f);
            clock.Advance(0.016);
        }
        Assert.True(store.IsFailing);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("could not save settings", warning.Message, StringComparison.Ordinal);

        // The waits between tries double: freed now, the folder is written only when the next try is due.
        Directory.Delete(blocker);
        rt.Step(0.016f);
        Assert.True(store.IsDirty);
        Assert.Equal(1, SettingsStore.Open(dir).GetInt("Coin"));
        // No wait is longer than this delay, so the next try is certainly due.
        clock.Advance(SettingsStore.MaxRetryDelay.TotalSeconds);
        rt.Step(0.016f);
        Assert.False(store.IsDirty);
        Assert.False(store.IsFailing);
        // The values that could not be written were kept in memory, so the latest one is saved,
        // not the one from the first failure.
        Assert.Equal(121, SettingsStore.Open(dir).GetInt("Coin"));
        Assert.Equal(2, log.Entries.Count);
        Assert.Contains("works again", log.Entries[1].Message, StringComparison.Ordinal);

        // Failing again is said again, once.
        Directory.CreateDirectory(blocker);
        Prefs.SetInt("Coin", 200);
        rt.Step(0.016f);
        Assert.Equal(3, log.Entries.Count);
        Directory.Delete(blocker);
    }

    [Fact]
    public void TheWaitBetweenFailedWritesDoublesUpToItsCap()
    {
        Directory.CreateDirectory(dir);
        var clock = new ManualClock();
        var store = SettingsStore.Open(dir, clock);
        var blocker = Path.Combine(dir, SettingsStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        using var log = Debug.Capture();
        store.SetInt("Coin", 1);
        var tries = new List<int>();
        // Polls a simulated minute in steps of 10 ms and notes the times at which the attempt
        // counter moved; a poll during a wait must not count as an attempt.
        for (int ms = 0; ms < 60_000; ms += 10)
        {
            int before = store.WriteAttempts;
            store.FlushIfDirty();
            if (store.WriteAttempts != before) tries.Add(ms);
            clock.Advance(0.01);
        }
        Directory.Delete(blocker);
        // Pairs each try with the next one: tries at 0, 500 and 1500 give gaps of 500 and 1000.
        var gaps = tries.Zip(tries.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal([500, 1000, 2000, 4000, 8000, 8000], gaps.Take(6));
        Assert.All(gaps.Skip(4), g => Assert.Equal(8000, g));
        Assert.Single(log.Entries);
    }
}
