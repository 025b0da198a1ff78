/*
 * Tests `AudioSystem` and `AudioSource` without real sound: a `RecordingAudioOutput` takes the
 * place of the audio device and writes the calls it gets as short text lines, which tests compare
 * in order. `Scene` sets up a world with one source that does not start by itself; tests then
 * play, step frames of `Dt` and look at `isPlaying`, the voice list and the recorded calls. Voice
 * numbers in those lines count up from 1 in the order the sounds start. The caller of `Scene` owns
 * the returned world and must dispose it.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Writes down every call the audio system makes.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Counted apart from `Calls`, so that per-frame updates do not clutter the exact call lists
    /// the tests compare.
    /// </summary>
    public int Updates;

    /// <summary>
    /// `0.##` drops trailing zeros, so volume 1 reads `v1` and a pitch of 1.5 reads `p1.5`;
    /// expected strings must use that form.
    /// </summary>
    public void StartVoice(int voice, AudioClip clip, float volume, float pitch, bool loop) =>
        Calls.Add($"start {voice} {clip.name} v{volume:0.##} p{pitch:0.##}{(loop ? " loop" : "")}");
    public void StopVoice(int voice) => Calls.Add($"stop {voice}");
    public void PauseVoice(int voice) => Calls.Add($"pause {voice}");
    public void ResumeVoice(int voice) => Calls.Add($"resume {voice}");
    public void SetVoiceVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
    public void SetVoicePitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch:0.##}");
    public void Update() => Updates++;
}

public class AudioTests
{
    // 10 samples a second keeps the clips tiny: five samples make half a second.
    static readonly AudioClip Half = new("half", [0f, 0.5f, 1f, 0.5f, 0f], 10);
    /// <summary>
    /// Two samples last 0.2 s, or four frames of `Dt`, and the 30 samples of `Long` last 3 s.
    /// </summary>
    static readonly AudioClip Hit = new("hit", [1f, -1f], 10);
    static readonly AudioClip Long = new("long", new float[30], 10);
    const float Dt = 0.05f;

    /// <summary>
    /// The locals are needed because a lambda cannot capture an out parameter. `setup` runs last
    /// inside the callback, so it can override the defaults set here, such as the clip.
    /// </summary>
    static AudioSource Scene(out TestWorld world, out RecordingAudioOutput output, Action<AudioSource>? setup = null)
    {
        AudioSource? src = null;
        var o = new RecordingAudioOutput();
        world = new TestWorld(() =>
        {
            Runtime.Current.GetSystem<AudioSystem>().Output = o;
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.clip = Half;
            src.playOnAwake = false;
            setup?.Invoke(src);
        });
        output = o;
        return src!;
    }

    static AudioSystem Audio(TestWorld w) => w.Rt.GetSystem<AudioSystem>();

    [Fact]
    public void PlayOnAwakePlaysWhenActivatedIfAClipIsSet()
    {
        AudioSource? music = null, silent = null, later = null;
        var output = new RecordingAudioOutput();
        using var w = new TestWorld(() =>
        {
            Runtime.Current.GetSystem<AudioSystem>().Output = output;
            music = new GameObject("music").AddComponent<AudioSource>();
            music.clip = Long;
            music.loop = true;
            silent = new GameObject("no clip").AddComponent<AudioSource>();
            var go = new GameObject("later");
            // Inactive when the source is added, so play-on-awake has to wait for
            // `SetActive(true)`, three frames later.
            go.SetActive(false);
            later = go.AddComponent<AudioSource>();
            later.clip = Hit;
        });
        Assert.True(music!.isPlaying);
        Assert.False(silent!.isPlaying);
        Assert.False(later!.isPlaying);
        var v = Assert.Single(Audio(w).Voices);
        Assert.Same(Long, v.clip);
        Assert.Equal(0, v.startFrame);
        Assert.Equal(new[] { "start 1 long v1 p1 loop" }, output.Calls);

        w.Frames(3, Dt);
        later.gameObject.SetActive(true);
        Assert.True(later.isPlaying);
        Assert.Equal(3, Audio(w).Voices[1].startFrame);
    }

    [Fact]
    public void ANonLoopingClipEndsByItselfAfterItsLengthInRealTime()
    {
        var src = Scene(out var w, out var output);
        using (w)
        {
            src.Play();
            // Nine frames are 0.45 s, just short of the 0.5 s clip; the tenth ends it.
            w.Frames(9, Dt);
            Assert.True(src.isPlaying);
            Assert.Equal(0.45f, src.time, 3);
            w.Frames(1, Dt);
            Assert.False(src.isPlaying);
            Assert.Empty(Audio(w).Voices);
            Assert.Equal(new[] { "start 1 half v1 p1", "stop 1" }, output.Calls);

            // real time, not the clamped game time: one long frame of 0.6 s ends it
            src.Play();
            w.Rt.Step(0.6f);
            Assert.False(src.isPlaying);

            // a doubled pitch plays it in half the time
            src.pitch = 2f;
            src.Play();
            // At pitch 2 the clip lasts 0.25 s: still playing after four frames, ended by the
            // fifth.
            w.Frames(4, Dt);
            Assert.True(src.isPlaying);
            w.Frames(1, Dt);
            Assert.False(src.isPlaying);
        }
    }

    [Fact]
    public void StopEndsTheClipAndItsOneShots()
    {
        var src = Scene(out var w, out var output);
        using (w)
        {
            src.Play();
            src.PlayOneShot(Long);
            w.Frames(2, Dt);
            src.Stop();
            Assert.False(src.isPlaying);
            Assert.Empty(Audio(w).Voices);
            // One-shots are stopped before the main clip. The count of 4 further down shows that
            // no voice is stopped a second time.
            Assert.Equal(new[] { "start 1 half v1 p1", "start 2 long v1 p1", "stop 2", "stop 1" }, output.Calls);
            w.Frames(20, Dt);
            Assert.Equal(4, output.Calls.Count);
        }
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        var src = Scene(out var w, out var output);
        using (w)
        {
            src.Play();
            w.Frames(4, Dt);
            src.Pause();
            Assert.False(src.isPlaying);
            // A whole second passes, twice the clip's length, yet the place stays at 0.2 s and the
            // voice stays in the list. After `UnPause` the remaining 0.3 s take six frames.
            w.Frames(20, Dt);
            Assert.Equal(0.2f, src.time, 3);
            Assert.True(Audio(w).Voices[0].paused);
            src.UnPause();
            Assert.True(src.isPlaying);
            w.Frames(5, Dt);
            Assert.True(src.isPlaying);
            w.Frames(1, Dt);
            Assert.False(src.isPlaying);
            Assert.Equal(new[] { "start 1 half v1 p1", "pause 1", "resume 1", "stop 1" }, output.Calls);

            // Play after a pause starts over
            src.Play();
            w.Frames(2, Dt);
            src.Pause();
            src.Play();
            Assert.True(src.isPlaying);
            Assert.Equal(0f, src.time);
        }
    }

    [Fact]
    public void ALoopingClipKeepsPlayingAndWrapsItsTime()
    {
        var src = Scene(out var w, out var output, s => s.loop = true);
        using (w)
        {
            src.Play();
            // 1.6 s is three passes of 0.5 s plus 0.1 s. The single recorded call shows that
            // wrapping round does not restart the voice.
            w.Rt.Run(1.6f, Dt);
            Assert.True(src.isPlaying);
            Assert.Equal(0.1f, src.time, 3);
            Assert.Equal(new[] { "start 1 half v1 p1 loop" }, output.Calls);
        }
    }

    [Fact]
    public void OneShotsOverlapTheClipAndEachOther()
    {
        var src = Scene(out var w, out var output, s => s.volume = 0.5f);
        using (w)
        {
            src.Play();
            w.Frames(1, Dt);
            src.PlayOneShot(Hit, 0.5f);
            src.PlayOneShot(Hit);
            var voices = Audio(w).Voices;
            Assert.Equal(3, voices.Count);
            Assert.Equal(new[] { false, true, true }, voices.Select(v => v.oneShot));
            // Source volume 0.5 times the one-shot's own scale: 0.5 gives 0.25, and the default
            // leaves 0.5.
            Assert.Equal(new[] { 0.5f, 0.25f, 0.5f }, voices.Select(v => v.volume));
            Assert.Equal(new[] { 0, 1, 1 }, voices.Select(v => v.startFrame));
            Assert.True(src.isPlaying);

            // the one-shots end after their 0.2 s; the clip plays on
            w.Frames(4, Dt);
            Assert.Single(Audio(w).Voices);
            Assert.True(src.isPlaying);
            // restarting the clip leaves a one-shot alone
            src.PlayOneShot(Long);
            src.Play();
            // The restarted clip gives up its old place and joins at the end of the list, behind
            // the one-shot.
            Assert.Equal(new[] { Long, Half }, Audio(w).Voices.Select(v => v.clip));
        }
    }

    [Fact]
    public void VolumeMuteAndPitchChangesReachTheOutput()
    {
        var src = Scene(out var w, out var output, s => s.loop = true);
        using (w)
        {
            src.Play();
            w.Frames(1, Dt);
            src.volume = 0.25f;
            w.Frames(1, Dt);
            src.mute = true;
            w.Frames(1, Dt);
            src.mute = false;
            src.pitch = 1.5f;
            w.Frames(1, Dt);
            w.Frames(1, Dt);
            // A change is sent in the next frame, and only if the value differs from the one sent
            // before, so the first and last frames add nothing. Muting is sent as volume 0 and
            // unmuting as the source's own 0.25.
            Assert.Equal(new[] { "start 1 half v1 p1 loop", "volume 1 0.25", "volume 1 0", "volume 1 0.25", "pitch 1 1.5" }, output.Calls);
            Assert.Equal(5, output.Updates);
        }
    }

    [Fact]
    public void SpatialSoundsFadeWithTheDistanceToTheCamera()
    {
        AudioSource? src = null;
        using var w = new TestWorld(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            src = new GameObject("cannon").AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.clip = Long;
            src.transform.position = new Vector3(0, 0, 10);
        });
        src!.spatialBlend = 1f;
        src.Play();
        // Volume falls as 1 divided by the distance, so 10 units give 0.1. `Play` works it out at
        // once, while the later changes are checked after a stepped frame.
        Assert.Equal(0.1f, Audio(w).Voices[0].volume, 4);
        src.spatialBlend = 0.5f;
        w.Frames(1, Dt);
        // Half flat and half spatial: 0.5 * 1 + 0.5 * 0.1 = 0.55.
        Assert.Equal(0.55f, Audio(w).Voices[0].volume, 4);
        src.spatialBlend = 1f;
        src.transform.position = new Vector3(0, 0, 0.5f);
        w.Frames(1, Dt);
        // 1 / 0.5 would be 2, but nearness does not raise the volume above 1. At the far end it
        // stops falling at distance 500.
        Assert.Equal(1f, Audio(w).Voices[0].volume, 4);
        src.transform.position = new Vector3(0, 0, 10000f);
        w.Frames(1, Dt);
        Assert.Equal(1f / 500f, Audio(w).Voices[0].volume, 4);
    }

    [Fact]
    public void DisablingOrDestroyingASourceStopsItsVoices()
    {
        var src = Scene(out var w, out var output, s => s.loop = true);
        using (w)
        {
            src.Play();
            src.PlayOneShot(Long);
            src.enabled = false;
            // Disabling or deactivating empties the list without a frame, whereas `Destroy` below
            // is followed by one before the check.
            Assert.Empty(Audio(w).Voices);
            Assert.False(src.isPlaying);

            src.enabled = true;
            src.Play();
            src.gameObject.SetActive(false);
            Assert.Empty(Audio(w).Voices);

            src.gameObject.SetActive(true);
            src.Play();
            EngineObject.Destroy(src.gameObject);
            w.Frames(1, Dt);
            Assert.Empty(Audio(w).Voices);
            // Starts and stops must match, or the output would go on holding a voice that the
            // system has already dropped.
            Assert.Equal(output.Calls.Count(c => c.StartsWith("start", StringComparison.Ordinal)), output.Calls.Count(c => c.StartsWith("stop", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void PlayingADisabledSourceOrNoClipWarnsAndPlaysNothing()
    {
        var src = Scene(out var w, out var output);
        using (w)
        {
            src.enabled = false;
            src.Play();
            src.PlayOneShot(Hit);
            Assert.Equal(2, w.Log.Count(LogType.Warning, "disabled audio source"));
            src.enabled = true;
            src.PlayOneShot(null);
            Assert.True(w.Log.Has(LogType.Warning, "no clip"));
            src.clip = null;
            src.Play();
            Assert.False(src.isPlaying);
            Assert.Empty(output.Calls);
        }
    }

    [Fact]
    public void TooManyVoicesMakeRoomByEndingTheOldestOneShot()
    {
        var src = Scene(out var w, out var output, s => { s.clip = Long; s.loop = true; });
        using (w)
        {
            src.Play();
            // With the main clip this asks for `MaxVoices` + 4 voices. The main clip is the oldest
            // of them but is not a one-shot, so it is spared.
            for (int i = 0; i < AudioSystem.MaxVoices + 3; i++) src.PlayOneShot(Long);
            Assert.Equal(AudioSystem.MaxVoices, Audio(w).Voices.Count);
            Assert.True(src.isPlaying);
            // main clip 1, one-shots 2..; the four that did not fit pushed out 2 to 5
            Assert.Equal(1, Audio(w).Voices[0].id);
            Assert.Equal(6, Audio(w).Voices[1].id);
        }
    }

    [Fact]
    public void ANewOutputTakesOverThePlayingVoices()
    {
        var src = Scene(out var w, out var first, s => s.loop = true);
        using (w)
        {
            src.Play();
            src.PlayOneShot(Long);
            src.Pause();
            var second = new RecordingAudioOutput();
            Audio(w).Output = second;
            // The first four calls are two starts and two pauses, since `Pause` holds the one-shot
            // too. On the swap the old output gets its stops, and the new one starts each voice
            // and pauses it again.
            Assert.Equal(new[] { "stop 1", "stop 2" }, first.Calls.Skip(4));
            Assert.Equal(new[] { "start 1 half v1 p1 loop", "pause 1", "start 2 long v1 p1", "pause 2" }, second.Calls);
        }
    }

    [Fact]
    public void ClipsRejectBadData()
    {
        Assert.Throws<ArgumentNullException>(() => new AudioClip("x", null!));
        // Length is samples divided by rate, so a rate of 0 has no usable length. The message must
        // name the clip so that the bad one can be found.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("boom", [0f], 0));
        Assert.Contains("boom", e.Message);
        Assert.Equal(0.5f, Half.length);
    }
}
