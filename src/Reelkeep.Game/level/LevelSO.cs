using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>A level: the list of its waves.</summary>
public class LevelSO : DataAsset
{
    public List<Wave> AllWaves = new();
}
