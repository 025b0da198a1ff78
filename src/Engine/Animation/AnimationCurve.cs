namespace Kestrune.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// Editor-made curve of one value over time: cubic Hermite between keys, held at the first and last
/// key outside them. An infinite tangent makes a step.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] Keyframe[] keyframes = Array.Empty<Keyframe>();

    [NonSerialized] bool reportedEmpty;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order; assigning sorts a copy of the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyframes.Clone();
        set
        {
            var k = value is null ? Array.Empty<Keyframe>() : DropUntimed((Keyframe[])value.Clone());
            SortByTime(k);
            keyframes = k;
        }
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    /// <summary>Adds a key and returns its index; a key already at that time is replaced.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time))
        {
            Debug.LogError("AnimationCurve.AddKey: key time " + key.time + " is not a finite number; key ignored.");
            return -1;
        }
        var k = keyframes;
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i].time == key.time)
            {
                k[i] = key;
                return i;
            }
        }
        var n = new Keyframe[k.Length + 1];
        Array.Copy(k, n, k.Length);
        n[k.Length] = key;
        SortByTime(n);
        keyframes = n;
        return Array.IndexOf(n, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The value at <paramref name="time"/>; 0 (and one error line) for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keyframes;
        int n = k.Length;
        if (n == 0)
        {
            if (!reportedEmpty)
            {
                reportedEmpty = true;
                Debug.LogError("AnimationCurve has no keys; it evaluates to 0.");
            }
            return 0f;
        }
        if (!(time > k[0].time)) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[hi], time);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from t0 to t1 (and, held, everywhere else).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    static Keyframe[] DropUntimed(Keyframe[] k)
    {
        int bad = 0;
        for (int i = 0; i < k.Length; i++)
        {
            if (!float.IsFinite(k[i].time)) bad++;
        }
        if (bad == 0) return k;
        Debug.LogError("AnimationCurve: " + bad + " key(s) with a time that is not a finite number were ignored.");
        var r = new Keyframe[k.Length - bad];
        int w = 0;
        for (int i = 0; i < k.Length; i++)
        {
            if (float.IsFinite(k[i].time)) r[w++] = k[i];
        }
        return r;
    }

    static void SortByTime(Keyframe[] k)
    {
        // insertion sort: stable, and curves have a handful of keys
        for (int i = 1; i < k.Length; i++)
        {
            var key = k[i];
            int j = i - 1;
            while (j >= 0 && k[j].time > key.time)
            {
                k[j + 1] = k[j];
                j--;
            }
            k[j + 1] = key;
        }
    }
}
