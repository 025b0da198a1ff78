namespace Kestrune.Desktop.Tests;

/// <summary>Starts the real executable and looks at the picture it saves.</summary>
public sealed class WindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    static bool IsSky((byte r, byte g, byte b) c) => c.b > 170 && c.b > c.g + 15 && c.g > c.r + 15;

    static bool IsGrass((byte r, byte g, byte b) c) => c.g > c.r + 20 && c.g > c.b + 20;

    static bool IsPlayerBlue((byte r, byte g, byte b) c) => c.b > c.r + 50 && c.b > c.g + 40;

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

    Png Screenshot(int frames)
    {
        Skip.IfNot(DesktopProcess.CanOpenWindow, "no display and no xvfb-run here");
        var file = Path.Combine(dir, "shot.png");
        var result = DesktopProcess.RunWindowed("--screenshot", file, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"));
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + ": " + result.Stderr + result.Stdout);
        Assert.True(File.Exists(file), "no screenshot was written");
        return Png.Read(file);
    }

    [SkippableFact]
    public void Bootstrap_shows_sky_above_green_ground_and_the_sign()
    {
        var png = Screenshot(90);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Top band, right of the debug text: sky. Bottom quarter: grass.
        Assert.True(Share(png, 220, 0, png.Width, png.Height / 10, c => IsSky(c)) > 0.95, "the top of the picture is not sky");
        Assert.True(Share(png, 0, png.Height * 3 / 4, png.Width, png.Height, c => IsGrass(c)) > 0.9, "the bottom of the picture is not grass");
        // The sign in the middle is neither.
        Assert.True(Share(png, png.Width / 4, png.Height / 4, png.Width * 3 / 4, png.Height * 3 / 4, c => !IsSky(c) && !IsGrass(c)) > 0.05, "nothing stands on the meadow");
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        }
        Assert.True(colours.Count > 40, "only " + colours.Count + " distinct colours: a blank or flat picture");
    }

    [SkippableFact]
    public void Field_is_drawn_with_plus_x_on_the_right()
    {
        // The blue town hall stands at x = -7 near the camera: it must be in the lower left, never the lower right.
        var png = Screenshot(150);
        int w = png.Width, h = png.Height;
        double left = Share(png, 0, h / 2, w / 2, h, c => IsPlayerBlue(c));
        double right = Share(png, w / 2, h / 2, w, h, c => IsPlayerBlue(c));
        Assert.True(left > 0.03, "no town hall in the lower left (" + left + ")");
        Assert.True(right < 0.002, "blue in the lower right: the picture is mirrored (" + right + ")");
        Assert.True(Share(png, 0, 0, w, h, c => IsGrass(c)) > 0.3, "the field is not green");
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "no-display", "display" },
        { "dead-display", "X display" },
        { "bad-data-dir", "data directory" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_to_start_are_one_line_and_exit_code_1(string kind, string mentions)
    {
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
        var result = DesktopProcess.RunWithoutDisplay(display, "--data-dir", data, "--screenshot", Path.Combine(dir, "never.png"), "--frames", "5");
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Lines);
        Assert.Contains(mentions, line, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("   at ", result.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "never.png")));
    }
}
