/*
 * Times engine frames for a crowd of animated soldiers that share one controller and keep changing
 * state. Setup builds the scene, gathers the animators in a list and plays a short lead-in; Frame
 * then writes parameters for the whole list and steps the runtime, where the controller's
 * transitions answer them. Model and Controller are tied by names, since clip paths follow the
 * part hierarchy, so they must change together. ArmyWorld and CopyWorld use the same pair, so
 * edits here move their figures too.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>
/// 400 soldiers on a 10-part primitive model, walking, idling and attacking with cross-fades and an
/// upper-body layer; one engine frame per operation.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    const int Units = 400;
    Runtime rt = null!;
    readonly List<Animator> animators = new(Units);
    int frame;
    /// <summary>
    /// Hashed once, so the per-frame loop passes no strings; each name must equal a parameter that
    /// Controller declares.
    /// </summary>
    static readonly int Velocity = Animator.StringToHash("Velocity");
    static readonly int Attack = Animator.StringToHash("Attack");
    static readonly int SwordUp = Animator.StringToHash("SwordUp");

    public sealed class Relay : Behaviour
    {
        public int hits;

        /// <summary>
        /// The attack clip refers to this method by a string, so a rename must be made there too.
        /// No receiver is demanded, because the soldier root above the model has no behaviour.
        /// </summary>
        public void SwordAttackEvent()
        {
            hits++;
            SendMessageUpwards("SwordAttackCallback", SendMessageOptions.DontRequireReceiver);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var controller = Controller();
        rt.RegisterScene(0, "Bench", () =>
        {
            for (int i = 0; i < Units; i++)
            {
                var root = new GameObject("Soldier" + i);
                // Twenty to a row, 2 apart: unit 45 has column 5 and, by integer division, row 2,
                // so it stands at (10, 0, 4).
                root.transform.position = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
                var model = Model(root.transform);
                model.AddComponent<Relay>();
                var a = model.AddComponent<Animator>();
                a.runtimeAnimatorController = controller;
                animators.Add(a);
            }
        });
        // The scene function fills the list of animators, so the load must come before the first
        // Frame.
        rt.LoadSceneNow(0);
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();

    /// <summary>One frame: the units' behaviours feed the parameters, then the engine steps.</summary>
    [Benchmark]
    public void Frame()
    {
        int f = frame++;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // Shifts a 240-frame script by 7 frames a unit. As 7 and 240 share no factor, 400
            // units put one or two on each phase, which spreads the state changes; at frame 100
            // unit 10 is at phase 170.
            int phase = (f + i * 7) % 240;
            a.SetFloat(Velocity, phase < 120 ? 1f : 0f);
            // Both attacks fall in the standing half, while every fourth unit raises its sword in
            // the walking half, so the upper layer plays over a walk.
            if (phase == 150 || phase == 190) a.SetTrigger(Attack);
            if (phase == 60 && i % 4 == 0) a.SetTrigger(SwordUp);
        }
        rt.Step(1f / 60f);
    }

    internal static GameObject Model(Transform parent)
    {
        // Callers put the Animator on the returned root, so clip paths start below it: the sword's
        // is Body/ArmR/Sword.
        var model = Part("Model", parent, Vector3.Zero, PrimitiveMesh.Capsule, new Vector3(0.01f));
        var body = Part("Body", model.transform, new Vector3(0, 1, 0), PrimitiveMesh.Box, new Vector3(0.6f, 0.8f, 0.4f));
        Part("Head", body.transform, new Vector3(0, 0.65f, 0), PrimitiveMesh.Sphere, new Vector3(0.4f));
        var armL = Part("ArmL", body.transform, new Vector3(-0.4f, 0.3f, 0), PrimitiveMesh.Capsule, new Vector3(0.15f, 0.5f, 0.15f));
        var armR = Part("ArmR", body.transform, new Vector3(0.4f, 0.3f, 0), PrimitiveMesh.Capsule, new Vector3(0.15f, 0.5f, 0.15f));
        Part("Shield", armL.transform, new Vector3(-0.1f, -0.3f, 0.1f), PrimitiveMesh.Box, new Vector3(0.05f, 0.5f, 0.4f));
        Part("Sword", armR.transform, new Vector3(0, -0.4f, 0.3f), PrimitiveMesh.Box, new Vector3(0.05f, 0.05f, 0.8f));
        Part("LegL", model.transform, new Vector3(-0.15f, 0.5f, 0), PrimitiveMesh.Capsule, new Vector3(0.18f, 0.5f, 0.18f));
        Part("LegR", model.transform, new Vector3(0.15f, 0.5f, 0), PrimitiveMesh.Capsule, new Vector3(0.18f, 0.5f, 0.18f));
        Part("Hips", model.transform, new Vector3(0, 0.6f, 0), PrimitiveMesh.Box, new Vector3(0.5f, 0.2f, 0.35f));
        return model;
    }

    static GameObject Part(string name, Transform parent, Vector3 at, PrimitiveMesh mesh, Vector3 size)
    {
        var go = new GameObject(name);
        // Attached before it is placed, so position and size count from the parent: the head's
        // 0.65 is measured from the body.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    internal static AnimatorController Controller()
    {
        // Each key is a time and three values. First and last keys agree so the loop has no jump,
        // and Body starts at the height Model gives it.
        var idle = new AnimationClip("Idle", 1.2f, loop: true)
            .Move("Body", (0f, 0, 1, 0), (0.6f, 0, 1.03f, 0), (1.2f, 0, 1, 0)).Smooth()
            .Rotate("Body/ArmL", (0f, 0, 0, 3), (0.6f, 0, 0, 6), (1.2f, 0, 0, 3))
            .Rotate("Body/ArmR", (0f, 0, 0, -3), (0.6f, 0, 0, -6), (1.2f, 0, 0, -3))
            .Rotate("Body/Head", (0f, 0, 0, 0), (0.6f, 2, 0, 0), (1.2f, 0, 0, 0));
        var walk = new AnimationClip("Walk", 0.8f, loop: true)
            .Rotate("Body/ArmL", (0f, 25, 0, 0), (0.4f, -25, 0, 0), (0.8f, 25, 0, 0)).Smooth()
            .Rotate("Body/ArmR", (0f, -25, 0, 0), (0.4f, 25, 0, 0), (0.8f, -25, 0, 0)).Smooth()
            .Rotate("LegL", (0f, -30, 0, 0), (0.4f, 30, 0, 0), (0.8f, -30, 0, 0)).Smooth()
            .Rotate("LegR", (0f, 30, 0, 0), (0.4f, -30, 0, 0), (0.8f, 30, 0, 0)).Smooth()
            .Move("Body", (0f, 0, 1, 0), (0.2f, 0, 1.06f, 0), (0.4f, 0, 1, 0), (0.6f, 0, 1.06f, 0), (0.8f, 0, 1, 0))
            .Rotate("Hips", (0f, 0, 5, 0), (0.4f, 0, -5, 0), (0.8f, 0, 5, 0))
            .Rotate("Body/Head", (0f, 0, 0, 0), (0.4f, 3, 0, 0), (0.8f, 0, 0, 0));
        var attack = new AnimationClip("Attack", 0.6f)
            .Rotate("Body/ArmR", (0f, 0, 0, 0), (0.25f, -120, 0, 0), (0.4f, 40, 0, 0), (0.6f, 0, 0, 0))
            .Rotate("Body/ArmR/Sword", (0f, 0, 0, 0), (0.3f, -30, 0, 0), (0.6f, 0, 0, 0))
            .Rotate("Body", (0f, 0, 0, 0), (0.3f, 0, -20, 0), (0.45f, 10, 15, 0), (0.6f, 0, 0, 0))
            .Event(0.65f, "SwordAttackEvent");
        var raise = new AnimationClip("SwordUp", 0.8f)
            .Rotate("Body/ArmR", (0f, 0, 0, 0), (0.3f, -160, 0, 0), (0.6f, -160, 0, 0), (0.8f, 0, 0, 0))
            .Rotate("Body/ArmR/Sword", (0f, 0, 0, 0), (0.4f, 0, 90, 0), (0.8f, 0, 0, 0));

        var c = new AnimatorController("Soldier").AddFloat("Velocity").AddTrigger("Attack").AddTrigger("SwordUp").AddBool("IsDead");
        var layer = c.AddLayer("Base Layer");
        var sIdle = layer.AddState("Idle", idle);
        var sWalk = layer.AddState("Walk", walk);
        var sAttack = layer.AddState("Attack", attack);
        var sDead = layer.AddState("Dead");
        sIdle.AddTransition(sWalk).Greater("Velocity", 0.1f).Fade(0.15f);
        sWalk.AddTransition(sIdle).Less("Velocity", 0.1f).Fade(0.15f);
        sIdle.AddTransition(sAttack).If("Attack").Fade(0.1f);
        sWalk.AddTransition(sAttack).If("Attack").Fade(0.1f);
        // Attack has no way straight back to Walk: it leaves by exit time to Idle, whose Velocity
        // condition then restarts the walk.
        sAttack.AddTransition(sIdle).ExitTime(0.9f).Fade(0.1f);
        layer.AddAnyStateTransition(sDead).If("IsDead").Fade(0.1f);

        // This layer keeps its own state, so the gesture can run while the base layer walks; Empty
        // has no clip and waits for the trigger.
        var upper = c.AddLayer("UpperBody");
        var empty = upper.AddState("Empty");
        var gesture = upper.AddState("SwordUp", raise);
        empty.AddTransition(gesture).If("SwordUp").Fade(0.1f);
        gesture.AddTransition(empty).ExitTime(1f).Fade(0.1f);
        return c;
    }
}
