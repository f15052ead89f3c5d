namespace Reelkeep.Engine.UI;

/// <summary>
/// Controls a whole subtree: its alpha multiplies down through nested groups, a non-interactable group
/// takes its subtree out of pointer input, and one that does not block raycasts lets the pointer through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of the subtree, kept in [0, 1].</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    public bool Interactable = true;

    public bool BlocksRaycasts = true;
}
