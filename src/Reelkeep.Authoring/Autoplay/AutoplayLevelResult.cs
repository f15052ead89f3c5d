namespace Reelkeep.Authoring.Autoplay;

/// <summary>One played level as the autoplay bot saw it.</summary>
/// <param name="Level">The level number shown to the player (counted from 1).</param>
/// <param name="World">The world the level was played in (counted from 1; a new world every few levels).</param>
/// <param name="LevelList">The level list the level was drawn from ("AllLevels_1" to "AllLevels_3").</param>
/// <param name="LevelName">The level asset's path.</param>
/// <param name="Enemies">Enemies the level's waves bring.</param>
/// <param name="Won">Whether the castle stood.</param>
/// <param name="GameSeconds">Game time from the start of play to the end.</param>
/// <param name="CastleHp">Castle hit points left at the end.</param>
/// <param name="CastleMaxHp">The castle's maximum hit points at the end.</param>
/// <param name="SkillsPicked">Skills picked during the level.</param>
public readonly record struct AutoplayLevelResult(
    int Level,
    int World,
    string LevelList,
    string LevelName,
    int Enemies,
    bool Won,
    float GameSeconds,
    int CastleHp,
    int CastleMaxHp,
    int SkillsPicked);
