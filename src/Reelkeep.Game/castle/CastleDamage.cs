using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Every enemy standing near the castle wears it down: at a fixed cadence the attack of everything inside the
/// damage cylinder around the world's vertical axis is summed and dealt in one hit.
/// </summary>
public class CastleDamage : Behaviour
{
    /// <summary>Layers that can deal damage: the enemies', never the dead ones'.</summary>
    public LayerMask layerMask = LayerMask.FromLayers(Layers.ENEMY_INT);

    private Castle? castle;
    private double lastDamageTime;
    private Vector3 capsuleCastPoint1 = new(0, -10, 0);
    private Vector3 capsuleCastPoint2 = new(0, 10, 0);

    [NonSerialized] private List<RaycastHit>? hits;

    protected override void Awake() => castle = GetComponent<Castle>();

    protected override void Update()
    {
        if (GameManager.instance.GameState != GameState.Gameplay)
        {
            return;
        }

        double now = Time.GameTime;
        if (now >= lastDamageTime + GameplayConfiguration.instance.CastleDamageDelay)
        {
            DamageTick();

            // Recorded whether or not anything was in reach, so ticks keep one cadence.
            lastDamageTime = now;
        }
    }

    private void DamageTick()
    {
        hits ??= new List<RaycastHit>();
        int n = Physics.CapsuleCastAll(
            capsuleCastPoint1,
            capsuleCastPoint2,
            GameplayConfiguration.instance.CastleTakeDamageRadius,
            Transform.Up,
            100f,
            layerMask,
            hits);
        if (n == 0)
        {
            return;
        }

        int sum = 0;
        for (int i = 0; i < n; i++)
        {
            var enemy = hits[i].Collider.GetComponent<EnemyUnit>();
            if (enemy != null)
            {
                sum += enemy.attack;
            }
        }

        castle ??= GetComponent<Castle>();
        castle?.TakeDamage(sum);
    }
}
