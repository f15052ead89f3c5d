using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The line over the inventory row that tells what a slot's skill amounts to now ("Fire Rate 0.72 s"): for
/// the slot under the pointer, else for the slot last clicked (a second click on it clears the choice).
/// From the keyboard, while a level is in play, Tab, Down or Right chooses the next slot and Shift+Tab, Up or
/// Left the one before, with the white focus ring round it; one step past either end chooses none.
/// </summary>
public class GUIInventoryInfo : Behaviour
{
    public GUIGameplayController? Hud;

    /// <summary>The line's card, hidden while no slot is pointed at or chosen.</summary>
    public SceneObject? InfoRoot;

    public Text? InfoText;

    /// <summary>The focus ring of each slot of <see cref="GUIGameplayController.allSkillSlots"/>, in the same order.</summary>
    public List<SceneObject> Rings = new();

    [NonSerialized] private GUISkillPanel? selected;
    [NonSerialized] private GUISkillPanel? shownSlot;
    [NonSerialized] private int shownCount = -1;
    [NonSerialized] private int shownMax = -1;
    [NonSerialized] private bool chosenByKey;
    [NonSerialized] private int ringShown = -1;

    /// <summary>The slot whose value is shown, if any.</summary>
    public GUISkillPanel? ShownSlot => shownSlot;

    protected override void Awake() => Show(null);

    /// <summary>The slot chosen by a click or the keyboard, if any.</summary>
    public GUISkillPanel? Selected => selected;

    /// <summary>A click on a slot chooses it, or clears the choice when it was chosen already.</summary>
    public void Select(GUISkillPanel slot)
    {
        selected = ReferenceEquals(selected, slot) ? null : slot;
        chosenByKey = false;
    }

    protected override void Update()
    {
        if (Hud == null)
        {
            return;
        }

        GUISkillPanel? target = null;
        var slots = Hud.allSkillSlots;
        for (int i = 0; i < Hud.VisibleSlots && i < slots.Count; i++)
        {
            if (slots[i].IsPointedAt)
            {
                target = slots[i];
                break;
            }
        }

        if (selected != null && !selected.SceneObject.ActiveSelf)
        {
            // The inventory was cleared by a world change.
            selected = null;
        }

        StepByKeys();
        ShowRing();

        target ??= selected;
        if (!ReferenceEquals(target, shownSlot) || (target != null && (target.SkillCount != shownCount || Hud.CastleMaxHP != shownMax)))
        {
            Show(target);
        }
    }

    /// <summary>Tab and the arrows walk the visible slots and one place past them, where none is chosen.</summary>
    private void StepByKeys()
    {
        if (!EventSystem.InputEnabled || !GUIGameplayController.AcceptsPicks)
        {
            return;
        }

        bool back = Input.GetKeyDown(KeyCode.Up) || Input.GetKeyDown(KeyCode.Left)
            || (Input.GetKeyDown(KeyCode.Tab) && Input.GetKey(KeyCode.Shift));
        bool next = !back && (Input.GetKeyDown(KeyCode.Down) || Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.Tab));
        int n = Math.Min(Hud!.VisibleSlots, Hud.allSkillSlots.Count);
        if (!(back || next) || n == 0)
        {
            return;
        }

        // Place n stands for "none chosen", between the last slot and the first.
        int at = selected == null ? n : Hud.allSkillSlots.IndexOf(selected);
        if (at < 0 || at > n)
        {
            at = n;
        }

        at = ((at + (next ? 1 : -1)) % (n + 1) + n + 1) % (n + 1);
        selected = at == n ? null : Hud.allSkillSlots[at];
        chosenByKey = true;
    }

    private void ShowRing()
    {
        int want = chosenByKey && selected != null ? Hud!.allSkillSlots.IndexOf(selected) : -1;
        if (want == ringShown)
        {
            return;
        }

        for (int i = 0; i < Rings.Count; i++)
        {
            if (Rings[i].ActiveSelf != (i == want))
            {
                Rings[i].SetActive(i == want);
            }
        }

        ringShown = want;
    }

    private void Show(GUISkillPanel? slot)
    {
        shownSlot = slot;
        shownCount = slot?.SkillCount ?? -1;
        shownMax = Hud?.CastleMaxHP ?? -1;
        var skill = slot == null ? null : AssetOf(slot.SkillType);
        bool on = skill != null && Hud != null;
        if (InfoRoot != null && InfoRoot.ActiveSelf != on)
        {
            InfoRoot.SetActive(on);
        }

        if (on && InfoText != null)
        {
            InfoText.Value = Hud!.EffectOf(skill!).CurrentText;
        }
    }

    private static SkillSO? AssetOf(SkillType type)
    {
        var c = SkillConfiguration.instance;
        return type switch
        {
            SkillType.Range => c.RangeSkillSO,
            SkillType.Firerate => c.FirerateSkillSO,
            SkillType.Damage => c.DamageSkillSO,
            SkillType.Towers => c.TowerSkillSO,
            SkillType.Multishot => c.MultishotSkillSO,
            SkillType.FrontArrow => c.FrontArrowSkillSO,
            SkillType.Health => c.HealthSkillSO,
            SkillType.MaxHealth => c.MaxHealthSkillSO,
            _ => null,
        };
    }
}
