using System.Diagnostics;

namespace Kestrune.Support;

/// <summary>Programs of the tree built beside the running tests (the probes), started for the test to read and kill.</summary>
public static class ChildProcess
{
    /// <summary>Starts <paramref name="dll"/>, from beside the tests, with its output read by the caller.</summary>
    public static Process Start(string dll, params string[] args)
    {
        string path = Path.Combine(AppContext.BaseDirectory, dll);
        if (!File.Exists(path)) throw new FileNotFoundException(dll + " is not beside the tests", path);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException(dll + " did not start");
    }
}
