/*
 * Builds the gameplay screen as a tree of scene objects and hands its parts to the components that
 * run it. BuildHud creates the panel and its view, calls a helper for each larger area, then
 * stores the texts, images, buttons and rects they return in GUIGameplayController. SlotMachine
 * fills three strips through SkillCard, and InventorySlot makes one hidden slot per call. Siblings
 * draw in the order they are created, so the order of the calls is also the stacking order.
 * BuildPause takes the returned HudParts, so the HUD has to be built before the pause popup.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>The gameplay HUD: level label, pause button, castle health, coin counter, inventory row and slot machine.</summary>
public static partial class GuiBuilder
{
    /// <summary>What the HUD builder hands on: the pause popup wires the HUD's pause button.</summary>
    private sealed record HudParts(GUIPanel Panel, GUIGameplayController Hud, Button PauseButton, SlotMachineAnimation Machine, List<GUISkillButton> Columns);

    private static HudParts BuildHud(Shell shell)
    {
        var (hudPanel, hudView) = Panel(shell.Root, PanelNameID.Gameplay, PanelType.Screen, visible: false);
        // Hidden behind the pause and game-over panels but kept awake, so reels and loading timers go on.
        hudPanel.enabelAndDisableGO = false;
        shell.Panels[PanelNameID.Gameplay] = hudPanel;
        // Sits on the panel object, which stays active, while the level label, hint, layout and
        // summary components sit on the view below it.
        var hud = hudPanel.SceneObject.AddComponent<GUIGameplayController>();

        var hudLevel = Label(hudView, "Level", "Level 1", 64, Top, new Vector2(600, 100), new Vector2(0, -110));
        hudView.AddComponent<GUILevelLabel>().LevelText = hudLevel;

        var pauseButton = IconButton(hudView, "PauseButton", "Pause", TopLeft, new Vector2(120, 120), new Vector2(90, -110));
        pauseButton.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.P);

        var speed = SpeedButton(hudView, hudPanel);
        var (healthCg, fill, hpText) = CastleHealthBar(hudView);
        var (coinsText, coinTarget) = CoinCounter(hudView);

        // Inventory row above the slot machine.
        var inventory = Rect(hudView, "Inventory");
        // Measured from the canvas's bottom edge: the machine covers 50 to 520, so a row starting
        // at 540 leaves a gap of 20 above it and reaches up to 650.
        inventory.SetPoint(Bottom, new Vector2(1000, 110), new Vector2(0, 540));
        inventory.Pivot = new Vector2(0.5f, 0f);
        var slots = new List<GUISkillPanel>();
        for (int i = 0; i < InventorySlots; i++)
        {
            slots.Add(InventorySlot(inventory.SceneObject, i));
        }

        // Has to follow the loop: it walks the finished list, gives each slot its link to the
        // value line and adds a focus ring to it. A slot added to the list later would have
        // neither.
        InventoryInfo(inventory, hud, slots);

        // allButtons runs column by column, bottom card first: with n cards to a column, card i of
        // column c is at c * n + i. The cards in columns are the same objects, at i = n - 1.
        var (machine, allButtons, columns) = SlotMachine(hudView, hudPanel);
        var hint = TutorialHint(hudView, hud);
        var wide = hudView.AddComponent<GuiWideLayout>();
        // The layout component moves the hint, the machine and the inventory row, so all three
        // must exist before it is wired. TutorialHint sets HintRoot before it returns, hence the
        // null-forgiving mark.
        wide.Hint = hint.HintRoot!.GetComponent<RectTransform>();
        wide.Canvas = shell.Canvas;
        wide.Machine = machine.GetComponent<RectTransform>();
        wide.Inventory = inventory;
        hudView.AddComponent<GUILevelSummary>().Hud = hud;

        // Flying coins draw above everything on the HUD, placed in screen pixels from its centre.
        var holder = Rect(hudView, "CoinsHolder");
        holder.SetStretch();
        holder.PixelSpace = true;

        hud.CastleHealthCG = healthCg;
        hud.CastleHPFill = fill;
        hud.AllSkillButtons = allButtons;
        // SlotMachine adds one offered card per column, left to right, so indexes 0 to 2 exist and
        // match keys 1 to 3. Changing the number of columns means changing these three fields too.
        hud.Column1_LastSkillButton = columns[0];
        hud.Column2_LastSkillButton = columns[1];
        hud.Column3_LastSkillButton = columns[2];
        hud.SlotMachineAnimation = machine;
        hud.allSkillSlots = slots;
        hud.CoinsText = coinsText;
        hud.CoinsHolderPanel = holder;
        hud.CastleHPText = hpText;
        hud.CoinTarget = coinTarget;
        // SpeedButton has already set its own listener, key and panel, so the HUD controller needs
        // no reference to it.
        _ = speed;
        return new HudParts(hudPanel, hud, pauseButton, machine, columns);
    }

    /// <summary>Castle health: a wide bar with a heart, red over a dark track.</summary>
    private static (CanvasGroup Group, Image Fill, Text HitPoints) CastleHealthBar(SceneObject hudView)
    {
        var health = Rect(hudView, "CastleHealth");
        // Both anchors on one corner give the bar a fixed size. With the pivot on its left edge, x
        // = 110 is where the bar begins, and a change of width would grow it to the right.
        health.AnchorMin = health.AnchorMax = TopLeft;
        health.Pivot = new Vector2(0f, 0.5f);
        health.SizeDelta = new Vector2(600, 60);
        health.AnchoredPosition = new Vector2(110, -300);
        var healthCg = health.SceneObject.AddComponent<CanvasGroup>();
        healthCg.BlocksRaycasts = false;
        var track = health.SceneObject.AddComponent<Image>();
        track.Color = TrackColor;
        track.CornerRadius = 30;
        track.RaycastTarget = false;
        var fillRt = Rect(health.SceneObject, "Fill");
        // An inset of 8 on each side leaves 44 of the track's 60 in height. The radii, 22 and 30,
        // are half of each height, so both have fully round ends and an even rim between them.
        fillRt.SetStretch(8, 8, 8, 8);
        var fill = fillRt.SceneObject.AddComponent<Image>();
        fill.Color = HealthRed;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.CornerRadius = 22;
        fill.RaycastTarget = false;
        var heart = Rect(health.SceneObject, "Heart");
        heart.SetPoint(new Vector2(0f, 0.5f), new Vector2(110, 110), Vector2.Zero);
        var heartImg = heart.SceneObject.AddComponent<Image>();
        heartImg.Sprite = Icon("Heart");
        heartImg.PreserveAspect = true;
        heartImg.RaycastTarget = false;
        // The label is created last, so the figures draw over the track, the fill and the heart.
        return (healthCg, fill, HitPointsLabel(health));
    }

    /// <summary>
    /// Coin counter near the top-right corner, in canvas units like the rest of the HUD, so it keeps its place
    /// and its size beside the health bar on any window; the flying coins aim at its icon.
    /// </summary>
    private static (Text Coins, RectTransform Icon) CoinCounter(SceneObject hudView)
    {
        var coinIcon = Rect(hudView, "CoinIcon");
        coinIcon.AnchorMin = coinIcon.AnchorMax = TopRight;
        coinIcon.Pivot = Centre;
        coinIcon.SizeDelta = new Vector2(112, 112);
        coinIcon.AnchoredPosition = new Vector2(-300, -300);
        var coinImg = coinIcon.SceneObject.AddComponent<Image>();
        coinImg.Sprite = Icon("Coin");
        coinImg.PreserveAspect = true;
        coinImg.RaycastTarget = false;
        var coinsText = Label(hudView, "Coins", "0", 80, TopRight, new Vector2(220, 112), new Vector2(-240, -300));
        // Label centres the pivot, so it is moved to the left edge afterwards. The icon ends at
        // -300 + 56 = -244 and the text begins at -240; with left alignment the number stays
        // beside the icon and grows away from it as digits are added.
        coinsText.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        coinsText.Alignment = TextAnchor.MiddleLeft;
        coinsText.OutlineWidth = 6;
        return (coinsText, coinIcon);
    }

    /// <summary>Slot machine: three columns behind a mask; each column's last card is the one offered.</summary>
    private static (SlotMachineAnimation Machine, List<GUISkillButton> All, List<GUISkillButton> Columns) SlotMachine(SceneObject hudView, GUIPanel hudPanel)
    {
        var machineRt = Rect(hudView, "SlotMachine");
        machineRt.SetPoint(Bottom, new Vector2(1020, 470), new Vector2(0, 50));
        machineRt.Pivot = new Vector2(0.5f, 0f);
        var machineBg = machineRt.SceneObject.AddComponent<Image>();
        // Near opaque: the road under the machine must not show through the reels.
        machineBg.Color = PanelColor.WithAlpha(0.97f);
        machineBg.CornerRadius = 40;
        machineBg.RaycastTarget = false;
        machineRt.SceneObject.AddComponent<CanvasGroup>();
        var machine = machineRt.SceneObject.AddComponent<SlotMachineAnimation>();
        var window = Rect(machineRt.SceneObject, "Window");
        window.SetStretch(20, 25, 20, 25);
        var mask = window.SceneObject.AddComponent<RectMask>();
        machine.RectMask = mask;
        machine.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        machine.firstSlotPosY = 0f;
        // Card i sits i * ReelSpacing above its strip's origin, so the strip must drop by the last
        // card's offset to centre that card. With four cards the last is at 3 * ReelSpacing and
        // the strip at -3 * ReelSpacing, which add up to 0. At firstSlotPosY the first card is
        // centred instead.
        machine.lastSlotPosY = -(ReelButtonsPerColumn - 1) * ReelSpacing;

        var allButtons = new List<GUISkillButton>();
        var columns = new List<GUISkillButton>();
        var strips = new RectTransform[3];
        for (int c = 0; c < 3; c++)
        {
            var strip = Rect(window.SceneObject, "Reel" + (c + 1));
            // The columns' centres fall at -325, 0 and 325. Cards 300 wide leave gaps of 25
            // between them, and the outer edges at 475 either side stay within the machine's half
            // width of 510. The strip starts at its end position, so the offered card shows before
            // any spin.
            strip.SetPoint(Centre, new Vector2(300, 340), new Vector2((c - 1) * 325f, machine.lastSlotPosY));
            strips[c] = strip;
            for (int i = 0; i < ReelButtonsPerColumn; i++)
            {
                bool last = i == ReelButtonsPerColumn - 1;
                var card = SkillCard(strip.SceneObject, last ? "Column" + (c + 1) : "Reel" + (c + 1) + "_" + i, i * ReelSpacing);
                allButtons.Add(card);
                // Only the last card gets listeners and a key; the others are there to roll past
                // in the window.
                if (last)
                {
                    columns.Add(card);
                    var button = card.GetComponent<Button>()!;
                    button.OnClick.AddPersistent(card, nameof(GUISkillButton.OnSkillButtonClick));
                    button.OnClick.AddPersistent(hudPanel, nameof(GUIPanel.ButtonOnClick));
                    // Counts on the digit key codes being consecutive: c = 0, 1, 2 gives the keys
                    // 1, 2 and 3.
                    card.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.Alpha1 + c);
                }
            }
        }

        machine.c1RT = strips[0];
        machine.c2RT = strips[1];
        machine.c3RT = strips[2];
        return (machine, allButtons, columns);
    }

    /// <summary>
    /// Makes one reel card, with y as its centre's offset within the strip. Name, effect and icon
    /// start empty, to be filled through the GUISkillButton fields set at the end; click listeners
    /// are left to the caller.
    /// </summary>
    private static GUISkillButton SkillCard(SceneObject strip, string name, float y)
    {
        var rt = Rect(strip, name);
        rt.SetPoint(Centre, new Vector2(300, 340), new Vector2(0, y));
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = CardColor;
        bg.CornerRadius = 32;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;

        var iconRt = Rect(rt.SceneObject, "Icon");
        iconRt.SetPoint(Centre, new Vector2(150, 150), new Vector2(0, 75));
        var icon = iconRt.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // Heights from the bottom of the 340-high card: the effect text takes 4 to 88, the name 84
        // to 140 and the icon 170 to 320. Making one box taller means moving its neighbours.
        var nameText = Label(rt.SceneObject, "Name", "", 40, Bottom, new Vector2(280, 56), new Vector2(0, 112));
        var effectText = Label(rt.SceneObject, "Effect", "", 33, Bottom, new Vector2(290, 84), new Vector2(0, 46));
        effectText.Wrap = true;
        effectText.Color = Color.FromHex("#FFE082");

        // Created after the icon and the texts so that its shade covers them, and before the frame
        // so that the gold edge stays bright. A fill of 0 leaves a new card unshaded, and without
        // a raycast target it does not take the card's clicks.
        var overlayRt = Rect(rt.SceneObject, "Loading");
        overlayRt.SetStretch();
        var overlay = overlayRt.SceneObject.AddComponent<Image>();
        overlay.Color = new Color(0f, 0f, 0f, 0.6f);
        overlay.CornerRadius = 32;
        overlay.Type = ImageType.Filled;
        overlay.FillMethod = FillMethod.Vertical;
        overlay.FillOrigin = 0; // the top edge comes down as loading ends
        overlay.FillAmount = 0f;
        overlay.RaycastTarget = false;

        var frame = Frame(rt.SceneObject, 38);
        var skill = rt.SceneObject.AddComponent<GUISkillButton>();
        skill.FrameImage = frame;
        skill.SkillImage = icon;
        skill.LoadingFillImage = overlay;
        skill.SkillNameText = nameText;
        skill.EffectText = effectText;
        return skill;
    }

    /// <summary>
    /// Makes one slot of the inventory row, with index counting from 0 at the left. InventoryInfo
    /// later adds its focus ring and its link to the value line.
    /// </summary>
    private static GUISkillPanel InventorySlot(SceneObject row, int index)
    {
        var rt = Rect(row, "Slot" + index);
        // Slots are 116 wide at a step of 126, so slot 0 covers 0 to 116 and slot 1 covers 126 to
        // 242. Eight slots end at 998 in the row's width of 1000; a ninth would run past it.
        rt.SetPoint(new Vector2(0f, 0.5f), new Vector2(116, 110), new Vector2(58 + index * 126f, 0));
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = 24;
        // A button only to be pointed at and clicked: its value shows over the row.
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var iconRt = Rect(rt.SceneObject, "Icon");
        iconRt.SetStretch(10, 14, 26, 10);
        var icon = iconRt.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var count = Label(rt.SceneObject, "Count", "0", 40, new Vector2(1f, 0f), new Vector2(60, 50), new Vector2(-22, 22));
        count.OutlineWidth = 4;
        var slot = rt.SceneObject.AddComponent<GUISkillPanel>();
        slot.SkillIcon = icon;
        slot.CountText = count;
        slot.SlotButton = button;
        button.OnClick.AddPersistent(slot, nameof(GUISkillPanel.UI_OnClick));
        // Left inactive after all wiring is done, so the row looks empty until a slot is switched
        // on.
        rt.SceneObject.SetActive(false);
        return slot;
    }
}
