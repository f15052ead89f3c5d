namespace Reelkeep.Engine.UI;

/// <summary>
/// Metrics used until a host installs its font's: every glyph half an em wide, lines 1.2 em apart. Enough
/// for headless layout to wrap and align plausibly.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
