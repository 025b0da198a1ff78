/*
 * Renders the game's sound effects and music from synthesised tones and noise. The first read of
 * Shared runs the private constructor, which builds the whole bank at once, so that caller waits
 * for all of it and later reads get the same instance. Each recipe layers Tone and noise buffers,
 * either through Mix or Concat or by placing them with AddAt on a Silence buffer of fixed length,
 * and finishes with Normalize at its own level. Clip then turns the samples into a named
 * AudioClip. The recipes share no mutable state, so their order in the constructor does not
 * matter.
 */
using Kestrune.Engine;
using static Kestrune.Engine.ClipSynth;

namespace Kestrune.Content;

/// <summary>The game's generated sounds, made once per run and shared by every scene.</summary>
public sealed class SoundBank
{
    /// <summary>
    /// Lazy lets one thread build the bank while others wait. It also keeps an exception from the
    /// factory, so a recipe that throws makes later reads of Shared throw again.
    /// </summary>
    static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    public static SoundBank Shared => SharedBank.Value;

    // Notes as semitones from A4.
    const int C3 = -21, F2 = -28, G2 = -26, A2 = -24;
    /// <summary>
    /// An octave is 12, so C5 = 3 gives C6 = 15. Recipes lean on this for notes without a constant:
    /// C5 - 12 = -9 is the C below A4.
    /// </summary>
    const int D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, B4 = 2, C5 = 3, E5 = 7, G5 = 10, B5 = 14, C6 = 15, E6 = 19, B6 = 26;

    SoundBank()
    {
        AxeHits = new[] { Clip("axe_hit_1", AxeHit(0)), Clip("axe_hit_2", AxeHit(1)), Clip("axe_hit_3", AxeHit(2)) };
        SwordHits = new[] { Clip("sword_hit_1", SwordHit(0)), Clip("sword_hit_2", SwordHit(1)), Clip("sword_hit_3", SwordHit(2)) };
        // The groans start at -5 (E4) and -7 (D4); pitch is the only difference between the two.
        PlayerDeaths = new[] { Clip("player_dead_1", PlayerDead(A4 - 5)), Clip("player_dead_2", PlayerDead(A4 - 7)) };
        Button = Clip("button", ButtonClick());
        Coin = Clip("coin", CoinChime());
        BaseComplete = Clip("base_complete", Arpeggio());
        BaseConstructing = Clip("base_constructing", BrickClacks());
        EnemyTowerFall = Clip("enemy_tower_fall", Collapse(victory: true));
        PlayerTowerFall = Clip("player_tower_fall", Collapse(victory: false));
        Upgrade = Clip("upgrade", UpgradeSweep());
        BattleStart = Clip("battle_start", Horn());
        CannonHit = Clip("cannon_hit", Boom());
        Music = Clip("music_loop", MusicLoop());
    }

    public IReadOnlyList<AudioClip> AxeHits { get; }
    public IReadOnlyList<AudioClip> SwordHits { get; }
    public IReadOnlyList<AudioClip> PlayerDeaths { get; }
    public AudioClip Button { get; }
    public AudioClip Coin { get; }
    public AudioClip BaseComplete { get; }
    public AudioClip BaseConstructing { get; }
    public AudioClip EnemyTowerFall { get; }
    public AudioClip PlayerTowerFall { get; }
    public AudioClip Upgrade { get; }
    public AudioClip BattleStart { get; }
    public AudioClip CannonHit { get; }

    /// <summary>A short loop of four bars: C, G, A minor, F.</summary>
    public AudioClip Music { get; }

    /// <summary>Every clip of the bank.</summary>
    public IEnumerable<AudioClip> All
    {
        // This list is kept by hand: a clip added to the bank must be yielded here too, or users
        // of All will miss it.
        get
        {
            foreach (var c in AxeHits) yield return c;
            foreach (var c in SwordHits) yield return c;
            foreach (var c in PlayerDeaths) yield return c;
            yield return Button;
            yield return Coin;
            yield return BaseComplete;
            yield return BaseConstructing;
            yield return EnemyTowerFall;
            yield return PlayerTowerFall;
            yield return Upgrade;
            yield return BattleStart;
            yield return CannonHit;
            yield return Music;
        }
    }

    static AudioClip Clip(string name, float[] samples) => ToClip(name, samples);

    /// <summary>
    /// Noise has no pitch, yet Tone takes a start and an end frequency, so both get SampleRate. The
    /// seeds used below do not overlap (11 to 13 for the axe, up to 131 for the hats); give a new
    /// burst an unused one so it does not repeat another's noise.
    /// </summary>
    static float[] WhiteNoise(float seconds, Envelope env, float gain, int seed) => Tone(Waveform.Noise, SampleRate, SampleRate, seconds, env, gain, seed);

    // Wood and stone: a low thunk, a filtered crack and a small chip.
    static float[] AxeHit(int variant)
    {
        // Variants 0, 1 and 2 give 1, 1.08 and 1.16, so the thunk starts at 170, 183.6 or 197.2
        // Hz. The crack's cut-off moves along with it; the lengths stay the same.
        float p = 1f + 0.08f * variant;
        var thunk = Tone(Waveform.Sine, 170f * p, 70f * p, 0.16f, new Envelope(0.001f, 0.12f, 0f, 0.03f), 0.9f);
        var crack = LowPass(WhiteNoise(0.12f, new Envelope(0.001f, 0.05f, 0.1f, 0.05f), 0.9f, 11 + variant), 2500f * p);
        var chip = Tone(Waveform.Triangle, 620f * p, 480f * p, 0.05f, Envelope.Hit, 0.3f);
        return Normalize(Mix(thunk, crack, chip), 0.85f);
    }

    // Metal on metal: two ringing partials over a short swish.
    static float[] SwordHit(int variant)
    {
        // Scales only the ring and the overtone; the clang and the swish vary by seed alone. The
        // overtone lies about 1.6 times above the ring, and not being a whole multiple is what
        // makes it sound metallic.
        float p = 1f + 0.06f * variant;
        var ring = Tone(Waveform.Triangle, 1320f * p, 1250f * p, 0.35f, new Envelope(0.001f, 0.3f, 0f, 0.05f), 0.5f);
        var overtone = Tone(Waveform.Sine, 2110f * p, 2050f * p, 0.3f, new Envelope(0.001f, 0.22f, 0f, 0.05f), 0.3f);
        var clang = WhiteNoise(0.04f, Envelope.Hit, 0.35f, 21 + variant);
        var swish = LowPass(WhiteNoise(0.12f, new Envelope(0.04f, 0.06f, 0f, 0.02f), 0.6f, 31 + variant), 4000f);
        return Normalize(Mix(swish, clang, ring, overtone), 0.8f);
    }

    // A falling groan and a thud.
    static float[] PlayerDead(int note)
    {
        // Gliding down 24 semitones is two octaves, so the pitch ends at a quarter of its starting
        // frequency.
        var groan = LowPass(Tone(Waveform.Saw, Note(note), Note(note - 24), 0.9f, new Envelope(0.01f, 0.2f, 0.6f, 0.4f), 0.6f), 1500f);
        var thud = Tone(Waveform.Sine, 120f, 50f, 0.3f, new Envelope(0.001f, 0.25f, 0f, 0.05f), 0.8f);
        // The groan fills the 0.9 seconds and the thud runs from 0.55 to 0.85. A longer or later
        // layer needs a longer buffer.
        var body = Silence(0.9f);
        AddAt(body, groan, 0f);
        AddAt(body, thud, 0.55f);
        return Normalize(body, 0.8f);
    }

    static float[] ButtonClick() =>
        Normalize(Mix(
            Tone(Waveform.Sine, 880f, 860f, 0.06f, new Envelope(0.001f, 0.05f, 0f, 0.01f), 0.8f),
            Tone(Waveform.Sine, 1760f, 1700f, 0.04f, Envelope.Hit, 0.3f)), 0.6f);

    // The classic two-note coin.
    static float[] CoinChime() =>
        Normalize(LowPass(Concat(
            Tone(Waveform.Square, Note(B5), Note(B5), 0.07f, Envelope.Flat, 0.35f),
            Tone(Waveform.Square, Note(E6), Note(E6), 0.24f, new Envelope(0.001f, 0.05f, 0.5f, 0.16f), 0.35f)), 6000f), 0.6f);

    // Rising major arpeggio closing on a chord.
    static float[] Arpeggio()
    {
        // The plucks start at 0, 0.1, 0.2 and 0.3 and the last ends at 0.7; the chord runs from
        // 0.4 to 0.9, exactly the buffer's end.
        var s = Silence(0.9f);
        int[] notes = { C5, E5, G5, C6 };
        for (int i = 0; i < notes.Length; i++)
            AddAt(s, Tone(Waveform.Triangle, Note(notes[i]), Note(notes[i]), 0.4f, Envelope.Pluck, 0.5f), i * 0.1f);
        foreach (var n in new[] { C5, E5, G5 })
            AddAt(s, Tone(Waveform.Sine, Note(n), Note(n), 0.5f, new Envelope(0.01f, 0.1f, 0.6f, 0.3f), 0.25f), 0.4f);
        return Normalize(s, 0.8f);
    }

    // Bricks landing one after another.
    static float[] BrickClacks()
    {
        var s = Silence(0.46f);
        for (int i = 0; i < 4; i++)
        {
            // Alternates between 1 and 1.05, so neighbouring bricks differ in pitch: 400, 420,
            // 400, 420 Hz.
            float p = 1f + 0.05f * (i % 2);
            var tap = Mix(
                LowPass(WhiteNoise(0.05f, Envelope.Hit, 0.9f, 41 + i), 1800f * p),
                Tone(Waveform.Sine, 400f * p, 250f * p, 0.06f, Envelope.Hit, 0.6f));
            AddAt(s, tap, i * 0.11f);
        }
        return Normalize(s, 0.8f);
    }

    // A building crashing down, then a short phrase: rising after a victory, falling after a defeat.
    static float[] Collapse(bool victory)
    {
        // The rumble lasts until 1.6 and the last phrase note, starting at 0.7 + 2 * 0.3 = 1.3,
        // until 1.7, which leaves 0.2 seconds of silence.
        var s = Silence(1.9f);
        AddAt(s, LowPass(WhiteNoise(1.6f, new Envelope(0.01f, 0.4f, 0.5f, 0.8f), 1f, victory ? 51 : 52), 300f), 0f);
        AddAt(s, LowPass(WhiteNoise(0.5f, new Envelope(0.001f, 0.3f, 0.2f, 0.15f), 0.6f, victory ? 53 : 54), 3000f), 0f);
        AddAt(s, Tone(Waveform.Sine, 90f, 35f, 0.8f, new Envelope(0.001f, 0.6f, 0.1f, 0.15f), 0.9f), 0f);
        // Victory plays 3, 7, 10, a rising C major chord; defeat plays 0, -4, -7, a falling D
        // minor one. The crash itself differs only in its noise seeds.
        int[] phrase = victory ? new[] { C5, E5, G5 } : new[] { A4, F4, D4 };
        for (int i = 0; i < phrase.Length; i++)
        {
            var note = LowPass(Tone(victory ? Waveform.Triangle : Waveform.Saw, Note(phrase[i]), Note(phrase[i]), 0.4f, Envelope.Pad, 0.35f), 2500f);
            AddAt(s, note, 0.7f + i * 0.3f);
        }
        return Normalize(s, 0.85f);
    }

    // An upward sweep with two sparkles.
    static float[] UpgradeSweep()
    {
        var s = Silence(0.45f);
        AddAt(s, Tone(Waveform.Sine, 420f, 1260f, 0.28f, new Envelope(0.005f, 0.1f, 0.6f, 0.1f), 0.6f), 0f);
        AddAt(s, Tone(Waveform.Triangle, Note(E6), Note(E6), 0.15f, Envelope.Pluck, 0.3f), 0.18f);
        AddAt(s, Tone(Waveform.Triangle, Note(B6), Note(B6), 0.18f, Envelope.Pluck, 0.3f), 0.26f);
        return Normalize(s, 0.7f);
    }

    // Two horn notes over two drum beats.
    static float[] Horn()
    {
        // The second horn note ends at 0.92. The drums reuse the horn's 0.22 offset, so change
        // both together or the beats drift off the notes.
        var s = Silence(0.95f);
        AddAt(s, LowPass(Tone(Waveform.Saw, Note(G4), Note(G4), 0.2f, Envelope.Pad, 0.5f), 1800f), 0f);
        AddAt(s, LowPass(Tone(Waveform.Saw, Note(C5), Note(C5), 0.7f, new Envelope(0.03f, 0.1f, 0.8f, 0.3f), 0.5f), 1800f), 0.22f);
        for (int i = 0; i < 2; i++)
        {
            AddAt(s, Tone(Waveform.Sine, 110f, 45f, 0.25f, new Envelope(0.001f, 0.2f, 0f, 0.05f), 0.8f), i * 0.22f);
            AddAt(s, LowPass(WhiteNoise(0.08f, Envelope.Hit, 0.4f, 61 + i), 1200f), i * 0.22f);
        }
        return Normalize(s, 0.8f);
    }

    // A cannon ball landing.
    static float[] Boom() =>
        Normalize(Mix(
            Tone(Waveform.Sine, 95f, 32f, 0.6f, new Envelope(0.001f, 0.5f, 0f, 0.1f), 1f),
            LowPass(WhiteNoise(0.5f, new Envelope(0.001f, 0.35f, 0f, 0.1f), 0.8f, 71), 900f),
            WhiteNoise(0.03f, Envelope.Hit, 0.3f, 72)), 0.9f);

    // 120 beats a minute, four bars of four beats: bass, a plucked arpeggio, a soft pad and light hats.
    static float[] MusicLoop()
    {
        // 60 / 120 gives 0.5 seconds a beat, so a bar is 2 seconds and the loop 8. The notes end
        // at or before 8, so none is cut where the loop restarts.
        const float beat = 0.5f, bar = 4 * beat;
        var s = Silence(4 * bar);
        int[] roots = { C3, G2, A2, F2 };
        // Each chord runs from low to high, with its root first and the same note an octave up
        // last; the indices in pattern rely on four entries in that order.
        int[][] chords =
        {
            new[] { C5 - 12, E4, G4, C5 },
            new[] { G4 - 12, B4 - 12, D4, G4 },
            new[] { A4 - 12, C5 - 12, E4, A4 },
            new[] { F4 - 12, A4 - 12, C5 - 12, F4 },
        };
        // Eight half-beat steps that climb the chord and rock back: over C they play C4, E4, G4,
        // C5, G4, E4, G4, E4.
        int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 1 };
        var bassEnv = new Envelope(0.005f, 0.2f, 0.5f, 0.15f);
        for (int b = 0; b < 4; b++)
        {
            float at = b * bar;
            int root = roots[b];
            // The third beat moves up 7 semitones to the fifth: in the first bar -21, -21, -14,
            // -21.
            int[] bassLine = { root, root, root + 7, root };
            for (int q = 0; q < 4; q++)
                AddAt(s, Tone(Waveform.Triangle, Note(bassLine[q]), Note(bassLine[q]), 0.45f, bassEnv, 0.35f), at + q * beat);
            for (int e = 0; e < 8; e++)
            {
                int n = chords[b][pattern[e]];
                var pluck = Mix(
                    Tone(Waveform.Sine, Note(n), Note(n), 0.24f, Envelope.Pluck, 0.2f),
                    Tone(Waveform.Triangle, Note(n + 12), Note(n + 12), 0.24f, Envelope.Pluck, 0.05f));
                AddAt(s, pluck, at + e * beat / 2);
                // Hats fall on the odd half beats, between the bass notes. The seed 100 + b * 8 +
                // e is different for each: bar 2, step 3 gives 119.
                if (e % 2 == 1) AddAt(s, LowPass(WhiteNoise(0.03f, Envelope.Hit, 0.07f, 100 + b * 8 + e), 7000f), at + e * beat / 2);
            }
            foreach (var n in chords[b])
                AddAt(s, Tone(Waveform.Sine, Note(n), Note(n), bar, new Envelope(0.1f, 0.3f, 0.7f, 0.3f), 0.05f), at);
        }
        // Levelling once, after everything is summed, keeps the balance set by the gains of the
        // bass, plucks, hats and pad.
        return Normalize(s, 0.8f);
    }
}
