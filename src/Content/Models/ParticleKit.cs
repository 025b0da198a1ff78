using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// Builds particle effects: an emitter on its own object, how it emits (a burst or a stream) and how
/// its particles start out. What an effect does besides (gravity, curves over its particles' life,
/// world space) it sets on the system itself.
/// </summary>
internal static class ParticleKit
{
    /// <summary>A particle system on a child of <paramref name="parent"/>, or on a template when there is none.</summary>
    public static ParticleSystem Emitter(Transform? parent, string name, Vector3 localPosition = default)
    {
        var go = parent is null ? GameObject.CreateTemplate(name) : Kit.Child(parent, name, localPosition);
        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>All of <paramref name="count"/> particles at once when played, then nothing; it waits to be played.</summary>
    public static ParticleSystem Burst(this ParticleSystem ps, int count, float duration)
    {
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = duration;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.maxParticles = count;
        return ps;
    }

    /// <summary><paramref name="rate"/> particles a second for <paramref name="duration"/> seconds, again and again when it loops.</summary>
    public static ParticleSystem Stream(this ParticleSystem ps, float rate, float duration, bool loop, int maxParticles)
    {
        ps.loop = loop;
        ps.duration = duration;
        ps.rateOverTime = rate;
        ps.maxParticles = maxParticles;
        return ps;
    }

    /// <summary>How each particle starts: life and speed and size between two values, a colour between two, from a shape.</summary>
    public static ParticleSystem Starts(this ParticleSystem ps, (float min, float max) lifetime, (float min, float max) speed, (float min, float max) size, Color from, Color to, ParticleShape shape)
    {
        ps.startLifetime = ParticleRange.Between(lifetime.min, lifetime.max);
        ps.startSpeed = ParticleRange.Between(speed.min, speed.max);
        ps.startSize = ParticleRange.Between(size.min, size.max);
        ps.startColor = ParticleColor.Between(from, to);
        ps.shape = shape;
        return ps;
    }

    /// <summary>A ribbon behind <paramref name="at"/> that narrows to nothing and fades from <paramref name="start"/> to <paramref name="end"/> over <paramref name="time"/> seconds.</summary>
    public static TrailRenderer Trail(Transform at, float time, float width, Color start, Color end, float minVertexDistance, float endWidth = 0f)
    {
        var trail = at.gameObject.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.startWidth = width;
        trail.endWidth = endWidth;
        trail.startColor = start;
        trail.endColor = end;
        trail.minVertexDistance = minVertexDistance;
        return trail;
    }
}
