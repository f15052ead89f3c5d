using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Authoring;

/// <summary>
/// Moves the slot machine and the inventory row from the bottom middle to the bottom-right corner when the
/// window is wide (landscape, fullscreen): there the castle stands in the middle of the screen and the reels
/// would cover the road in from the south, all the more at a larger interface scale.
/// </summary>
public class GuiWideLayout : Behaviour
{
    /// <summary>Canvas width, in reference widths, from which the layout counts as wide.</summary>
    public const float WideFrom = 1.9f;

    public Canvas? Canvas;
    public RectTransform? Machine;
    public RectTransform? Inventory;

    /// <summary>The first-time hint, kept right over the reels.</summary>
    public RectTransform? Hint;

    [NonSerialized] private int state = -1;

    public bool IsWide => state == 1;

    protected override void Update()
    {
        if (Canvas == null)
        {
            return;
        }

        float units = Screen.Width / MathF.Max(Canvas.ScaleFactor, 1e-6f);
        int wide = units >= WideFrom * Canvas.ReferenceResolution.X ? 1 : 0;
        if (wide != state)
        {
            state = wide;
            Place(Machine, wide == 1, 50f, 40f);
            Place(Inventory, wide == 1, 540f, 50f);
            Place(Hint, wide == 1, GuiBuilder.HintBottom, 50f);
        }
    }

    private static void Place(RectTransform? rt, bool wide, float y, float margin)
    {
        if (rt == null)
        {
            return;
        }

        var corner = wide ? new Vector2(1f, 0f) : new Vector2(0.5f, 0f);
        rt.AnchorMin = rt.AnchorMax = corner;
        rt.Pivot = corner;
        rt.AnchoredPosition = new Vector2(wide ? -margin : 0f, y);
    }
}
