namespace Reelkeep.Desktop;

/// <summary>Screen-space drawing done after the UI's canvases, with the UI's font and clipping shader.</summary>
internal interface IUiOverlay
{
    void Draw(UiRenderer ui);
}
