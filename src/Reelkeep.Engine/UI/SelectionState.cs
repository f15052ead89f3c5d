/*
 * Four exclusive selection states; a field never assigned reads as Normal.
 */
namespace Reelkeep.Engine.UI;

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
