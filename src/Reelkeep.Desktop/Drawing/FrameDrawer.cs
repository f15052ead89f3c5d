using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Desktop;

/// <summary>One frame's picture: the scene through the main camera, the hit feedback, then the UI over it.</summary>
internal sealed class FrameDrawer : IDisposable
{
    public const string FontFile = "Fonts/Fredoka_600SemiBold.ttf";

    /// <summary>Environment variable that overrides how batches are drawn: "instanced" or "baked".</summary>
    public const string BatchingVariable = "REELKEEP_BATCHING";

    public FrameDrawer()
    {
        Font = new UiFont(ContentPaths.Resolve(FontFile));
        Sprites = new SpriteCache();
        Effects = new EffectsRenderer();
        Scene = new SceneRenderer(BakeInstances(Environment.GetEnvironmentVariable(BatchingVariable), RaylibLog.IsSoftwareRenderer))
        {
            Effects = Effects,
            ColorOverride = Feedback,
        };
        Ui = new UiRenderer(Font, Sprites);
        Log.Info($"Drawing on {(RaylibLog.RendererName.Length > 0 ? RaylibLog.RendererName : "an unnamed renderer")}: {(Scene.BakesInstances ? "batches baked on the CPU" : "instanced batches")}.");
        UseFontMetrics();
    }

    public UiFont Font { get; }

    public SpriteCache Sprites { get; }

    public SceneRenderer Scene { get; }

    public EffectsRenderer Effects { get; }

    public UiRenderer Ui { get; }

    public EnemyFeedback Feedback { get; } = new();

    /// <summary>
    /// Whether to bake instances on the CPU: as <paramref name="setting"/> says ("instanced" or "baked"), else
    /// on software renderers only.
    /// </summary>
    public static bool BakeInstances(string? setting, bool softwareRenderer) => setting?.Trim().ToLowerInvariant() switch
    {
        "instanced" => false,
        "baked" => true,
        _ => softwareRenderer,
    };

    /// <summary>Lays the UI's text out with the font it is drawn with (a reset of the engine puts the estimate back).</summary>
    public void UseFontMetrics() => Text.Metrics = Font;

    public void Draw(int width, int height)
    {
        Feedback.Update(Time.DeltaTime);
        Scene.Draw(Camera.Main, width, height);
        Ui.Draw(height, Feedback);
    }

    public void Dispose()
    {
        Ui.Dispose();
        Scene.Dispose();
        Effects.Dispose();
        Sprites.Dispose();
        Font.Dispose();
    }
}
