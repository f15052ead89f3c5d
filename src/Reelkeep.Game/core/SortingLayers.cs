/*
 * Gives the default sorting layer as a name and a number; change both together.
 */
namespace Reelkeep.Game;

public static class SortingLayers
{
    public const string DEFAULT = "Default";
    public const int DEFAULT_ID = 0;
}
