using System.Globalization;
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The gameplay HUD: the skill slot machine with its draw list and the inventory row, the coin counter with
/// its flying coins, and the castle's health bar.
/// </summary>
public class GUIGameplayController : SingletonBehaviour<GUIGameplayController>
{
    /// <summary>Pause between a pick (or a spin's start) and what follows it, on real time.</summary>
    private const float SpinDelay = 0.3f;

    public CanvasGroup? CastleHealthCG;
    public Image? CastleHPFill;
    public List<GUISkillButton> AllSkillButtons = new();
    public GUISkillButton? Column1_LastSkillButton;
    public GUISkillButton? Column2_LastSkillButton;
    public GUISkillButton? Column3_LastSkillButton;
    public SlotMachineAnimation? SlotMachineAnimation;
    public List<GUISkillPanel> allSkillSlots = new();
    private int visibleSlots;
    public Text? CoinsText;
    public RectTransform? CoinsHolderPanel;
    public Vector2 CoinEndPos;
    private Camera? camera;

    [NonSerialized] private bool started;
    [NonSerialized] private int coinEndWidth;
    [NonSerialized] private int coinEndHeight;
    [NonSerialized] private SkillDrawList<SkillSO>? draws;

    private SkillDrawList<SkillSO> Draws => draws ??= new SkillDrawList<SkillSO>();

    /// <summary>The live draw list (tests arrange it; nothing else should write it).</summary>
    internal List<SkillSO> DrawList => Draws.Entries;

    public int VisibleSlots => visibleSlots;

    protected override void Awake()
    {
        camera = Camera.Main;
        ComputeCoinEndPos();
    }

    protected override void OnEnable()
    {
        // The first frame reads the counter anyway; before it the progress may not be in the scene yet.
        if (started)
        {
            UpdateCoinsCounter();
        }
    }

    protected override void Start()
    {
        started = true;
        SetSkillList();
        RandomizeAllButtons();
        UpdateCoinsCounter();
        SetSkillInventory();
    }

    // ---- Slot machine -----------------------------------------------------------------------------------

    public void RandomizeSkills()
    {
        SlotMachineAnimation?.PlaySlotAnimation();
        Tweens.DelayedCall(SpinDelay, RandomizeLastThreeButtons, ignoreTimeScale: true);
    }

    // A bare scene without the skill configuration spins an empty machine instead of failing.
    private static List<SkillSO> Pool => SkillConfiguration.instance?.RandomListWithProbability ?? EmptyPool;

    private static readonly List<SkillSO> EmptyPool = new();

    /// <summary>A fresh shuffled copy of the weighted pool.</summary>
    public void SetSkillList()
    {
        Draws.Refill(Pool);
    }

    /// <summary>Fills the reel strips in the pool's own order so they show skills while they scroll.</summary>
    private void RandomizeAllButtons()
    {
        var pool = Pool;
        if (pool.Count == 0)
        {
            return;
        }

        for (int i = 0; i < AllSkillButtons.Count; i++)
        {
            AllSkillButtons[i].SetButton(pool[i % pool.Count]);
        }
    }

    private void RandomizeLastThreeButtons()
    {
        Draws.RefillIfShort(Pool);
        if (Column1_LastSkillButton == null || Column2_LastSkillButton == null || Column3_LastSkillButton == null
            || !Draws.Draw(out var first, out var second, out var third))
        {
            return;
        }

        Column1_LastSkillButton.SetButton(first);
        Column2_LastSkillButton.SetButton(second);
        Column3_LastSkillButton.SetButton(third);
    }

    /// <summary>Column 3 has stopped: the offered skills start loading.</summary>
    public void OnSlotAnimationDone() => StartSkillLoading();

    internal void StartSkillLoading()
    {
        Column1_LastSkillButton?.StartLoadingSkill();
        Column2_LastSkillButton?.StartLoadingSkill();
        Column3_LastSkillButton?.StartLoadingSkill();
    }

    internal void OnSkillClick(SkillSO skill)
    {
        Column1_LastSkillButton?.LockButton(true);
        Column2_LastSkillButton?.LockButton(true);
        Column3_LastSkillButton?.LockButton(true);
        SkillManager.instance.AddSkill(skill);
        AddSkillToInventory(skill);
        Draws.Remove(skill);

        Tweens.DelayedCall(SpinDelay, RandomizeSkills, ignoreTimeScale: true);
    }

    // ---- Inventory ------------------------------------------------------------------------------------

    /// <summary>The saved picks, in a fixed order, after a restart of the application.</summary>
    private void SetSkillInventory()
    {
        var cfg = SkillConfiguration.instance;
        if (cfg == null)
        {
            return;
        }

        var p = GameManager.instance.Progress;
        AddSkillToInventory(cfg.RangeSkillSO, p.UpgradeCount(SkillType.Range));
        AddSkillToInventory(cfg.FirerateSkillSO, p.UpgradeCount(SkillType.Firerate));
        AddSkillToInventory(cfg.DamageSkillSO, p.UpgradeCount(SkillType.Damage));
        AddSkillToInventory(cfg.TowerSkillSO, p.UpgradeCount(SkillType.Towers));
        AddSkillToInventory(cfg.MultishotSkillSO, p.UpgradeCount(SkillType.Multishot));
        AddSkillToInventory(cfg.FrontArrowSkillSO, p.UpgradeCount(SkillType.FrontArrow));
        AddSkillToInventory(cfg.HealthSkillSO, p.UpgradeCount(SkillType.Health));
        AddSkillToInventory(cfg.MaxHealthSkillSO, p.UpgradeCount(SkillType.MaxHealth));
    }

    public void ClearSkillInventory()
    {
        visibleSlots = 0;
        foreach (var slot in allSkillSlots)
        {
            slot.SkillCount = 0;
            slot.SceneObject.SetActive(false);
        }
    }

    internal void AddSkillToInventory(SkillSO skill)
    {
        var slot = FindSlot(skill.SkillType) ?? TakeNewSlot(skill);
        slot?.AddItem();
    }

    internal void AddSkillToInventory(SkillSO skill, int count)
    {
        if (count == 0 || skill == null)
        {
            return;
        }

        var slot = FindSlot(skill.SkillType) ?? TakeNewSlot(skill);
        slot?.SetItemCount(count);
    }

    private GUISkillPanel? FindSlot(SkillType type)
    {
        for (int i = 0; i < visibleSlots && i < allSkillSlots.Count; i++)
        {
            if (allSkillSlots[i].SkillType == type)
            {
                return allSkillSlots[i];
            }
        }

        return null;
    }

    private GUISkillPanel? TakeNewSlot(SkillSO skill)
    {
        if (visibleSlots >= allSkillSlots.Count)
        {
            Log.Warning($"No free inventory slot for {skill.SkillType}");
            return null;
        }

        var slot = allSkillSlots[visibleSlots];
        slot.SkillType = skill.SkillType;
        if (slot.SkillIcon != null)
        {
            slot.SkillIcon.Sprite = skill.SkillIcon;
        }

        slot.SceneObject.SetActive(true);
        visibleSlots++;
        return slot;
    }

    internal void HideSlotsAndCastleHealth(bool hide)
    {
        float to = hide ? 0f : 1f;
        var slots = SlotMachineAnimation?.SlotCG;
        if (slots != null)
        {
            GUIPanel.TweenAlpha(slots, to, 0.3f);
        }

        if (CastleHealthCG != null)
        {
            GUIPanel.TweenAlpha(CastleHealthCG, to, 0.3f);
        }
    }

    // ---- Coins and castle health ------------------------------------------------------------------------

    /// <summary>A coin appears where <paramref name="pos"/> is on screen, hops, flies to the counter and counts on arrival.</summary>
    public void AddCoinOnPosition(Vector3 pos)
    {
        if (camera.IsNullOrDestroyed())
        {
            camera = Camera.Main;
        }

        var template = AssetsConfiguration.instance?.UICoinTemplate;
        if (camera == null || template == null || CoinsHolderPanel == null)
        {
            return;
        }

        if (coinEndWidth != Screen.Width || coinEndHeight != Screen.Height)
        {
            // The window was resized (fullscreen, UI scale): keep the target on the counter.
            ComputeCoinEndPos();
        }

        var s = camera.WorldToScreenPoint(pos);
        var coin = SceneObject.Instantiate(template, CoinsHolderPanel.Transform);
        var rt = coin.GetComponent<RectTransform>();
        if (rt == null)
        {
            SceneObject.Destroy(coin);
            return;
        }

        rt.AnchoredPosition = new Vector2(s.X - Screen.Width * 0.5f, s.Y - Screen.Height * 0.5f);
        var start = rt.AnchoredPosition;
        var end = CoinEndPos;
        float flight = GUIConfiguration.instance.CoinAnimTime;
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, start + new Vector2(0f, 50f), 0.3f)
            .OnComplete(() => Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, flight)
                .SetEase(Ease.InQuart)
                .OnComplete(() =>
                {
                    GameManager.instance.Progress.AddCoins(1);
                    UpdateCoinsCounter();
                    // Landed coins go, so they never pile up under the holder.
                    SceneObject.Destroy(coin);
                }));
    }

    private void UpdateCoinsCounter()
    {
        if (CoinsText != null)
        {
            CoinsText.Value = GameManager.instance.Progress.coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    internal void UpdateCastleHealth(int currentHP, int currentMaxHP)
    {
        if (CastleHPFill != null)
        {
            CastleHPFill.FillAmount = Ratio(currentHP, currentMaxHP);
        }
    }

    /// <summary>Drains the bar over one damage interval, so under steady attack it moves without pause.</summary>
    internal void UpdateCastleHealthWithAnim(int currentHP, int currentMaxHP)
    {
        var fill = CastleHPFill;
        if (fill == null)
        {
            return;
        }

        Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, Ratio(currentHP, currentMaxHP), GameplayConfiguration.instance.CastleDamageDelay)
            .SetEase(Ease.Linear);
    }

    // A castle without a maximum shows an empty bar.
    private static float Ratio(int current, int max) => max <= 0 ? 0f : (float)current / max;

    private void ComputeCoinEndPos()
    {
        coinEndWidth = Screen.Width;
        coinEndHeight = Screen.Height;
        CoinEndPos = new Vector2(Screen.Width * 0.5f - 150f, Screen.Height * 0.5f - 150f);
    }
}
