/*
 * Polls raylib for the current pointer, key and window state and writes it into the given
 * InputState, keeping nothing between calls.
 */
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>Copies the window's mouse and keys into the engine's input state before each step.</summary>
public static class InputFeeder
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

    public static void Feed(InputState input)
    {
        // The left mouse button is the finger: press, drag, release.
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, rl, alt) = Keys[i];
            // Written when up as well as down, so a released key is cleared. The Null test skips
            // the second lookup for rows without an alternate.
            input.SetKey(key, Raylib.IsKeyDown(rl) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }
        input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
