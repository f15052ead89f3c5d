using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// One tower of the ring: fires its shot of one to three projectiles at the target the ring gives it, and shows
/// the damage, range and fire-rate upgrades through its decoration objects.
/// </summary>
public class TowerAttack : Behaviour
{
    /// <summary>Delays of the second and third projectile of a shot, in real seconds.</summary>
    private const float SecondShotDelay = 0.15f;
    private const float ThirdShotDelay = 0.3f;

    public Transform? ProjectileSpawnPoint;
    public Transform? PirateTR;

    /// <summary>One object per damage stage, stage 1 first.</summary>
    public List<SceneObject> DamageVisuals = new();

    /// <summary>One object per range stage, stage 0 (no upgrade) first; the first child of each is where the pirate stands.</summary>
    public List<SceneObject> RangeVisuals = new();

    public List<SceneObject> Firerate1Visuals = new();
    public List<SceneObject> Firerate2Visuals = new();
    public List<SceneObject> Firerate3Visuals = new();
    public List<SceneObject> Firerate4Visuals = new();
    public List<SceneObject> Firerate5Visuals = new();
    public List<List<SceneObject>> FirerateVisuals = new();

    protected override void Awake()
    {
        // Refilled rather than replaced: a tower taken again from its pool keeps its list.
        FirerateVisuals.Clear();
        FirerateVisuals.Add(Firerate1Visuals);
        FirerateVisuals.Add(Firerate2Visuals);
        FirerateVisuals.Add(Firerate3Visuals);
        FirerateVisuals.Add(Firerate4Visuals);
        FirerateVisuals.Add(Firerate5Visuals);
    }

    public void ShootAt(EnemyUnit enemyUnit)
    {
        int m = SkillManager.instance.CurrentMultishot;
        InstantiateProjectile(enemyUnit);
        if (m == 1)
        {
            return;
        }

        // Later projectiles are made when they fire, with the template and damage in force then, on real time.
        // The enemy's incarnation goes along: a pooled enemy spawned again meanwhile is not the one aimed at.
        int incarnation = enemyUnit.SceneObject.Incarnation;
        Tweens.DelayedCall(SecondShotDelay, DelayedShot, this, enemyUnit, incarnation, true);
        if (m == 2)
        {
            return;
        }

        Tweens.DelayedCall(ThirdShotDelay, DelayedShot, this, enemyUnit, incarnation, true);
    }

    private static readonly Action<object?, object?, int> DelayedShot =
        static (tower, enemy, incarnation) => ((TowerAttack)tower!).InstantiateProjectile((EnemyUnit)enemy!, incarnation);

    private void InstantiateProjectile(EnemyUnit enemyUnit) => InstantiateProjectile(enemyUnit, enemyUnit.SceneObject.Incarnation);

    private void InstantiateProjectile(EnemyUnit enemyUnit, int incarnation)
    {
        var template = AssetsConfiguration.instance.GetProjecticleTemplate();
        var at = ProjectileSpawnPoint != null ? ProjectileSpawnPoint.Position : Transform.Position;

        // From the template's pool: shots come many times a second, and a landed arrow goes back to it.
        var projectile = SceneObject.Spawn(template, at, System.Numerics.Quaternion.Identity);
        GameAudio.Play(SoundId.TowerShot, at);
        projectile.Shoot(enemyUnit, 0.5f, incarnation);
    }

    public void UpdateSkillVisuals()
    {
        var progress = GameManager.instance.Progress;

        int d = progress.DamageUpgades;
        for (int i = 0; i < DamageVisuals.Count; i++)
        {
            SetActive(DamageVisuals[i], d == i + 1);
        }

        if (DamageVisuals.Count > 0 && d - 1 >= DamageVisuals.Count)
        {
            SetActive(DamageVisuals[^1], true);
        }

        int r = progress.RangeUpgades;
        for (int j = 0; j < RangeVisuals.Count; j++)
        {
            bool on = r == j;
            SetActive(RangeVisuals[j], on);
            if (on)
            {
                MovePirateOnto(RangeVisuals[j]);
            }
        }

        if (RangeVisuals.Count > 0 && r >= RangeVisuals.Count)
        {
            SetActive(RangeVisuals[^1], true);
            MovePirateOnto(RangeVisuals[^1]);
        }

        int f = progress.FirerateUpgades;
        for (int j = 0; j < FirerateVisuals.Count; j++)
        {
            var stage = FirerateVisuals[j];
            for (int k = 0; k < stage.Count; k++)
            {
                SetActive(stage[k], f == j + 1);
            }
        }

        if (FirerateVisuals.Count > 0 && f - 1 >= FirerateVisuals.Count)
        {
            var last = FirerateVisuals[^1];
            for (int k = 0; k < last.Count; k++)
            {
                SetActive(last[k], true);
            }
        }
    }

    private void MovePirateOnto(SceneObject rangeStage)
    {
        if (PirateTR.IsAlive() && rangeStage.IsAlive() && rangeStage.Transform.ChildCount > 0)
        {
            PirateTR.Position = rangeStage.Transform.GetChild(0).Position;
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive())
        {
            o.SetActive(active);
        }
    }
}
