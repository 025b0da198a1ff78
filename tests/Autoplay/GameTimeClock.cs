using Kestrune.Engine;

namespace Kestrune.Autoplay;

/// <summary>
/// The device's clock for a headless run: a fixed day plus the game time of the runtime, so dates the game
/// saves (the rating prompt's) come out the same in every run with the same input. Local time is UTC.
/// </summary>
public sealed class GameTimeClock : TimeProvider
{
    readonly DateTime start;
    readonly Func<double> seconds;

    public GameTimeClock(DateTime start, Func<double> seconds)
    {
        this.start = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        this.seconds = seconds;
    }

    /// <summary>A clock on the game time of whichever runtime is current.</summary>
    public static GameTimeClock OnGameTime(DateTime start) =>
        new(start, () => Runtime.CurrentOrNull?.Clock.GameTime ?? 0.0);

    public override DateTimeOffset GetUtcNow() => new(start.AddSeconds(seconds()));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long GetTimestamp() => (long)(seconds() * TimestampFrequency);

    public override long TimestampFrequency => 1_000_000;
}
