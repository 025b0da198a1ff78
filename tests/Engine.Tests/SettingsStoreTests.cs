using System.Diagnostics;
using System.Text.Json;
using Kestrune.Engine;
using Debug = Kestrune.Engine.Debug;

namespace Kestrune.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-store-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests() => Debug.WriteToConsole = false;

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var s = SettingsStore.Open(dir);
        Assert.Equal(0, s.GetInt("Rock"));
        Assert.Equal(-1, s.GetInt("hero_skin", -1));
        Assert.False(s.HasKey("Rock"));
        s.SetInt("Rock", 12);
        s.SetString("DAILY_RATE_TIME", "2026_12_26_3_4_5");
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
    public void TheRuntimeFlushesAtTheEndOfAFrameThatChangedSomething()
    {
        var store = SettingsStore.Open(dir);
        using var rt = new Runtime(new RuntimeOptions { Store = store });
        rt.RegisterScene(0, "s", () => { });
        rt.LoadSceneNow(0);
        Prefs.SetInt("Coin", 5);
        Assert.True(store.IsDirty);
        rt.Step(0.016f);
        Assert.False(store.IsDirty);
        Assert.Equal(5, SettingsStore.Open(dir).GetInt("Coin"));
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", "{\"version\":1,\"ints\":{\"Rock\":3"u8.ToArray() },
        { "not json", "Rock=3"u8.ToArray() },
        { "array", "[1,2,3]"u8.ToArray() },
        { "wrong type", "{\"ints\":{\"Rock\":\"many\"}}"u8.ToArray() },
        { "too big a number", "{\"ints\":{\"Rock\":99999999999}}"u8.ToArray() },
        { "binary", new byte[] { 0xff, 0xfe, 0x00, 0x01, 0x80 } },
    };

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
        Assert.Equal(content, File.ReadAllBytes(s.QuarantinedFile!));
        Assert.Equal(1, log.Entries.Count(e => e.Type == LogType.Warning));
        Assert.False(File.Exists(file), what);
        s.SetInt("Rock", 1);
        s.Flush();
        Assert.Equal(1, SettingsStore.Open(dir).GetInt("Rock"));
    }

    [Fact]
    public void AHugeFileIsRefusedWithoutReadingIt()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        using (var fs = File.Create(file)) fs.SetLength(SettingsStore.MaxFileBytes + 1);
        var s = SettingsStore.Open(dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.QuarantinedFile);
    }

    [Fact]
    public void AKillMidWriteLeavesACompleteFile()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Kestrune.StoreProbe.dll");
        Assert.True(File.Exists(probe), probe);
        for (int round = 0; round < 5; round++)
        {
            var psi = new ProcessStartInfo("dotnet", new[] { probe, dir })
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(30 + round * 17);
            p.Kill();
            p.WaitForExit();

            var file = Path.Combine(dir, SettingsStore.FileName);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            int counter = doc.RootElement.GetProperty("ints").GetProperty("counter").GetInt32();
            string pad = doc.RootElement.GetProperty("strings").GetProperty("padding").GetString()!;
            Assert.EndsWith(counter.ToString(System.Globalization.CultureInfo.InvariantCulture), pad);
            var reopened = SettingsStore.Open(dir);
            Assert.Null(reopened.QuarantinedFile);
        }
    }
}
