using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// Tests that need the whole machine: they start the program (and time it, or load every core while it
/// starts), change the environment that started programs inherit, or count the bytes a thread allocates.
/// They run one at a time, beside no other test of this project.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMachine
{
    public const string Name = "Whole machine";
}

/// <summary>Starts the built desktop executable, under the current display or xvfb-run.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] Lines => (Stdout + "\n" + Stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The game, Kestrune.Desktop.dll, built beside this test assembly's configuration.</summary>
    public static string ExecutablePath() => Built("src/Desktop", "Kestrune.Desktop.dll");

    /// <summary>The maintainers' staging tool, Kestrune.Staging.dll.</summary>
    public static string StagingPath() => Built("tools/Staging", "Kestrune.Staging.dll");

    static string Built(string project, string file)
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        // tests/Desktop.Tests/bin/<Configuration>/<tfm>/
        string tfm = baseDir.Name;
        string config = baseDir.Parent!.Name;
        var dir = baseDir;
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, project, "bin", config, tfm, file);
        if (!File.Exists(dll)) throw new FileNotFoundException(file + " is not built", dll);
        return dll;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun() => Find("xvfb-run");

    /// <summary>A program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>True when a window can be opened here: a display, or xvfb-run to make one.</summary>
    public static bool CanOpenWindow => HasDisplay || XvfbRun() is not null;

    public static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";

    /// <summary>Runs the game with a window: on the current display, else inside xvfb-run.</summary>
    public static Result RunWindowed(params string[] args) => RunWindowed(ExecutablePath(), args);

    /// <summary>Runs an executable of the tree with a window, with extra environment variables if given.</summary>
    public static Result RunWindowed(string dll, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        ProcessStartInfo psi;
        if (HasDisplay)
        {
            psi = new ProcessStartInfo(DotnetHost());
            psi.ArgumentList.Add(dll);
        }
        else
        {
            psi = new ProcessStartInfo(XvfbRun() ?? throw new InvalidOperationException("no display and no xvfb-run"));
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", DotnetHost(), dll }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var result = Run(psi);
        // Two xvfb-run -a started at once can pick the same display; the loser fails at once: try once more.
        if (!HasDisplay && result.ExitCode != 0 && result.Stderr.Contains("xvfb-run: error", StringComparison.Ordinal)) result = Run(psi);
        return result;
    }

    /// <summary>Runs the game with no display at all, or with only this X display name.</summary>
    public static Result RunWithoutDisplay(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost());
        psi.ArgumentList.Add(ExecutablePath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null) psi.Environment["DISPLAY"] = display;
        return Run(psi);
    }

    static Result Run(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 3 minutes");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
