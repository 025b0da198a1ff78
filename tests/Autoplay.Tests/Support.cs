/*
 * Gives tests uniquely named temporary data folders and starts the bot's process, which a test can
 * kill and start again on the same folder.
 */
using System.Diagnostics;
using Kestrune.Support;

namespace Kestrune.Autoplay.Tests;

/// <summary>Temporary data folders.</summary>
public static class Temp
{
    public static string Dir(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void Clear(string dir)
    {
        // Takes the top level only; subfolders and their contents stay.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
    }

    public static void Delete(string dir)
    {
        // A folder already gone or a file still in use is ignored, but UnauthorizedAccessException
        // reaches the caller.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

/// <summary>The autoplay bot's child process (tests/AutoplayProbe).</summary>
public static class Probe
{
    public static Process Start(params string[] args) => ChildProcess.Start("Kestrune.AutoplayProbe.dll", args);
}
