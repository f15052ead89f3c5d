namespace Reelkeep.Desktop;

/// <summary>Screen-space drawing over the scene and under the UI's canvases, with the UI's font and shader.</summary>
internal interface IUiOverlay
{
    void Draw(UiRenderer ui);
}
