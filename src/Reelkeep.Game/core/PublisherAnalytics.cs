using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Where the game sends its level reports. Hosts and tests may swap the receiver.</summary>
public static class PublisherAnalytics
{
    private static IPublisherAnalytics? sdk;

    static PublisherAnalytics() => EngineReset.Register(static () => sdk = null);

    /// <summary>The receiver of the reports; by default one JSON line per report in the persistent data folder.</summary>
    public static IPublisherAnalytics Sdk
    {
        get => sdk ??= new JsonLinesAnalytics();
        set => sdk = value;
    }
}
