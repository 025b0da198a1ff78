namespace Kestrune.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;
    public const int DefaultBenchFrames = 600;

    public string DataDir { get; init; } = "";

    public bool ResetSave { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public int? Seed { get; init; }

    /// <summary>Where to save the picture after <see cref="Frames"/> frames; null for a normal run.</summary>
    public string? Screenshot { get; init; }

    public int? Frames { get; init; }

    /// <summary>Number of boxes of the render benchmark; null for a normal run.</summary>
    public int? BenchBoxes { get; init; }

    public bool Msaa { get; init; } = true;

    /// <summary>Index of the renderer's own test scene to run instead of the game, if any.</summary>
    public int? SmokeScene { get; init; }

    /// <summary>A staged moment of the game scene to run instead of the start-up; null for the game.</summary>
    public string? Showcase { get; init; }

    /// <summary>The folder of the tuning files.</summary>
    public string ContentDir { get; init; } = "";

    /// <summary>Runs until a frame count is reached rather than until the window closes.</summary>
    public bool IsTimed => Screenshot is not null || BenchBoxes is not null || Frames is not null;

    /// <summary>Timed runs other than the benchmark step the game by a fixed 1/60 s, so they come out the same every time.</summary>
    public bool FixedStep => IsTimed && BenchBoxes is null;
}
