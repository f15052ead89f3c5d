namespace Reelkeep.Game.Tests.Core;

/// <summary>
/// In-memory configuration for tests whose scene holds a game manager but none of the content's templates:
/// no skills (so no tower is built) and one far-off level in every list.
/// </summary>
internal static class BareGame
{
    public static void Configure()
    {
        SkillConfiguration.instance = new SkillConfiguration();
        var level = new LevelSO { AssetPath = "Levels/Bare" };
        level.AllWaves.Add(new Wave { StartDelay = 10_000f, WaveCount = 1 });
        LevelsConfiguration.instance = new LevelsConfiguration { AllLevels_1 = [level], AllLevels_2 = [level], AllLevels_3 = [level] };
    }
}
