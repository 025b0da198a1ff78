using System.Diagnostics;

namespace Kestrune.Engine;

/// <summary>
/// Where a frame's time goes: the time of each part of <see cref="Runtime.Step"/> in the frame's
/// order (each system's hook, the behaviours of each hook by type, the invoked calls, the routines,
/// destruction), summed over the frames since the last <see cref="Clear"/>. Set on
/// <see cref="Runtime.Profile"/> to record; a runtime without one pays a null check per part.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<string, (long ticks, long bytes)> sections = new();
    readonly Dictionary<(Type, int), (long ticks, long bytes)> behaviours = new();
    readonly List<string> order = new();

    /// <summary>Frames recorded since the last clear.</summary>
    public int Frames { get; private set; }

    internal void Frame() => Frames++;

    internal void Add(string section, long ticks, long bytes)
    {
        if (!sections.TryGetValue(section, out var t)) order.Add(section);
        sections[section] = (t.ticks + ticks, t.bytes + bytes);
    }

    internal void AddBehaviour(Type type, int hook, long ticks, long bytes)
    {
        behaviours.TryGetValue((type, hook), out var t);
        behaviours[(type, hook)] = (t.ticks + ticks, t.bytes + bytes);
    }

    public void Clear()
    {
        sections.Clear();
        behaviours.Clear();
        order.Clear();
        Frames = 0;
    }

    /// <summary>Microseconds and bytes allocated per frame of each part, in the order the frame runs them.</summary>
    public IEnumerable<(string part, double us, double bytes)> Parts()
    {
        foreach (var s in order) yield return (s, Us(sections[s].ticks), Bytes(sections[s].bytes));
    }

    /// <summary>Microseconds and bytes per frame of the behaviours of each type and hook, the dearest first.</summary>
    public IEnumerable<(string type, string hook, double us, double bytes)> Behaviours()
    {
        foreach (var ((type, hook), (ticks, bytes)) in behaviours.OrderByDescending(kv => kv.Value.ticks))
        {
            yield return (type.Name, ((Runtime.Hook)hook).ToString(), Us(ticks), Bytes(bytes));
        }
    }

    double Us(long ticks) => Frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Frames;

    double Bytes(long bytes) => Frames == 0 ? 0 : (double)bytes / Frames;
}
