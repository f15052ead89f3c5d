using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// Where the frame rate counter (F3) may draw without covering a control, on any window and at any interface
/// scale, in screen pixels with the origin at the bottom-left (as <see cref="RectTransform.WorldRect"/>). On the
/// menu and its settings it is a strip along the bottom-left corner (the title fills the top there); on every
/// other screen it is the band under the HUD's pause and speed buttons and over the health bar and its heart,
/// since the reels fill the bottom in play. Either is then cut back from any button or text of the open screens
/// that reaches into it. The counter fits its line into the spot. Made once for the built interface;
/// <see cref="Current"/> allocates nothing.
/// </summary>
public sealed class FrameCounterSpot
{
    /// <summary>Canvas units kept clear between the spot and what lies round it.</summary>
    public const float Gap = 8f;

    /// <summary>The corner strip's height, in canvas units: the menu's lowest button starts 100 units up.</summary>
    public const float CornerHeight = 76f;

    /// <summary>The greatest width of either spot, in canvas units: room for the line at its usual size.</summary>
    public const float MostWidth = 600f;

    /// <summary>About how many times wider than tall the counter's line is, to choose between two cuts.</summary>
    private const float LineShape = 8f;

    private readonly GuiScreens gui;
    private readonly List<RectTransform> pause = new();
    private readonly List<RectTransform> health = new();
    private readonly List<RectTransform> others = new();
    private readonly GUIPanel? menu;
    private readonly GUIPanel? settings;

    public FrameCounterSpot(GuiScreens gui)
    {
        this.gui = gui;
        // The button and its gold frame, which stands out of it; the bar and its heart, which is taller.
        gui.PauseButton.SceneObject.GetComponentsInChildren(pause, includeInactive: true);
        var bar = gui.Hud.CastleHPFill!.Transform.Parent!.SceneObject;
        bar.GetComponentsInChildren(health, includeInactive: true);
        menu = gui.Panels.GetValueOrDefault(PanelNameID.Menu);
        settings = gui.Panels.GetValueOrDefault(PanelNameID.Settings);

        // Every button and text outside the HUD (whose layout the band is made for).
        var hud = gui.Panels.GetValueOrDefault(PanelNameID.Gameplay)?.SceneObject;
        var buttons = new List<Button>();
        var texts = new List<Text>();
        gui.Root.GetComponentsInChildren(buttons, includeInactive: true);
        gui.Root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var c in buttons.Cast<Component>().Concat(texts))
        {
            if (c.SceneObject.GetComponent<RectTransform>() is { } rt && (hud == null || !IsUnder(c.SceneObject, hud)))
            {
                others.Add(rt);
            }
        }
    }

    /// <summary>Whether the spot is the corner strip of the menu (else the band under the HUD's top buttons).</summary>
    public bool InCorner => menu?.IsOpen == true || settings?.IsOpen == true;

    /// <summary>The spot for the screen and the window as they are now.</summary>
    public Rect Current()
    {
        float unit = gui.Canvas.ScaleFactor;
        float gap = Gap * unit;
        bool corner = InCorner;
        Rect spot;
        if (corner)
        {
            spot = new Rect(gap, gap, MathF.Min(MostWidth * unit, Screen.Width - 2f * gap), CornerHeight * unit);
        }
        else
        {
            var button = pause[0].WorldRect;
            float buttonsBottom = button.Y;
            for (int i = 1; i < pause.Count; i++)
            {
                buttonsBottom = MathF.Min(buttonsBottom, pause[i].WorldRect.Y);
            }

            float barTop = float.MinValue, barRight = button.XMax;
            for (int i = 0; i < health.Count; i++)
            {
                var r = health[i].WorldRect;
                barTop = MathF.Max(barTop, r.YMax);
                barRight = MathF.Max(barRight, r.XMax);
            }

            float top = buttonsBottom - gap;
            float bottom = barTop + gap;
            spot = new Rect(button.X, bottom, MathF.Min(barRight - button.X, MostWidth * unit), top - bottom);
        }

        for (int i = 0; i < others.Count; i++)
        {
            if (spot.Width <= 0f || spot.Height <= 0f)
            {
                break;
            }

            if (!others[i].SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var r = others[i].WorldRect;
            if (!(r.X < spot.XMax && spot.X < r.XMax && r.Y < spot.YMax && spot.Y < r.YMax))
            {
                continue;
            }

            // Cut the spot short of it, or (in the corner, where it stands on the window's edge) lower its top,
            // whichever leaves the counter's line the more room.
            float narrower = r.X - gap - spot.X;
            float lower = corner ? r.Y - gap - spot.Y : 0f;
            float byWidth = MathF.Min(narrower / LineShape, spot.Height);
            float byHeight = MathF.Min(spot.Width / LineShape, lower);
            spot = byWidth >= byHeight
                ? new Rect(spot.X, spot.Y, MathF.Max(0f, narrower), spot.Height)
                : new Rect(spot.X, spot.Y, spot.Width, MathF.Max(0f, lower));
        }

        return spot.Width > 0f && spot.Height > 0f ? spot : Rect.Empty;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
            {
                return true;
            }
        }

        return false;
    }
}
