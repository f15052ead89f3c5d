/*
 * Gives the scene name as a compile-time constant, usable in switch cases.
 */
namespace Reelkeep.Game;

public static class Scenes
{
    public const string MAIN = "Main";
}
