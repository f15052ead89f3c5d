using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Pointer and keyboard state of the current frame. The host (or a test, or the autoplay bot) writes it
/// before each frame with <see cref="SetPointer"/> and <see cref="PressKey"/>; game and UI code read it.
/// Pointer positions are in screen pixels with the origin at the top left.
/// </summary>
public static class Input
{
    private static readonly HashSet<KeyCode> KeysDown = new();
    private static readonly HashSet<KeyCode> KeysHeld = new();
    private static bool pointerHeld;
    private static bool pointerPressed;
    private static bool pointerReleased;

    static Input() => EngineReset.Register(Reset);

    public static Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>True in the frame the pointer (left mouse button or touch) went down.</summary>
    public static bool PointerPressed => pointerPressed;

    /// <summary>True in the frame the pointer was released.</summary>
    public static bool PointerReleased => pointerReleased;

    public static bool PointerHeld => pointerHeld;

    /// <summary>Sets the pointer for the coming frame; a change of <paramref name="down"/> is a press or a release.</summary>
    public static void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !pointerHeld)
        {
            pointerPressed = true;
        }

        if (!down && pointerHeld)
        {
            pointerReleased = true;
        }

        pointerHeld = down;
    }

    /// <summary>Reports a key press for the coming frame.</summary>
    public static void PressKey(KeyCode key)
    {
        KeysDown.Add(key);
        KeysHeld.Add(key);
    }

    public static void ReleaseKey(KeyCode key) => KeysHeld.Remove(key);

    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);

    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key);

    /// <summary>Clears the one-frame edges; the host calls it after each frame.</summary>
    public static void EndFrame()
    {
        pointerPressed = false;
        pointerReleased = false;
        KeysDown.Clear();
    }

    private static void Reset()
    {
        KeysDown.Clear();
        KeysHeld.Clear();
        pointerHeld = pointerPressed = pointerReleased = false;
        PointerPosition = new Vector2(-1, -1);
    }
}
