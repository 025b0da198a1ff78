using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Autoplay;

/// <summary>
/// What the bot sees of the screen and how its one finger touches it: the buttons a player could press
/// (on, taking clicks and the topmost thing under their middle), the counters' texts, and the pointer,
/// which either holds the stick or taps a button (release, press, lift: one frame each).
/// </summary>
public sealed class Screen
{
    readonly Runtime rt;
    readonly StickDriver stick;
    readonly List<Button> seen = new();
    Vector2 tapAt;
    int tapStage;

    public Screen(Runtime rt)
    {
        this.rt = rt;
        // the thumb goes down in the middle of the lower screen
        stick = new StickDriver(rt, new Vector2(rt.Input.ScreenSize.X * 0.5f, rt.Input.ScreenSize.Y * 0.77f));
    }

    public bool StickHeld => stick.Held;

    // The pointer's state is taken at the next frame: a lift and a press in one frame would be no lift at all.
    bool liftedThisFrame;

    /// <summary>Call once at the start of each of the bot's frames.</summary>
    public void BeginFrame() => liftedThisFrame = false;

    /// <summary>A tap is under way; the finger is busy.</summary>
    public bool Tapping => tapStage > 0;

    /// <summary>The buttons a player could press, as of the last <see cref="Look"/>.</summary>
    public IReadOnlyList<Button> Pressable() => seen;

    /// <summary>Looks at the screen: which buttons could be pressed now.</summary>
    public void Look()
    {
        seen.Clear();
        var ui = rt.GetSystem<UISystem>();
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (!b.IsInteractable()) continue;
            var r = RectTransform.Of(b.gameObject).GetScreenRect();
            if (r.width <= 0f || r.height <= 0f) continue;
            var hit = ui.Raycast(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
            if (hit is null || !IsUnder(hit.transform, b.transform)) continue;
            seen.Add(b);
        }
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    /// <summary>The pressable button of that name, if its parent (or grandparent) is named <paramref name="within"/> when given.</summary>
    public Button? Find(string name, string? within = null)
    {
        foreach (var b in Pressable())
        {
            if (b.name != name) continue;
            if (within is null || b.transform.parent?.name == within || b.transform.parent?.parent?.name == within) return b;
        }
        return null;
    }

    /// <summary>Whether a pressable button sits under an object named <paramref name="ancestor"/>.</summary>
    public Button? FindUnder(string ancestor, string name)
    {
        foreach (var b in Pressable())
        {
            if (b.name != name) continue;
            for (var p = b.transform.parent; p is not null; p = p.parent)
            {
                if (p.name == ancestor) return b;
            }
        }
        return null;
    }

    /// <summary>Starts a tap on the middle of a button; <see cref="Advance"/> plays it out over the next frames.</summary>
    public void Tap(Button b)
    {
        var r = RectTransform.Of(b.gameObject).GetScreenRect();
        tapAt = new Vector2(r.x + r.width * 0.5f, rt.Input.ScreenSize.Y - (r.y + r.height * 0.5f));
        tapStage = StickHeld ? 1 : 2;
        Advance();
    }

    /// <summary>Sets the pointer for this frame's part of the tap under way.</summary>
    public void Advance()
    {
        switch (tapStage)
        {
            case 1:
                ReleaseStick();
                tapStage = 2;
                break;
            case 2:
                rt.Input.SetPointer(tapAt, true);
                tapStage = 3;
                break;
            case 3:
                rt.Input.SetPointer(tapAt, false);
                tapStage = 0;
                break;
        }
    }

    /// <summary>Pushes the stick toward a ground direction (world x, z), <paramref name="amount"/> of the way; the thumb goes down first.</summary>
    public void Stick(Vector2 direction, float amount = 1f)
    {
        if (Tapping || liftedThisFrame) return;
        // the press takes this frame; the drag counts from the next
        if (stick.Down()) return;
        stick.Drag(direction, amount);
    }

    public void ReleaseStick()
    {
        if (!stick.Held) return;
        stick.Release();
        liftedThisFrame = true;
    }

    // The texts looked up so far, the running game's (they go with it).
    static readonly RuntimeLocal<Dictionary<string, Text>> counters = new(() => new(StringComparer.Ordinal));
    static readonly RuntimeLocal<Dictionary<string, Text>> texts = new(() => new(StringComparer.Ordinal));

    /// <summary>The text of a counter on the HUD (Coins, Rocks, Level), as a number; -1 when it shows none.</summary>
    public static int Counter(string name)
    {
        var found = counters.Value;
        if (found.TryGetValue(name, out var known) && known.Exists() && known.isActiveAndEnabled) return Number(known.text);
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (t.name != "Value" || t.transform.parent?.name != name || t.transform.parent.parent?.name != "Counters") continue;
            found[name] = t;
            return Number(t.text);
        }
        return -1;
    }

    /// <summary>The first number in a text as the counters write it ("7", "1.5k", "2.25M"); -1 when there is none.</summary>
    public static int Number(string s)
    {
        int i = 0;
        while (i < s.Length && !char.IsAsciiDigit(s[i])) i++;
        if (i == s.Length) return -1;
        double n = 0;
        for (; i < s.Length && char.IsAsciiDigit(s[i]); i++) n = n * 10 + (s[i] - '0');
        if (i < s.Length && s[i] == '.')
        {
            double scale = 0.1;
            for (i++; i < s.Length && char.IsAsciiDigit(s[i]); i++, scale *= 0.1) n += (s[i] - '0') * scale;
        }
        if (i < s.Length && (s[i] == 'k' || s[i] == 'K')) n *= 1_000;
        else if (i < s.Length && s[i] == 'M') n *= 1_000_000;
        return (int)Math.Min(int.MaxValue, Math.Round(n));
    }

    /// <summary>The text of a screen element named <paramref name="name"/> (its Text child), or "" when it is off.</summary>
    public static string TextOf(string name)
    {
        var found = texts.Value;
        if (found.TryGetValue(name, out var known) && known.Exists()) return known.isActiveAndEnabled ? known.text : "";
        foreach (var t in EngineObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (t.transform.parent?.name != name) continue;
            found[name] = t;
            return t.isActiveAndEnabled ? t.text : "";
        }
        return "";
    }
}
