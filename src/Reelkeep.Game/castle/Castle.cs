using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The castle's hit points. They are carried from level to level through the progress record: loaded when a
/// level starts, stored when it ends. A hit that finds the castle already at 0 loses the level, so the health
/// bar gets one damage tick to run down to empty before the lose screen.
/// </summary>
public class Castle : SingletonBehaviour<Castle>
{
    public int CurrentMaxHP;
    public int CurrentHP;

    /// <summary>One object per stage of the maximum-health upgrade, stage 1 first.</summary>
    public List<SceneObject> MaxHealthVisuals = new();

    public ParticleSystem? HealParticle;

    [NonSerialized] private GameStateListener? stateListener;

    protected override void OnEnable() => (stateListener ??= new(OnGameStatePreChange)).Listen();

    protected override void OnDisable() => stateListener?.StopListening();

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        switch (newGameState)
        {
            case GameState.Gameplay:
                SetCastleMaxHealth();
                SetCastleHealth();
                break;
            case GameState.PostGameplay:
                GameManager.instance.Progress.CurrentCastleHP = CurrentHP;
                break;
        }
    }

    /// <summary>Adopts the skill manager's maximum; a raised maximum raises the hit points by as much, and stores them.</summary>
    public void SetCastleMaxHealth()
    {
        int max = SkillManager.instance.CurrentMaxHealth;
        if (CurrentMaxHP >= 1 && max - CurrentMaxHP >= 1)
        {
            CurrentHP += max - CurrentMaxHP;
            GameManager.instance.Progress.CurrentCastleHP = CurrentHP;
        }

        CurrentMaxHP = max;
        UpdateMaxHealthVisuals();
        GUIGameplayController.instance.UpdateCastleHealth(CurrentHP, CurrentMaxHP);
    }

    /// <summary>The stored hit points, or a full castle when none are stored (a new record, or after a loss).</summary>
    private void SetCastleHealth()
    {
        int stored = GameManager.instance.Progress.CurrentCastleHP;
        // Never above the maximum, whatever a hand-edited save says.
        CurrentHP = stored > 0 ? Math.Min(stored, CurrentMaxHP) : CurrentMaxHP;
        GUIGameplayController.instance.UpdateCastleHealth(CurrentHP, CurrentMaxHP);
    }

    public void ResetCastleHPAndMax()
    {
        int max = SkillManager.instance.CurrentMaxHealth;
        CurrentMaxHP = max;
        CurrentHP = max;
        GameManager.instance.Progress.CurrentCastleHP = max;
        GUIGameplayController.instance.UpdateCastleHealth(CurrentHP, CurrentMaxHP);
    }

    public void TakeDamage(int damage)
    {
        if (CurrentHP == 0 && GameManager.instance.GameState == GameState.Gameplay)
        {
            GameManager.instance.OnLevelLose();
        }

        if (damage > 0 && CurrentHP > 0)
        {
            GameAudio.Play(SoundId.CastleHit);
        }

        CurrentHP = Math.Max(CurrentHP - damage, 0);
        GUIGameplayController.instance.UpdateCastleHealthWithAnim(CurrentHP, CurrentMaxHP);
    }

    public void HealCastle()
    {
        CurrentHP = Math.Min(CurrentHP + CurrentMaxHP / 2, CurrentMaxHP);
        GameAudio.Play(SoundId.CastleHeal);
        GUIGameplayController.instance.UpdateCastleHealth(CurrentHP, CurrentMaxHP);
        if (HealParticle.IsAlive())
        {
            HealParticle.Play();
        }
    }

    private void UpdateMaxHealthVisuals()
    {
        int u = GameManager.instance.Progress.MaxHealthUpgrades;
        for (int i = 0; i < MaxHealthVisuals.Count; i++)
        {
            var o = MaxHealthVisuals[i];
            if (o.IsAlive())
            {
                o.SetActive(u == i + 1);
            }
        }
    }
}
