/*
 * Checks the program's start and end from outside: the tests run it as a child process with chosen
 * options, display and environment, then look at the exit code, the printed lines and the files
 * left behind. Those run without a display cover faults reported before a window opens, while
 * those that need a window are skipped where none can be had. The save failure and the renderer
 * check call the program's own methods in this process. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using System.Diagnostics;

namespace Kestrune.Desktop.Tests;

/// <summary>How the program starts and stops: its options, a busy machine, a display without OpenGL 3.3.</summary>
[Collection(WholeMachine.Name)]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps cases from seeing
    /// each other's saves.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error stays in the temporary directory
        // and does not turn a passed test into a failed one.
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Option, value, and the name the message must contain. The values fail as text (abc), as a
    /// fraction or exponent where a whole number is needed (12.5, 1e3), by range (10, 99999, 0), or
    /// by an unsupported choice.
    /// </summary>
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
        // A run without a display also ends with code 1 and one line, so only the option's name
        // proves that the option was the fault reported.
        Assert.Contains(named, line, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way; the user must see a message and not an
        // exception dump.
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
    }

    // An empty --data-dir, or a folder where the save or its temporary copy would be written.
    [Theory]
    [InlineData("", "--data-dir needs a folder name")]
    [InlineData(" ", "--data-dir needs a folder name")]
    [InlineData("prefs.json", "there is a folder named prefs.json in it")]
    [InlineData("prefs.json.tmp", "there is a folder named prefs.json.tmp in it")]
    public void ADataFolderThatCannotHoldASaveIsOneLineAndExitCode1(string value, string says)
    {
        var data = Path.Combine(dir, "data");
        // The value plays two parts: a blank one is itself the folder argument, while a prefs name
        // is a folder planted inside a valid data folder, where the save needs a file.
        bool folderInside = value.StartsWith("prefs", StringComparison.Ordinal);
        if (folderInside) Directory.CreateDirectory(Path.Combine(data, value));
        // The default folder lies here, so that a fault cannot reach the real save.
        var xdg = Path.Combine(dir, "xdg");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable belongs to the whole test process, so the finally block puts it back.
        // Setting it to null there removes it again if it was not set before.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            var result = DesktopProcess.RunWithoutDisplay(null, "--data-dir", folderInside ? data : value);
            Assert.Equal(1, result.ExitCode);
            Assert.Contains(says, Assert.Single(result.Lines), StringComparison.Ordinal);
            Assert.False(Directory.Exists(xdg), "the default folder was used");
            // The planted folder must be the only entry: the refused start may leave nothing else
            // behind.
            if (folderInside) Assert.Equal([value], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void ASaveThatStillFailsAtTheEndIsOneLineNamingWhatWasNotSavedAndTheExitIsNot0()
    {
        var data = Path.Combine(dir, "data");
        var store = Engine.SettingsStore.Open(data);
        store.SetInt("IsSound", 0);
        store.Flush();
        // With nothing left unsaved, the exit code passes through unchanged, here 3. After a
        // failed save, the 0 passed below becomes 1.
        Assert.Equal(3, Program.AfterSave(store, 3));

        // Writes fail from now on: the temporary copy's name is taken by a folder.
        Directory.CreateDirectory(Path.Combine(data, Engine.SettingsStore.FileName + ".tmp"));
        Engine.Debug.WriteToConsole = false;
        store.SetInt("IsSound", 1);
        store.SetInt("IsMusic", 1);
        store.Flush();
        var said = new StringWriter();
        var stderr = Console.Error;
        // AfterSave reports on the error stream, so it is swapped for a string while the call runs
        // and restored even if the call throws.
        Console.SetError(said);
        int code;
        try
        {
            code = Program.AfterSave(store, 0);
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.Equal(1, code);
        var line = Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kestrune: could not save the game to " + Path.Combine(data, "prefs.json") + " (", line, StringComparison.Ordinal);
        // The keys are listed by name, not in the order they were set. The reason inside the
        // brackets is left unchecked.
        Assert.EndsWith("); not saved: IsMusic, IsSound", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The SVGA3D string mentions LLVM and yet is not a software renderer, so looking for that word
    /// alone would be wrong. An empty name counts as hardware.
    /// </summary>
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
            // The loops never end by themselves. The list holds those actually started, so they
            // are stopped even if starting a later one failed.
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
        // Exit code 0 means the window opened after all, so the driver ignored the override and
        // the case cannot be tested here.
        Skip.If(result.ExitCode == 0, "this OpenGL driver does not take MESA_GL_VERSION_OVERRIDE");
        Assert.Equal(1, result.ExitCode);
        // Raylib prints lines of its own, so the program's single line is picked out by its
        // prefix, and the GLFW warning is then required as well.
        var ours = result.Lines.Where(l => l.StartsWith("kestrune:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("OpenGL", Assert.Single(ours), StringComparison.Ordinal);
        Assert.Contains(result.Lines, l => l.StartsWith("WARNING: GLFW", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void AnEscTapQuitsAndTheGameIsSaved()
    {
        Skip.IfNot(XServer.Available, "no Xvfb here");
        var data = Path.Combine(dir, "data");
        using var x = XServer.Start();
        var psi = new ProcessStartInfo(DesktopProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { DesktopProcess.ExecutablePath(), "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Name;
        // With this variable left in place, the window could open on a Wayland desktop and not on
        // the X server started for this test.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        // Both streams are read while the game runs; a full pipe would otherwise block the game on
        // a write.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // The game runs until told otherwise; once it plays (its first save is written), Esc,
            // pressed and released between two of its frames.
            nuint window = 0;
            // Waits up to 600 * 100 ms, one minute, for both the window and the first save, and
            // stops early if the game ends.
            for (int i = 0; i < 600 && !game.HasExited && (window == 0 || !File.Exists(Path.Combine(data, "prefs.json"))); i++)
            {
                Thread.Sleep(100);
                if (window == 0) window = x.FindWindow(GameWindow.Title);
            }
            // Reading the result waits for the stream to close, so it is done only once the game
            // has exited.
            if (game.HasExited) Assert.Fail("the game ended by itself: " + stderr.Result);
            Assert.NotEqual(0u, window);
            x.Tap(window, XServer.Escape);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "an Esc tap did not quit the game");
            if (game.ExitCode != 0) Assert.Fail("exit code " + game.ExitCode + ": " + stderr.Result);
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "nothing was saved");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
