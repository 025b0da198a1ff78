using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Actions a staged scene runs at set times after it loaded, in the frame's update.</summary>
public sealed class Cues : Behaviour
{
    readonly List<(float at, Action action)> events = new();

    /// <summary>Runs <paramref name="action"/> once the scene has been up <paramref name="at"/> seconds.</summary>
    public Cues Add(float at, Action action)
    {
        events.Add((at, action));
        return this;
    }

    protected override void Update()
    {
        float now = Time.timeSinceLevelLoad;
        for (int i = events.Count - 1; i >= 0; i--)
        {
            if (events[i].at > now) continue;
            var a = events[i].action;
            events.RemoveAt(i);
            a();
        }
    }
}
