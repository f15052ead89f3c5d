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

    /// <summary>Why the save at the end of the run could not be written, or null when it was.</summary>
    public string? SaveError { get; init; }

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

    /// <summary>Levels played and won in each world, in the order the worlds were reached.</summary>
    public IReadOnlyList<(int World, int Played, int Won)> PerWorld
    {
        get
        {
            var worlds = new List<(int World, int Played, int Won)>();
            foreach (var l in Levels)
            {
                int i = worlds.FindIndex(w => w.World == l.World);
                if (i < 0)
                {
                    worlds.Add((l.World, 0, 0));
                    i = worlds.Count - 1;
                }

                var w = worlds[i];
                worlds[i] = (w.World, w.Played + 1, w.Won + (l.Won ? 1 : 0));
            }

            return worlds;
        }
    }

    /// <summary>The win rate of every world, "autoplay per world: 1 3/3 100 %, 2 3/4 75 %".</summary>
    public string PerWorldLine
    {
        get
        {
            var parts = new List<string>();
            foreach (var (world, played, won) in PerWorld)
            {
                parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{world} {won}/{played} {100.0 * won / played:0} %"));
            }

            return "autoplay per world: " + (parts.Count == 0 ? "no level played" : string.Join(", ", parts));
        }
    }

    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;

    /// <summary>The closing line, "autoplay: W won, L lost, X x real time".</summary>
    public string SummaryLine =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autoplay: {Won} won, {Lost} lost, {SpeedUp:0} x real time");
}
