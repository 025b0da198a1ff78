namespace Kestrune.Engine;

/// <summary>
/// Plays a clip at the object's position: one main clip (<see cref="Play"/>) and any number of
/// overlapping one-shots (<see cref="PlayOneShot"/>). Stops everything when disabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed (and pitch) factor, 0..3.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Play the clip every time the source becomes enabled on an active object, if it has one.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps playing, unheard.</summary>
    public bool mute;

    /// <summary>0 = heard the same everywhere, 1 = fully attenuated by the distance to the listener.</summary>
    public float spatialBlend;

    /// <summary>Within this distance of the listener the sound is at full volume.</summary>
    public float minDistance = 1f;

    /// <summary>Beyond this distance the sound gets no quieter.</summary>
    public float maxDistance = 500f;

    [RuntimeState] internal bool playing;
    [RuntimeState] internal bool paused;
    [RuntimeState] internal int mainVoice;

    /// <summary>The main clip is playing and not paused (one-shots do not count).</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>Seconds into the main clip.</summary>
    public float time => mainVoice != 0 ? Audio?.VoiceTime(mainVoice) ?? 0f : 0f;

    static AudioSystem? Audio => Runtime.CurrentOrNull?.FindSystem<AudioSystem>();

    /// <summary>Plays the clip from its start, replacing the main clip if it was playing.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        var audio = Runtime.Current.GetSystem<AudioSystem>();
        if (mainVoice != 0) audio.StopVoice(mainVoice);
        mainVoice = 0;
        playing = false;
        paused = false;
        if (clip is null) return;
        mainVoice = audio.StartVoice(this, clip, 1f, loop, oneShot: false);
        playing = true;
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        mainVoice = 0;
        Audio?.StopSource(this);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        Audio?.PauseSource(this, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Audio?.PauseSource(this, false);
    }

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Debug.LogWarning("PlayOneShot was called with no clip.", this);
            return;
        }
        if (!CanPlay()) return;
        Runtime.Current.GetSystem<AudioSystem>().StartVoice(this, oneShot, MathF.Max(0f, volumeScale), false, oneShot: true);
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning("Cannot play a disabled audio source.", this);
        return false;
    }

    /// <summary>The main clip has ended by itself.</summary>
    internal void MainVoiceEnded(int voice)
    {
        if (voice != mainVoice) return;
        mainVoice = 0;
        playing = false;
        paused = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
