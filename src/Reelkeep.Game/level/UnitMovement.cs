using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Moves a character, one way at a time: along a path by distance travelled (path walking), or pushed at
/// constant speed by a rigid body while turning toward the castle every 60th physics step (physics walking).
/// Also drives the character's animator for idle, attack and death.
/// </summary>
public class UnitMovement : Behaviour
{
    private static readonly Quaternion ForwardOnPath = EngineMath.Euler(0f, 0f, 90f);
    private static readonly Quaternion BackwardOnPath = EngineMath.Euler(180f, 0f, 90f);

    public bool isEnemyUnit;
    public bool enableMovement;
    public bool autoStart;
    public float enableDelay;
    public float startDistance;
    public float speed = 2f;
    public EndOfPathInstruction endPathBehaviour = EndOfPathInstruction.Stop;
    private float traveledDistance;
    public bool normalDirection = true;
    public bool updateRotationOnPath = true;
    public BezierPath? path;
    public Animator? animator;
    private bool goByPhysics;
    private Rigidbody? rb;

    internal float TraveledDistance => traveledDistance;

    internal bool GoByPhysics => goByPhysics;

    internal Rigidbody? Body => rb;

    protected override void Awake() => animator = GetComponentInChildren<Animator>();

    protected override void Start()
    {
        if (!autoStart)
        {
            return;
        }

        if (enableDelay > 0f)
        {
            // Real time: units on the menu screen start walking even while the game is paused.
            Tweens.DelayedCall(enableDelay, StartWalking, ignoreTimeScale: true).SetTarget(this);
        }
        else
        {
            StartWalking();
        }
    }

    protected override void Update()
    {
        if (!enableMovement)
        {
            return;
        }

        float step = Time.DeltaTime * speed;
        traveledDistance += normalDirection ? step : -step;
        var p = path!;
        Transform.Position = p.GetPointAtDistance(traveledDistance, endPathBehaviour);
        if (updateRotationOnPath)
        {
            Transform.Rotation = p.GetRotationAtDistance(traveledDistance, endPathBehaviour) * (normalDirection ? ForwardOnPath : BackwardOnPath);
        }
    }

    protected override void FixedUpdate()
    {
        if (!goByPhysics)
        {
            return;
        }

        var body = rb!;
        body.Velocity = Transform.Forward * speed;
        // A shared counter: every physics walker re-aims on the same steps and holds its heading between.
        if (GameManager.instance.PhysicsFrameCount % 60 == 0)
        {
            body.Rotation = AimAtCastle(body.Position);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tags.STOP) && isEnemyUnit && !goByPhysics)
        {
            SwitchToPhysicsMovement();
        }
    }

    public void StartWalking()
    {
        traveledDistance = normalDirection ? startDistance : path!.Length;
        enableMovement = true;
    }

    internal void StartPhysicsWalking() => SwitchToPhysicsMovement();

    private void SwitchToPhysicsMovement()
    {
        goByPhysics = true;
        enableMovement = false;
        if (rb != null)
        {
            return;
        }

        rb = SceneObject.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Velocity = new Vector3(0f, 0f, -speed);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Rotation = AimAtCastle(rb.Position);
    }

    public void StartIdleAnim()
    {
        if (!isEnemyUnit && animator.IsAlive())
        {
            animator.SetTrigger("Idle");
        }
    }

    /// <summary>Walking shows no separate animation; the entry point stays for authored events.</summary>
    public void StartWalkAnim()
    {
    }

    public void StartAttackAnim()
    {
        if (isEnemyUnit)
        {
            if (animator.IsAlive())
            {
                animator.SetTrigger("Attack");
            }

            var enemy = GetComponent<EnemyUnit>()!;
            if (enemy.hp >= 1)
            {
                enemy.StartAttacking();
            }
        }
        else if (animator.IsAlive())
        {
            // A random phase keeps a crowd of punching characters out of step.
            animator.Play("metarig_Punch", 0, Rng.Range(0.1f, 0.4f));
        }
    }

    public void StartDieAnim()
    {
        goByPhysics = false;
        enableMovement = false;
        if (animator.IsAlive())
        {
            animator.SetTrigger("Die");
        }
    }

    /// <summary>Forward along the full 3D line to the castle at the origin, height included, world up as up.</summary>
    private static Quaternion AimAtCastle(Vector3 position) => EngineMath.LookRotation(-position, EngineMath.Up);
}
