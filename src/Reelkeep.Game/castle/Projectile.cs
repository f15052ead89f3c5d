using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// An arrow flying on a vertical arc toward one enemy. It follows the enemy while it lives, hits by distance
/// alone (no physics contact), sticks in the enemy for a while and is then removed. A projectile whose target
/// died on the way comes down at the last aim point and deals nothing.
/// </summary>
public class Projectile : Behaviour
{
    public EnemyUnit? Target;
    public int Damage = 1;
    public float Speed = 20f;
    public float ArcFactor = 0.5f;
    public float LifeTimeAfterHit = 2f;
    public float StopDistance = 0.2f;
    private Vector3 targetLastKnownPos;
    private Vector3 targetHitOffset;
    private Vector3 projectileStartPos;
    private Vector3 currentFlatPosition;
    private Vector3 previousArcPosition;
    private float totalDistance;
    private float heightOffset;
    private float distanceTravelled;
    public SceneObject? HitParticle;
    public TrailRenderer? TrailRenderer;

    // Enemies come from a pool: the target is the one aimed at only while its scene object has not been
    // parked and spawned again since.
    private int targetIncarnation;

    private static readonly Action<Projectile> DestroyMeCall = static p => p.DestroyMe();

    /// <summary>The point the projectile flies to.</summary>
    public Vector3 AimPoint => targetLastKnownPos;

    /// <summary>Height of the arc above the straight line in the last flight step.</summary>
    public float HeightOffset => heightOffset;

    public float DistanceTravelled => distanceTravelled;

    public void Shoot(EnemyUnit eu, float arc) => Shoot(eu, arc, eu.SceneObject.Incarnation);

    /// <summary>Shoots at <paramref name="eu"/> as it was at <paramref name="incarnation"/> (a delayed shot of a tower).</summary>
    internal void Shoot(EnemyUnit eu, float arc, int incarnation)
    {
        Target = eu;
        targetIncarnation = incarnation;
        targetHitOffset = new Vector3(0f, Rng.Range(0f, eu.unitHeight), 0f);
        ArcFactor = arc;
        if (TrailRenderer.IsAlive())
        {
            TrailRenderer.Emitting = true;
        }

        var skills = SkillManager.instance;
        Damage = skills.CurrentDamage * skills.CurrentFrontArrows;

        var p = Transform.Position;
        var f = Transform.Forward;

        // Used only when the target is already gone at the first step: a point on the ground ahead.
        targetLastKnownPos = new Vector3(p.X + 10f * f.X, 0f, p.Z + 10f * f.Z);
        projectileStartPos = p;
        currentFlatPosition = p;

        // Any point other than the first arc position gives a heading for the first frame.
        previousArcPosition = -f;
        distanceTravelled = 0f;
    }

    protected override void Update()
    {
        if (TargetAlive())
        {
            targetLastKnownPos = Target!.Transform.Position + targetHitOffset;
        }

        var position = Transform.Position;
        if (Vector3.Distance(position, targetLastKnownPos) <= StopDistance)
        {
            Arrive();
            return;
        }

        float step = Speed * Time.DeltaTime;
        var toAim = targetLastKnownPos - currentFlatPosition;
        float remaining = toAim.Length();
        distanceTravelled += step;
        totalDistance = Vector3.Distance(projectileStartPos, targetLastKnownPos);
        if (remaining <= step)
        {
            // The straight-line point reaches the aim this frame: land on it. Stepping past it instead would
            // leave the arrow swinging around the aim point, and with a step longer than the stop distance it
            // could miss the arrival test and dive through a whole arc below the ground before coming back.
            currentFlatPosition = targetLastKnownPos;
            heightOffset = 0f;
        }
        else
        {
            currentFlatPosition += toAim * (step / remaining);
            heightOffset = totalDistance > 0f ? totalDistance * ArcFactor * MathF.Sin(MathF.PI * distanceTravelled / totalDistance) : 0f;
        }

        var next = currentFlatPosition + new Vector3(0f, heightOffset, 0f);
        var heading = next - previousArcPosition;

        // Standing still (the game is paused): no direction to look along, so the arrow keeps its heading.
        if (heading.LengthSquared() > 1e-12f)
        {
            Transform.SetPositionAndRotation(next, EngineMath.LookRotation(heading, EngineMath.Up));
        }
        else
        {
            Transform.Position = next;
        }

        previousArcPosition = next;
    }

    private bool TargetAlive() => Target.IsAlive() && Target.SceneObject.Incarnation == targetIncarnation && !Target.IsDead;

    private void Arrive()
    {
        if (TargetAlive() && Target!.Enabled)
        {
            // The hit is heard before the death it may cause.
            GameAudio.Play(SoundId.ArrowHit, Transform.Position);
            Target.OnHit(Damage);
            OnHit();
        }
        else
        {
            this.Invoke(DestroyMeCall, LifeTimeAfterHit);
        }

        Enabled = false;
    }

    private void OnHit()
    {
        if (HitParticle.IsAlive())
        {
            HitParticle.SetActive(true);
        }

        // Stuck in the enemy, it moves with it (and goes with it if the enemy is removed first).
        if (Target.IsAlive())
        {
            Transform.SetParent(Target.Transform, true);
        }

        this.Invoke(DestroyMeCall, LifeTimeAfterHit);
    }

    // Back to the pool of its template (or gone, for one made from a template by hand).
    private void DestroyMe() => SceneObject.Destroy(SceneObject);
}
