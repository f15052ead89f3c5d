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

    /// <summary>The hit points written over the health bar ("143 / 200").</summary>
    public Text? CastleHPText;

    /// <summary>The coin counter's icon, where flying coins land; without it they aim at the fixed corner point.</summary>
    public RectTransform? CoinTarget;

    [NonSerialized] private bool started;

    // The HUD's own panel, when it has one: whether the HUD is on show yet.
    [NonSerialized] private GUIPanel? panel;
    [NonSerialized] private SkillDrawList<SkillSO>? draws;

    private SkillDrawList<SkillSO> Draws => draws ??= new SkillDrawList<SkillSO>();
    [NonSerialized] private int castleHP;
    [NonSerialized] private int castleMaxHP;
    [NonSerialized] private int coinsDropped;

    /// <summary>Raised after each pick has been applied and counted.</summary>
    [field: NonSerialized]
    public event Action<SkillSO>? SkillPicked;

    /// <summary>The castle's hit points as the health bar last showed them.</summary>
    public int CastleHP => castleHP;

    public int CastleMaxHP => castleMaxHP;

    /// <summary>Coins sent flying since start-up (each lands and counts once).</summary>
    public int CoinsDropped => coinsDropped;

    /// <summary>What a pick of <paramref name="skill"/> would do now, for the castle as the bar last showed it.</summary>
    public SkillEffect EffectOf(SkillSO skill) => SkillEffect.Of(skill, GameManager.instance.Progress, castleHP, castleMaxHP);

    /// <summary>What an offer card shows for <paramref name="skill"/>: <see cref="EffectOf"/>'s value part, written into <paramref name="into"/>.</summary>
    public ReadOnlySpan<char> EffectValueChars(SkillSO skill, Span<char> into) => SkillEffect.FormatValue(skill, GameManager.instance.Progress, castleHP, castleMaxHP, into);

    /// <summary>The live draw list (tests arrange it; nothing else should write it).</summary>
    internal List<SkillSO> DrawList => Draws.Entries;

    public int VisibleSlots => visibleSlots;

    protected override void Awake()
    {
        panel = GetComponent<GUIPanel>();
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
        // Every card on the strips scrolls past during the spin: each must tell what a pick does now, not
        // what it did when the card last got its skill (before the picks since, or before a world change).
        RefreshCardEffects();
        SlotMachineAnimation?.PlaySlotAnimation();
        Tweens.DelayedCall(SpinDelay, static (hud, _, _) => ((GUIGameplayController)hud!).RandomizeLastThreeButtons(), this, null, 0, ignoreTimeScale: true);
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

    /// <summary>
    /// Picks count only while a level is in play and not paused: a HUD still on its way out, or a key
    /// pressed on another screen, must not hand out skills.
    /// </summary>
    public static bool AcceptsPicks
    {
        get
        {
            var screens = GUIManager.instance;
            return screens != null && screens.GameState == GameState.Gameplay && !screens.IsPanelOpen(PanelNameID.Pause);
        }
    }

    internal void OnSkillClick(SkillSO skill)
    {
        if (!AcceptsPicks)
        {
            return;
        }

        Column1_LastSkillButton?.LockButton(true);
        Column2_LastSkillButton?.LockButton(true);
        Column3_LastSkillButton?.LockButton(true);
        SkillManager.instance.AddSkill(skill);
        AddSkillToInventory(skill);
        Draws.Remove(skill);

        RefreshOfferEffects();
        SkillPicked?.Invoke(skill);
        Tweens.DelayedCall(SpinDelay, static (hud, _, _) => ((GUIGameplayController)hud!).RandomizeSkills(), this, null, 0, ignoreTimeScale: true);
    }

    /// <summary>Rewrites the value line of every card on the reel strips, the three offered ones included.</summary>
    public void RefreshCardEffects()
    {
        for (int i = 0; i < AllSkillButtons.Count; i++)
        {
            AllSkillButtons[i].RefreshEffect();
        }
    }

    /// <summary>Rewrites what the three offered cards promise, after the values or the castle changed.</summary>
    private void RefreshOfferEffects(SkillType? only = null)
    {
        Refresh(Column1_LastSkillButton, only);
        Refresh(Column2_LastSkillButton, only);
        Refresh(Column3_LastSkillButton, only);

        static void Refresh(GUISkillButton? b, SkillType? only)
        {
            if (b != null && b.currentSkill != null && (only == null || b.currentSkill.SkillType == only))
            {
                b.RefreshEffect();
            }
        }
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
        // A world change starts as the HUD opens: fading the reels and the health bar out while the HUD fades
        // in would flash the last world's offers and hit points. What the player has not seen yet is set at once.
        bool onShow = panel == null || panel.IsPanelActiveAndVIsible();
        Fade(SlotMachineAnimation?.SlotCG, to, onShow);
        Fade(CastleHealthCG, to, onShow);

        static void Fade(CanvasGroup? group, float to, bool onShow)
        {
            if (group == null)
            {
                return;
            }

            if (onShow)
            {
                GUIPanel.TweenAlpha(group, to, 0.3f);
            }
            else
            {
                group.Alpha = to;
            }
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

        // The window may have been resized or the interface scaled since: keep the target on the counter.
        ComputeCoinEndPos();
        coinsDropped++;

        var s = camera.WorldToScreenPoint(pos);

        // From the coin template's pool: a coin every few kills, and a landed one goes back to it.
        var coin = SceneObject.Spawn(template, CoinsHolderPanel.Transform);
        var rt = coin.GetComponent<RectTransform>();
        if (rt == null)
        {
            SceneObject.Destroy(coin);
            return;
        }

        if (CoinTarget != null)
        {
            // The flying coin is the counter's own icon, at its size on this window.
            rt.SizeDelta = CoinTarget.WorldRect.Size;
        }

        rt.AnchoredPosition = new Vector2(s.X - Screen.Width * 0.5f, s.Y - Screen.Height * 0.5f);
        var flight = freeFlights.Count > 0 ? freeFlights.Pop() : new CoinFlight();
        flight.Owner = this;
        flight.Coin = coin;
        flight.Rect = rt;
        flight.Incarnation = coin.Incarnation;
        flight.End = CoinEndPos;
        flight.Seconds = GUIConfiguration.instance.CoinAnimTime;
        Tweens.MoveAnchored(rt, rt.AnchoredPosition + new Vector2(0f, 50f), 0.3f, Easing.Default, CoinHopped, flight);
    }

    // One coin on its way: what the hop and the flight need, reused from coin to coin.
    private sealed class CoinFlight
    {
        public GUIGameplayController? Owner;
        public SceneObject? Coin;
        public RectTransform? Rect;
        public int Incarnation;
        public Vector2 End;
        public float Seconds;
    }

    private readonly Stack<CoinFlight> freeFlights = new();

    private static readonly Action<object?> CoinHopped = static state =>
    {
        var f = (CoinFlight)state!;
        Tweens.MoveAnchored(f.Rect!, f.End, f.Seconds, Ease.InQuart, CoinLanded, f);
    };

    private static readonly Action<object?> CoinLanded = static state =>
    {
        var f = (CoinFlight)state!;
        GameManager.instance.Progress.AddCoins(1);
        GameAudio.Play(SoundId.CoinLanded);
        var owner = f.Owner!;
        owner.UpdateCoinsCounter();

        // Landed coins go, so they never pile up under the holder.
        if (f.Coin!.Incarnation == f.Incarnation)
        {
            SceneObject.Destroy(f.Coin);
        }

        f.Coin = null;
        f.Rect = null;
        f.Owner = null;
        owner.freeFlights.Push(f);
    };

    private void UpdateCoinsCounter()
    {
        if (CoinsText != null)
        {
            CoinsText.Value = CoinsTextOf(GameManager.instance.Progress.coins);
        }
    }

    // The texts of the totals to come, made a run ahead whenever the counter is redrawn outside them: the
    // total rises by one per landing coin, so coins land without making a string each (a run lasts some
    // fifty levels of a few dozen coins).
    private const int CoinTextsAhead = 4096;
    private readonly string?[] coinTexts = new string?[CoinTextsAhead];
    private int coinTextsFrom = -1;

    private string CoinsTextOf(int coins)
    {
        int i = coins - coinTextsFrom;
        if (coinTextsFrom < 0 || i < 0 || i >= CoinTextsAhead)
        {
            coinTextsFrom = coins;
            for (int k = 0; k < CoinTextsAhead; k++)
            {
                coinTexts[k] = (coins + k).ToString(CultureInfo.InvariantCulture);
            }

            i = 0;
        }

        return coinTexts[i]!;
    }

    internal void UpdateCastleHealth(int currentHP, int currentMaxHP)
    {
        ShowCastleHP(currentHP, currentMaxHP);
        if (CastleHPFill != null)
        {
            CastleHPFill.FillAmount = Ratio(currentHP, currentMaxHP);
        }
    }

    /// <summary>Drains the bar over one damage interval, so under steady attack it moves without pause.</summary>
    internal void UpdateCastleHealthWithAnim(int currentHP, int currentMaxHP)
    {
        ShowCastleHP(currentHP, currentMaxHP);
        var fill = CastleHPFill;
        if (fill == null)
        {
            return;
        }

        // On reused storage: the castle is hit every damage interval while enemies stand at it.
        Tweens.FillAmount(fill, Ratio(currentHP, currentMaxHP), GameplayConfiguration.instance.CastleDamageDelay, Ease.Linear);
    }

    /// <summary>The numbers change at once, while the bar drains toward them.</summary>
    private void ShowCastleHP(int currentHP, int currentMaxHP)
    {
        if (currentHP == castleHP && currentMaxHP == castleMaxHP && started)
        {
            return;
        }

        castleHP = currentHP;
        castleMaxHP = currentMaxHP;
        if (CastleHPText != null)
        {
            // Into the label's own storage: the castle is hit every damage interval while enemies stand at it.
            Span<char> text = stackalloc char[32];
            CastleHPText.SetChars(FormatHitPoints(currentHP, currentMaxHP, text));
        }

        // A heal card promises what the castle has room for.
        RefreshOfferEffects(SkillType.Health);
    }

    /// <summary>"143 / 200".</summary>
    public static string HitPointsText(int current, int max) => new(FormatHitPoints(current, max, stackalloc char[32]));

    /// <summary>"143 / 200" written into <paramref name="into"/> (32 characters hold any two values).</summary>
    private static ReadOnlySpan<char> FormatHitPoints(int current, int max, Span<char> into)
    {
        Math.Max(current, 0).TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        " / ".CopyTo(into[n..]);
        n += 3;
        Math.Max(max, 0).TryFormat(into[n..], out int m, default, CultureInfo.InvariantCulture);
        return into[..(n + m)];
    }

    // A castle without a maximum shows an empty bar.
    private static float Ratio(int current, int max) => max <= 0 ? 0f : (float)current / max;

    /// <summary>
    /// The counter's icon in screen pixels from the screen centre. The counter scales with the rest of the
    /// interface, so a fixed 150 pixels in from the corner would miss it on any window but the default one.
    /// </summary>
    private void ComputeCoinEndPos()
    {
        if (CoinTarget != null && CoinTarget.SceneObject.ActiveInHierarchy)
        {
            var c = CoinTarget.WorldRect.Center;
            CoinEndPos = new Vector2(c.X - Screen.Width * 0.5f, c.Y - Screen.Height * 0.5f);
            return;
        }

        CoinEndPos = new Vector2(Screen.Width * 0.5f - 150f, Screen.Height * 0.5f - 150f);
    }
}
