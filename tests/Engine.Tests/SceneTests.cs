/*
 * Checks scene loading, template copying, the order in which components wake, and the seeded
 * random numbers. The loading tests drive a Runtime directly with registered scene builders, while
 * the template and start tests build their objects inside a TestWorld. Marker writes its lifecycle
 * calls to a static list that several tests share, so each of those clears it before building
 * anything. Waker writes to a list that its test hands it. Handlers put on
 * SceneManager.sceneLoaded are taken off in a finally block, so a failed assertion leaves none
 * behind.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Holds one field of each kind that copying must treat properly: references to an object and
    /// to a component, a list, a private field marked for serialization and a private one without
    /// the mark.
    /// </summary>
    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static so that templates, copies and scene objects all write to one list, which keeps
        /// the order of calls across objects.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string id = "";
        public GameObject? other;
        public Marker? buddy;
        public List<int> numbers = new();
        [SerializeField] int secret;
        int notCopied;

        public int Secret { get => secret; set => secret = value; }
        public int NotCopied { get => notCopied; set => notCopied = value; }

        protected internal override void Awake() => Calls.Add(id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(id + ".OnEnable");
        protected internal override void Start() => Calls.Add(id + ".Start");
    }

    [Fact]
    public void LoadingReplacesEverythingButKeptObjects()
    {
        Debug.WriteToConsole = false;
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        int loads = 0;
        Scene? loaded = null;
        void OnLoaded(Scene s) { loads++; loaded = s; }
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            GameObject? kept = null, dropped = null;
            rt.RegisterScene(0, "Boot", () =>
            {
                kept = new GameObject("kept");
                EngineObject.DontDestroyOnLoad(kept);
                dropped = new GameObject("dropped");
            });
            rt.RegisterScene(1, "Game", () => new GameObject("fresh"));
            // LoadSceneNow builds the scene and raises sceneLoaded before it returns, so the count
            // is 1 without a step.
            rt.LoadSceneNow(0);
            Assert.Equal(1, loads);
            // Puts a second on the clock, so the zero checked after the next load shows that the
            // level time was reset.
            rt.Run(1f);
            SceneManager.LoadScene(1);
            Assert.False(dropped!.IsDestroyed); // loads happen at the end of the frame
            rt.Step(0.016f);
            Assert.True(dropped.IsDestroyed);
            Assert.False(kept!.IsDestroyed);
            Assert.NotNull(rt.FindByName("fresh"));
            Assert.Equal(2, loads);
            Assert.Equal(1, loaded!.buildIndex);
            Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
            rt.Run(0.5f);
            Assert.Equal(0.5f, Time.timeSinceLevelLoad, 2);
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    sealed class Waker : Behaviour
    {
        /// <summary>
        /// Set only after AddComponent returns. An Awake run inside AddComponent would find null
        /// here and throw, so the tests also rely on waking coming after the builder's code.
        /// </summary>
        public List<string> log = null!;

        protected internal override void Awake() => log.Add(gameObject.name);
    }

    [Fact]
    public void AScenesPartsSpreadOverFramesWakeTogetherAfterTheLastAndALoadMeanwhileFinishesItFirst()
    {
        Debug.WriteToConsole = false;
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var woke = new List<string>();
        int loads = 0;
        void OnLoaded(Scene s) => loads++;
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            GameObject? boot = null;
            rt.RegisterScene(0, "Boot", () => boot = new GameObject("boot"));
            rt.RegisterScene(1, "Parts", Parts);
            // Each yield is a point where the load may stop for the frame and go on in the next
            // one.
            System.Collections.IEnumerable Parts()
            {
                for (int i = 0; i < 3; i++)
                {
                    new GameObject("part" + i).AddComponent<Waker>().log = woke;
                    yield return null;
                }
            }
            rt.LoadSceneNow(0);
            rt.SceneLoadBudget = 1e-9; // one part a frame
            SceneManager.LoadScene(1);
            rt.Step(0.016f);
            // The first step has already destroyed the old scene and made the new one active,
            // though only part0 is built.
            Assert.True(rt.IsLoadingScene);
            Assert.True(boot!.IsDestroyed);
            Assert.Equal("Parts", rt.ActiveScene!.name);
            // the two other parts, the end of the builder, then the waking, each in a frame of its own
            for (int i = 0; i < 3; i++) rt.Step(0.016f);
            Assert.NotNull(rt.FindByName("part2"));
            Assert.Empty(woke);
            // The count is still that of the Boot load: sceneLoaded waits until the parts have
            // woken.
            Assert.Equal(1, loads);
            rt.Step(0.016f);
            Assert.False(rt.IsLoadingScene);
            Assert.Equal(["part0", "part1", "part2"], woke);
            Assert.Equal(2, loads);
            // Level time starts when the load is finished, not when its first part was built four
            // frames earlier.
            Assert.Equal(0f, Time.timeSinceLevelLoad, 3);

            woke.Clear();
            SceneManager.LoadScene(1);
            // Leaves the load half done, with nothing woken yet.
            rt.Step(0.016f);
            rt.LoadSceneNow(1);
            Assert.False(rt.IsLoadingScene);
            // The first three names come from the interrupted load, which is completed and woken
            // before the second one begins. Both raise sceneLoaded, which takes the count from 2
            // to 4.
            Assert.Equal(["part0", "part1", "part2", "part0", "part1", "part2"], woke);
            Assert.Equal(4, loads);
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void TemplateCopiesAreDeepAndCreatedInsideTheCall()
    {
        Marker.Calls.Clear();
        GameObject? template = null;
        using var w = new TestWorld(() =>
        {
            // What is made inside this scope belongs to a template, so the markers are not woken
            // when the build ends.
            using (Runtime.Current.TemplateScope())
            {
                template = new GameObject("Soldier");
                var m = template.AddComponent<Marker>();
                m.id = "m";
                var arm = new GameObject("Arm");
                arm.transform.SetParent(template.transform, false);
                arm.transform.localPosition = new Vector3(1, 2, 3);
                var am = arm.AddComponent<Marker>();
                am.id = "arm";
                // Both references point inside the template's own hierarchy, so a right copy must
                // point them at its own arm.
                m.other = arm;
                m.buddy = am;
                m.numbers.Add(7);
                m.Secret = 5;
                m.NotCopied = 9;
            }
        });
        Assert.Empty(Marker.Calls); // templates never come to life
        Assert.Null(EngineObject.FindObjectOfType<Marker>());

        var copy = EngineObject.Instantiate(template!, new Vector3(10, 0, 0), Quaternion.Identity);
        // No step has run since Instantiate, so these calls came from inside it. Each object gets
        // Awake and OnEnable before its child gets either, and Start is left for the next step.
        Assert.Equal(new[] { "m.Awake", "m.OnEnable", "arm.Awake", "arm.OnEnable" }, Marker.Calls);
        var cm = copy.GetComponent<Marker>()!;
        Assert.Equal("Soldier(Clone)", copy.name);
        Assert.NotSame(template!.transform.GetChild(0).gameObject, cm.other);
        Assert.Same(copy.transform.GetChild(0).gameObject, cm.other);
        Assert.Same(cm.other!.GetComponent<Marker>(), cm.buddy);
        Assert.Equal(new[] { 7 }, cm.numbers);
        // Equal contents are not enough: with a shared list, a change to one copy would show in
        // the template.
        Assert.NotSame(template.GetComponent<Marker>()!.numbers, cm.numbers);
        Assert.Equal(5, cm.Secret);
        // The template held 9 here, but an unmarked private field is not carried over and the copy
        // keeps its default of 0.
        Assert.Equal(0, cm.NotCopied);
        // The arm's local (1, 2, 3) under a root at (10, 0, 0) gives (11, 2, 3).
        LifecycleTests.AssertNear(new Vector3(11, 2, 3), cm.other.transform.position);
        w.Rt.Step(0.016f);
        Assert.Contains("m.Start", Marker.Calls);
    }

    [Fact]
    public void PartsMadeLiveInABuildAndThenPutUnderATemplateOrDestroyedNeverComeToLife()
    {
        Marker.Calls.Clear();
        GameObject template = null!;
        using var w = new TestWorld(() =>
        {
            // These stay in the scene, so the count of 50 below shows that taking other objects
            // out during the build costs none of them its Start.
            for (int i = 0; i < 50; i++) new GameObject("Scenery").AddComponent<Marker>().id = "scenery";
            // Made as scene objects, as the model kit makes its parts, then moved under a template.
            template = GameObject.CreateTemplate("Soldier");
            for (int i = 0; i < 3; i++)
            {
                var part = new GameObject("Part");
                part.AddComponent<Marker>().id = "part";
                part.transform.SetParent(template.transform, false);
            }
            var gone = new GameObject("Gone");
            gone.AddComponent<Marker>().id = "gone";
            // Destroyed before the build ends, so it must be dropped from the objects waiting to
            // wake.
            EngineObject.DestroyImmediate(gone);
            // Made after the removals, to show that a later object still gets each call once and
            // in order.
            new GameObject("Kept").AddComponent<Marker>().id = "kept";
        });
        w.Rt.Step(0.016f);
        Assert.Equal(50, Marker.Calls.Count(c => c == "scenery.Start"));
        Assert.Equal(["kept.Awake", "kept.OnEnable", "kept.Start"], Marker.Calls.Where(c => c.StartsWith("kept", StringComparison.Ordinal)));
        Assert.DoesNotContain(Marker.Calls, c => c.StartsWith("part", StringComparison.Ordinal) || c.StartsWith("gone", StringComparison.Ordinal));

        // The template's copies come to life, each once.
        EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Rt.Step(0.016f);
        // One copy has three parts, so three starts in all mean one for each.
        Assert.Equal(3, Marker.Calls.Count(c => c == "part.Start"));
    }

    [Fact]
    public void StartWaitsUntilTheComponentIsEnabled()
    {
        Marker.Calls.Clear();
        Marker? m = null;
        using var w = new TestWorld(() =>
        {
            m = new GameObject("x").AddComponent<Marker>();
            m.id = "x";
            // Disabled before the build ends, thus before waking: Awake still runs, but OnEnable
            // and Start are held back.
            m.enabled = false;
        });
        w.Frames(3);
        Assert.Equal(new[] { "x.Awake" }, Marker.Calls);
        // Enabling calls OnEnable, and Start follows once, within the next frame.
        m!.enabled = true;
        w.Frames(1);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start" }, Marker.Calls);
    }

    [Fact]
    public void RandomIsDeterministicUnderASeed()
    {
        Rand.InitState(42);
        var a = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 10)).ToArray();
        // Taken after 50 draws, so restoring it must give the 51st value again, although the
        // generator is reseeded and drawn from in between.
        var st = Rand.state;
        float f1 = Rand.value;
        Rand.InitState(42);
        var b = Enumerable.Range(0, 50).Select(_ => Rand.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        // With whole numbers the upper bound is left out: 9 occurs under this seed and 10 is ruled
        // out above.
        Assert.Contains(9, a);
        Rand.state = st;
        Assert.Equal(f1, Rand.value);
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(3, Rand.Range(3, 3));
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(Rand.Range(-2f, 2f), -2f, 2f);
            Assert.True(Rand.insideUnitSphere.LengthSquared() <= 1f);
        }
    }
}
