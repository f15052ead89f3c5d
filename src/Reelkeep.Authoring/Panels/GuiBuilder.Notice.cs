using System.Numerics;
using Reelkeep.Engine.UI;

namespace Reelkeep.Authoring;

public static partial class GuiBuilder
{
    /// <summary>The notice band, built last so that it draws over every screen and popup.</summary>
    private static GUINoticeBanner BuildNotice(Shell shell)
    {
        var holder = Rect(shell.Root, "Notices");
        holder.SetStretch();
        var banner = holder.SceneObject.AddComponent<GUINoticeBanner>();
        var band = Rect(holder.SceneObject, "NoticeBand");
        // In the top strip, clear of the settings and pause buttons in the corner and of the screens' titles.
        band.SetPoint(Top, new Vector2(780, 190), new Vector2(-50, -120));
        var img = band.SceneObject.AddComponent<Image>();
        img.Color = Shade;
        img.CornerRadius = 24;
        img.RaycastTarget = false;
        var text = Label(band.SceneObject, "NoticeText", "", 38, Centre, new Vector2(740, 176), Vector2.Zero);
        text.Wrap = true;
        text.RaycastTarget = false;
        banner.NoticeText = text;
        banner.Band = band.SceneObject;
        return banner;
    }
}
