namespace Reelkeep.Engine.UI;

/// <summary>Something the canvas draws inside its rect transform: an image or a text label.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether pointer hits land on this graphic (and so block whatever lies beneath it).</summary>
    public bool RaycastTarget = true;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}
