using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The HUD's helpers for a player new to the game: the hit points over the health bar, the 1× / 2× button,
/// the value line over the inventory row, the first-time hint, and the level summary on the result screens.
/// </summary>
public static partial class GuiBuilder
{
    /// <summary>The first-time hint's lines, in the desktop's words (a click, not a tap).</summary>
    public const string HintTitle = "Hold the castle!";

    public const string HintText =
        "Enemies march in from every side; your towers shoot by themselves.\n"
        + "The reels below offer skills: click a card when it glows, or press 1, 2 or 3.";

    /// <summary>Where the hint's bottom edge sits over the canvas's bottom: just over the reels, in the place of the inventory row, which stays empty until the first pick.</summary>
    public const float HintBottom = 530f;

    /// <summary>"143 / 200" written across the health bar, clear of the heart.</summary>
    private static Text HitPointsLabel(RectTransform bar)
    {
        var hp = Label(bar.SceneObject, "HitPoints", "", 40, Centre, new Vector2(480, 60), new Vector2(40, 0));
        hp.OutlineWidth = 4;
        return hp;
    }

    /// <summary>The 1× / 2× toggle beside the pause button; F presses it too.</summary>
    private static GUISpeedController SpeedButton(SceneObject hudView, GUIPanel hudPanel)
    {
        var rt = Rect(hudView, "SpeedButton");
        rt.SetPoint(TopLeft, new Vector2(120, 120), new Vector2(230, -110));
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = 36;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        Frame(rt.SceneObject, 42);
        var label = Label(rt.SceneObject, "Label", GUISpeedController.NormalLabel, 56, Centre, new Vector2(120, 120), Vector2.Zero);
        var speed = rt.SceneObject.AddComponent<GUISpeedController>();
        speed.SpeedText = label;
        speed.HudPanel = hudPanel;
        speed.SpeedButton = button;
        button.Interactable = false;
        button.OnClick.AddPersistent(speed, nameof(GUISpeedController.UI_OnToggleSpeed));
        rt.SceneObject.AddComponent<KeyShortcut>().Keys.Add(KeyCode.F);
        return speed;
    }

    /// <summary>A line over the inventory row naming the pointed-at, clicked or keyboard-chosen slot's value.</summary>
    private static GUIInventoryInfo InventoryInfo(RectTransform inventory, GUIGameplayController hud, List<GUISkillPanel> slots)
    {
        var rt = Rect(inventory.SceneObject, "SlotInfo");
        rt.SetPoint(new Vector2(0.5f, 1f), new Vector2(640, 70), new Vector2(0, 50));
        rt.Pivot = Centre;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor;
        bg.CornerRadius = 30;
        bg.RaycastTarget = false;
        var text = Label(rt.SceneObject, "Text", "", 40, Centre, new Vector2(620, 70), Vector2.Zero);
        text.OutlineWidth = 3;
        var info = inventory.SceneObject.AddComponent<GUIInventoryInfo>();
        info.Hud = hud;
        info.InfoRoot = rt.SceneObject;
        info.InfoText = text;
        rt.SceneObject.SetActive(false);
        foreach (var slot in slots)
        {
            slot.Info = info;
            // The keyboard's focus ring, as on the other screens' buttons, drawn just outside the slot.
            var ringRt = Rect(slot.SceneObject, "Focus");
            ringRt.SetStretch(-4, -4, -4, -4);
            var ring = ringRt.SceneObject.AddComponent<Image>();
            ring.Color = Color.White;
            ring.BorderWidth = 6;
            ring.CornerRadius = 28;
            ring.RaycastTarget = false;
            ringRt.SceneObject.SetActive(false);
            info.Rings.Add(ringRt.SceneObject);
        }

        return info;
    }

    /// <summary>
    /// The first-time hint: a low, see-through band right over the reels it points to, in the inventory row's
    /// place (empty until the first pick, which dismisses the hint), so the castle, the towers and the field
    /// around them stay in view. The wide layout moves it to the corner with the reels.
    /// </summary>
    private static GUITutorialHint TutorialHint(SceneObject hudView, GUIGameplayController hud)
    {
        var rt = Rect(hudView, "FirstTimeHint");
        rt.SetPoint(Bottom, new Vector2(1000, 190), new Vector2(0, HintBottom));
        rt.Pivot = new Vector2(0.5f, 0f);
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Color = PanelColor.WithAlpha(0.6f);
        bg.CornerRadius = 32;
        bg.RaycastTarget = false;
        var edge = Rect(rt.SceneObject, "Edge");
        edge.SetStretch();
        var e = edge.SceneObject.AddComponent<Image>();
        e.Color = Gold.WithAlpha(0.6f);
        e.BorderWidth = 4;
        e.CornerRadius = 32;
        e.RaycastTarget = false;
        var title = Label(rt.SceneObject, "Title", HintTitle, 48, Top, new Vector2(960, 60), new Vector2(0, -38));
        title.Color = Gold;
        var body = Label(rt.SceneObject, "Text", HintText, 32, Bottom, new Vector2(960, 110), new Vector2(0, 66));
        body.Wrap = true;
        body.OutlineWidth = 3;
        var hint = hudView.AddComponent<GUITutorialHint>();
        hint.HintRoot = rt.SceneObject;
        hint.Hud = hud;
        rt.SceneObject.SetActive(false);
        return hint;
    }

    /// <summary>
    /// The level's figures in a result screen's summary area: names and figures in two columns, the picked
    /// skills under them, filled each time the screen starts to show.
    /// </summary>
    private static GUISummaryCard SummaryCard(RectTransform area, GUIPanel panel)
    {
        var go = area.SceneObject;
        var labels = Label(go, "Labels", GUILevelSummary.Labels, 54, new Vector2(0f, 1f), new Vector2(500, 340), new Vector2(270, -175));
        labels.Alignment = TextAnchor.MiddleLeft;
        labels.Color = new Color(0.85f, 0.88f, 0.92f, 1f);
        var values = Label(go, "Values", "", 54, new Vector2(1f, 1f), new Vector2(300, 340), new Vector2(-170, -175));
        values.Alignment = TextAnchor.MiddleRight;
        var picks = Label(go, "Picks", "", 44, Bottom, new Vector2(780, 120), new Vector2(0, 50));
        picks.Color = Gold;
        picks.Wrap = true;
        var card = go.AddComponent<GUISummaryCard>();
        card.LabelsText = labels;
        card.ValuesText = values;
        card.PicksText = picks;
        panel.PreShowEvent.AddPersistent(card, nameof(GUISummaryCard.UI_OnPreShowEvent));
        return card;
    }
}
