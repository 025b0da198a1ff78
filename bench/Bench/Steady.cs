using Stopwatch = System.Diagnostics.Stopwatch;

namespace Kestrune.Bench;

/// <summary>
/// Frame timing past the runtime's warm-up. Methods are first compiled quickly and recompiled
/// optimised after they have run for a while, on a background thread; frames measured before that
/// settles are slower than the game's steady state. The warm-up steps until no method has been
/// compiled for a stretch of frames.
/// </summary>
internal static class Steady
{
    /// <summary>
    /// Steps until nothing has been compiled for <paramref name="quietSeconds"/> and <paramref name="quietFrames"/> frames
    /// (and at least <paramref name="minFrames"/> frames in all, at most <paramref name="maxSeconds"/>); returns the frames stepped.
    /// </summary>
    public static int WarmUp(Action step, int minFrames = 600, int quietFrames = 300, double quietSeconds = 0.5, double maxSeconds = 10)
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long start = Stopwatch.GetTimestamp();
        long quietSince = start;
        int quiet = 0, frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < maxSeconds)
        {
            step();
            frames++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet = 0;
                quietSince = Stopwatch.GetTimestamp();
            }
            else quiet++;
            if (frames >= minFrames && quiet >= quietFrames && Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= quietSeconds) break;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return frames;
    }

    /// <summary>Times <paramref name="frames"/> frames, one by one, with the bytes each allocated.</summary>
    public static Run Measure(Action step, int frames)
    {
        var r = new Run(frames);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t1 = Stopwatch.GetTimestamp();
            r.Bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            r.Times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        r.Finish();
        return r;
    }

    /// <summary>The figures of a measured run.</summary>
    public sealed class Run
    {
        public readonly double[] Times;
        public readonly long[] Bytes;
        double[] sorted = [];

        public Run(int frames)
        {
            Times = new double[frames];
            Bytes = new long[frames];
        }

        public int Frames => Times.Length;
        public double Mean { get; private set; }
        public double Median => sorted[sorted.Length / 2];
        public double Max => sorted[^1];
        public long TotalBytes { get; private set; }
        public double BytesPerFrame => (double)TotalBytes / Frames;
        public int Allocating { get; private set; }

        public double Percentile(double p) => sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];

        internal void Finish()
        {
            sorted = (double[])Times.Clone();
            Array.Sort(sorted);
            Mean = sorted.Average();
            TotalBytes = Bytes.Sum();
            Allocating = Bytes.Count(b => b > 0);
        }
    }
}
