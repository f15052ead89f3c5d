using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Core;

/// <summary>
/// A fresh headless runtime with its own persistent data folder, default configuration records, three level
/// lists of distinct levels and recorded analytics. The game manager is created on demand, as the scene would.
/// </summary>
internal sealed class CoreWorld : IDisposable
{
    public readonly HeadlessRunner Run;
    public readonly string Folder;
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<string> Events = new();
    public readonly List<LevelSO>[] Lists;

    public CoreWorld(int seed = 1)
    {
        Run = new HeadlessRunner(seed: seed);
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reelkeep-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PersistentData.Folder = Folder;
        PublisherAnalytics.Sdk = Analytics;

        GameplayConfiguration.instance = new GameplayConfiguration();
        SkillConfiguration.instance = new SkillConfiguration();
        Lists = new List<LevelSO>[3];
        for (int l = 0; l < 3; l++)
        {
            Lists[l] = new List<LevelSO>();
            for (int i = 0; i < 4; i++)
            {
                // One far-off wave keeps a level in play for as long as a test needs it.
                var level = new LevelSO { AssetPath = $"Levels/L{l + 1}_{i}" };
                level.AllWaves.Add(new Wave { StartDelay = 10_000f, WaveCount = 1 });
                Lists[l].Add(level);
            }
        }

        LevelsConfiguration.instance = new LevelsConfiguration { AllLevels_1 = Lists[0], AllLevels_2 = Lists[1], AllLevels_3 = Lists[2] };

        // As in the scene: the level manager hands its level to the wave manager beside it.
        var managers = new SceneObject("Managers");
        managers.AddComponent<WaveManager>();
        managers.AddComponent<LevelManager>();

        // The world change moves the camera between the rig's markers, as in the scene.
        var worlds = new SceneObject("Worlds");
        worlds.SetActive(false);
        var world = worlds.AddComponent<WorldManager>();
        world.camTR = new SceneObject("Camera").Transform;
        world.gameplayCamTR = new SceneObject("GameplayCam").Transform;
        world.topCamTR = new SceneObject("TopCam").Transform;
        world.bottomCamTR = new SceneObject("BottomCam").Transform;
        worlds.SetActive(true);
    }

    public string SavePath => System.IO.Path.Combine(Folder, "rkpp");

    public GameManager? Manager { get; private set; }

    /// <summary>Creates the game manager, letting <paramref name="author"/> fill its fields before it wakes.</summary>
    public GameManager CreateManager(Action<GameManager>? author = null)
    {
        var go = new SceneObject("GameManager");
        go.SetActive(false);
        var gm = go.AddComponent<GameManager>();
        author?.Invoke(gm);
        go.SetActive(true);
        Manager = gm;
        return gm;
    }

    /// <summary>Records every state announcement as "Pre Next<Previous @Current" (Current is the state at call time).</summary>
    public void RecordStateEvents()
    {
        Messenger<GameState, GameState>.AddListener(Message.PreGameStateChange, (n, p) => Events.Add($"Pre {n}<{p} @{Manager?.GameState}"));
        Messenger<GameState, GameState>.AddListener(Message.PostGameStateChange, (n, p) => Events.Add($"Post {n}<{p} @{Manager?.GameState}"));
    }

    public void WriteSave(PlayerProgress p) => PlayerProgressHelper.SavePlayerProgress(p);

    public string DecodedSave() => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(SavePath)));

    public PlayerProgress ReadSave() => System.Text.Json.JsonSerializer.Deserialize<PlayerProgress>(DecodedSave(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    public int LevelListOf(LevelSO? level)
    {
        for (int l = 0; l < 3; l++)
        {
            if (level != null && Lists[l].Contains(level))
            {
                return l + 1;
            }
        }

        return 0;
    }

    public void Dispose()
    {
        Run.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordingAnalytics : IPublisherAnalytics
{
    public readonly List<string> Calls = new();

    public void LevelStart(string level) => Calls.Add("start " + level);

    public void LevelEnd(bool completed, float score, string level, IReadOnlyDictionary<string, object>? eventProperties) =>
        Calls.Add($"end {completed} {score} {level} {(eventProperties == null ? "none" : "props")}");
}
