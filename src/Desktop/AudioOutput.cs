using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip becomes a sound once; voices of the same
/// clip that overlap play on aliases of it. Looping voices are restarted when they run out.
/// Without a sound device every call does nothing and the game runs silently.
/// </summary>
public sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Copies of one clip heard at once; a further start takes over the oldest.</summary>
    public const int MaxSoundsPerClip = 8;

    sealed class ClipSounds
    {
        public readonly List<Sound> sounds = new(2);  // [0] owns the samples, the rest are aliases
        public readonly List<int> owner = new(2);     // voice on each sound, 0 = free
        public readonly List<long> startedAt = new(2);
    }

    struct Playing
    {
        public ClipSounds clip;
        public int slot;
        public bool loop;
        public bool paused;
    }

    readonly Dictionary<AudioClip, ClipSounds?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Playing> voices = new();
    long starts;
    bool disposed;

    /// <summary>Opens the sound device; says once on the console when there is none.</summary>
    public AudioOutput()
    {
        // Without a sound card the ALSA library and raylib each print a screenful; the line below says it.
        AlsaErrors.Muted(() => RaylibLog.Quietly(Raylib.InitAudioDevice));
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Debug.Log("audio: no sound device found; the game runs silently");
    }

    /// <summary>A sound device is open.</summary>
    public bool IsReady { get; private set; }

    public void StartVoice(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady) return;
        StopVoice(voice);
        var c = SoundsOf(clip);
        if (c is null) return;
        int slot = FreeSlot(c);
        var s = c.sounds[slot];
        c.owner[slot] = voice;
        c.startedAt[slot] = ++starts;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        voices[voice] = new Playing { clip = c, slot = slot, loop = loop };
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var p)) return;
        Raylib.StopSound(p.clip.sounds[p.slot]);
        p.clip.owner[p.slot] = 0;
    }

    public void PauseVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var p)) return;
        Raylib.PauseSound(p.clip.sounds[p.slot]);
        p.paused = true;
        voices[voice] = p;
    }

    public void ResumeVoice(int voice)
    {
        if (!voices.TryGetValue(voice, out var p)) return;
        Raylib.ResumeSound(p.clip.sounds[p.slot]);
        p.paused = false;
        voices[voice] = p;
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var p)) Raylib.SetSoundVolume(p.clip.sounds[p.slot], volume);
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var p)) Raylib.SetSoundPitch(p.clip.sounds[p.slot], pitch);
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var (_, p) in voices)
        {
            if (!p.loop || p.paused) continue;
            var s = p.clip.sounds[p.slot];
            if (!Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
        }
    }

    ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var c)) return c;
        c = null;
        var samples = clip.Samples;
        if (samples.Length > 0)
        {
            Sound s;
            fixed (float* data = samples)
            {
                // The sound copies the samples into the device's format.
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };
                s = Raylib.LoadSoundFromWave(wave);
            }
            if (Raylib.IsSoundValid(s))
            {
                c = new ClipSounds();
                c.sounds.Add(s);
                c.owner.Add(0);
                c.startedAt.Add(0);
            }
            else Debug.LogWarning("audio: clip '" + clip.name + "' could not be loaded; it stays silent");
        }
        clips[clip] = c;
        return c;
    }

    int FreeSlot(ClipSounds c)
    {
        for (int i = 0; i < c.owner.Count; i++)
        {
            if (c.owner[i] == 0) return i;
        }
        if (c.sounds.Count < MaxSoundsPerClip)
        {
            c.sounds.Add(Raylib.LoadSoundAlias(c.sounds[0]));
            c.owner.Add(0);
            c.startedAt.Add(0);
            return c.sounds.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < c.startedAt.Count; i++)
        {
            if (c.startedAt[i] < c.startedAt[oldest]) oldest = i;
        }
        StopVoice(c.owner[oldest]);
        return oldest;
    }

    /// <summary>Frees the sounds and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        voices.Clear();
        if (!IsReady) return;
        foreach (var c in clips.Values)
        {
            if (c is null) continue;
            for (int i = c.sounds.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(c.sounds[i]);
            Raylib.UnloadSound(c.sounds[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
