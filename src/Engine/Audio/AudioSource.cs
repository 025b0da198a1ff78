namespace Kestrune.Engine;

/// <summary>Plays a clip at the object's position.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;

    [RuntimeState] internal bool playing;
    [RuntimeState] internal bool paused;

    public bool isPlaying => playing && !paused;

    public void Play()
    {
        playing = true;
        paused = false;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        _ = oneShot;
        _ = volumeScale;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
