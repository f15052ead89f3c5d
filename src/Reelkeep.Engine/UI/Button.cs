namespace Reelkeep.Engine.UI;

/// <summary>
/// A pressable element. The event system clicks it when the pointer goes down and comes up over it while it
/// is the topmost hit; it tints its target graphic by state. A click goes to the nearest button at or above
/// the graphic that was hit, so labels and icons inside a button click the button.
/// </summary>
public sealed class Button : Behaviour
{
    public bool Interactable = true;

    /// <summary>Told of every click of every button, before the button's own callbacks (the game's click sound).</summary>
    public static Action<Button>? AnyClick;

    static Button() => EngineReset.Register(static () => AnyClick = null);

    public SceneEvent OnClick = new();

    public ButtonTints Tints = ButtonTints.Default;

    /// <summary>The graphic the tint applies to; the first graphic on the button's own object when left empty.</summary>
    public Graphic? TargetGraphic;

    [NonSerialized] internal bool Hovered;
    [NonSerialized] internal bool PressedDown;

    /// <summary>Whether a click now would fire: its own flag, enabled and active, and no canvas group above forbids input.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UITree.GroupsAllowInput(SceneObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (PressedDown && Hovered)
            {
                return SelectionState.Pressed;
            }

            return Hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Color CurrentTint => Tints.For(State);

    /// <summary>Fires <see cref="OnClick"/> if the button is interactable; false if it was not.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        AnyClick?.Invoke(this);
        OnClick.Invoke();
        return true;
    }

    protected internal override void Awake()
    {
        if (TargetGraphic.IsNullOrDestroyed())
        {
            TargetGraphic = SceneObject.GetComponent<Graphic>();
        }
    }

    protected internal override void OnDisable()
    {
        Hovered = false;
        PressedDown = false;
    }
}
