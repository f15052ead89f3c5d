namespace Reelkeep.Game;

/// <summary>
/// The publisher's analytics service as the game sees it: two fire-and-forget reports. Nothing the game does
/// depends on their result.
/// </summary>
public interface IPublisherAnalytics
{
    /// <summary>A level reached play; <paramref name="level"/> is the level number in decimal.</summary>
    void LevelStart(string level);

    /// <summary>A level ended; <paramref name="eventProperties"/> is always null from the game.</summary>
    void LevelEnd(bool completed, float score, string level, IReadOnlyDictionary<string, object>? eventProperties);
}
