/*
 * Holds three lists of levels, loaded once and cached until an engine reset.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game;

public class LevelsConfiguration : Configuration
{
    private static LevelsConfiguration? _instance;

    static LevelsConfiguration() => EngineReset.Register(static () => _instance = null);

    /// <summary>
    /// GameManager picks by level modulo 3: level 6 draws from this list, level 7 from AllLevels_2.
    /// </summary>
    public List<LevelSO> AllLevels_1 = null!;
    public List<LevelSO> AllLevels_2 = null!;
    public List<LevelSO> AllLevels_3 = null!;

    public static LevelsConfiguration instance
    {
        get => _instance ??= Load<LevelsConfiguration>()!;
        set => _instance = value;
    }
}
