using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>How the program starts and stops: its options, a busy machine, a display without OpenGL 3.3.</summary>
[Collection(WholeMachine.Name)]
public sealed class StartupTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    public static TheoryData<string, string, string> BadOptions => new()
    {
        { "--width", "abc", "--width" },
        { "--width", "12.5", "--width" },
        { "--width", "10", "--width" },
        { "--height", "abc", "--height" },
        { "--height", "99999", "--height" },
        { "--frames", "abc", "--frames" },
        { "--frames", "0", "--frames" },
        { "--seed", "abc", "--seed" },
        { "--seed", "1e3", "--seed" },
        { "--screenshot", "shot.jpg", "--screenshot" },
        { "--msaa", "8x", "--msaa" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void AnOptionWhoseValueDoesNotParseIsOneLineNamingItAndExitCode1(string option, string value, string named)
    {
        var result = DesktopProcess.RunWithoutDisplay(null, option, value, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Lines);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SVGA3D; build: RELEASE; LLVM;", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void MultisamplingIsLeftOffByDefaultOnlyOnSoftwareRenderers(string renderer, bool software)
    {
        Assert.Equal(software, GameWindow.IsSoftware(renderer));
    }

    [SkippableFact]
    public void TheGameStartsEveryTimeOnABusyMachine()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, "no display and no xvfb-run here");
        // A busy loop on every core, as on a machine that builds while the game starts.
        var loops = new List<Process>();
        try
        {
            for (int i = 0; i < Environment.ProcessorCount; i++)
            {
                var psi = new ProcessStartInfo("sh") { UseShellExecute = false };
                foreach (var a in new[] { "-c", "while :; do :; done" }) psi.ArgumentList.Add(a);
                loops.Add(Process.Start(psi)!);
            }
            for (int run = 0; run < 4; run++)
            {
                var result = DesktopProcess.RunWindowed(DesktopProcess.ExecutablePath(), ["--frames", "20", "--data-dir", Path.Combine(dir, "data")]);
                Assert.True(result.ExitCode == 0, "start " + run + ": exit code " + result.ExitCode + ": " + result.Stderr);
            }
        }
        finally
        {
            foreach (var p in loops)
            {
                p.Kill();
                p.Dispose();
            }
        }
    }

    [SkippableFact]
    public void ADisplayWithoutTheOpenGLItNeedsIsRaylibsLinesOneOfOursAndExitCode1()
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, "no display and no xvfb-run here");
        // Mesa then offers no more than OpenGL 3.0, and the window asks for 3.3.
        var result = DesktopProcess.RunWindowed(DesktopProcess.ExecutablePath(), ["--frames", "5", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });
        Skip.If(result.ExitCode == 0, "this OpenGL driver does not take MESA_GL_VERSION_OVERRIDE");
        Assert.Equal(1, result.ExitCode);
        var ours = result.Lines.Where(l => l.StartsWith("kestrune:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("OpenGL", Assert.Single(ours), StringComparison.Ordinal);
        Assert.Contains(result.Lines, l => l.StartsWith("WARNING: GLFW", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void EscQuitsAndTheGameIsSaved()
    {
        Skip.If(DesktopProcess.HasDisplay || DesktopProcess.XvfbRun() is null, "needs xvfb-run, so that no key goes to a real desktop");
        Skip.If(DesktopProcess.Find("xdotool") is null, "no xdotool here");
        var data = Path.Combine(dir, "data");
        // The game runs until told otherwise; once its window is there, Esc.
        string script = "\"$GAME\" \"$DLL\" --data-dir \"$DATA\" & pid=$!; "
            + "wid=$(xdotool search --sync --name '^Kestrune$' | head -n 1); sleep 1; xdotool windowfocus \"$wid\"; xdotool key Escape; "
            + "for i in $(seq 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done; "
            + "if kill -0 $pid 2>/dev/null; then kill -9 $pid; exit 9; fi; wait $pid";
        var result = DesktopProcess.RunUnderXvfb(["sh", "-c", script], new Dictionary<string, string>
        {
            ["GAME"] = DesktopProcess.DotnetHost(),
            ["DLL"] = DesktopProcess.ExecutablePath(),
            ["DATA"] = data,
        });
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + ": " + result.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "nothing was saved");
    }
}
