using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrune.Engine;

/// <summary>One sound being played: a source's main clip or one of its one-shots.</summary>
public readonly struct AudioVoice
{
    internal AudioVoice(int id, AudioSource source, AudioClip clip, bool oneShot, bool loop, float volumeScale, int startFrame, double startTime)
    {
        this.id = id;
        this.source = source;
        this.clip = clip;
        this.oneShot = oneShot;
        this.loop = loop;
        this.volumeScale = volumeScale;
        this.startFrame = startFrame;
        this.startTime = startTime;
    }

    public int id { get; }
    public AudioSource source { get; }
    public AudioClip clip { get; }
    public bool oneShot { get; }
    public bool loop { get; }

    /// <summary>The one-shot's own volume factor (1 for a main clip).</summary>
    public float volumeScale { get; }

    /// <summary>The frame in which it started.</summary>
    public int startFrame { get; }

    /// <summary>Real time at which it started.</summary>
    public double startTime { get; }

    /// <summary>Volume as heard: the source's volume and mute, the one-shot's factor and the distance to the listener.</summary>
    public float volume { get; init; }

    public float pitch { get; init; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; init; }

    public bool paused { get; init; }

    internal double lastUpdate { get; init; }
}

/// <summary>
/// The playing voices of a runtime. Clips advance in real time; a clip that does not loop ends after
/// its length (over its pitch). Every change is pushed to <see cref="Output"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices at once; beyond it the oldest one-shot makes room.</summary>
    public const int MaxVoices = 64;

    readonly List<AudioVoice> voices = new(MaxVoices);
    IAudioOutput output = SilentAudioOutput.Instance;
    int nextId;

    /// <summary>Where voices are heard; silent by default. A new output takes over the playing voices from their start.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            var next = value ?? SilentAudioOutput.Instance;
            if (next == output) return;
            for (int i = 0; i < voices.Count; i++) output.StopVoice(voices[i].id);
            output = next;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                output.StartVoice(v.id, v.clip, v.volume, v.pitch, v.loop);
                if (v.paused) output.PauseVoice(v.id);
            }
        }
    }

    /// <summary>The playing (or paused) voices in the order they started.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    internal int StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        if (voices.Count >= MaxVoices) StealOne();
        int id = ++nextId;
        var c = Runtime.Clock;
        var v = new AudioVoice(id, source, clip, oneShot, loop, volumeScale, c.frame, c.realTime)
        {
            volume = Gain(source, volumeScale, ListenerPosition()),
            pitch = PitchOf(source),
            lastUpdate = c.realTime,
        };
        voices.Add(v);
        output.StartVoice(id, clip, v.volume, OutputPitch(v.pitch), loop);
        return id;
    }

    void StealOne()
    {
        int victim = 0;
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].oneShot) { victim = i; break; }
        }
        var v = voices[victim];
        RemoveAt(victim);
        if (!v.oneShot) v.source.MainVoiceEnded(v.id);
    }

    internal void StopVoice(int id)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].id != id) continue;
            RemoveAt(i);
            return;
        }
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].source == source) RemoveAt(i);
        }
    }

    internal void PauseSource(AudioSource source, bool pause)
    {
        var span = CollectionsMarshal.AsSpan(voices);
        double now = Runtime.Clock.realTime;
        for (int i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (v.source != source || v.paused == pause) continue;
            v = v with { paused = pause, lastUpdate = now };
            if (pause) output.PauseVoice(v.id);
            else output.ResumeVoice(v.id);
        }
    }

    internal float VoiceTime(int id)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].id == id) return voices[i].time;
        }
        return 0f;
    }

    void RemoveAt(int index)
    {
        int id = voices[index].id;
        voices.RemoveAt(index);
        output.StopVoice(id);
    }

    protected internal override void Update(float dt)
    {
        double now = Runtime.Clock.realTime;
        var listener = ListenerPosition();
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var src = v.source;
            float gain = Gain(src, v.volumeScale, listener);
            float pitch = PitchOf(src);
            if (MathF.Abs(gain - v.volume) > 1e-4f) output.SetVoiceVolume(v.id, gain);
            if (pitch != v.pitch) output.SetVoicePitch(v.id, OutputPitch(pitch));
            float t = v.time;
            if (!v.paused) t += (float)(now - v.lastUpdate) * pitch;
            float length = v.clip.length;
            if (t >= length)
            {
                if (!v.loop || length <= 0f)
                {
                    voices.RemoveAt(i);
                    i--;
                    output.StopVoice(v.id);
                    if (!v.oneShot) src.MainVoiceEnded(v.id);
                    continue;
                }
                t %= length;
            }
            voices[i] = v with { volume = gain, pitch = pitch, time = t, lastUpdate = now };
        }
        output.Update();
    }

    static float PitchOf(AudioSource s) => float.IsFinite(s.pitch) ? Mathf.Clamp(s.pitch, 0f, 3f) : 1f;

    // Devices cannot play at speed 0; a held voice is still counted as playing.
    static float OutputPitch(float pitch) => MathF.Max(pitch, 0.01f);

    /// <summary>The listener is the main camera.</summary>
    static Vector3? ListenerPosition() => Camera.main?.transform.position;

    static float Gain(AudioSource s, float volumeScale, Vector3? listener)
    {
        if (s.mute) return 0f;
        float v = float.IsFinite(s.volume) ? Mathf.Clamp01(s.volume) : 0f;
        v *= volumeScale;
        float blend = Mathf.Clamp01(s.spatialBlend);
        if (blend > 0f && listener is Vector3 l) v *= 1f + (Attenuation(s, l) - 1f) * blend;
        return v;
    }

    /// <summary>Inverse-distance fall-off, full inside the min distance, flat beyond the max.</summary>
    static float Attenuation(AudioSource s, Vector3 listener)
    {
        float d = Vector3.Distance(s.transform.position, listener);
        float min = MathF.Max(1e-3f, s.minDistance);
        float max = MathF.Max(min, s.maxDistance);
        if (d <= min) return 1f;
        return min / MathF.Min(d, max);
    }
}
