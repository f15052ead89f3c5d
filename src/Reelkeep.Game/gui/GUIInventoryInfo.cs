using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The line over the inventory row that tells what a slot's skill amounts to now ("Fire rate 0.72 s"): for
/// the slot under the pointer, else for the slot last clicked (a second click on it clears the choice).
/// </summary>
public class GUIInventoryInfo : Behaviour
{
    public GUIGameplayController? Hud;

    /// <summary>The line's card, hidden while no slot is pointed at or chosen.</summary>
    public SceneObject? InfoRoot;

    public Text? InfoText;

    [NonSerialized] private GUISkillPanel? selected;
    [NonSerialized] private GUISkillPanel? shownSlot;
    [NonSerialized] private int shownCount = -1;
    [NonSerialized] private int shownMax = -1;

    /// <summary>The slot whose value is shown, if any.</summary>
    public GUISkillPanel? ShownSlot => shownSlot;

    protected override void Awake() => Show(null);

    /// <summary>A click on a slot chooses it, or clears the choice when it was chosen already.</summary>
    public void Select(GUISkillPanel slot) => selected = ReferenceEquals(selected, slot) ? null : slot;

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

        target ??= selected;
        if (!ReferenceEquals(target, shownSlot) || (target != null && (target.SkillCount != shownCount || Hud.CastleMaxHP != shownMax)))
        {
            Show(target);
        }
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
