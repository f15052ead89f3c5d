using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Desktop;

/// <summary>One frame's picture: the scene through the main camera, the hit feedback, then the UI over it.</summary>
internal sealed class FrameDrawer : IDisposable
{
    public const string FontFile = "Fonts/Fredoka_600SemiBold.ttf";

    public FrameDrawer()
    {
        Font = new UiFont(ContentPaths.Resolve(FontFile));
        Sprites = new SpriteCache();
        Effects = new EffectsRenderer();
        Scene = new SceneRenderer(RaylibLog.IsSoftwareRenderer) { Effects = Effects, ColorOverride = Feedback };
        Ui = new UiRenderer(Font, Sprites);
        UseFontMetrics();
    }

    public UiFont Font { get; }

    public SpriteCache Sprites { get; }

    public SceneRenderer Scene { get; }

    public EffectsRenderer Effects { get; }

    public UiRenderer Ui { get; }

    public EnemyFeedback Feedback { get; } = new();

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
