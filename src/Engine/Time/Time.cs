namespace Kestrune.Engine;

/// <summary>Clock of the running engine. Game time runs at scale 1 and its frame delta is clamped.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;

    /// <summary>Seconds of game time this frame took (the fixed step inside fixed updates).</summary>
    public static float deltaTime
    {
        get
        {
            var c = C;
            return c.inFixed ? c.fixedDelta : c.delta;
        }
    }

    public static float unscaledDeltaTime => C.unscaledDelta;

    public static float fixedDeltaTime => C.fixedDelta;

    /// <summary>Game time since start-up.</summary>
    public static float time => (float)C.time;

    public static double timeAsDouble => C.time;

    public static float unscaledTime => (float)C.realTime;

    public static float realtimeSinceStartup => (float)C.realTime;

    public static float fixedTime => (float)C.fixedTime;

    /// <summary>Game time since the last scene load finished.</summary>
    public static float timeSinceLevelLoad
    {
        get
        {
            var c = C;
            return (float)(c.time - c.levelLoadTime);
        }
    }

    public static int frameCount => C.frame;

    /// <summary>Always 1: the game never changes the time scale.</summary>
    public static float timeScale => 1f;

    public static float maximumDeltaTime => C.maxDelta;
}

/// <summary>The runtime's time state.</summary>
public sealed class Clock
{
    internal double time;
    internal double realTime;
    internal double fixedTime;
    internal double levelLoadTime;
    internal double fixedAccumulator;
    internal float delta;
    internal float unscaledDelta;
    internal float fixedDelta = 0.02f;
    internal float maxDelta = 1f / 3f;
    internal int frame;
    internal bool inFixed;
    internal int maxFixedSteps = 5;
    internal bool afterLoad;

    public float FixedDelta
    {
        get => fixedDelta;
        set => fixedDelta = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Fixed steps one frame may run at most (0.1 s of them at the default step); the rest of a slow frame is dropped.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => maxFixedSteps;
        set => maxFixedSteps = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float MaxDelta
    {
        get => maxDelta;
        set => maxDelta = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public double GameTime => time;

    public double RealTime => realTime;

    public int Frame => frame;
}
