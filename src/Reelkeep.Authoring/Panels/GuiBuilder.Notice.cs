using System.Numerics;
using Reelkeep.Engine;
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
        band.SetPoint(Top, new Vector2(1000, 190), new Vector2(0, -330));
        var img = band.SceneObject.AddComponent<Image>();
        img.Color = Shade;
        img.CornerRadius = 24;
        img.RaycastTarget = false;
        var text = Label(band.SceneObject, "NoticeText", "", 44, Centre, new Vector2(940, 170), Vector2.Zero);
        text.Wrap = true;
        text.RaycastTarget = false;
        banner.NoticeText = text;
        banner.Band = band.SceneObject;
        return banner;
    }
}
