/*
 * Gives the autoplay tests their temporary data folders and starts the probe as a child process,
 * whose redirected output the caller must read.
 */
using System.Diagnostics;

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

    /// <summary>
    /// Removes only the files directly inside; subfolders stay.
    /// </summary>
    public static void Clear(string dir)
    {
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
    }

    public static void Delete(string dir)
    {
        // A folder that is missing or still in use does not fail a test; errors other than
        // IOException do get through.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }
}

/// <summary>The autoplay bot's child process (tests/AutoplayProbe).</summary>
public static class Probe
{
    public static Process Start(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "Kestrune.AutoplayProbe.dll");
        if (!File.Exists(probe)) throw new FileNotFoundException("the autoplay probe is not beside the tests", probe);
        // Redirecting the output requires UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(probe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the autoplay probe did not start");
    }
}
