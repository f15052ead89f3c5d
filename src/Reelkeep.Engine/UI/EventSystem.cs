using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// Turns the engine's pointer into button clicks. A press picks the topmost hit graphic's button; the
/// release clicks it only if the pointer is still over that same button, it is the topmost hit there, and it
/// is still interactable. While this component is disabled no pointer or shortcut input reaches the UI,
/// which is how the game locks input for a moment after a press.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The key that means "back" (the system back button on phones).</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    private static EventSystem? current;

    [NonSerialized] private Button? pressed;
    [NonSerialized] private Button? hovered;

    static EventSystem() => EngineReset.Register(static () => current = null);

    /// <summary>The event system of the scene: the last one enabled that is still enabled.</summary>
    public static EventSystem? Current => current.IsAlive() && current.IsActiveAndEnabled ? current : null;

    /// <summary>Whether UI input is accepted at all this frame.</summary>
    public static bool InputEnabled => Current != null;

    /// <summary>The button under the pointer at the last update, if any.</summary>
    public Button? Hovered => hovered;

    /// <summary>Converts a pointer position (top-left origin) to the UI's screen space (bottom-left origin).</summary>
    public static Vector2 PointerToScreen(Vector2 pointer) => new(pointer.X, Screen.Height - pointer.Y);

    /// <summary>The button that a pointer at <paramref name="pointer"/> (top-left origin) would press, if any.</summary>
    public static Button? ButtonAtPointer(Vector2 pointer)
    {
        var hit = UITree.Raycast(PointerToScreen(pointer));
        return hit == null ? null : hit.GetComponentInParent<Button>();
    }

    protected internal override void OnEnable() => current = this;

    protected internal override void OnDisable()
    {
        ClearHover();
        if (pressed != null)
        {
            pressed.PressedDown = false;
            pressed = null;
        }
    }

    protected internal override void Update()
    {
        var pointer = Input.PointerPosition;
        var under = pointer.X < 0 || pointer.Y < 0 ? null : ButtonAtPointer(pointer);
        if (!ReferenceEquals(under, hovered))
        {
            ClearHover();
            hovered = under;
            if (hovered != null)
            {
                hovered.Hovered = true;
            }
        }

        if (Input.PointerPressed)
        {
            if (pressed != null)
            {
                pressed.PressedDown = false;
            }

            pressed = under != null && under.IsInteractable() ? under : null;
            if (pressed != null)
            {
                pressed.PressedDown = true;
            }
        }

        if (Input.PointerReleased && pressed != null)
        {
            var target = pressed;
            target.PressedDown = false;
            pressed = null;
            if (ReferenceEquals(under, target) && target.IsAlive())
            {
                target.Click();
            }
        }
    }

    private void ClearHover()
    {
        if (hovered != null)
        {
            hovered.Hovered = false;
            hovered = null;
        }
    }
}
