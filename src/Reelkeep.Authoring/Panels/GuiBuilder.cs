using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// Builds every screen of the game from code on a portrait 1080 × 1920 canvas: the menu, the gameplay HUD
/// (slot machine, inventory row, coin counter, castle health), the win and lose screens, and the pause
/// and settings popups, with their buttons wired to the screen controllers and keyboard shortcuts.
/// </summary>
public static class GuiBuilder
{
    public const int ReelButtonsPerColumn = 5;
    public const float ReelSpacing = 400f;
    public const int InventorySlots = 8;

    private static readonly Color PanelColor = Color.FromHex("#1E2A38").WithAlpha(0.85f);
    private static readonly Color CardColor = Color.FromHex("#2B3A4D");
    private static readonly Color Gold = Color.FromHex("#FFC107");
    private static readonly Color TrackColor = Color.FromHex("#3A1F24");
    private static readonly Color HealthRed = Color.FromHex("#E53935");
    private static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.6f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    private static readonly KeyCode[] MainKeys = { KeyCode.Space, KeyCode.Enter };

    /// <summary>The sprite at "Icons/<paramref name="name"/>", or a bare reference when the file is missing (headless).</summary>
    public static Sprite Icon(string name) => Resources.LoadSprite("Icons/" + name) ?? new Sprite("Icons/" + name);

    /// <summary>
    /// Builds the whole interface into the running scene. With <paramref name="activate"/> the objects wake
    /// together at the end; without, the caller switches <see cref="GuiScreens.Root"/> on when the scene is
    /// ready (before the managers, so the panels register before the first state is announced).
    /// </summary>
    public static GuiScreens Build(bool activate = true)
    {
        var root = new SceneObject("GUI");
        root.SetActive(false);
        var canvasRt = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        root.AddComponent<CanvasGroup>();
        var manager = root.AddComponent<GUIManager>();
        _ = canvasRt;

        var systemGo = new SceneObject("GUISystem");
        systemGo.Transform.SetParent(root.Transform, false);
        var system = systemGo.AddComponent<GUISystem>();

        var esGo = new SceneObject("EventSystem");
        esGo.Transform.SetParent(root.Transform, false);
        var es = esGo.AddComponent<EventSystem>();
        var locker = esGo.AddComponent<GUIEventSystemLock>();

        var panels = new Dictionary<PanelNameID, GUIPanel>();

        // ---- Gameplay HUD (first, so the screens draw over it) ----------------------------------------
        var (hudPanel, hudView) = Panel(root, PanelNameID.Gameplay, PanelType.Screen, visible: false);
        // Hidden behind the pause and game-over panels but kept awake, so reels and loading timers go on.
        hudPanel.enabelAndDisableGO = false;
        panels[PanelNameID.Gameplay] = hudPanel;
        var hud = hudPanel.SceneObject.AddComponent<GUIGameplayController>();

        var hudLevel = Label(hudView, "Level", "Level 1", 64, Top, new Vector2(600, 100), new Vector2(0, -110));
        hudView.AddComponent<GUILevelLabel>().LevelText = hudLevel;

        var pauseButton = IconButton(hudView, "PauseButton", "Pause", TopLeft, new Vector2(120, 120), new Vector2(90, -110));
        pauseButton.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.P);

        // Castle health: a wide bar with a heart, red over a dark track.
        var health = Rect(hudView, "CastleHealth");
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

        // Coin counter in screen pixels, where the flying coins land: 150 px in from the top-right corner.
        var pixels = Rect(hudView, "CoinCounter");
        pixels.SetStretch();
        pixels.PixelSpace = true;
        var coinIcon = Rect(pixels.SceneObject, "CoinIcon");
        coinIcon.AnchorMin = coinIcon.AnchorMax = TopRight;
        coinIcon.Pivot = Centre;
        coinIcon.SizeDelta = new Vector2(56, 56);
        coinIcon.AnchoredPosition = new Vector2(-150, -150);
        var coinImg = coinIcon.SceneObject.AddComponent<Image>();
        coinImg.Sprite = Icon("Coin");
        coinImg.PreserveAspect = true;
        coinImg.RaycastTarget = false;
        var coinsText = Label(pixels.SceneObject, "Coins", "0", 40, TopRight, new Vector2(110, 56), new Vector2(-120, -150));
        coinsText.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        coinsText.Alignment = TextAnchor.MiddleLeft;
        coinsText.OutlineWidth = 3;

        // Inventory row above the slot machine.
        var inventory = Rect(hudView, "Inventory");
        inventory.SetPoint(Bottom, new Vector2(1000, 110), new Vector2(0, 540));
        inventory.Pivot = new Vector2(0.5f, 0f);
        var slots = new List<GUISkillPanel>();
        for (int i = 0; i < InventorySlots; i++)
        {
            slots.Add(InventorySlot(inventory.SceneObject, i));
        }

        // Slot machine: three columns behind a mask.
        var machineRt = Rect(hudView, "SlotMachine");
        machineRt.SetPoint(Bottom, new Vector2(1020, 470), new Vector2(0, 50));
        machineRt.Pivot = new Vector2(0.5f, 0f);
        var machineBg = machineRt.SceneObject.AddComponent<Image>();
        machineBg.Color = PanelColor;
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
        machine.lastSlotPosY = -(ReelButtonsPerColumn - 1) * ReelSpacing;

        var allButtons = new List<GUISkillButton>();
        var columns = new List<GUISkillButton>();
        var strips = new RectTransform[3];
        for (int c = 0; c < 3; c++)
        {
            var strip = Rect(window.SceneObject, "Reel" + (c + 1));
            strip.SetPoint(Centre, new Vector2(300, 340), new Vector2((c - 1) * 325f, machine.lastSlotPosY));
            strips[c] = strip;
            for (int i = 0; i < ReelButtonsPerColumn; i++)
            {
                bool last = i == ReelButtonsPerColumn - 1;
                var card = SkillCard(strip.SceneObject, last ? "Column" + (c + 1) : "Reel" + (c + 1) + "_" + i, i * ReelSpacing);
                allButtons.Add(card);
                if (last)
                {
                    columns.Add(card);
                    var button = card.GetComponent<Button>()!;
                    button.OnClick.AddPersistent(card, nameof(GUISkillButton.OnSkillButtonClick));
                    button.OnClick.AddPersistent(hudPanel, nameof(GUIPanel.ButtonOnClick));
                    card.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.Alpha1 + c);
                }
            }
        }

        machine.c1RT = strips[0];
        machine.c2RT = strips[1];
        machine.c3RT = strips[2];

        // Flying coins draw above everything on the HUD, placed in screen pixels from its centre.
        var holder = Rect(hudView, "CoinsHolder");
        holder.SetStretch();
        holder.PixelSpace = true;

        hud.CastleHealthCG = healthCg;
        hud.CastleHPFill = fill;
        hud.AllSkillButtons = allButtons;
        hud.Column1_LastSkillButton = columns[0];
        hud.Column2_LastSkillButton = columns[1];
        hud.Column3_LastSkillButton = columns[2];
        hud.SlotMachineAnimation = machine;
        hud.allSkillSlots = slots;
        hud.CoinsText = coinsText;
        hud.CoinsHolderPanel = holder;

        // ---- Menu ------------------------------------------------------------------------------------
        var (menuPanel, menuView) = Panel(root, PanelNameID.Menu, PanelType.Screen, visible: true);
        panels[PanelNameID.Menu] = menuPanel;
        var menuController = menuPanel.SceneObject.AddComponent<GUIMenuController>();
        var band = Rect(menuView, "TitleBand");
        band.SetPoint(Centre, new Vector2(1080, 520), new Vector2(0, 470));
        var bandImg = band.SceneObject.AddComponent<Image>();
        bandImg.Color = PanelColor.WithAlpha(0.55f);
        bandImg.RaycastTarget = false;
        var title = Label(menuView, "Title", "Reelkeep", 170, Centre, new Vector2(1000, 220), new Vector2(0, 540));
        title.Color = Gold;
        title.OutlineWidth = 6;
        var menuLevel = Label(menuView, "Level", "Level 1", 84, Centre, new Vector2(800, 120), new Vector2(0, 350));
        menuView.AddComponent<GUILevelLabel>().LevelText = menuLevel;
        var tap = TextButton(menuView, "TapToStart", "tap to start", 80, Centre, new Vector2(720, 190), new Vector2(0, -560));
        tap.OnClick.AddPersistent(menuController, nameof(GUIMenuController.UI_OnTapToStart));
        tap.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));
        tap.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        var settingsButton = IconButton(menuView, "SettingsButton", "Settings", TopRight, new Vector2(130, 130), new Vector2(-100, -110));
        settingsButton.OnClick.AddPersistent(manager, nameof(GUIManager.OpenSettingsPanel));
        settingsButton.OnClick.AddPersistent(menuPanel, nameof(GUIPanel.ButtonOnClick));

        // ---- Win and lose ----------------------------------------------------------------------------
        var (winPanel, winView) = Panel(root, PanelNameID.GameoverWin, PanelType.Screen, visible: false);
        panels[PanelNameID.GameoverWin] = winPanel;
        var win = winPanel.SceneObject.AddComponent<GUIWinController>();
        Card(winView, new Vector2(860, 780));
        var winLevel = Label(winView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 230));
        win.LevelText = winLevel;
        var winSub = Label(winView, "Cleared", "Cleared!", 70, Centre, new Vector2(800, 100), new Vector2(0, 90));
        winSub.Color = Gold;
        var cont = TextButton(winView, "Continue", "Continue", 72, Centre, new Vector2(560, 170), new Vector2(0, -190));
        cont.OnClick.AddPersistent(win, nameof(GUIWinController.UI_OnGreatClick));
        cont.OnClick.AddPersistent(winPanel, nameof(GUIPanel.ButtonOnClick));
        cont.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        winPanel.PreShowEvent.AddPersistent(win, nameof(GUIWinController.UI_OnPreShowEvent));

        var (losePanel, loseView) = Panel(root, PanelNameID.GameoverLose, PanelType.Screen, visible: false);
        panels[PanelNameID.GameoverLose] = losePanel;
        var lose = losePanel.SceneObject.AddComponent<GUILoseController>();
        Card(loseView, new Vector2(860, 780));
        var loseLevel = Label(loseView, "Level", "Level 1", 110, Centre, new Vector2(800, 150), new Vector2(0, 230));
        lose.LevelText = loseLevel;
        var loseSub = Label(loseView, "Fallen", "The castle fell", 64, Centre, new Vector2(800, 100), new Vector2(0, 90));
        loseSub.Color = Color.FromHex("#FF8A80");
        var restart = TextButton(loseView, "Restart", "Restart", 72, Centre, new Vector2(560, 170), new Vector2(0, -190));
        restart.OnClick.AddPersistent(lose, nameof(GUILoseController.UI_OnRestartClick));
        restart.OnClick.AddPersistent(losePanel, nameof(GUIPanel.ButtonOnClick));
        restart.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        losePanel.PreShowEvent.AddPersistent(lose, nameof(GUILoseController.UI_OnPreShowEvent));

        // ---- Pause popup -----------------------------------------------------------------------------
        var (pausePanel, pauseView) = Panel(root, PanelNameID.Pause, PanelType.Popup, visible: false);
        panels[PanelNameID.Pause] = pausePanel;
        var pause = pausePanel.SceneObject.AddComponent<GUIPauseController>();
        Dim(pauseView);
        Card(pauseView, new Vector2(800, 720));
        Label(pauseView, "Title", "Paused", 100, Centre, new Vector2(700, 140), new Vector2(0, 230));
        var resume = TextButton(pauseView, "Resume", "Resume", 72, Centre, new Vector2(520, 160), new Vector2(0, 20));
        resume.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnResume));
        resume.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        resume.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(new[] { KeyCode.Space, KeyCode.Enter, KeyCode.P });
        var toMenu = TextButton(pauseView, "Menu", "Menu", 72, Centre, new Vector2(520, 160), new Vector2(0, -190));
        toMenu.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnMenu));
        toMenu.OnClick.AddPersistent(pausePanel, nameof(GUIPanel.ButtonOnClick));
        pausePanel.PostShowEvent.AddPersistent(pause, nameof(GUIPauseController.UI_OnPostShowEvent));
        pauseButton.OnClick.AddPersistent(pause, nameof(GUIPauseController.UI_OnPause));
        pauseButton.OnClick.AddPersistent(hudPanel, nameof(GUIPanel.ButtonOnClick));

        // ---- Settings popup --------------------------------------------------------------------------
        var (settingsPanel, settingsView) = Panel(root, PanelNameID.Settings, PanelType.Popup, visible: false);
        panels[PanelNameID.Settings] = settingsPanel;
        var settings = settingsPanel.SceneObject.AddComponent<GUISettingsController>();
        settings.Canvas = canvas;
        Dim(settingsView);
        Card(settingsView, new Vector2(900, 1000));
        Label(settingsView, "Title", "Settings", 96, Centre, new Vector2(800, 130), new Vector2(0, 380));
        var damage = TextButton(settingsView, "DamageNumbers", "Damage numbers: on", 52, Centre, new Vector2(760, 140), new Vector2(0, 190));
        damage.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleDamageNumbers));
        settings.DamageNumbersText = damage.GetComponentInChildren<Text>(includeInactive: true);
        var full = TextButton(settingsView, "Fullscreen", "Fullscreen: off", 52, Centre, new Vector2(760, 140), new Vector2(0, 20));
        full.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnToggleFullscreen));
        settings.FullscreenText = full.GetComponentInChildren<Text>(includeInactive: true);
        var scale = TextButton(settingsView, "UiScale", "UI scale: 100%", 52, Centre, new Vector2(760, 140), new Vector2(0, -150));
        scale.OnClick.AddPersistent(settings, nameof(GUISettingsController.UI_OnCycleUiScale));
        settings.UiScaleText = scale.GetComponentInChildren<Text>(includeInactive: true);
        var close = TextButton(settingsView, "Close", "Close", 64, Centre, new Vector2(440, 150), new Vector2(0, -360));
        close.OnClick.AddPersistent(manager, nameof(GUIManager.CloseSettingsPanel));
        close.OnClick.AddPersistent(settingsPanel, nameof(GUIPanel.ButtonOnClick));
        close.SceneObject.AddComponent<KeyShortcut>().Keys.AddRange(MainKeys);
        settingsPanel.PreShowEvent.AddPersistent(settings, nameof(GUISettingsController.UI_OnPreShowEvent));

        if (activate)
        {
            root.SetActive(true);
        }

        return new GuiScreens
        {
            Root = root,
            Canvas = canvas,
            System = system,
            Manager = manager,
            EventSystem = es,
            Lock = locker,
            Panels = panels,
            TapToStart = tap,
            SettingsButton = settingsButton,
            ContinueButton = cont,
            RestartButton = restart,
            PauseButton = pauseButton,
            ResumeButton = resume,
            PauseMenuButton = toMenu,
            SettingsCloseButton = close,
            Hud = hud,
            SlotMachine = machine,
            Columns = columns,
            WinLevelText = winLevel,
            LoseLevelText = loseLevel,
            Settings = settings,
        };
    }

    // ---- Pieces --------------------------------------------------------------------------------------

    private static RectTransform Rect(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A panel object (stays active, so it reaches its first frame) with its view as a child.</summary>
    private static (GUIPanel Panel, SceneObject View) Panel(SceneObject root, PanelNameID id, PanelType type, bool visible)
    {
        var rt = Rect(root, id + "Panel");
        rt.SetStretch();
        var view = Rect(rt.SceneObject, "View");
        view.SetStretch();
        view.SceneObject.AddComponent<CanvasGroup>();
        var panel = rt.SceneObject.AddComponent<GUIPanel>();
        panel.nameID = id;
        panel.panelType = type;
        panel.guiPanelAnimType = GUIPanelAnimType.Fade;
        panel.isPanelVisible = visible;
        return (panel, view.SceneObject);
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = Color.White;
        t.OutlineWidth = size * 0.06f;
        t.Alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>A dark translucent rounded card with a thin gold edge behind a popup's or screen's content.</summary>
    private static void Card(SceneObject view, Vector2 size)
    {
        var rt = Rect(view, "Card");
        rt.SetPoint(Centre, size, new Vector2(0, 40));
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = PanelColor;
        img.CornerRadius = 48;
        var edge = Rect(rt.SceneObject, "Edge");
        edge.SetStretch();
        var e = edge.SceneObject.AddComponent<Image>();
        e.Color = Gold.WithAlpha(0.5f);
        e.BorderWidth = 4;
        e.CornerRadius = 48;
        e.RaycastTarget = false;
    }

    /// <summary>A full-screen shade under a popup; it also keeps clicks off what lies beneath.</summary>
    private static void Dim(SceneObject view)
    {
        var rt = Rect(view, "Dim");
        rt.SetStretch();
        rt.SceneObject.AddComponent<Image>().Color = Shade;
    }

    private static Button TextButton(SceneObject parent, string name, string label, float size, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = CardColor;
        bg.CornerRadius = box.Y * 0.3f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Frame(rt.SceneObject, box.Y * 0.3f + 6f);
        var text = Label(rt.SceneObject, "Label", label, size, Centre, box, Vector2.Zero);
        text.RectTransform!.SetStretch(20, 0, 20, 0);
        return button;
    }

    private static Button IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 box, Vector2 pos)
    {
        var rt = Rect(parent, name);
        rt.SetPoint(anchor, box, pos);
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = box.Y * 0.3f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Frame(rt.SceneObject, box.Y * 0.3f + 6f);
        var iconRt = Rect(rt.SceneObject, "Icon");
        iconRt.SetStretch(22, 22, 22, 22);
        var img = iconRt.SceneObject.AddComponent<Image>();
        img.Sprite = Icon(icon);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return button;
    }

    /// <summary>The gold frame that marks something pressable.</summary>
    private static Image Frame(SceneObject parent, float radius)
    {
        var rt = Rect(parent, "Frame");
        rt.SetStretch(-6, -6, -6, -6);
        var f = rt.SceneObject.AddComponent<Image>();
        f.Color = Gold;
        f.BorderWidth = 8;
        f.CornerRadius = radius;
        f.RaycastTarget = false;
        return f;
    }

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
        iconRt.SetPoint(Centre, new Vector2(190, 190), new Vector2(0, 45));
        var icon = iconRt.SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var nameText = Label(rt.SceneObject, "Name", "", 40, Bottom, new Vector2(280, 90), new Vector2(0, 55));
        nameText.Wrap = true;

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
        return skill;
    }

    private static GUISkillPanel InventorySlot(SceneObject row, int index)
    {
        var rt = Rect(row, "Slot" + index);
        rt.SetPoint(new Vector2(0f, 0.5f), new Vector2(116, 110), new Vector2(58 + index * 126f, 0));
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = 24;
        bg.RaycastTarget = false;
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
        rt.SceneObject.SetActive(false);
        return slot;
    }
}
