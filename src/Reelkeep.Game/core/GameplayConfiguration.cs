using Reelkeep.Engine;

namespace Reelkeep.Game;

public class GameplayConfiguration : Configuration
{
    private static GameplayConfiguration? _instance;

    static GameplayConfiguration() => EngineReset.Register(static () => _instance = null);

    public int CoinConterOffset = 3;
    public int NumberOfLevelsToNewWorld = 3;
    public float CastleDamageDelay = 1f;
    public float CastleTakeDamageRadius = 5f;

    public static GameplayConfiguration instance
    {
        get => _instance ??= Load<GameplayConfiguration>()!;
        set => _instance = value;
    }

    /// <summary>
    /// Designers' tool: deletes the save file and every stored preference. The running game's progress record
    /// is left alone and is written again at the next save.
    /// </summary>
    public static void ClearAllGameFiles()
    {
        if (File.Exists(PlayerProgressHelper.SaveFilePath))
        {
            File.Delete(PlayerProgressHelper.SaveFilePath);
        }

        Preferences.DeleteAll();
        Log.Info("All data cleared!");
    }
}
