using System.Reflection;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// Builds the scene the window shows: the authored game scene when the authoring layer offers one, else a
/// small preview battlefield so the host always has something to draw.
/// </summary>
internal static class SceneSource
{
    public const string GameSceneType = "Reelkeep.Authoring.GameScene, Reelkeep.Authoring";

    public static void Build(Runtime runtime)
    {
        var type = Type.GetType(GameSceneType, throwOnError: false);
        var build = type?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (build != null)
        {
            build.Invoke(null, null);
            return;
        }

        var withRuntime = type?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(Runtime)]);
        if (withRuntime != null)
        {
            withRuntime.Invoke(null, [runtime]);
            return;
        }

        Log.Info("No authored game scene in this build; showing the preview battlefield.");
        PreviewScene.Build();
    }
}
