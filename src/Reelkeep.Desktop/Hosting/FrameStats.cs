using System.Globalization;
using System.Text;

namespace Reelkeep.Desktop;

/// <summary>
/// The time of every window frame, for <c>--frame-stats FILE</c>: at quit the median, the 95th and 99th
/// percentiles and the slowest frame, over the whole run and over the frames after its first second (the
/// window opening, the first uploads of meshes and fonts), and the garbage collections of the run. Times are kept in a buffer made once for ten
/// minutes of frames at 60 per second, so recording allocates nothing while the game runs.
/// </summary>
internal sealed class FrameStats
{
    private readonly int[] collectionsAtStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    private float[] times = new float[60 * 60 * 10];
    private int count;

    public int Count => count;

    /// <summary>Records one frame of <paramref name="seconds"/>.</summary>
    public void Add(float seconds)
    {
        if (count == times.Length)
        {
            Array.Resize(ref times, times.Length * 2);
        }

        times[count++] = seconds;
    }

    /// <summary>The summary as written to the file: "key value" lines, times in milliseconds.</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        int settled = FirstAfter(1.0);
        Append(sb, "all", 0);
        Append(sb, "after_first_second", settled);

        // Garbage collections while the game ran, by generation: a pause in a frame often is one.
        for (int g = 0; g < 3; g++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"collections.gen{g} {GC.CollectionCount(g) - collectionsAtStart[g]}\n");
        }

        return sb.ToString();
    }

    /// <summary>Writes the summary; the reason it could not be written, or null.</summary>
    public string? Write(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, Summary());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // The first frame that starts after <paramref name="seconds"/> of frames.
    private int FirstAfter(double seconds)
    {
        double t = 0;
        for (int i = 0; i < count; i++)
        {
            if (t >= seconds)
            {
                return i;
            }

            t += times[i];
        }

        return count;
    }

    private void Append(StringBuilder sb, string prefix, int from)
    {
        int n = count - from;
        var sorted = new float[Math.Max(0, n)];
        Array.Copy(times, from, sorted, 0, n);
        Array.Sort(sorted);
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"{prefix}.frames {n}\n");
        sb.Append(c, $"{prefix}.p50_ms {Ms(Percentile(sorted, 0.50)):0.00}\n");
        sb.Append(c, $"{prefix}.p95_ms {Ms(Percentile(sorted, 0.95)):0.00}\n");
        sb.Append(c, $"{prefix}.p99_ms {Ms(Percentile(sorted, 0.99)):0.00}\n");
        sb.Append(c, $"{prefix}.slowest_ms {Ms(n > 0 ? sorted[^1] : 0f):0.00}\n");
        sb.Append(c, $"{prefix}.slowest_at_s {SlowestAt(from):0.00}\n");
    }

    // Seconds from the start of the run to the start of the slowest frame from <paramref name="from"/> on.
    private double SlowestAt(int from)
    {
        int worst = -1;
        double t = 0, at = 0;
        for (int i = 0; i < count; i++)
        {
            if (i >= from && (worst < 0 || times[i] > times[worst]))
            {
                worst = i;
                at = t;
            }

            t += times[i];
        }

        return at;
    }

    private static double Ms(float seconds) => seconds * 1000.0;

    private static float Percentile(float[] sorted, double p) => sorted.Length == 0 ? 0f : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
}
