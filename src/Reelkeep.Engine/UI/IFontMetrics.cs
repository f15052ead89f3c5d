namespace Reelkeep.Engine.UI;

/// <summary>How wide text is and how tall a line is at a font size; the drawing layer provides the real font's.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    float LineHeight(float fontSize);
}
