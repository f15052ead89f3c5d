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

    private const int DrawListMinimum = 8;

    public CanvasGroup? CastleHealthCG;
    public Image? CastleHPFill;
    public List<GUISkillButton> AllSkillButtons = new();
    public GUISkillButton? Column1_LastSkillButton;
    public GUISkillButton? Column2_LastSkillButton;
    public GUISkillButton? Column3_LastSkillButton;
    public SlotMachineAnimation? SlotMachineAnimation;
    private List<SkillSO> allAvailableSkills = new();
    public List<GUISkillPanel> allSkillSlots = new();
    private int visibleSlots;
    public Text? CoinsText;
    public RectTransform? CoinsHolderPanel;
    public Vector2 CoinEndPos;
    private Camera? camera;

    [NonSerialized] private bool started;
    [NonSerialized] private int coinEndWidth;
    [NonSerialized] private int coinEndHeight;
    private int[] recorded = new int[3];
    private SkillSO[] moved = new SkillSO[3];

    /// <summary>The live draw list (tests arrange it; nothing else should write it).</summary>
    internal List<SkillSO> DrawList => allAvailableSkills;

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
        Tweens.DelayedCall(SpinDelay, static (hud, _, _) => ((GUIGameplayController)hud!).RandomizeLastThreeButtons(), this, null, 0, ignoreTimeScale: true);
    }

    // A bare scene without the skill configuration spins an empty machine instead of failing.
    private static List<SkillSO> Pool => SkillConfiguration.instance?.RandomListWithProbability ?? EmptyPool;

    private static readonly List<SkillSO> EmptyPool = new();

    /// <summary>A fresh shuffled copy of the weighted pool.</summary>
    public void SetSkillList()
    {
        allAvailableSkills = new List<SkillSO>(Pool);
        for (int n = allAvailableSkills.Count; n >= 2; n--)
        {
            int k = Rng.Range(0, n);
            (allAvailableSkills[k], allAvailableSkills[n - 1]) = (allAvailableSkills[n - 1], allAvailableSkills[k]);
        }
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
        if (allAvailableSkills.Count < DrawListMinimum)
        {
            SetSkillList();
        }

        var list = allAvailableSkills;
        if (list.Count == 0 || Column1_LastSkillButton == null || Column2_LastSkillButton == null || Column3_LastSkillButton == null)
        {
            return;
        }

        recorded[0] = 0;
        recorded[1] = 1;
        recorded[2] = 2;
        // A pool shorter than three repeats its entries rather than stopping the HUD.
        Column1_LastSkillButton.SetButton(list[0]);
        Column2_LastSkillButton.SetButton(list[1 % list.Count]);
        Column3_LastSkillButton.SetButton(list[2 % list.Count]);

        // Five checks in this order, each on the skills as they are at that moment; nothing checks again.
        if (Same(Column1_LastSkillButton, Column2_LastSkillButton))
        {
            Replace(Column2_LastSkillButton, 1, 3);
        }

        if (Same(Column2_LastSkillButton, Column3_LastSkillButton))
        {
            Replace(Column3_LastSkillButton, 2, 4);
        }

        if (Same(Column1_LastSkillButton, Column3_LastSkillButton))
        {
            Replace(Column3_LastSkillButton, 2, 5);
        }

        if (Same(Column2_LastSkillButton, Column3_LastSkillButton))
        {
            Replace(Column3_LastSkillButton, 2, 6);
        }

        if (Same(Column1_LastSkillButton, Column3_LastSkillButton))
        {
            Replace(Column3_LastSkillButton, 2, 7);
        }

        MoveRecordedToEnd();
    }

    private static bool Same(GUISkillButton a, GUISkillButton b) => ReferenceEquals(a.currentSkill, b.currentSkill);

    private void Replace(GUISkillButton column, int columnIndex, int entry)
    {
        // A pool too short to reach the entry keeps the duplicate.
        if (entry < allAvailableSkills.Count)
        {
            column.SetButton(allAvailableSkills[entry]);
            recorded[columnIndex] = entry;
        }
    }

    /// <summary>The shown entries go to the end in column order, so the next spin draws from the others.</summary>
    private void MoveRecordedToEnd()
    {
        var list = allAvailableSkills;
        int count = 0;
        for (int c = 0; c < 3; c++)
        {
            bool repeat = false;
            for (int d = 0; d < c; d++)
            {
                repeat |= recorded[d] == recorded[c];
            }

            if (!repeat && recorded[c] < list.Count)
            {
                moved[count++] = list[recorded[c]];
            }
            else
            {
                recorded[c] = -1;
            }
        }

        // Remove from the highest position down so the lower positions stay valid.
        for (int pass = 0; pass < 3; pass++)
        {
            int highest = -1;
            int at = -1;
            for (int c = 0; c < 3; c++)
            {
                if (recorded[c] > highest)
                {
                    highest = recorded[c];
                    at = c;
                }
            }

            if (at < 0)
            {
                break;
            }

            list.RemoveAt(highest);
            recorded[at] = -1;
        }

        for (int i = 0; i < count; i++)
        {
            list.Add(moved[i]);
            moved[i] = null!;
        }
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
        for (int i = 0; i < allAvailableSkills.Count; i++)
        {
            if (ReferenceEquals(allAvailableSkills[i], skill))
            {
                allAvailableSkills.RemoveAt(i);
                break;
            }
        }

        Tweens.DelayedCall(SpinDelay, static (hud, _, _) => ((GUIGameplayController)hud!).RandomizeSkills(), this, null, 0, ignoreTimeScale: true);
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
        AddSkillToInventory(cfg.RangeSkillSO, p.RangeUpgades);
        AddSkillToInventory(cfg.FirerateSkillSO, p.FirerateUpgades);
        AddSkillToInventory(cfg.DamageSkillSO, p.DamageUpgades);
        AddSkillToInventory(cfg.TowerSkillSO, p.TowersUpgrades);
        AddSkillToInventory(cfg.MultishotSkillSO, p.MultishotUpgades);
        AddSkillToInventory(cfg.FrontArrowSkillSO, p.FrontArrowsUpgrades);
        AddSkillToInventory(cfg.HealthSkillSO, p.HealthUpgades);
        AddSkillToInventory(cfg.MaxHealthSkillSO, p.MaxHealthUpgrades);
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

        // From the coin template's pool: a coin every few kills, and a landed one goes back to it.
        var coin = SceneObject.Spawn(template, CoinsHolderPanel.Transform);
        var rt = coin.GetComponent<RectTransform>();
        if (rt == null)
        {
            SceneObject.Destroy(coin);
            return;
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
    // total rises by one per landing coin, so a level's coins land without making a string each.
    private const int CoinTextsAhead = 512;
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

        // On reused storage: the castle is hit every damage interval while enemies stand at it.
        Tweens.FillAmount(fill, Ratio(currentHP, currentMaxHP), GameplayConfiguration.instance.CastleDamageDelay, Ease.Linear);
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
