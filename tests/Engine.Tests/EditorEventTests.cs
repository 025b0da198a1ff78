/*
 * Checks EditorEvent, a list of calls stored on a component, and above all what happens to it when
 * the object is copied or a target is destroyed. Bound listeners keep their target apart from the
 * delegate, so a copy can point them at its own component, whereas a plain listener has its target
 * captured inside a closure.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class Counter : Behaviour
{
    public int calls;

    public void Bump() => calls++;
}

public sealed class Wired : Behaviour
{
    public EditorEvent onThing = new();
}

public class EditorEventTests
{
    [Fact]
    public void WiredCallsRunInOrderAndCopiesCallTheirOwnComponents()
    {
        GameObject? template = null;
        Counter? templateCounter = null;
        using var w = new TestWorld(() =>
        {
            using (Runtime.Current.TemplateScope())
            {
                template = new GameObject("template");
                templateCounter = template.AddComponent<Counter>();
                var wired = template.AddComponent<Wired>();
                // The static lambda cannot capture anything, so the target arrives only as its
                // argument; that is what lets a copy call its own Counter.
                wired.onThing.AddBoundListener(templateCounter, static c => c.Bump());
                wired.onThing.AddListener(() => templateCounter.calls += 100);
            }
        });
        var copy = EngineObject.Instantiate(template!);
        var copyCounter = copy.GetComponent<Counter>()!;
        copy.GetComponent<Wired>()!.onThing.Invoke();
        // Only the bound call ran, on the copy's own Counter. The plain listener was not carried
        // over, or the template's count would be 100.
        Assert.Equal(1, copyCounter.calls);
        Assert.Equal(0, templateCounter!.calls);

        template!.GetComponent<Wired>()!.onThing.Invoke();
        // Both listeners run on the template: 1 + 100.
        Assert.Equal(101, templateCounter.calls);
    }

    [Fact]
    public void ADestroyedTargetIsSkipped()
    {
        Counter? c = null;
        using var w = new TestWorld(() => c = new GameObject("c").AddComponent<Counter>());
        var e = new EditorEvent();
        e.AddBoundListener(c!, static t => t.Bump());
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs the same delegate; a second lambda with
        // the same text would not be equal to it.
        Action listener = () => log.Add("listener");
        e.AddListener(listener);
        e.Invoke();
        Assert.Equal(1, c!.calls);
        e.RemoveListener(listener);
        // Takes effect at once, so the next Invoke meets a destroyed target without a frame in
        // between. The C# object remains, which is why its counter can still be read.
        EngineObject.DestroyImmediate(c.gameObject);
        e.Invoke();
        Assert.Equal(1, c.calls);
        Assert.Equal(new[] { "listener" }, log);
    }
}
