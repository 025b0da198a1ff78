/*
 * Runs the built program and judges it by what it leaves: a screenshot, a log, its output and its
 * exit code. The picture tests go through Screenshot, which runs a given number of frames and
 * reads the image back, and then measure with Share how much of a rectangle passes a colour test.
 * The failure tests run without a usable display and expect one plain line, with exit code 1 for
 * the display or data folder and 2 for bad content files. Tests that alter content work on a copy
 * in their own temporary folder, never on the shipped files.
 */
namespace Kestrune.Desktop.Tests;

/// <summary>Starts the real executable and looks at the picture it saves.</summary>
[Collection(WholeMachine.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Holds the save data, the edited content and the screenshot of one test case; xUnit creates a
    /// new instance, and so a new folder, for each case.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The colour tests compare channels with each other, so they hold over a range of brightness.
    /// For example (100, 160, 230) is sky: blue leads green by 70, and green leads red by 60.
    /// </summary>
    static bool IsSky((byte r, byte g, byte b) c) => c.b > 170 && c.b > c.g + 15 && c.g > c.r + 15;

    static bool IsGrass((byte r, byte g, byte b) c) => c.g > c.r + 20 && c.g > c.b + 20;

    /// <summary>
    /// A strong sky blue such as (100, 160, 230) passes this test too, so callers look only at
    /// parts of the picture where no sky is expected.
    /// </summary>
    static bool IsPlayerBlue((byte r, byte g, byte b) c) => c.b > c.r + 50 && c.b > c.g + 40;

    /// <summary>
    /// The share of pixels, from 0 to 1, that pass the test. The right and bottom edges are
    /// exclusive, so neighbouring rectangles share no pixels, and an empty rectangle gives 0 and
    /// not a division by zero.
    /// </summary>
    static double Share(Png png, int x0, int y0, int x1, int y1, Func<(byte, byte, byte), bool> test)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (test(png[x, y])) hit++;
            }
        }
        return all == 0 ? 0 : (double)hit / all;
    }

    Png Screenshot(int frames, params string[] extra) => Screenshot(DesktopProcess.ExecutablePath(), frames, extra);

    /// <summary>
    /// Skips the test where no window can open, so callers must be skippable facts or theories.
    /// Runs within one test share the data folder, so a save written before the call is the one the
    /// game loads.
    /// </summary>
    Png Screenshot(string dll, int frames, params string[] extra)
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, "no display and no xvfb-run here");
        var file = Path.Combine(dir, "shot.png");
        var args = new List<string> { "--screenshot", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data") };
        args.AddRange(extra);
        var result = DesktopProcess.RunWindowed(dll, args.ToArray());
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + ": " + result.Stderr + result.Stdout);
        Assert.True(File.Exists(file), "no screenshot was written");
        return Png.Read(file);
    }

    /// <summary>
    /// Looks at every second pixel each way and keeps five bits per channel, so that slight noise
    /// does not count as new colours. For example (255, 128, 7) becomes 31, 16, 0 and the key
    /// 32256.
    /// </summary>
    static int DistinctColours(Png png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        return colours.Count;
    }

    static bool IsSignGold((byte r, byte g, byte b) c) => c.r > 120 && c.r > c.b + 60 && c.g > c.b + 30;

    // A player who has chosen a first skin and accepted the privacy policy: no prompt covers the field.
    void ReturningPlayer()
    {
        // This is the folder that Screenshot passes as the data folder, so the method must run
        // before the first screenshot and flush its values to disk.
        var store = Kestrune.Engine.SettingsStore.Open(Path.Combine(dir, "data"));
        store.SetInt("hero_skin", 0);
        store.SetInt("PRIVACY_POLICY", 1);
        store.Flush();
    }

    [SkippableFact]
    public void TheGameOpensOnItsLoadingSignThenShowsTheField()
    {
        ReturningPlayer();
        var boot = Screenshot(60);
        // No size is passed, so this also fixes the default window size.
        Assert.Equal((540, 960), (boot.Width, boot.Height));
        Assert.True(Share(boot, 0, boot.Height / 3, boot.Width, boot.Height * 2 / 3, c => IsSignGold(c)) > 0.01, "no loading sign in the middle");
        // Guards the check above: a picture that is gold all over would pass the first test but
        // not this one.
        Assert.True(Share(boot, 0, 0, boot.Width, boot.Height / 5, c => !IsSignGold(c)) > 0.99, "the top is not plain background");

        // Two seconds later the game scene has replaced it and its black cover has faded away.
        var game = Screenshot(200);
        Assert.True(Share(game, 0, 0, game.Width, game.Height, c => IsGrass(c)) > 0.3, "the field is not green");
        // Near-black is counted apart from the grass, because a half-faded cover could still leave
        // enough green to pass.
        Assert.True(Share(game, 0, 0, game.Width, game.Height, c => c.Item1 < 10 && c.Item2 < 10 && c.Item3 < 10) < 0.05, "the screen is still black");
    }

    [SkippableFact]
    public void TheTestSceneIsLitWithSkyGroundAndShadows()
    {
        var png = Screenshot(DesktopProcess.StagingPath(), 90, "--smoke-scenes");
        // Top band: sky. Bottom quarter: grass. The sign in the middle is neither.
        Assert.True(Share(png, 0, 0, png.Width, png.Height / 10, c => IsSky(c)) > 0.95, "the top of the picture is not sky");
        // For a picture 960 high this is rows 720 to 959, below anything that stands on the
        // meadow.
        Assert.True(Share(png, 0, png.Height * 3 / 4, png.Width, png.Height, c => IsGrass(c)) > 0.9, "the bottom of the picture is not grass");
        Assert.True(Share(png, png.Width / 4, png.Height / 4, png.Width * 3 / 4, png.Height * 3 / 4, c => !IsSky(c) && !IsGrass(c)) > 0.05, "nothing stands on the meadow");
        // A correct layout in flat colours would pass the checks above; shading and shadows are
        // what bring the number of colours past 20.
        Assert.True(DistinctColours(png) > 20, "a blank or flat picture");
    }

    [SkippableFact]
    public void FieldIsDrawnWithPlusXOnTheRight()
    {
        // The blue town hall stands at x = -7 near the camera: it must be in the lower left, never the lower right.
        var png = Screenshot(DesktopProcess.StagingPath(), 150, "--smoke-scenes");
        int w = png.Width, h = png.Height;
        double left = Share(png, 0, h / 2, w / 2, h, c => IsPlayerBlue(c));
        double right = Share(png, w / 2, h / 2, w, h, c => IsPlayerBlue(c));
        Assert.True(left > 0.03, "no town hall in the lower left (" + left + ")");
        // Both halves are checked because a mirrored picture would still show the hall. At 540 by
        // 960 a quarter has 129600 pixels, so up to 259 stray blue ones are let through.
        Assert.True(right < 0.002, "blue in the lower right: the picture is mirrored (" + right + ")");
        Assert.True(Share(png, 0, 0, w, h, c => IsGrass(c)) > 0.3, "the field is not green");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGamesInformationLinesGoToItsLogAndWithVerboseToTheConsoleToo(bool verbose)
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, "no display and no xvfb-run here");
        // The ad stand-in starts at once, so its line comes within the first frames.
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        // The whole content folder is copied, so that the edited ads.json is the only difference
        // from a normal start.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Data"), "*.json")) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var ads = Path.Combine(content, "ads.json");
        var text = File.ReadAllText(ads);
        // Replace does nothing when the text is missing, so this stops the test with a clear
        // reason if the shipped setting has changed.
        Assert.Contains("\"initSeconds\": 1.0", text, StringComparison.Ordinal);
        File.WriteAllText(ads, text.Replace("\"initSeconds\": 1.0", "\"initSeconds\": 0", StringComparison.Ordinal));
        var data = Path.Combine(dir, "data");
        var args = new List<string> { "--frames", "150", "--data-dir", data, "--content-dir", content };
        if (verbose) args.Add("--verbose");
        var result = DesktopProcess.RunWindowed(args.ToArray());
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + ": " + result.Stderr);
        const string line = "[Vexmoor] Ad SDK initialised.";
        // A log line has other text before the message, so only its end is compared.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, Desktop.LogFile.FileName)), l => l.EndsWith(" " + line, StringComparison.Ordinal));
        // Checked in both directions: the line must be on standard output with --verbose and must
        // be absent without it.
        Assert.Equal(verbose, result.Stdout.Contains(line, StringComparison.Ordinal));
        Assert.DoesNotContain(line, result.Stderr, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void TheHeroBehindTheTownHallShowsThroughItClearly()
    {
        // The staged walk round the back of the town hall: he stands behind it, in the middle of the screen.
        var png = Screenshot(DesktopProcess.StagingPath(), 300, "--showcase", "behind");
        // The sample is 30 by 40 pixels around a point just above the centre. More than 600 of its
        // 1200 pixels must still read as blue through the faded hall.
        int cx = png.Width / 2, cy = png.Height * 45 / 100;
        double blue = Share(png, cx - 15, cy - 20, cx + 15, cy + 20, c => IsPlayerBlue(c));
        Assert.True(blue > 0.5, "the hero's blue is veiled by the faded hall (" + blue + ")");
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "no-display", "display" },
        { "dead-display", "X display" },
        { "bad-data-dir", "data directory" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresToStartAreOneLineAndExitCode1(string kind, string mentions)
    {
        // The dead display is found by looking for a free X socket name, which this test does on
        // Linux only.
        if (kind == "dead-display" && !OperatingSystem.IsLinux()) return;
        string data = Path.Combine(dir, "data");
        if (kind == "bad-data-dir")
        {
            // A folder cannot be made under a plain file, whoever runs the test.
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            data = Path.Combine(dir, "file", "data");
        }
        // A display name no server answers on.
        string? display = kind == "dead-display" ? ":" + Enumerable.Range(400, 200).First(n => !File.Exists("/tmp/.X11-unix/X" + n)) : null;
        // The bad-data-dir case has no display either, so the message checked below also shows
        // that the folder fault is the one reported.
        var result = DesktopProcess.RunWithoutDisplay(display, "--data-dir", data, "--screenshot", Path.Combine(dir, "never.png"), "--frames", "5");
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Lines);
        Assert.Contains(mentions, line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "never.png")));
    }

    [Fact]
    public void ABadTuningFileStopsTheStartWithExitCode2()
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        var good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "levels.json"));
        // The quotes limit the change to the whole key. The renamed key leaves maxLevel missing
        // and adds a name the file did not have.
        File.WriteAllText(Path.Combine(content, "levels.json"), good.Replace("\"maxLevel\"", "\"maxLevelTypo\"", StringComparison.Ordinal));
        var result = DesktopProcess.RunWithoutDisplay(null, "--content-dir", content, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Lines);
        Assert.Contains("levels.json", line, StringComparison.Ordinal);
        // Also satisfied by maxLevelTypo, so the message may name either the missing key or the
        // unexpected one.
        Assert.Contains("maxLevel", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void ATuningFileWithALatin1ByteStopsTheStartWithOneLineSayingWhereAndExitCode2()
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Data"), "*.json")) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var path = Path.Combine(content, "buildings.json");
        var text = File.ReadAllBytes(path);
        // Adding 1 steps over the opening quote, so the M is overwritten and the file keeps its
        // length. In UTF-8, 0xCD must be followed by a continuation byte, and the letter a is not
        // one.
        text[text.AsSpan().IndexOf("\"Market\""u8) + 1] = 0xCD;
        File.WriteAllBytes(path, text);
        var result = DesktopProcess.RunWithoutDisplay(null, "--content-dir", content, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        // The position depends on the shipped buildings.json: a change to that file ahead of this
        // name moves the line or column expected here.
        Assert.Equal("kestrune: " + path + ": (line 4, column 41): not valid UTF-8 text (byte 0xCD)", Assert.Single(result.Lines));
    }

    /// <summary>
    /// The shipped text, its replacement, and the field the message must name. The first four spoil
    /// a value, and the last adds a field. The second would create the marker file if a shell ever
    /// expanded it.
    /// </summary>
    public static TheoryData<string, string, string> BadServiceSettings => new()
    {
        { "\"privacyPolicyUrl\": \"https://kestrune.example/privacy\"", "\"privacyPolicyUrl\": \"file:///etc/passwd\"", "privacyPolicyUrl" },
        { "\"privacyPolicyUrl\": \"https://kestrune.example/privacy\"", "\"privacyPolicyUrl\": \"https://kestrune.example/$(touch${IFS}/tmp/kestrune-marker)\"", "privacyPolicyUrl" },
        { "\"packageId\": \"com.kestrune.game\"", "\"packageId\": \"com.kestrune.game;reboot\"", "packageId" },
        { "\"attributionKey\": \"local-attribution-0000\"", "\"attributionKey\": \"secret-value-that-is-too-long\"", "attributionKey" },
        { "\"technicalStepName\"", "\"opener\": \"/bin/sh\", \"technicalStepName\"", "opener" },
    };

    [Theory]
    [MemberData(nameof(BadServiceSettings))]
    public void ABadServicesSettingStopsTheStartWithOneLineAndOpensNothing(string good, string bad, string field)
    {
        // Removes a marker left by an earlier run, which would fail the last check; deleting a
        // file that does not exist does nothing.
        File.Delete("/tmp/kestrune-marker");
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Data"), "*.json")) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        var path = Path.Combine(content, "services.json");
        var text = File.ReadAllText(path);
        // Without this, a changed services.json would make the replacement a no-op, and the test
        // would start the game with good settings.
        Assert.Contains(good, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(good, bad, StringComparison.Ordinal));
        var result = DesktopProcess.RunWithoutDisplay(null, "--content-dir", content, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.Lines);
        Assert.Contains("services.json", line, StringComparison.Ordinal);
        Assert.Contains(field, line, StringComparison.Ordinal);
        // The message names the field but must not repeat its value, which may be a key. This
        // bites in the attributionKey case, where the value contains these words.
        Assert.DoesNotContain("secret-value", line, StringComparison.Ordinal);
        // Nothing ran: no opener, no shell.
        Assert.False(File.Exists("/tmp/kestrune-marker"));
    }
}
