using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The keyboard way to every button of a screen or popup, not only its main one. Tab, Down or Right moves the
/// focus to the next button, Shift+Tab, Up or Left to the one before (both wrap round); Space or Enter presses
/// the focused button. The focus starts on the main button each time the screen opens, with its ring hidden
/// until an arrow or Tab moves it, so Space and Enter press the main button for a player who never does.
/// </summary>
public class GUIKeyFocus : Behaviour
{
    /// <summary>The buttons in the order the focus walks them (top to bottom, left to right).</summary>
    public List<Button> Buttons = new();

    /// <summary>The ring drawn round each button when it has the focus, one per entry of <see cref="Buttons"/>.</summary>
    public List<SceneObject> Rings = new();

    /// <summary>Where the focus starts: the screen's main button.</summary>
    public int MainIndex;

    [NonSerialized] private int focused;
    [NonSerialized] private bool ringShown;
    [NonSerialized] private bool wasLive;

    /// <summary>The button Space and Enter press now.</summary>
    public Button? Focused => focused >= 0 && focused < Buttons.Count ? Buttons[focused] : null;

    /// <summary>Whether the ring marks <see cref="Focused"/> (after the first arrow or Tab on this screen).</summary>
    public bool RingShown => ringShown;

    protected override void OnEnable() => Reset();

    protected override void Update()
    {
        bool live = IsLive();
        if (!live || !wasLive)
        {
            // A screen that has just opened takes no key this frame: the key that opened it is not meant for it.
            if (live != wasLive)
            {
                Reset();
            }

            wasLive = live;
            return;
        }

        if (!EventSystem.InputEnabled)
        {
            return;
        }

        bool back = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Left)
            || (Input.GetKeyDown(KeyCode.Tab) && Input.GetKey(KeyCode.Shift));
        bool next = !back && (Input.GetKeyDown(KeyCode.Down) || Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.Tab));
        if (back || next)
        {
            Move(next ? 1 : -1);
            return;
        }

        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Enter))
        {
            var b = Focused;
            if (b != null && b.IsInteractable())
            {
                b.Click();
            }
        }
    }

    /// <summary>A screen takes keys while any of its buttons can be pressed (it is open and not fading).</summary>
    private bool IsLive()
    {
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (Buttons[i].IsInteractable())
            {
                return true;
            }
        }

        return false;
    }

    private void Move(int step)
    {
        int n = Buttons.Count;
        if (n == 0)
        {
            return;
        }

        // Skip a button that cannot be pressed now; stay put when none can.
        for (int k = 1; k <= n; k++)
        {
            int i = ((focused + step * k) % n + n) % n;
            if (Buttons[i].IsInteractable())
            {
                focused = i;
                break;
            }
        }

        ringShown = true;
        ShowRing();
    }

    private void Reset()
    {
        focused = MainIndex;
        ringShown = false;
        ShowRing();
    }

    private void ShowRing()
    {
        for (int i = 0; i < Rings.Count; i++)
        {
            Rings[i].SetActive(ringShown && i == focused);
        }
    }
}
