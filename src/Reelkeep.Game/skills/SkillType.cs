/*
 * Lists the kinds of skill, each with an explicit number independent of member order.
 */
namespace Reelkeep.Game;

public enum SkillType
{
    Range = 0,
    Firerate = 1,
    Damage = 2,
    Towers = 3,
    Barricade = 4,
    Multishot = 5,
    FrontArrow = 6,
    Blaze = 7,
    Shockwave = 8,
    Freeze = 9,
    Health = 10,
    MaxHealth = 11,
}
