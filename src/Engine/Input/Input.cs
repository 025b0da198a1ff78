using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Keys the desktop maps onto the game's controls.</summary>
public enum Key
{
    None = 0,
    W, A, S, D,
    Up, Down, Left, Right,
    Space, Escape, Enter,
}

/// <summary>
/// Pointer and keyboard state for one frame, fed by the host (or a test) before each step.
/// Screen positions are pixels with y growing downward.
/// </summary>
public sealed class InputState
{
    readonly bool[] keys = new bool[16];
    readonly bool[] keysBefore = new bool[16];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    bool nextHeld;
    Vector2 nextPos;

    /// <summary>Sets where the pointer is and whether it is down; applied at the next frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        nextPos = position;
        nextHeld = held;
    }

    public void SetKey(Key k, bool down) => keys[(int)k] = down;

    public bool GetKey(Key k) => keys[(int)k];

    public bool GetKeyDown(Key k) => keys[(int)k] && !keysBefore[(int)k];

    internal void BeginFrame()
    {
        PointerPressedThisFrame = nextHeld && !PointerHeld;
        PointerReleasedThisFrame = !nextHeld && PointerHeld;
        PointerHeld = nextHeld;
        PointerPosition = nextPos;
    }

    internal void EndFrame() => Array.Copy(keys, keysBefore, keys.Length);
}
