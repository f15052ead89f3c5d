namespace Reelkeep.Authoring.Autoplay;

/// <summary>How the autoplay bot chooses among the skills the slot machine offers.</summary>
public enum AutoplayPolicy
{
    /// <summary>A fixed order of preference, with a heal first when the castle is hurt.</summary>
    Greedy = 0,

    /// <summary>Any ready skill, drawn uniformly.</summary>
    Random = 1,

    /// <summary>Never picks: the castle has only what it starts the level with.</summary>
    None = 2,
}
