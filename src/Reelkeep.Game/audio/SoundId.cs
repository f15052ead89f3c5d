namespace Reelkeep.Game;

/// <summary>What happened in the game that makes a sound; the sound table says which clips play for each.</summary>
public enum SoundId
{
    TowerShot,
    ArrowHit,
    DeathHeavy,
    DeathMedium,
    DeathQuick,
    CoinLanded,
    CastleHit,
    CastleHeal,
    ReelSpin,
    ReelStop,
    SkillPicked,
    SkillRefused,
    ButtonClick,
    LevelStart,
    LevelWon,
    LevelLost,
    WorldChange,
}
