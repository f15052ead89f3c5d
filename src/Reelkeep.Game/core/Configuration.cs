using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Base of the configuration assets in the resources folder "_Configuration", loaded by type on first use.</summary>
public abstract class Configuration : DataAsset
{
    public const string Folder = "_Configuration";

    public static T? Load<T>()
        where T : Configuration
    {
        var all = Resources.LoadAll<T>(Folder);
        return all.Count > 0 ? all[0] : null;
    }
}
