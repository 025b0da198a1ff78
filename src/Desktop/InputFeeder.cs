using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Copies the window's mouse and keys into the engine's input state before each step. Key presses come
/// from the window's queue as well as from the keys held now, so a key pressed and let go between two
/// frames still reaches the game as one frame down. The mouse button has no such queue: a click that
/// begins and ends between two frames is not seen.
/// </summary>
public sealed class InputFeeder
{
    /// <summary>
    /// Each row maps an engine key to a raylib key and an optional second one, with Null for none;
    /// Enter counts as down while either the main or the keypad key is held.
    /// </summary>
    static readonly (Key key, KeyboardKey raylib, KeyboardKey alternate)[] Keys =
    [
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
    ];

    readonly bool[] shown = new bool[Keys.Length];
    readonly int[] unseen = new int[Keys.Length];

    public void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The left mouse button is the finger: press, drag, release.
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        // The window's queue holds every press since the last frame, even of a key already let go.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)code);
            if (i >= 0) unseen[i]++;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, rl, alt) = Keys[i];
            bool held = Raylib.IsKeyDown(rl) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt));
            shown[i] = Show(held, shown[i], ref unseen[i]);
            input.SetKey(key, shown[i]);
        }
        input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Whether the game sees a key down this frame: held now, or pressed since a frame in which it was seen up.
    /// A press the game has not seen yet shows the key down for a frame; if the key was already shown down,
    /// it is shown up first, so every press is a fresh press.
    /// </summary>
    public static bool Show(bool held, bool shownBefore, ref int unseenPresses)
    {
        if (unseenPresses == 0) return held;
        if (shownBefore) return false;
        unseenPresses--;
        return true;
    }

    static int IndexOf(KeyboardKey code)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].raylib == code || (Keys[i].alternate != KeyboardKey.Null && Keys[i].alternate == code)) return i;
        }
        return -1;
    }
}
