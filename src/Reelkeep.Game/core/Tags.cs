/*
 * Holds tag strings as constants, so a misspelt member name fails to compile where a misspelt
 * literal would not.
 */
namespace Reelkeep.Game;

public static class Tags
{
    /// <summary>
    /// String equality is case-sensitive: "untagged" does not equal this value.
    /// </summary>
    public const string UNTAGGED = "Untagged";
    public const string RESPAWN = "Respawn";
    public const string FINISH = "Finish";
    public const string EDITOR_ONLY = "EditorOnly";
    public const string MAIN_CAMERA = "MainCamera";
    public const string PLAYER = "Player";
    public const string GAME_CONTROLLER = "GameController";
    public const string STOP = "Stop";
    public const string ENEMY = "Enemy";
    public const string PROJECTILE = "Projectile";
}
