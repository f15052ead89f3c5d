using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring.Autoplay;

/// <summary>
/// The real scene headless, with the greedy bot at the controls, where the third level list holds only the
/// busiest level of the content (its last): every third level is that one, played with the picks of the two
/// levels before it as a player would. The fixture of the allocation test and of the <c>level</c> and
/// <c>window</c> benchmarks. Step it with <see cref="Frame"/>.
/// </summary>
public sealed class BusiestLevelPlay : IDisposable
{
    private readonly HeadlessRunner? runner;

    /// <summary>A headless run of its own (a fresh runtime at a fixed 1/60 s frame).</summary>
    public BusiestLevelPlay(int seed = 1)
        : this(new HeadlessRunner(AutoplayRunner.FrameTime, seed))
    {
    }

    private BusiestLevelPlay(HeadlessRunner runner)
    {
        this.runner = runner;

        // A long run keeps no copy of its log (the copy would grow with every volley); errors are counted.
        Log.StopCapture();
        Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                ErrorLines++;
                FirstError ??= e.Message;
            }
        };

        Scene = GameScene.Build();
        Level = PlayOnlyTheBusiestLevel();
        Bot = new AutoplayBot(Scene.Gui, AutoplayPolicy.Greedy);
    }

    /// <summary>On a scene the caller built and steps itself (the window).</summary>
    public BusiestLevelPlay(GameScene scene)
    {
        Scene = scene;
        Level = PlayOnlyTheBusiestLevel();
        Bot = new AutoplayBot(scene.Gui, AutoplayPolicy.Greedy);
    }

    public GameScene Scene { get; }

    /// <summary>Error lines logged since the headless run began, and the first of them.</summary>
    public int ErrorLines { get; private set; }

    public string? FirstError { get; private set; }

    public AutoplayBot Bot { get; }

    public LevelSO Level { get; }

    /// <summary>The busiest level is being played.</summary>
    public bool InPlay => GameManager.instance.GameState == GameState.Gameplay && ReferenceEquals(LevelManager.instance.CurrentLevelSO, Level);

    /// <summary>Every wave routine but the last has finished spawning, or the level is over.</summary>
    public bool PastFirstWave => WaveManager.instance.WavesSpawnDone >= 1;

    /// <summary>One headless frame with the bot's input before it and its bookkeeping after.</summary>
    public void Frame()
    {
        if (FrameAllocations.On)
        {
            // The bot's input is noted under the frame before the one it is for.
            long m = FrameAllocations.Enter();
            Bot.BeforeFrame();
            FrameAllocations.Leave("bot input", typeof(AutoplayBot), m);
            runner!.Step();
            m = FrameAllocations.Enter();
            Bot.AfterFrame();
            FrameAllocations.Leave("bot bookkeeping", typeof(AutoplayBot), m);
            return;
        }

        Bot.BeforeFrame();
        runner!.Step();
        Bot.AfterFrame();
    }

    /// <summary>Plays until the busiest level is in play and its first wave has been spawned; false after <paramref name="maxFrames"/>.</summary>
    public bool PlayToSecondWave(int maxFrames = 60 * 60 * 15)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (InPlay && PastFirstWave && WaveManager.instance.AliveEnemies.Count > 0)
            {
                return true;
            }

            Frame();
        }

        return false;
    }

    /// <summary>Plays the current level to its end (won or lost); false after <paramref name="maxFrames"/>.</summary>
    public bool PlayToEnd(int maxFrames = 60 * 600)
    {
        int done = Bot.Results.Count;
        for (int i = 0; i < maxFrames && Bot.Results.Count == done; i++)
        {
            Frame();
        }

        return Bot.Results.Count > done;
    }

    /// <summary>Leaves the busiest level alone in the third list, so that every third level is that one.</summary>
    private static LevelSO PlayOnlyTheBusiestLevel()
    {
        var levels = LevelsConfiguration.instance;
        var busiest = levels.AllLevels_3[^1];
        levels.AllLevels_3 = new List<LevelSO> { busiest };
        return busiest;
    }

    public void Dispose() => runner?.Dispose();
}
