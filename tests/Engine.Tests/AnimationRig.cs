/*
 * Builds a small animated object tree for tests and records the messages that its animation clips
 * send. `AnimationRig.Build` makes a root with a body and two arms, puts an `EventProbe` and an
 * `Animator` on the root, and hands back references to the parts. The probe logs messages with the
 * game time, and `Pitch` turns a bone's rotation into an angle that a test can compare.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Records the animation messages its object receives, with the game time of each.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Filled together with `calls` in `Note`, so the same index in both lists belongs to the same
    /// message.
    /// </summary>
    public readonly List<float> times = new();

    void Note(string s)
    {
        calls.Add(s);
        times.Add(Time.time);
    }

    public void Hit() => Note("Hit");
    public void Start0() => Note("Start0");
    public void End1() => Note("End1");
    public void Early() => Note("Early");
    public void Late() => Note("Late");
    public void WithInt(int v) => Note("WithInt:" + v);
    public void WithFloat(float v) => Note("WithFloat:" + v);
    public void WithText(string v) => Note("WithText:" + v);

    public int Count(string s) => calls.Count(c => c == s);
}

/// <summary>A small primitive model: Root (animator, probe) / Body / ArmL and ArmR.</summary>
public sealed class AnimationRig
{
    public GameObject root = null!;
    public Animator animator = null!;
    public EventProbe probe = null!;
    public Transform body = null!, armL = null!, armR = null!;

    public static readonly Vector3 BodyBind = new(0, 1, 0);

    /// <summary>
    /// Clip paths such as `Body/ArmL` start below the root, so the names and nesting built here
    /// must match them. A null controller is accepted.
    /// </summary>
    public static AnimationRig Build(AnimatorController? controller, string name = "Root")
    {
        var r = new AnimationRig { root = new GameObject(name) };
        var body = new GameObject("Body");
        body.transform.SetParent(r.root.transform, false);
        body.transform.localPosition = BodyBind;
        var armL = new GameObject("ArmL");
        armL.transform.SetParent(body.transform, false);
        armL.transform.localPosition = new Vector3(-0.5f, 0, 0);
        var armR = new GameObject("ArmR");
        armR.transform.SetParent(body.transform, false);
        armR.transform.localPosition = new Vector3(0.5f, 0, 0);
        r.body = body.transform;
        r.armL = armL.transform;
        r.armR = armR.transform;
        r.probe = r.root.AddComponent<EventProbe>();
        r.animator = r.root.AddComponent<Animator>();
        r.animator.runtimeAnimatorController = controller;
        return r;
    }

    /// <summary>Pitch of a transform's local rotation in degrees (-180..180).</summary>
    public static float Pitch(Transform t)
    {
        float x = Quat.ToEuler(t.localRotation).X;
        // 350 becomes -10, so a range check around zero also works for a slight backward tilt.
        return x > 180f ? x - 360f : x;
    }
}
