using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Emits and simulates particles: a rate over time, bursts at set times of each cycle, an emission shape,
/// gravity, size and colour over life. Simulated by <see cref="EffectsSystem"/> while the component is
/// enabled on an active object; the desktop draws what it holds.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<EffectsSystem>().ExpectSystems(copies);
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration = 5f;

    /// <summary>Start a new cycle when one ends; otherwise stop emitting.</summary>
    public bool loop = true;

    /// <summary>Play every time the component becomes enabled on an active object.</summary>
    public bool playOnAwake = true;

    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    public ParticleColor startColor = Color.White;

    /// <summary>Multiple of the world's gravity (9.81 down) that pulls the particles.</summary>
    public float gravityModifier;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float rateOverTime = 10f;

    /// <summary>Extra particles emitted at set times of each cycle.</summary>
    public ParticleBurst[] bursts = [];

    public ParticleShape shape = ParticleShape.Cone(25f, 1f);

    /// <summary>Size multiplier over the normalised age (all axes, or x when y or z have their own); null = none.</summary>
    public ParticleCurve? sizeOverLifetime;

    /// <summary>Own size multiplier of the y axis; null = same as <see cref="sizeOverLifetime"/>.</summary>
    public ParticleCurve? sizeOverLifetimeY;

    /// <summary>Own size multiplier of the z axis; null = same as <see cref="sizeOverLifetime"/>.</summary>
    public ParticleCurve? sizeOverLifetimeZ;

    /// <summary>Colour (and alpha) over the normalised age, multiplied with the start colour; null = none.</summary>
    public ParticleGradient? colorOverLifetime;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>No more particles than this live at once; further emissions are dropped.</summary>
    public int maxParticles = 1000;

    public ParticleStopAction stopAction = ParticleStopAction.None;

    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    const float Gravity = 9.81f;
    const int MinCapacity = 8;

    Particle[] particles = [];
    int count;
    bool emitting;
    bool played;       // played since the last time it finished; the stop action waits for this
    float playTime;     // time within the current cycle
    float emitDebt;     // fraction of a particle owed by the rate
    internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    // Pose of the last simulated frame, for drawing local-space particles.
    Matrix4x4 renderMatrix = Matrix4x4.Identity;
    float renderScale = 1f;

    /// <summary>Emitting, or particles still alive after a play.</summary>
    public bool isPlaying => emitting || (played && count > 0);

    public bool isEmitting => emitting;

    /// <summary>Fully stopped: not emitting and no particle alive.</summary>
    public bool isStopped => !emitting && count == 0;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => playTime;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> GetParticles() => particles.AsSpan(0, count);

    // ---------------- control ----------------

    /// <summary>Starts emitting (from the cycle's start unless already emitting), with the child systems by default.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop(bool withChildren = true) => Apply(Op.Stop, withChildren);

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int particleCountToEmit)
    {
        if (particleCountToEmit <= 0) return;
        CapturePose();
        EmitNow(particleCountToEmit, ref Effects.random);
    }

    enum Op
    {
        Play,
        Stop,
        Clear,
    }

    void Apply(Op op, bool withChildren)
    {
        ApplySelf(op);
        if (!withChildren) return;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    static void ApplyTree(Transform t, Op op)
    {
        var go = t.gameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is ParticleSystem ps && !ps.IsDestroyed) ps.ApplySelf(op);
        }
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    void ApplySelf(Op op)
    {
        switch (op)
        {
            case Op.Play:
                if (emitting) return;
                emitting = true;
                played = true;
                playTime = 0f;
                emitDebt = 0f;
                break;
            case Op.Stop:
                emitting = false;
                break;
            case Op.Clear:
                count = 0;
                break;
        }
    }

    // ---------------- lifecycle ----------------

    static EffectsSystem Effects => Runtime.Current.GetSystem<EffectsSystem>();

    protected internal override void OnEnable()
    {
        Effects.Add(this);
        if (playOnAwake) ApplySelf(Op.Play);
    }

    protected internal override void OnDisable()
    {
        Runtime.CurrentOrNull?.FindSystem<EffectsSystem>()?.Remove(this);
        emitting = false;
        played = false;
        count = 0;
    }

    // ---------------- simulation ----------------

    /// <summary>One frame: ages and moves the particles, then emits. True when the system has just finished.</summary>
    internal bool Simulate(float dt, ref EffectsRandom random)
    {
        if (count == 0 && !emitting)
        {
            if (!played) return false;
            played = false;
            return true;
        }
        CapturePose();
        if (count > maxParticles) count = Math.Max(0, maxParticles);
        if (count > 0) Advance(dt);
        if (emitting) RunEmission(dt, ref random);
        if (count == 0 && !emitting && played)
        {
            played = false;
            return true;
        }
        return false;
    }

    void CapturePose()
    {
        var t = transform;
        renderMatrix = t.localToWorldMatrix;
        var s = t.lossyScale;
        renderScale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
    }

    void Advance(float dt)
    {
        var g = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            g = transform.InverseTransformDirection(g);
        var arr = particles;
        int n = count;
        int i = 0;
        while (i < n)
        {
            ref var p = ref arr[i];
            float age = p.age + dt;
            if (age >= p.lifetime)
            {
                arr[i] = arr[--n];
                continue;
            }
            p.age = age;
            var v = p.velocity + g;
            p.velocity = v;
            p.position += v * dt;
            i++;
        }
        count = n;
    }

    void RunEmission(float dt, ref EffectsRandom random)
    {
        float cycle = duration > 0f ? duration : 0f;
        float remaining = dt;
        int guard = 0;
        while (guard++ < 64)
        {
            float start = playTime;
            float end = start + remaining;
            bool cycleEnds = end >= cycle;
            if (cycleEnds) end = cycle;
            float span = end - start;

            if (rateOverTime > 0f && span > 0f)
            {
                emitDebt += rateOverTime * span;
                int n = (int)emitDebt;
                if (n > 0)
                {
                    emitDebt -= n;
                    EmitNow(n, ref random);
                }
            }
            var bs = bursts;
            if (bs is not null)
            {
                for (int b = 0; b < bs.Length; b++)
                {
                    float bt = bs[b].time;
                    // [start, end), with the cycle's last instant included when it closes
                    if (bt >= start && (bt < end || (cycleEnds && bt <= end))) EmitNow(bs[b].count, ref random);
                }
            }

            remaining -= span;
            playTime = end;
            if (!cycleEnds) return;
            if (!loop)
            {
                emitting = false;
                return;
            }
            playTime = 0f;
            if (remaining <= 0f || cycle <= 0f) return;
        }
    }

    void EmitNow(int n, ref EffectsRandom random)
    {
        int max = Math.Max(0, maxParticles);
        if (count + n > max) n = max - count;
        if (n <= 0) return;
        EnsureCapacity(count + n);
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var t = transform;
        var rot = world ? t.rotation : Quaternion.Identity;
        float scale = world ? renderScale : 1f;
        for (int k = 0; k < n; k++)
        {
            ShapePoint(ref random, out var pos, out var dir);
            ref var p = ref particles[count++];
            float speed = startSpeed.Sample(ref random);
            if (world)
            {
                p.position = Vector3.Transform(pos, renderMatrix);
                p.velocity = Vector3.Transform(dir, rot) * (speed * scale);
            }
            else
            {
                p.position = pos;
                p.velocity = dir * speed;
            }
            p.startSize = startSize.Sample(ref random) * scale;
            p.startColor = startColor.Sample(ref random);
            p.lifetime = startLifetime.Sample(ref random);
            p.age = 0f;
            if (!(p.lifetime > 0f)) count--; // a particle with no life is never seen
        }
    }

    void ShapePoint(ref EffectsRandom random, out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        switch (s.type)
        {
            case ParticleShapeType.Sphere:
                dir = random.OnUnitSphere();
                pos = dir * (MathF.Max(0f, s.radius) * MathF.Cbrt(random.NextFloat()));
                break;
            case ParticleShapeType.Box:
                pos = new Vector3(random.Range(-0.5f, 0.5f) * s.box.X, random.Range(-0.5f, 0.5f) * s.box.Y, random.Range(-0.5f, 0.5f) * s.box.Z);
                dir = Vector3.UnitY;
                break;
            default:
                {
                    var d = random.InsideUnitCircle();
                    float r = d.Length();
                    pos = new Vector3(d.X * s.radius, 0f, d.Y * s.radius);
                    float tilt = Mathf.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad * r;
                    if (r > 1e-6f)
                    {
                        float sin = MathF.Sin(tilt) / r;
                        dir = new Vector3(d.X * sin, MathF.Cos(tilt), d.Y * sin);
                    }
                    else dir = Vector3.UnitY;
                    break;
                }
        }
    }

    /// <summary>Makes room for as many particles as the system expects to hold at once, ahead of its first play.</summary>
    internal void ReserveRoom() => EnsureCapacity(Math.Max(MinCapacity, ExpectedPeak()));

    void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length) return;
        int cap = particles.Length == 0 ? Math.Max(MinCapacity, ExpectedPeak()) : particles.Length * 2;
        if (cap < needed) cap = needed;
        cap = Math.Min(cap, Math.Max(needed, maxParticles));
        Array.Resize(ref particles, cap);
    }

    int ExpectedPeak()
    {
        float peak = rateOverTime * startLifetime.Max + 1f;
        if (bursts is not null)
        {
            for (int i = 0; i < bursts.Length; i++) peak += Math.Max(0, bursts[i].count);
        }
        return (int)MathF.Min(peak, maxParticles);
    }

    // ---------------- drawing ----------------

    /// <summary>World position, size and colour of a live particle as the desktop draws it.</summary>
    public void GetRenderParticle(int index, out Vector3 worldPosition, out Vector3 size, out Color color)
    {
        ref readonly var p = ref particles[index];
        float t = p.NormalizedAge;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            worldPosition = p.position;
            size = SizeAt(t) * p.startSize;
        }
        else
        {
            worldPosition = Vector3.Transform(p.position, renderMatrix);
            size = SizeAt(t) * (p.startSize * renderScale);
        }
        color = colorOverLifetime is ParticleGradient g ? p.startColor * g.Evaluate(t) : p.startColor;
    }

    Vector3 SizeAt(float t)
    {
        float x = sizeOverLifetime?.Evaluate(t) ?? 1f;
        float y = sizeOverLifetimeY?.Evaluate(t) ?? x;
        float z = sizeOverLifetimeZ?.Evaluate(t) ?? x;
        return new Vector3(x, y, z);
    }
}
