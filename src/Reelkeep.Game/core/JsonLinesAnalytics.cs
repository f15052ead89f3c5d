using System.Globalization;
using System.Text;
using System.Text.Json;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Stand-in for the publisher's service: appends each report as one JSON line to "analytics.jsonl" in the
/// persistent data folder and mirrors it to the log. A report that cannot be written is logged and dropped;
/// the game never waits on its analytics.
/// </summary>
public sealed class JsonLinesAnalytics : IPublisherAnalytics
{
    public const string FileName = "analytics.jsonl";

    public string FilePath => System.IO.Path.Combine(PersistentData.Folder, FileName);

    public void LevelStart(string level)
    {
        Append("{\"event\":\"levelStart\",\"level\":" + JsonSerializer.Serialize(level) + "}");
    }

    public void LevelEnd(bool completed, float score, string level, IReadOnlyDictionary<string, object>? eventProperties)
    {
        var sb = new StringBuilder();
        sb.Append("{\"event\":\"levelEnd\",\"completed\":").Append(completed ? "true" : "false")
            .Append(",\"score\":").Append(score.ToString("R", CultureInfo.InvariantCulture))
            .Append(",\"level\":").Append(JsonSerializer.Serialize(level))
            .Append(",\"properties\":").Append(eventProperties == null ? "null" : JsonSerializer.Serialize(eventProperties))
            .Append('}');
        Append(sb.ToString());
    }

    private void Append(string line)
    {
        Log.Info("Analytics: " + line);
        try
        {
            Directory.CreateDirectory(PersistentData.Folder);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: report not written: " + e.Message);
        }
    }
}
