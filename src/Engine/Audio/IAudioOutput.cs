namespace Kestrune.Engine;

/// <summary>
/// Where the engine's voices are heard. <see cref="AudioSystem"/> pushes every start, stop, pause and
/// change to it; the desktop plays them on a sound device. Voice ids are unique within a runtime.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip from its beginning.</summary>
    void StartVoice(int voice, AudioClip clip, float volume, float pitch, bool loop);

    void StopVoice(int voice);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    /// <summary>Once a frame, after the engine's voices have been updated.</summary>
    void Update();
}

/// <summary>Hears nothing: the output of headless runs and of machines without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    public void StartVoice(int voice, AudioClip clip, float volume, float pitch, bool loop) { }

    public void StopVoice(int voice) { }

    public void PauseVoice(int voice) { }

    public void ResumeVoice(int voice) { }

    public void SetVoiceVolume(int voice, float volume) { }

    public void SetVoicePitch(int voice, float pitch) { }

    public void Update() { }
}
