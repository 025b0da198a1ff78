using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Autoplay;

/// <summary>
/// The whole game, headless, over a data directory, as the autoplay bot plays it: the save and the analytics
/// on disk, rewarded videos from the local simulation, the device's clock on game time, so that one seed and
/// one input give one run. Every save the game writes can be kept, and every console line is heard.
/// </summary>
public sealed class AutoplayGame : IDisposable
{
    /// <summary>One frame of a run: a phone's frame at 60 per second.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The day the device's clock starts at.</summary>
    public static readonly DateTime StartDay = new(2025, 5, 12, 10, 0, 0, DateTimeKind.Utc);

    readonly List<string> errors = new();
    readonly List<string> warnings = new();
    readonly FileAnalyticsSdk analytics;
    int writes;
    bool disposed;

    public AutoplayGame(string directory, int seed, bool keepSaves = false, SimulatedAdOptions? videos = null)
    {
        Directory = directory;
        KeepSaves = keepSaves;
        Debug.WriteToConsole = false;
        Debug.AddListener(Heard);
        var clock = GameTimeClock.OnGameTime(StartDay);
        Store = SettingsStore.Open(directory, clock);
        analytics = new FileAnalyticsSdk(directory, clock: clock);
        Ads = new SimulatedAdMediation(videos ?? Videos);
        var services = new PlatformServices
        {
            Ads = Ads,
            Analytics = analytics,
            Clock = clock,
        };
        Host = new GameHost(new GameHostOptions { Seed = seed, Store = Store, Services = services });
        writes = Store.WriteAttempts;
    }

    /// <summary>Videos as the shipped settings have them, on the runtime's clock.</summary>
    public static readonly SimulatedAdOptions Videos = new() { InitSeconds = 1f, LoadSeconds = 1.5f, VideoSeconds = 5f };

    public string Directory { get; }

    public GameHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public SettingsStore Store { get; }

    public SimulatedAdMediation Ads { get; }

    public string SavePath => Path.Combine(Directory, SettingsStore.FileName);

    public string AnalyticsPath => analytics.FilePath;

    /// <summary>Each save as it was written, in order (when kept).</summary>
    public List<byte[]> Saves { get; } = new();

    public bool KeepSaves { get; }

    /// <summary>Saves written so far.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Error lines and exceptions, in order.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>The first warnings (a long run keeps no more than <see cref="KeptWarnings"/>).</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public int WarningCount { get; private set; }

    public const int KeptWarnings = 200;

    /// <summary>Opens the start-up scene, as the program does.</summary>
    public AutoplayGame Boot()
    {
        Host.Boot();
        return this;
    }

    /// <summary>Frames stepped so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Hears each save as it was written (its bytes), when set.</summary>
    public Action<byte[]>? SaveWritten { get; set; }

    /// <summary>One frame; a save written in it is kept.</summary>
    public void Step()
    {
        Host.Step(FrameSeconds);
        Frames++;
        int now = Store.WriteAttempts;
        if (now == writes) return;
        writes = now;
        SaveCount++;
        if (!KeepSaves && SaveWritten is null || !File.Exists(SavePath)) return;
        var bytes = File.ReadAllBytes(SavePath);
        if (KeepSaves) Saves.Add(bytes);
        SaveWritten?.Invoke(bytes);
    }

    void Heard(LogEntry e)
    {
        if (e.Type == LogType.Error) lock (errors) errors.Add(e.Message);
        if (e.Type != LogType.Warning) return;
        WarningCount++;
        if (warnings.Count < KeptWarnings) warnings.Add(e.Message);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        analytics.Dispose();
        Debug.RemoveListener(Heard);
    }
}
