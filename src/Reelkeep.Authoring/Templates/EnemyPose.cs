using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The enemy's authored animation events and its pose. When it comes within reach of the castle it starts the
/// attack animation; when it dies it plays the death and stops its body. Every frame it poses the model from
/// the animator's state: a bob and sway while walking, a lean into the castle while attacking, tipping over
/// and sinking into the ground when dead.
/// </summary>
public class EnemyPose : Behaviour
{
    /// <summary>The child that carries the meshes; the pose moves it, never the unit itself.</summary>
    public Transform? Model;

    /// <summary>Walking rhythm: steps per second, bob height and side sway in degrees.</summary>
    public float StepRate = 2f;
    public float BobHeight = 0.12f;
    public float SwayDegrees = 6f;
    public float AttackLeanDegrees = 22f;

    [NonSerialized] private EnemyUnit? unit;
    [NonSerialized] private UnitMovement? movement;
    [NonSerialized] private Animator? animator;
    [NonSerialized] private Vector3 lastPosition;
    [NonSerialized] private float walkPhase;
    [NonSerialized] private float attackReachSq;
    [NonSerialized] private bool attacking;
    [NonSerialized] private bool dying;

    protected override void Awake()
    {
        unit = GetComponent<EnemyUnit>();
        movement = GetComponent<UnitMovement>();
        animator = GetComponentInChildren<Animator>();
    }

    protected override void Start()
    {
        float reach = GameplayConfiguration.instance.CastleTakeDamageRadius - 0.4f;
        attackReachSq = reach * reach;
        lastPosition = Transform.Position;
        // Out of step with the rest of the wave.
        walkPhase = Scatter.Hash((int)(lastPosition.X * 100f), (int)(lastPosition.Z * 100f)) * 6.283f;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (!dying && unit.IsAlive() && unit.IsDead)
        {
            dying = true;
            movement?.StartDieAnim();
            if (GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.IsKinematic = true;
            }
        }
        else if (!dying && !attacking && p.X * p.X + p.Z * p.Z <= attackReachSq)
        {
            attacking = true;
            movement?.StartAttackAnim();
        }

        if (Model != null)
        {
            Pose(p);
        }

        lastPosition = p;
    }

    private void Pose(Vector3 p)
    {
        string state = animator.IsAlive() ? animator.CurrentStateName : "Idle";
        float t = animator.IsAlive() ? animator.NormalizedTime : 0f;
        var model = Model!;
        if (state == "Die")
        {
            float fall = EngineMath.Clamp01(t / 0.35f);
            fall = 1f - (1f - fall) * (1f - fall);
            float sink = EngineMath.Clamp01((t - 0.45f) / 0.55f);
            model.LocalRotation = EngineMath.Euler(-82f * fall, 0f, 0f);
            model.LocalPosition = new Vector3(0f, -1.3f * sink, 0f);
            return;
        }

        if (state == "Attack")
        {
            float swing = 0.5f + 0.5f * MathF.Sin(t * 2f * MathF.PI);
            model.LocalRotation = EngineMath.Euler(AttackLeanDegrees * swing, 0f, 0f);
            model.LocalPosition = new Vector3(0f, 0f, 0.12f * swing);
            return;
        }

        float dt = Time.DeltaTime;
        var moved = p - lastPosition;
        bool walking = dt > 0f && moved.X * moved.X + moved.Z * moved.Z > 1e-6f;
        if (walking)
        {
            walkPhase += dt * StepRate * MathF.PI;
        }

        float bob = walking ? MathF.Abs(MathF.Sin(walkPhase)) * BobHeight : 0f;
        float sway = walking ? MathF.Sin(walkPhase) * SwayDegrees : 0f;
        model.LocalRotation = EngineMath.Euler(walking ? 4f : 0f, 0f, sway);
        model.LocalPosition = new Vector3(0f, bob, 0f);
    }
}
