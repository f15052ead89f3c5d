/*
 * Pairs each layer's name with its number, so that code can use either form without repeating a
 * literal.
 */
namespace Reelkeep.Game;

public static class Layers
{
    public const string DEFAULT = "Default";
    public const int DEFAULT_INT = 0;
    public const string TRANSPARENT_FX = "TransparentFX";
    public const int TRANSPARENT_FX_INT = 1;
    public const string IGNORE_RAYCAST = "Ignore Raycast";
    public const int IGNORE_RAYCAST_INT = 2;
    /// <summary>
    /// The numbers go from 2 to 4 here, so a layer's number can't be worked out from its position
    /// in the list.
    /// </summary>
    public const string WATER = "Water";
    public const int WATER_INT = 4;
    public const string UI = "UI";
    public const int UI_INT = 5;
    public const string GROUND = "Ground";
    public const int GROUND_INT = 6;
    public const string CASTLE = "Castle";
    public const int CASTLE_INT = 7;
    public const string ENEMY = "Enemy";
    public const int ENEMY_INT = 8;
    public const string PROJECTILE = "Projectile";
    public const int PROJECTILE_INT = 9;
    public const string DEAD = "Dead";
    public const int DEAD_INT = 10;
}
