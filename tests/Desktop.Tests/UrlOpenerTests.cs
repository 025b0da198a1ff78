using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

/// <summary>The desktop's opener of web addresses: the address reaches the opener as one argument, untouched by a shell.</summary>
public sealed class UrlOpenerTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-opener-" + Guid.NewGuid().ToString("N"));

    public UrlOpenerTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void TheAddressIsTheOpenersOneArgument()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A stand-in opener that writes down how many arguments it got and each of them.
        var script = Path.Combine(dir, "opener");
        var record = Path.Combine(dir, "args");
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '" + record + "'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        const string url = "https://kestrune.example/privacy?a=1&b=(2)*x";
        new ProcessUrlOpener(script).Open(url);
        for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
        Assert.Equal(["1", url], File.ReadAllLines(record));
    }

    [Fact]
    public void AMissingOpenerIsOneWarning()
    {
        Kestrune.Engine.Debug.WriteToConsole = false;
        using var log = Kestrune.Engine.Debug.Capture();
        new ProcessUrlOpener(Path.Combine(dir, "no-such-opener")).Open("https://kestrune.example/");
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Contains("could not be started", line.Message, StringComparison.Ordinal);
    }
}
