namespace Reelkeep.Game;

public class Castle : SingletonBehaviour<Castle>
{
    public int CurrentMaxHP;
    public int CurrentHP;

    public void SetCastleMaxHealth()
    {
    }

    public void ResetCastleHPAndMax()
    {
    }

    public void TakeDamage(int damage)
    {
    }

    public void HealCastle()
    {
    }
}
