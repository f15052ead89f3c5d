namespace Reelkeep.Game;

public class SkillManager : SingletonBehaviour<SkillManager>
{
    public float CurrentRange;
    public float CurrentFirerate;
    public int CurrentDamage;
    public int CurrentNumberOfTowers;
    public int CurrentMultishot;
    public int CurrentFrontArrows;
    public int CurrentMaxHealth;

    public void CalculateAllCurrentParamteres()
    {
    }

    public void AddSkill(SkillSO skill)
    {
    }
}
