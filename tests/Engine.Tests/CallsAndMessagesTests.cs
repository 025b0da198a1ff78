/*
 * Exercises delayed calls by method name, messages sent up the transform hierarchy, and what a
 * throwing callback does to the frame. Each test builds its objects in the callback given to
 * TestWorld, then steps frames of a chosen length and reads counters on small Behaviour classes.
 * Ticker receives both calls and messages, Relay sends to Toucher, and Thrower fails in Update.
 * Several tests run the same work until it is warm and then require zero allocations on the
 * thread, so the warm-up loops must come before the measured block.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

[Collection(RunsAlone.Name)]
public class CallsAndMessagesTests
{
    /// <summary>
    /// Its members are reached by name through strings, so renaming Tick, Hit or Say breaks tests
    /// without a compile error.
    /// </summary>
    sealed class Ticker : Behaviour
    {
        public int ticks;
        public int got;
        public string? text;

        /// <summary>
        /// Private, which shows that a call by name also finds non-public methods.
        /// </summary>
        void Tick() => ticks++;

        public void Hit(int amount) => got += amount;

        public void Say(string s) => text = s;

        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void RepeatingCallsByNameSurviveDisableAndEndAtDestroy()
    {
        Ticker? t = null;
        using var w = new TestWorld(() => t = new GameObject("t").AddComponent<Ticker>());
        w.Rt.Step(0.1f);
        t!.InvokeRepeating("Tick", 0f, 0.1f);
        Assert.Equal(0, t.ticks); // never inside the call
        w.Frames(10, 0.1f);
        Assert.Equal(10, t.ticks);
        Assert.True(t.IsInvoking("Tick"));

        // Disabling the component does not pause its repeating call: five more frames bring the
        // count from 10 to 15.
        t.enabled = false;
        w.Frames(5, 0.1f);
        Assert.Equal(15, t.ticks);

        t.CancelInvoke("Tick");
        w.Frames(5, 0.1f);
        Assert.Equal(15, t.ticks);
        Assert.False(t.IsInvoking("Tick"));

        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and fires the
        // call once.
        t.Invoke("Tick", 0.25f);
        w.Frames(2, 0.1f);
        Assert.Equal(15, t.ticks);
        w.Frames(1, 0.1f);
        Assert.Equal(16, t.ticks);

        // The first call is due after 0.3 s, but the object goes at the end of the first 0.1 s
        // frame, so the count stays at 16.
        t.InvokeRepeating("Tick", 0.3f, 0.1f);
        EngineObject.Destroy(t.gameObject);
        w.Frames(5, 0.1f);
        Assert.Equal(16, t.ticks);
    }

    [Fact]
    public void CallsByNameMadeOverAndOverAllocateNothingOnceWarmAndACancelledOneStaysCancelled()
    {
        Ticker? t = null, u = null;
        using var w = new TestWorld(() =>
        {
            t = new GameObject("t").AddComponent<Ticker>();
            u = new GameObject("u").AddComponent<Ticker>();
        });
        w.Rt.Step(0.1f);
        // One round fires t's call once, as 0.05 s falls inside the first 0.1 s frame, and cancels
        // u's before it is due. Both components use the same method name, so the cancel must not
        // touch t's call.
        void Round()
        {
            t!.Invoke("Tick", 0.05f);
            u!.Invoke("Tick", 0.05f);
            u.CancelInvoke("Tick");
            w.Frames(2, 0.1f);
        }
        for (int i = 0; i < 5; i++) Round();
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 20; i++) Round();
        }));
        // 5 warm-up rounds and 20 measured ones make 25 ticks for t; u was cancelled every time.
        Assert.Equal((25, 0), (t!.ticks, u!.ticks));
        Assert.False(u.IsInvoking("Tick"));
    }

    [Fact]
    public void AFirstDelayedCallOfAnotherComponentMakesNothingAndADestroyedOnesCallsStayItsOwn()
    {
        Ticker[] t = [];
        using var w = new TestWorld(() => t = Enumerable.Range(0, 8).Select(i => new GameObject("t" + i).AddComponent<Ticker>()).ToArray());
        w.Rt.Step(0.1f);
        // records for eight calls at once, made by the first
        for (int i = 0; i < 8; i++) t[0].Invoke("Tick", 0.05f);
        w.Frames(2, 0.1f);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            // Calls are due at 0.05 s and 0.15 s, one in each of the two frames, hence two ticks
            // for each of the seven components.
            for (int i = 1; i < 8; i++) t[i].InvokeRepeating("Tick", 0.05f, 0.1f);
            w.Frames(2, 0.1f);
        }));
        Assert.All(t.Skip(1), x => Assert.Equal(2, x.ticks));

        // a destroyed one's records serve others, and what is asked of it afterwards touches none of them
        EngineObject.DestroyImmediate(t[1]);
        t[2].CancelInvoke("Tick");
        t[2].Invoke("Tick", 0.05f);
        // Asked of the destroyed component after t[2] has a new call waiting. If the cancel went
        // by a record that has changed hands, t[2] would stay at 2 ticks instead of reaching 3.
        t[1].CancelInvoke();
        Assert.False(t[1].IsInvoking("Tick"));
        w.Frames(2, 0.1f);
        Assert.Equal((2, 3), (t[1].ticks, t[2].ticks));
        // t[3] was left repeating throughout, so this catches a cancel that reaches too far.
        Assert.True(t[3].IsInvoking("Tick"));
    }

    [Fact]
    public void UnknownMethodNameIsAnErrorLine()
    {
        Ticker? t = null;
        using var w = new TestWorld(() => t = new GameObject("t").AddComponent<Ticker>());
        // The error has to come from the call itself, as no frame is stepped before the log is
        // read.
        t!.Invoke("Nope", 0f);
        Assert.True(w.Log.Has(LogType.Error, "Nope"));
    }

    [Fact]
    public void MessagesGoUpTheHierarchyInBothForms()
    {
        Ticker? root = null, mid = null;
        GameObject? leaf = null;
        using var w = new TestWorld(() =>
        {
            var r = new GameObject("root");
            root = r.AddComponent<Ticker>();
            var m = new GameObject("mid");
            m.transform.SetParent(r.transform);
            mid = m.AddComponent<Ticker>();
            leaf = new GameObject("leaf");
            leaf.transform.SetParent(m.transform);
        });
        // The leaf has no Ticker, and both ancestors get the 3: the message passes on after its
        // first receiver.
        leaf!.SendMessageUpwards("Hit", 3);
        Assert.Equal(3, root!.got);
        Assert.Equal(3, mid!.got);

        leaf.SendMessageUpwards("Say", "hello", SendMessageOptions.DontRequireReceiver);
        Assert.Equal("hello", root.text);

        // Here the second argument is the option, not a value for the method. The same name is
        // sent twice, and only the call that requires a receiver logs.
        leaf.SendMessageUpwards("Nobody", SendMessageOptions.DontRequireReceiver);
        Assert.False(w.Log.Has(LogType.Error, "Nobody"));
        leaf.SendMessageUpwards("Nobody", SendMessageOptions.RequireReceiver);
        Assert.True(w.Log.Has(LogType.Error, "SendMessage Nobody has no receiver!"));
    }

    sealed class Relay : Behaviour
    {
        public void Pass(Collider c) => SendMessageUpwards("Touched", c, SendMessageOptions.RequireReceiver);
    }

    sealed class Toucher : Behaviour
    {
        public int touched;

        public void Touched(Collider c) => touched++;
    }

    [Fact]
    public void AMissingRequiredReceiverIsSaidOncePerSenderAndName()
    {
        Relay a = null!, b = null!;
        using var w = new TestWorld(() =>
        {
            a = new GameObject("a").AddComponent<Relay>();
            b = new GameObject("b").AddComponent<Relay>();
        });
        var c = a.gameObject.AddComponent<BoxCollider>();
        // Ten sends from two Relay components leave a single error line, so the limit is not kept
        // per component instance. The message with another name still gets a line of its own.
        for (int i = 0; i < 5; i++)
        {
            a.Pass(c);
            b.Pass(c);
        }
        a.SendMessageUpwards("Other", SendMessageOptions.RequireReceiver);
        Assert.Equal(1, w.Log.Count(LogType.Error, "SendMessage Touched has no receiver!"));
        Assert.Equal(1, w.Log.Count(LogType.Error, "SendMessage Other has no receiver!"));
    }

    [Fact]
    public void AMessageToAReceiverAllocatesNothing()
    {
        Relay relay = null!;
        Toucher top = null!;
        using var w = new TestWorld(() =>
        {
            var root = new GameObject("root");
            top = root.AddComponent<Toucher>();
            // A component without a Touched method beside the one that has it: the lookup has to
            // pass over it without allocating.
            root.AddComponent<Ticker>();
            var child = new GameObject("front");
            child.transform.SetParent(root.transform);
            relay = child.AddComponent<Relay>();
        });
        // The argument is a reference, so handing it on needs no boxing, which would count as an
        // allocation.
        var c = relay.gameObject.AddComponent<BoxCollider>();
        for (int i = 0; i < 100; i++) relay.Pass(c);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 1000; i++) relay.Pass(c);
        }));
        Assert.Equal(1100, top.touched);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedAndTheFrameGoesOn()
    {
        Ticker? t = null;
        using var w = new TestWorld(() =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            t = new GameObject("t").AddComponent<Ticker>();
        });
        t!.InvokeRepeating("Tick", 0f, 0.01f);
        // Three errors in three frames show that the thrower keeps being called after it fails,
        // and three ticks show that the delayed calls of t go on regardless.
        w.Frames(3);
        Assert.Equal(3, t.ticks);
        Assert.Equal(3, w.Log.Count(LogType.Error, "boom"));
    }
}
