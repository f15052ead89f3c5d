using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The left button's presses and releases in the order they happened since the last frame, so that a press
/// and its release between two frames (a touchpad tap, a quick click) still reach the game as a click. Raylib
/// keeps only the button's state at each poll, which loses such a click; where the window system's own
/// button events can be heard (<see cref="WindowEventHook"/>) they are queued here first.
/// </summary>
internal static class PointerEvents
{
    private const int Capacity = 16;
    private static readonly bool[] Queue = new bool[Capacity];
    private static int count;

    /// <summary>Queues one event of the left button: down (pressed) or up (released).</summary>
    public static void Record(bool down)
    {
        // A burst beyond the capacity keeps its first events: enough for any click, and the polled state
        // below still leaves the button where it really is.
        if (count < Capacity)
        {
            Queue[count++] = down;
        }
    }

    /// <summary>Hands the frame's pointer to the engine: the queued events in order, then the polled state.</summary>
    public static void Feed(Vector2 position, bool downNow)
    {
        for (int i = 0; i < count; i++)
        {
            Input.SetPointer(position, Queue[i]);
        }

        count = 0;
        Input.SetPointer(position, downNow);
    }

    /// <summary>Forgets queued events (a new window, a test).</summary>
    public static void Clear() => count = 0;
}
