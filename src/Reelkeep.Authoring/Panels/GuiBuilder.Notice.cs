using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Authoring;

public static partial class GuiBuilder
{
    private static readonly Vector2 NoticeSize = new(590, 160);

    /// <summary>The band's centre right of the canvas's middle: the HUD's buttons on the left reach further in than the menu's on the right.</summary>
    private const float NoticeShiftX = 65f;

    /// <summary>The notice band, built last so that it draws over every screen and popup.</summary>
    private static GUINoticeBanner BuildNotice(Shell shell)
    {
        var holder = Rect(shell.Root, "Notices");
        holder.SetStretch();
        var banner = holder.SceneObject.AddComponent<GUINoticeBanner>();
        var band = Rect(holder.SceneObject, "NoticeBand");
        // In the top strip between the HUD's pause and speed buttons on the left and the menu's settings
        // button on the right, and above the settings popup's card: it hides no control on any screen.
        band.SetPoint(Top, NoticeSize, new Vector2(NoticeShiftX, -10));
        var img = band.SceneObject.AddComponent<Image>();
        img.Color = Shade.WithAlpha(0.92f);
        img.CornerRadius = 24;
        img.RaycastTarget = false;
        var text = Label(band.SceneObject, "NoticeText", "", 30, Centre, NoticeSize - new Vector2(24, 10), Vector2.Zero);
        text.Wrap = true;
        text.RaycastTarget = false;
        banner.NoticeText = text;
        banner.Band = band.SceneObject;
        return banner;
    }
}
