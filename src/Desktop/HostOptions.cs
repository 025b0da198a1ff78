namespace Kestrune.Desktop;

/// <summary>Whether the window draws with 4x multisampling.</summary>
public enum MsaaMode
{
    /// <summary>On, except on a software renderer, where it costs more than the frame has.</summary>
    Auto = 0,
    On = 1,
    Off = 2,
}

/// <summary>What the command line asked of the window and the run.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;

    public string DataDir { get; init; } = "";

    public bool ResetSave { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public int? Seed { get; init; }

    /// <summary>Where to save the picture after <see cref="Frames"/> frames; null for a normal run.</summary>
    public string? Screenshot { get; init; }

    public int? Frames { get; init; }

    /// <summary>Multisampling: on, off, or on unless the OpenGL driver renders in software.</summary>
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;

    /// <summary>The folder of the tuning files.</summary>
    public string ContentDir { get; init; } = "";

    /// <summary>Runs until a frame count is reached rather than until the window closes.</summary>
    public bool IsTimed => Screenshot is not null || Frames is not null;

    /// <summary>Frames of a timed run.</summary>
    public int FramesToRun => Frames ?? DefaultScreenshotFrames;

    /// <summary>
    /// Timed runs step the game by a fixed 1/60 s, so they come out the same every time; a measurement
    /// of the renderer steps by the real frame time instead.
    /// </summary>
    public bool FixedStep { get; init; } = true;

    /// <summary>Prints the frame figures at the end of a timed run (always for a run without a screenshot).</summary>
    public bool Report { get; init; }

    /// <summary>Prints the plain information lines too, not only into the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>Frames per stretch that the frame report breaks the steady frames into (0: no stretches).</summary>
    public int StretchFrames { get; init; }

    /// <summary>Shows the scene's name and the frame rate in the corner from the start (F3 toggles it).</summary>
    public bool ShowStats { get; init; }
}
