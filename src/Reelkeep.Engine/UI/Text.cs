using System.Numerics;

namespace Reelkeep.Engine.UI;

/// <summary>
/// A text label: a string drawn in its rect at a font size, aligned and optionally wrapped at word breaks.
/// Layout is measured through <see cref="Metrics"/>, which the drawing layer sets to its font's; the lines
/// are recomputed only when the string, the size, the alignment, the wrapping or the rect changes.
/// </summary>
public sealed class Text : Graphic
{
    private static IFontMetrics metrics = ApproximateFontMetrics.Instance;
    private static int metricsVersion;

    private string value = "";
    private float fontSize = 40f;
    private TextAnchor alignment = TextAnchor.MiddleCenter;
    private bool wrap = true;

    // Characters given by SetChars: kept in reused storage, made into a string only when Value is read.
    [NonSerialized] private char[]? chars;
    [NonSerialized] private int charCount = -1;
    [NonSerialized] private int charsVersion;
    [NonSerialized] private int layoutCharsVersion;

    [NonSerialized] private List<TextLine>? lines;
    [NonSerialized] private bool layoutValid;
    [NonSerialized] private string? layoutValue;
    [NonSerialized] private float layoutFontSize;
    [NonSerialized] private TextAnchor layoutAlignment;
    [NonSerialized] private bool layoutWrap;
    [NonSerialized] private Vector2 layoutSize;
    [NonSerialized] private int layoutMetricsVersion;
    [NonSerialized] private Vector2 preferredSize;

    static Text() => EngineReset.Register(static () =>
    {
        metrics = ApproximateFontMetrics.Instance;
        metricsVersion++;
    });

    public Text() => RaycastTarget = false;

    /// <summary>A dark rim around the glyphs, in the label's units (0 draws none), so text reads over the scene.</summary>
    public float OutlineWidth;

    public Color OutlineColor = new(0.08f, 0.1f, 0.14f, 0.9f);

    /// <summary>The font measurements every label uses.</summary>
    public static IFontMetrics Metrics
    {
        get => metrics;
        set
        {
            metrics = value ?? ApproximateFontMetrics.Instance;
            metricsVersion++;
        }
    }

    public string Value
    {
        get
        {
            if (charCount >= 0)
            {
                value = new string(chars!, 0, charCount);
                charCount = -1;
            }

            return value;
        }

        set
        {
            this.value = value ?? "";
            if (charCount >= 0)
            {
                charCount = -1;
                charsVersion++;
            }
        }
    }

    /// <summary>The characters shown, without making a string of characters given by <see cref="SetChars"/>.</summary>
    public ReadOnlySpan<char> Chars => charCount >= 0 ? chars.AsSpan(0, charCount) : value.AsSpan();

    /// <summary>
    /// Shows <paramref name="text"/> without making a string for it: the characters are copied into storage the
    /// label keeps, so a counter that changes often allocates nothing once its storage is as long as its text.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars))
        {
            return;
        }

        if (chars == null || chars.Length < text.Length)
        {
            chars = new char[Math.Max(16, text.Length)];
        }

        text.CopyTo(chars);
        charCount = text.Length;
        charsVersion++;
    }

    /// <summary>Font size in the label's own units (canvas units, times its scale).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Whether lines break at spaces to fit the rect's width; explicit line breaks always break.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    /// <summary>Size of the laid-out text block (widest line, all lines' height) in the label's units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            return preferredSize;
        }
    }

    /// <summary>The lines of the current layout, positioned from the rect's top-left corner (y down).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            Layout();
            return lines!;
        }
    }

    /// <summary>Lays the text out if anything it depends on changed since the last time.</summary>
    public void Layout()
    {
        var rt = RectTransform;
        var boxSize = rt != null ? rt.Size : Vector2.Zero;
        if (layoutValid && ReferenceEquals(layoutValue, value) && layoutCharsVersion == charsVersion && layoutFontSize == fontSize && layoutAlignment == alignment
            && layoutWrap == wrap && layoutSize == boxSize && layoutMetricsVersion == metricsVersion)
        {
            return;
        }

        lines ??= new List<TextLine>();
        lines.Clear();
        BreakLines(Chars, fontSize, wrap ? boxSize.X : float.PositiveInfinity, metrics, lines);

        float lineHeight = metrics.LineHeight(fontSize);
        float blockHeight = lines.Count * lineHeight;
        float widest = 0f;
        foreach (var l in lines)
        {
            widest = MathF.Max(widest, l.Width);
        }

        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (boxSize.Y - blockHeight) * 0.5f,
            _ => boxSize.Y - blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = column switch
            {
                0 => 0f,
                1 => (boxSize.X - l.Width) * 0.5f,
                _ => boxSize.X - l.Width,
            };
            lines[i] = l with { X = x, Y = top + i * lineHeight };
        }

        preferredSize = new Vector2(widest, blockHeight);
        layoutValid = true;
        layoutValue = value;
        layoutCharsVersion = charsVersion;
        layoutFontSize = fontSize;
        layoutAlignment = alignment;
        layoutWrap = wrap;
        layoutSize = boxSize;
        layoutMetricsVersion = metricsVersion;
    }

    /// <summary>
    /// Greedy line breaking: words go on a line while they fit <paramref name="maxWidth"/>; a word wider than
    /// a whole line is cut between characters. Spaces at a break are dropped. Positions are left at zero.
    /// </summary>
    public static void BreakLines(string text, float fontSize, float maxWidth, IFontMetrics metrics, List<TextLine> output) =>
        BreakLines(text.AsSpan(), fontSize, maxWidth, metrics, output);

    /// <inheritdoc cref="BreakLines(string, float, float, IFontMetrics, List{TextLine})"/>
    public static void BreakLines(ReadOnlySpan<char> text, float fontSize, float maxWidth, IFontMetrics metrics, List<TextLine> output)
    {
        int i = 0;
        int n = text.Length;
        if (n == 0)
        {
            return;
        }

        while (i <= n)
        {
            int lineEnd = text[i..].IndexOf('\n');
            lineEnd = lineEnd < 0 ? n : i + lineEnd;

            BreakParagraph(text, i, lineEnd, fontSize, maxWidth, metrics, output);
            i = lineEnd + 1;
            if (lineEnd == n)
            {
                break;
            }
        }
    }

    private static void BreakParagraph(ReadOnlySpan<char> s, int start, int end, float fontSize, float maxWidth, IFontMetrics metrics, List<TextLine> output)
    {
        if (start >= end)
        {
            output.Add(new TextLine(start, 0, 0f, 0f, 0f));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            float full = metrics.MeasureWidth(s[lineStart..end], fontSize);
            if (full <= maxWidth)
            {
                output.Add(new TextLine(lineStart, end - lineStart, 0f, 0f, full));
                return;
            }

            // The last space that still lets the line fit.
            int breakAt = -1;
            for (int j = lineStart + 1; j < end; j++)
            {
                if (s[j] == ' ' && metrics.MeasureWidth(s[lineStart..j], fontSize) <= maxWidth)
                {
                    breakAt = j;
                }
                else if (s[j] == ' ')
                {
                    break;
                }
            }

            int cut;
            int next;
            if (breakAt > lineStart)
            {
                cut = breakAt;
                next = breakAt;
                while (next < end && s[next] == ' ')
                {
                    next++;
                }
            }
            else
            {
                // One word wider than the line: as many characters as fit, at least one.
                cut = lineStart + 1;
                while (cut < end && metrics.MeasureWidth(s[lineStart..(cut + 1)], fontSize) <= maxWidth)
                {
                    cut++;
                }

                next = cut;
            }

            output.Add(new TextLine(lineStart, cut - lineStart, 0f, 0f, metrics.MeasureWidth(s[lineStart..cut], fontSize)));
            lineStart = next;
        }
    }
}
