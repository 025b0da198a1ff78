using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game scene's sounds: one source per sound and three clip lists played at random. Every play call
/// honours the "IsSound" switch at the moment it is made; the music follows "IsMusic".
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    const string SoundKey = SaveKeys.IsSound;
    const string MusicKey = SaveKeys.IsMusic;

    public List<AudioClip> axeHitClip = new();
    public List<AudioClip> swordHitClip = new();
    public List<AudioClip> playerDeadClip = new();

    /// <summary>Plays the three clip lists.</summary>
    public AudioSource? playerAS;
    public AudioSource? bgMusic;
    public AudioSource? buttonAS;
    public AudioSource? coinCollect;
    public AudioSource? baseComplete;
    public AudioSource? baseConstructing;
    public AudioSource? enemyTowerFall;
    public AudioSource? playerTowerFall;
    public AudioSource? upgrade;
    public AudioSource? battleStart;
    public AudioSource? canonHit;

    static bool SoundOff => Prefs.GetInt(SoundKey) != 0;

    // The music switch is applied as the scene starts, so a game opened with music off stays quiet.
    protected override void Start() => ToggleMusic();

    /// <summary>Plays the source from its start after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayAudio(AudioSource? audioSource, float delay = 0f)
    {
        if (SoundOff || audioSource is null) return;
        Schedule(delay, audioSource, null, null);
    }

    /// <summary>Moves the source to <paramref name="position"/> when the delay has run out, then plays it.</summary>
    public void PlayAudioAt(AudioSource? audioSource, Vector3 position, float delay = 0f)
    {
        if (SoundOff || audioSource is null) return;
        Schedule(delay, audioSource, null, position);
    }

    /// <summary>Plays one clip of the list, picked when the delay has run out, over whatever the source plays.</summary>
    public void PlayRandomClipsAS(AudioSource? audioSource, List<AudioClip>? clips, float delay = 0f)
    {
        if (SoundOff || audioSource is null || clips is null) return;
        Schedule(delay, audioSource, clips, null);
    }

    // Battles ask for sounds all the time: the waits are records kept for reuse rather than a new routine each.
    readonly Stack<PendingSound> spareSounds = new();

    void Schedule(float delay, AudioSource source, List<AudioClip>? clips, Vector3? position)
    {
        var sound = spareSounds.Count > 0 ? spareSounds.Pop() : new PendingSound(this);
        sound.Set(delay, source, clips, position);
        RunCoroutine(sound);
    }

    /// <summary>A sound waiting out its delay in real time (a routine of the manager, dying with its object).</summary>
    sealed class PendingSound : IEnumerator, IDisposable
    {
        readonly AudioManager owner;
        AudioSource? source;
        List<AudioClip>? clips;
        Vector3? position;
        float delay;
        int step;
        bool spare;

        public PendingSound(AudioManager owner) => this.owner = owner;

        public void Set(float delay, AudioSource source, List<AudioClip>? clips, Vector3? position)
        {
            this.delay = delay;
            this.source = source;
            this.clips = clips;
            this.position = position;
            step = 0;
            spare = false;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = Helper.GetWaitForSecondsRealtime(delay);
                return true;
            }
            if (step == 1)
            {
                step = 2;
                Current = null;
                Play();
            }
            return false;
        }

        void Play()
        {
            var s = source;
            if (!EngineObject.Alive(s)) return;
            if (clips is not null)
            {
                if (clips.Count > 0) s!.PlayOneShot(clips[Rand.Range(0, clips.Count)]);
                return;
            }
            if (position is Vector3 p) s!.transform.position = p;
            s!.Play();
        }

        public void Reset() => step = 0;

        // the routine ended or was stopped: back to the manager's spares, once
        public void Dispose()
        {
            if (spare) return;
            spare = true;
            source = null;
            clips = null;
            owner.spareSounds.Push(this);
        }
    }

    public void PlayDeadAudio() => PlayRandomClipsAS(playerAS, playerDeadClip);

    public void PlaySwordHitAudio() => PlayRandomClipsAS(playerAS, swordHitClip);

    public void PlayAxeHitAudio() => PlayRandomClipsAS(playerAS, axeHitClip);

    public void PlayBaseCompleteAudio() => PlayAudio(baseComplete);

    public void PlayGetCoinAudio() => PlayAudio(coinCollect);

    public void PlayEnemyTowerFallAudio() => PlayAudio(enemyTowerFall);

    public void PlayPlayerTowerFallAudio() => PlayAudio(playerTowerFall);

    public void PlayUpgradeAudio() => PlayAudio(upgrade);

    public void PlayCanonHitAudio(Vector3 position) => PlayAudioAt(canonHit, position);

    /// <summary>Pauses the music while "IsMusic" is off; otherwise starts it unless it already plays.</summary>
    public void ToggleMusic()
    {
        if (bgMusic is null) return;
        if (Prefs.GetInt(MusicKey) != 0) bgMusic.Pause();
        else if (!bgMusic.isPlaying) bgMusic.Play();
    }
}
