/*
 * Writes a frame profile to the console: totals summed over the parts, a row for each part, the
 * leading behaviours, and a closing line naming those that allocate.
 */
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>Prints a frame profile: the parts of the frame, then the dearest behaviour types.</summary>
internal static class Profiles
{
    public static void Print(FrameProfile p, int behaviours = 15)
    {
        double total = p.Parts().Sum(x => x.us);
        double allBytes = p.Parts().Sum(x => x.bytes);
        Console.WriteLine($"where a frame's {total:0} us and {allBytes:0.0} bytes go, over {p.Frames} frames:");
        foreach (var (part, us, bytes) in p.Parts()) Console.WriteLine($"  {part,-34} {us,8:0.0} us {bytes,8:0.0} bytes");
        Console.WriteLine("  the dearest behaviours:");
        // Take keeps the order Behaviours() yields, so the ranking comes from there and nothing is
        // sorted here.
        foreach (var (type, hook, us, bytes) in p.Behaviours().Take(behaviours)) Console.WriteLine($"    {type + " (" + hook + ")",-40} {us,8:0.0} us {bytes,8:0.0} bytes");
        // Filters the whole sequence, so an allocating behaviour below the cut above is still
        // named.
        var allocating = p.Behaviours().Where(b => b.bytes > 0).Select(b => $"{b.type} ({b.hook}) {b.bytes:0.0}").ToList();
        if (allocating.Count > 0) Console.WriteLine("  behaviours that allocate, bytes per frame: " + string.Join(", ", allocating));
    }
}
