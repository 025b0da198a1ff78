/*
 * Tests what happens to a button's listeners when its object is copied. A template button gets one
 * bound and one run-time listener, is instantiated under a canvas, and the copy is tapped at the
 * screen centre. The same copy then loses its run-time listeners, is switched off and on, and
 * finally loses the target component, so later counts build on earlier taps.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public sealed class ClickCounter : Behaviour
{
    public int count;

    public void Count() => count++;
}

public class UIButtonBindingTests
{
    [Fact]
    public void BoundListenersSurviveRemovalAndFollowTemplateCopies()
    {
        GameObject template = null!;
        Canvas canvas = null!;
        int runtimeCalls = 0;
        using var w = new UiWorld(_ =>
        {
            canvas = UiWorld.MakeCanvas();
            using (Runtime.Current.TemplateScope())
            {
                template = new GameObject("Toggle");
                var r = template.AddComponent<RectTransform>();
                r.sizeDelta = new Vector2(200, 200);
                template.AddComponent<Image>();
                var b = template.AddComponent<Button>();
                var counter = template.AddComponent<ClickCounter>();
                // The target comes in as the argument c instead of being captured, so the copy's
                // binding can call the copy's own ClickCounter. A captured counter would still be
                // the template's.
                b.onClick.AddBoundListener(counter, c => c.Count());
                b.onClick.AddListener(() => runtimeCalls++); // run-time: stays with the template
            }
        });

        var copy = EngineObject.Instantiate(template, canvas.transform);
        w.Rt.Step(1f / 60f);
        var button = copy.GetComponent<Button>()!;
        Assert.Equal(1, button.onClick.BoundListenerCount);
        Assert.Equal(0, button.onClick.ListenerCount);

        w.Tap(270, 480);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        // A count of 0 here shows that the binding was retargeted and not shared.
        Assert.Equal(0, template.GetComponent<ClickCounter>()!.count);
        Assert.Equal(0, runtimeCalls);

        // a component that clears the run-time listeners when it is switched off keeps the editor binding
        button.onClick.RemoveAllListeners();
        copy.SetActive(false);
        copy.SetActive(true);
        w.Tap(270, 480);
        Assert.Equal(2, copy.GetComponent<ClickCounter>()!.count);

        // a destroyed target is skipped
        EngineObject.Destroy(copy.GetComponent<ClickCounter>());
        w.Rt.Step(1f / 60f);
        w.Tap(270, 480);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }
}
