using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// The ring of towers around the castle. It lays the towers out on a circle, creates the missing ones when the
/// count grows, fires all of them together on one timer and gives each tower one of the enemies in range,
/// closest to the castle first.
/// </summary>
public class CastleAttack : SingletonBehaviour<CastleAttack>
{
    /// <summary>Layers that can be targeted: the enemies', never the dead ones'.</summary>
    public LayerMask enemiesLayerMask = LayerMask.FromLayers(Layers.ENEMY_INT);

    public List<TowerAttack> AllTowers = new();
    public float angleOffset = -90f;
    public float maxAngle = 360f;
    public float circleRadius = 5f;
    public Vector3 circleCenterPos;
    public Transform? TowersHolder;
    private List<Vector3> towerPositions = new();

    /// <summary>Entry n − 1 turns the layout of n towers.</summary>
    public List<float> angleOffsets = new();

    public bool IsShooting;

    /// <summary>The most volleys one frame fires, however short the delay.</summary>
    public const int MaxVolleysPerFrame = 8;
    private float shootingTimer;
    private float currentFireDelay = 1f;
    private Vector3 capsuleCastPoint1 = new(0, -10, 0);
    private Vector3 capsuleCastPoint2 = new(0, 10, 0);
    public Transform? RangeTR;
    public LegacyAnimation? RangeAnim;

    // Reused every volley: targeting runs several times a second against hundreds of enemies.
    [NonSerialized] private List<RaycastHit>? hits;
    [NonSerialized] private List<EnemyUnit>? closest;
    [NonSerialized] private List<float>? closestKeys;
    [NonSerialized] private List<EnemyUnit>? targets;
    [NonSerialized] private GameStateListener? stateListener;

    public int TowerCount => AllTowers.Count;

    /// <summary>World positions of the current layout, by tower index.</summary>
    public IReadOnlyList<Vector3> TowerPositions => towerPositions;

    /// <summary>Seconds between volleys.</summary>
    public float CurrentFireDelay => currentFireDelay;

    /// <summary>Time gathered toward the next volley.</summary>
    public float ShootingTimer => shootingTimer;

    protected override void Start() => IsShooting = true;

    protected override void OnEnable() => (stateListener ??= new(OnGameStatePreChange)).Listen();

    protected override void OnDisable() => stateListener?.StopListening();

    public void OnGameStatePreChange(GameState newGameState, GameState previousGameState)
    {
        switch (newGameState)
        {
            case GameState.Gameplay:
                IsShooting = true;
                break;
            case GameState.PostGameplay:
            case GameState.GameOverWin:
            case GameState.GameOverLose:
                IsShooting = false;
                break;
        }
    }

    public void ResetTowers()
    {
        if (TowersHolder.IsAlive())
        {
            TowersHolder.RK_DestroyAllChildren();
        }

        AllTowers = new List<TowerAttack>();
    }

    public void SpawnCastleTowers()
    {
        int n = SkillManager.instance.CurrentNumberOfTowers;
        if (n <= 0)
        {
            return;
        }

        int max = SkillConfiguration.instance.MaxNumberOfTowers;
        if (n > max)
        {
            n = max;
        }

        CalculateTowerPositionsOnCircle(n);

        int missing = n - TowerCount;
        var template = AssetsConfiguration.instance.Tower_Template;
        for (int i = 0; i < missing && template.IsAlive(); i++)
        {
            // From the tower template's pool: a world change removes the ring and lays a new one.
            var tower = SceneObject.Spawn(template, towerPositions[i], Quaternion.Identity, TowersHolder.IsAlive() ? TowersHolder : null);
            AllTowers.Add(tower);
        }

        // Existing towers move to the new layout; the new ones, appended last, take the last places.
        int placed = Math.Min(TowerCount, towerPositions.Count);
        for (int k = 0; k < placed; k++)
        {
            AllTowers[k].Transform.Position = towerPositions[k];
        }

        UpdateTowersSkillVisuals();
    }

    private void CalculateTowerPositionsOnCircle(int numberOfTowers)
    {
        towerPositions.Clear();
        float step = 0f;
        float start = 0f;
        if (numberOfTowers >= 2)
        {
            step = maxAngle / numberOfTowers;
            start = -0.5f * maxAngle;
        }

        // A ring whose rotations do not cover this count keeps its last rotation rather than failing.
        if (numberOfTowers - 1 < angleOffsets.Count)
        {
            angleOffset = angleOffsets[numberOfTowers - 1];
        }

        for (int i = 0; i < numberOfTowers; i++)
        {
            float theta = (start + angleOffset + step * i) * 0.017453292f;
            towerPositions.Add(new Vector3(
                circleCenterPos.X + circleRadius * MathF.Cos(theta),
                circleCenterPos.Y,
                circleCenterPos.Z + circleRadius * MathF.Sin(theta)));
        }
    }

    /// <summary>The delay between volleys in seconds (not a rate).</summary>
    public void UpdateCastleFirerate(float firerate) => currentFireDelay = firerate;

    protected override void Update()
    {
        if (!IsShooting)
        {
            return;
        }

        shootingTimer += Time.DeltaTime;

        // A long frame fires several volleys; the remainder carries over. A delay of 0 or less would never
        // let the loop end, so such a delay fires nothing.
        int volleys = 0;
        while (currentFireDelay > 0f && shootingTimer > currentFireDelay)
        {
            shootingTimer -= currentFireDelay;
            ShootFromAllTowers();

            // Far above any rate the skills reach; past it the rest of the frame's time is let go rather than
            // fired in hundreds of volleys (and log lines) a frame.
            if (++volleys == MaxVolleysPerFrame)
            {
                shootingTimer = MathF.Min(shootingTimer, currentFireDelay);
                break;
            }
        }
    }

    private void ShootFromAllTowers()
    {
        var list = GetClosestEnemies();
        if (list.Count != TowerCount)
        {
            Log.Info("No enemies in range.");
            return;
        }

        Log.Info("Shot!");
        for (int i = 0; i < TowerCount; i++)
        {
            AllTowers[i].ShootAt(list[i]);
        }
    }

    /// <summary>One target per tower: the enemies in range closest to the world origin, cycled when there are fewer enemies than towers.</summary>
    private List<EnemyUnit> GetClosestEnemies()
    {
        hits ??= new List<RaycastHit>();
        closest ??= new List<EnemyUnit>();
        closestKeys ??= new List<float>();
        targets ??= new List<EnemyUnit>();
        targets.Clear();
        closest.Clear();
        closestKeys.Clear();

        int n = Physics.CapsuleCastAll(
            capsuleCastPoint1,
            capsuleCastPoint2,
            SkillManager.instance.CurrentRange,
            Transform.Up,
            100f,
            enemiesLayerMask,
            hits);
        int towers = TowerCount;
        if (n == 0 || towers == 0)
        {
            return targets;
        }

        // Only the first `towers` entries of the stable sort by distance are ever used, so keep just those:
        // an insertion into a short sorted list, placed after equal keys so that ties keep the cast's order.
        for (int i = 0; i < n; i++)
        {
            var enemy = hits[i].Collider.GetComponent<EnemyUnit>();
            if (enemy == null)
            {
                continue;
            }

            float key = enemy.Transform.Position.LengthSquared();
            int count = closest.Count;
            if (count == towers && key >= closestKeys[count - 1])
            {
                continue;
            }

            int at = count;
            while (at > 0 && closestKeys[at - 1] > key)
            {
                at--;
            }

            if (count == towers)
            {
                closest.RemoveAt(count - 1);
                closestKeys.RemoveAt(count - 1);
            }

            closest.Insert(at, enemy);
            closestKeys.Insert(at, key);
        }

        int found = closest.Count;
        if (found == 0)
        {
            return targets;
        }

        for (int i = 0; i < towers; i++)
        {
            targets.Add(closest[i % found]);
        }

        return targets;
    }

    public void UpdateTowersSkillVisuals()
    {
        for (int i = 0; i < AllTowers.Count; i++)
        {
            AllTowers[i].UpdateSkillVisuals();
        }
    }

    public void UpdateTowerRangeVisuals()
    {
        float r = SkillManager.instance.CurrentRange;
        if (RangeTR.IsAlive())
        {
            RangeTR.LocalScale = new Vector3(r, 1f, r);
        }

        if (RangeAnim.IsAlive())
        {
            RangeAnim.Play();
        }
    }
}
