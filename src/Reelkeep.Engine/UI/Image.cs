namespace Reelkeep.Engine.UI;

/// <summary>A sprite (or a flat colour when it has none) drawn over its rect, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite;

    /// <summary>Rounds the corners of a sprite-less image by this many units (panels, cards).</summary>
    public float CornerRadius;

    /// <summary>When above 0, only a border this many units wide is drawn (frames): the draw list holds its four edges.</summary>
    public float BorderWidth;

    /// <summary>Keeps the sprite's proportions inside the rect (icons) instead of stretching it.</summary>
    public bool PreserveAspect;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where filling starts; see <see cref="UI.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin;

    /// <summary>Direction of a radial fill, seen on screen.</summary>
    public bool FillClockwise = true;

    /// <summary>The filled share, kept in [0, 1]; drawn only when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : value < 0f ? 0f : value > 1f ? 1f : value;
    }

    /// <summary>
    /// The part of <paramref name="rect"/> (bottom-left origin, y up) a horizontal or vertical fill covers;
    /// the whole rect for a simple image or a radial fill (whose arc comes from <see cref="GetRadialArc"/>).
    /// </summary>
    public Rect GetFilledRect(Rect rect)
    {
        if (Type != ImageType.Filled)
        {
            return rect;
        }

        float f = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                float w = rect.Width * f;
                return FillOrigin == 1 ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : new Rect(rect.X, rect.Y, w, rect.Height);
            case FillMethod.Vertical:
                float h = rect.Height * f;
                return FillOrigin == 1 ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : new Rect(rect.X, rect.Y, rect.Width, h);
            default:
                return rect;
        }
    }

    /// <summary>
    /// A radial fill's arc around the rect centre: the start angle (degrees, counter-clockwise from +x with
    /// y up) and the signed sweep (negative = clockwise). A full circle at fill 1, nothing at fill 0.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) GetRadialArc()
    {
        float start = (FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = 360f * fillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }
}
