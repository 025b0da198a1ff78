using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Which part of a transform's local pose a clip curve drives.</summary>
public enum ClipProperty
{
    LocalPosition = 0,
    LocalRotation = 1,
    LocalScale = 2,
}

/// <summary>Argument an animation event passes with its message.</summary>
public enum AnimationEventArgument
{
    None = 0,
    String = 1,
    Int = 2,
    Float = 3,
}

/// <summary>A call of a method by name at a normalised time (0..1) of a clip.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, AnimationEventArgument argument, string? s, int i, float f)
    {
        this.time = time;
        this.functionName = functionName;
        this.argument = argument;
        stringParameter = s;
        intParameter = i;
        floatParameter = f;
        boxed = argument switch
        {
            AnimationEventArgument.String => s,
            AnimationEventArgument.Int => i,
            AnimationEventArgument.Float => f,
            _ => null,
        };
    }

    /// <summary>Normalised time of the clip, 0 (start) to 1 (end).</summary>
    public float time { get; }

    public string functionName { get; }

    public AnimationEventArgument argument { get; }

    public string? stringParameter { get; }

    public int intParameter { get; }

    public float floatParameter { get; }

    // the argument boxed once, so sending the message allocates nothing
    internal readonly object? boxed;
}

/// <summary>
/// Keys of one pose property of one transform below the animated object, addressed by a path of
/// names ("Body/ArmL"; "" is the animated object itself). Rotations are stored as quaternions.
/// </summary>
public sealed class ClipCurve
{
    internal readonly float[] times;
    // position and scale in xyz; rotation as quaternion xyzw
    internal readonly Vector4[] values;
    internal Vector4[]? tangents;

    internal ClipCurve(string path, ClipProperty property, float[] times, Vector4[] values)
    {
        this.path = path;
        this.property = property;
        this.times = times;
        this.values = values;
    }

    public string path { get; }

    public ClipProperty property { get; }

    /// <summary>Eases through the keys (Catmull-Rom) instead of straight interpolation.</summary>
    public bool smooth { get; internal set; }

    public int keyCount => times.Length;

    public float GetKeyTime(int index) => times[index];

    /// <summary>Local position or scale at a clip time (seconds).</summary>
    public Vector3 EvaluateVector(float time)
    {
        var v = Sample(time);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Local rotation at a clip time (seconds).</summary>
    public Quaternion EvaluateRotation(float time)
    {
        var v = Sample(time);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    internal Vector4 Sample(float time)
    {
        var t = times;
        int n = t.Length;
        if (n == 1 || !(time > t[0])) return values[0];
        if (time >= t[n - 1]) return values[n - 1];
        int lo = 0;
        if (n <= 8)
        {
            while (t[lo + 1] <= time) lo++;
        }
        else
        {
            int hi = n - 1;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (t[mid] <= time) lo = mid;
                else hi = mid;
            }
        }
        int h = lo + 1;
        float dt = t[h] - t[lo];
        float s = dt > 0f ? (time - t[lo]) / dt : 1f;
        var a = values[lo];
        var b = values[h];
        if (smooth && tangents is { } tg)
        {
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2f * s3 - 3f * s2 + 1f;
            float h10 = s3 - 2f * s2 + s;
            float h01 = -2f * s3 + 3f * s2;
            float h11 = s3 - s2;
            var r = h00 * a + h10 * dt * tg[lo] + h01 * b + h11 * dt * tg[h];
            return property == ClipProperty.LocalRotation ? Vector4.Normalize(r) : r;
        }
        if (property == ClipProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, s);
    }

    internal void MakeSmooth()
    {
        smooth = true;
        int n = times.Length;
        var tg = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            int a = i > 0 ? i - 1 : i;
            int b = i < n - 1 ? i + 1 : i;
            float dt = times[b] - times[a];
            tg[i] = dt > 0f ? (values[b] - values[a]) / dt : Vector4.Zero;
        }
        tangents = tg;
    }
}

/// <summary>
/// An animation of a model made of primitive meshes: curves of local position, rotation and scale
/// on transforms below the animated object, and events at normalised times. Shared by reference.
/// Content builds it fluently:
/// <code>
/// new AnimationClip("Walk", 0.8f, loop: true)
///     .Rotate("ArmL", (0f, 20, 0, 0), (0.4f, -20, 0, 0), (0.8f, 20, 0, 0))
///     .Move("Body", (0f, 0, 1, 0), (0.4f, 0, 1.1f, 0), (0.8f, 0, 1, 0)).Smooth()
///     .Event(0.5f, "SwordAttackEvent");
/// </code>
/// Key times are seconds of the clip; Euler angles are degrees.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    readonly List<ClipCurve> curveList = new();
    readonly List<AnimationEvent> eventList = new();
    float clipLength;
    bool loops;

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Duration in seconds (above 0).</summary>
    public float length
    {
        get => clipLength;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogError("AnimationClip '" + name + "': length must be a positive number of seconds (got " + value + "); using " + MinLength + " s.");
                value = MinLength;
            }
            clipLength = value;
            Touch();
        }
    }

    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool loop
    {
        get => loops;
        set
        {
            loops = value;
            Touch();
        }
    }

    internal const float MinLength = 1f / 60f;

    // bumped on every edit; compiled controllers compare it
    internal int editVersion;

    void Touch()
    {
        editVersion++;
        AnimationAssets.Changed();
    }

    public IReadOnlyList<ClipCurve> curves => curveList;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    // ---- curves ----

    /// <summary>Local rotation keys as Euler angles in degrees: (time, x, y, z).</summary>
    public AnimationClip Rotate(string path, params (float time, float x, float y, float z)[] keys)
    {
        var v = new Vector4[keys.Length];
        var t = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].time;
            var q = Quat.Euler(keys[i].x, keys[i].y, keys[i].z);
            v[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddCurve(path, ClipProperty.LocalRotation, t, v);
    }

    /// <summary>Local rotation keys as quaternions: (time, rotation).</summary>
    public AnimationClip Rotate(string path, params (float time, Quaternion rotation)[] keys)
    {
        var v = new Vector4[keys.Length];
        var t = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].time;
            var q = Quaternion.Normalize(keys[i].rotation);
            v[i] = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return AddCurve(path, ClipProperty.LocalRotation, t, v);
    }

    /// <summary>Local position keys: (time, x, y, z).</summary>
    public AnimationClip Move(string path, params (float time, float x, float y, float z)[] keys)
    {
        var v = new Vector4[keys.Length];
        var t = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].time;
            v[i] = new Vector4(keys[i].x, keys[i].y, keys[i].z, 0f);
        }
        return AddCurve(path, ClipProperty.LocalPosition, t, v);
    }

    /// <summary>Local scale keys: (time, x, y, z).</summary>
    public AnimationClip Scale(string path, params (float time, float x, float y, float z)[] keys)
    {
        var v = new Vector4[keys.Length];
        var t = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].time;
            v[i] = new Vector4(keys[i].x, keys[i].y, keys[i].z, 0f);
        }
        return AddCurve(path, ClipProperty.LocalScale, t, v);
    }

    /// <summary>Uniform local scale keys: (time, scale).</summary>
    public AnimationClip Scale(string path, params (float time, float scale)[] keys)
    {
        var v = new Vector4[keys.Length];
        var t = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].time;
            v[i] = new Vector4(keys[i].scale, keys[i].scale, keys[i].scale, 0f);
        }
        return AddCurve(path, ClipProperty.LocalScale, t, v);
    }

    /// <summary>The curve added last eases through its keys instead of moving straight between them.</summary>
    public AnimationClip Smooth()
    {
        if (lastAdded is null)
        {
            Debug.LogError("AnimationClip '" + name + "': Smooth() has no curve before it.");
            return this;
        }
        lastAdded.MakeSmooth();
        Touch();
        return this;
    }

    ClipCurve? lastAdded;

    AnimationClip AddCurve(string path, ClipProperty property, float[] times, Vector4[] values)
    {
        lastAdded = null;
        path ??= "";
        if (times.Length == 0)
        {
            Debug.LogError("AnimationClip '" + name + "': the " + Describe(property) + " curve of '" + path + "' has no keys; curve ignored.");
            return this;
        }
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || !Finite(values[i]))
            {
                Debug.LogError("AnimationClip '" + name + "': the " + Describe(property) + " curve of '" + path + "' has a key that is not a finite number (key " + i + "); curve ignored.");
                return this;
            }
        }
        SortKeys(times, values);
        if (property == ClipProperty.LocalRotation)
        {
            // neighbouring keys on the same hemisphere, so interpolation takes the short way
            for (int i = 1; i < values.Length; i++)
            {
                if (Vector4.Dot(values[i - 1], values[i]) < 0f) values[i] = -values[i];
            }
        }
        var curve = new ClipCurve(path, property, times, values);
        for (int i = 0; i < curveList.Count; i++)
        {
            if (curveList[i].path == path && curveList[i].property == property)
            {
                Debug.LogWarning("AnimationClip '" + name + "': a second " + Describe(property) + " curve for '" + path + "' replaces the first.");
                curveList[i] = curve;
                lastAdded = curve;
                Touch();
                return this;
            }
        }
        curveList.Add(curve);
        lastAdded = curve;
        Touch();
        return this;
    }

    static bool Finite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    static string Describe(ClipProperty p) => p switch
    {
        ClipProperty.LocalPosition => "position",
        ClipProperty.LocalRotation => "rotation",
        _ => "scale",
    };

    static void SortKeys(float[] t, Vector4[] v)
    {
        for (int i = 1; i < t.Length; i++)
        {
            float kt = t[i];
            var kv = v[i];
            int j = i - 1;
            while (j >= 0 && t[j] > kt)
            {
                t[j + 1] = t[j];
                v[j + 1] = v[j];
                j--;
            }
            t[j + 1] = kt;
            v[j + 1] = kv;
        }
    }

    // ---- events ----

    /// <summary>Calls <paramref name="functionName"/> (no argument) when playback passes <paramref name="normalizedTime"/>.</summary>
    public AnimationClip Event(float normalizedTime, string functionName) =>
        AddEvent(normalizedTime, functionName, AnimationEventArgument.None, null, 0, 0f);

    public AnimationClip Event(float normalizedTime, string functionName, string argument) =>
        AddEvent(normalizedTime, functionName, AnimationEventArgument.String, argument ?? "", 0, 0f);

    public AnimationClip Event(float normalizedTime, string functionName, int argument) =>
        AddEvent(normalizedTime, functionName, AnimationEventArgument.Int, null, argument, 0f);

    public AnimationClip Event(float normalizedTime, string functionName, float argument) =>
        AddEvent(normalizedTime, functionName, AnimationEventArgument.Float, null, 0, argument);

    AnimationClip AddEvent(float time, string functionName, AnimationEventArgument arg, string? s, int i, float f)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            Debug.LogError("AnimationClip '" + name + "': an event at " + time + " has no method name; event ignored.");
            return this;
        }
        if (!float.IsFinite(time))
        {
            Debug.LogError("AnimationClip '" + name + "': event '" + functionName + "' has a time that is not a number; event ignored.");
            return this;
        }
        if (time < 0f || time > 1f)
        {
            float c = Mathf.Clamp01(time);
            Debug.LogError("AnimationClip '" + name + "': event '" + functionName + "' at normalised time " + time + " is outside 0..1; placed at " + c + ".");
            time = c;
        }
        var e = new AnimationEvent(time, functionName, arg, s, i, f);
        int at = eventList.Count;
        while (at > 0 && eventList[at - 1].time > time) at--;
        eventList.Insert(at, e);
        Touch();
        return this;
    }
}

/// <summary>
/// Change counter of clips and controllers, so animators pick up edits made after they bound. One for the
/// process (the assets are shared by every runtime), bumped atomically.
/// </summary>
internal static class AnimationAssets
{
    internal static int version = 1;

    internal static void Changed() => Interlocked.Increment(ref version);
}
