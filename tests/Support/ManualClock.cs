namespace Kestrune.Support;

/// <summary>A clock that moves only when told: its time and its timestamps both. Local time is UTC.</summary>
public sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTime now) => Now = now;

    public ManualClock() : this(new DateTime(2026, 1, 1, 0, 0, 0))
    {
    }

    public DateTime Now { get; set; }

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long GetTimestamp() => Now.Ticks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan by) => Now += by;

    public void Advance(double seconds) => Now = Now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
}
