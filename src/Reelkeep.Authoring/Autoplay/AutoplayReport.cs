namespace Reelkeep.Authoring.Autoplay;

/// <summary>The outcome of a headless autoplay run.</summary>
public sealed class AutoplayReport
{
    public required IReadOnlyList<AutoplayLevelResult> Levels { get; init; }

    public required float GameSeconds { get; init; }

    public required double WallSeconds { get; init; }

    /// <summary>Error lines the engine log received during the run.</summary>
    public required int ErrorLines { get; init; }

    /// <summary>The first of them, if any.</summary>
    public string? FirstError { get; init; }

    /// <summary>Why the run stopped early, or null when every level was played.</summary>
    public string? Fault { get; init; }

    public int Won
    {
        get
        {
            int n = 0;
            foreach (var l in Levels)
            {
                if (l.Won)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int Lost => Levels.Count - Won;

    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;

    /// <summary>The closing line, "autoplay: W won, L lost, X x real time".</summary>
    public string SummaryLine =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autoplay: {Won} won, {Lost} lost, {SpeedUp:0} x real time");
}
