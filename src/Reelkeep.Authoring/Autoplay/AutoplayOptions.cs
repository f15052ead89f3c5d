namespace Reelkeep.Authoring.Autoplay;

/// <summary>What a headless autoplay run plays.</summary>
public sealed class AutoplayOptions
{
    public AutoplayPolicy Policy { get; init; } = AutoplayPolicy.Greedy;

    /// <summary>Levels to play to their end (wins and losses both count).</summary>
    public int Levels { get; init; } = 30;

    public int Seed { get; init; } = 1;

    /// <summary>Persistent data folder; null keeps the run's saves in a private temporary folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Resources folder to play from; null for the content beside the executable.</summary>
    public string? ContentDir { get; init; }

    /// <summary>A level that runs longer than this in game seconds counts as stuck and stops the run.</summary>
    public float MaxLevelSeconds { get; init; } = 900f;

    /// <summary>Called when a level's play begins, with its number of live scene objects at that moment.</summary>
    public Action<int, int>? OnLevelStart { get; init; }

    /// <summary>Makes the audio output the run plays into (none: silence); called once the run's engine is fresh.</summary>
    public Func<Reelkeep.Engine.IAudioOutput>? Audio { get; init; }

    /// <summary>Called after each finished level with its result and the number of live scene objects.</summary>
    public Action<AutoplayLevelResult, int>? OnLevelDone { get; init; }
}
