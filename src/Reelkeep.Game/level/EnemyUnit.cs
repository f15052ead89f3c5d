using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Makes a character an enemy: hit points, attack and height; takes hits and dies once.</summary>
public class EnemyUnit : Behaviour
{
    public EnemyClass EnemyClass = EnemyClass.Heavy;
    private UnitMovement? unitMovement;
    public int hp = 10;
    public float unitHeight = 1.6f;
    public int attack = 1;
    public float destroyTime = 0f;
    public bool IsDead;
    public bool IsAttacking;

    // Deaths since start-up, across levels: every CoinConterOffset-th one pays a coin.
    private static int coinCounter;

    static EnemyUnit() => EngineReset.Register(static () =>
    {
        coinCounter = 0;
        Hit = null;
    });

    /// <summary>Raised for every hit an enemy takes, with the damage, after its hit points went down (and before it dies of it).</summary>
    public static event Action<EnemyUnit, int>? Hit;

    internal static int CoinCounter => coinCounter;

    protected override void Awake() => unitMovement = GetComponent<UnitMovement>();

    internal void SetPathAndGo(Path wavePathData)
    {
        var movement = EnsureMovement();
        movement.path = wavePathData.BezierPath;
        movement.StartWalking();
    }

    internal void GoOnPhysics() => EnsureMovement().StartPhysicsWalking();

    internal void OnHit(int v)
    {
        hp -= v;
        Hit?.Invoke(this, v);
        if (hp <= 0)
        {
            Die();
        }
    }

    public void Die()
    {
        if (IsDead)
        {
            return;
        }

        IsDead = true;
        GameAudio.PlayDeath(EnemyClass, Transform.Position);
        // Off the layers the castle and the towers search, so the body neither hurts nor draws fire.
        SceneObject.Layer = Layers.DEAD_INT;
        WaveManager.instance.RemoveUnitFromAliveList(this);
        coinCounter++;
        if (coinCounter % GameplayConfiguration.instance.CoinConterOffset == 0)
        {
            GUIGameplayController.instance.AddCoinOnPosition(Transform.Position);
        }

        SceneObject.Destroy(SceneObject, destroyTime);
    }

    internal void StartAttacking() => IsAttacking = true;

    private UnitMovement EnsureMovement()
    {
        if (unitMovement.IsNullOrDestroyed())
        {
            unitMovement = GetComponent<UnitMovement>();
        }

        return unitMovement!;
    }
}
