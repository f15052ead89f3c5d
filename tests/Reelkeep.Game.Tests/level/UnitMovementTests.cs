/*
 * Checks how a unit moves and animates, stepping a headless run and reading the unit's public
 * state after each step. Unit builds the character, and a test then picks one of two ways to walk:
 * along a path through StartWalking, or toward the castle at the origin with a rigid body through
 * StartPhysicsWalking. An enemy on a path passes from the first to the second when it meets a stop
 * trigger. The runner has to exist before any unit is made, and tests that depend on the physics
 * step count call CountingSteps before Unit.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class UnitMovementTests
{
    // One physics step per frame.
    private const float Step = 0.02f;

    /// <summary>
    /// Builds a unit by hand in the order component, fields, model. UnitMovement is added before
    /// the model child exists, so the animator is assigned directly here. Nothing walks until a
    /// test calls a start method or sets autoStart and steps the run.
    /// </summary>
    private static UnitMovement Unit(Vector3 position, bool enemy = true, bool withAnimator = true, float speed = 2f)
    {
        // A walker reads the game manager's step count; the manager it finds starts on bare configuration.
        Reelkeep.Game.Tests.Core.BareGame.Configure();
        var o = new SceneObject("Unit");
        o.Transform.Position = position;
        var movement = o.AddComponent<UnitMovement>();
        movement.isEnemyUnit = enemy;
        movement.speed = speed;
        // The flag on the movement and the EnemyUnit component go together: the flag selects enemy
        // behaviour, and the component holds the hp and attack state that the attack tests read.
        if (enemy)
        {
            o.AddComponent<EnemyUnit>();
        }

        if (withAnimator)
        {
            // The animator sits on the model, a child, as on the templates.
            var model = new SceneObject("Model");
            model.Transform.SetParent(o.Transform);
            var animator = model.AddComponent<Animator>();
            movement.animator = animator;
        }

        return movement;
    }

    /// <summary>
    /// The game manager, started, so that it counts physics steps; made before any unit, it counts each step
    /// before the units read the count.
    /// </summary>
    private static GameManager CountingSteps(HeadlessRunner run)
    {
        // The configuration has to be in place before the instance is first asked for, and the
        // single step then lets the manager start before a test makes its unit.
        Reelkeep.Game.Tests.Core.BareGame.Configure();
        var manager = GameManager.instance;
        run.Step(1);
        return manager;
    }

    /// <summary>
    /// Compares headings only: both vectors are normalized, so a test may pass an unscaled offset
    /// such as minus the position. A zero vector normalizes to NaN, the comparison is then false
    /// and the assertion fails, so a unit that stands still cannot pass as facing the right way.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(Vector3.Normalize(expected), Vector3.Normalize(actual)) < 1e-4f, $"expected along {expected}, got {actual}");
    }

    [Fact]
    public void Physics_walker_re_aims_at_the_castle_only_on_every_sixtieth_step()
    {
        using var run = new HeadlessRunner(Step);
        var manager = CountingSteps(run);
        var unit = Unit(new Vector3(10, 0, 0), speed: 3f);
        unit.StartPhysicsWalking();
        var body = unit.Body!;
        // Without gravity the velocity comes from the walker alone, so its direction and length
        // can be compared closely.
        body.UseGravity = false;
        // Right after the switch the unit already faces the castle along -x, while the velocity
        // still runs along -z at speed 3. The first step in the loop below brings the velocity
        // onto the heading.
        Assert.Equal(new Vector3(0, 0, -3), body.Velocity);
        AssertDirection(new Vector3(-1, 0, 0), unit.Transform.Forward);

        // Moved off its line: the switch-time heading holds until the count reaches a multiple of 60.
        body.Position = new Vector3(0, 0, 10);
        // Stops at 59 so that the next single step is the sixtieth. Until then the unit drifts 3 *
        // 0.02 = 0.06 along -x per step, which takes it well off the z axis and makes the new aim
        // clearly different from the old one.
        while (manager.PhysicsFrameCount < 59)
        {
            run.Step(1);
            AssertDirection(new Vector3(-1, 0, 0), unit.Transform.Forward);
            AssertDirection(new Vector3(-1, 0, 0), body.Velocity);
            Assert.Equal(3f, body.Velocity.Length(), 4);
        }

        // Taken before the step because the turn aims from the position held before that step's
        // movement. A further 0.06 of drift would swing the heading by about 0.005, more than the
        // 1e-4 that AssertDirection allows.
        var at = body.Position;
        run.Step(1);
        Assert.Equal(60, manager.PhysicsFrameCount);
        AssertDirection(-at, unit.Transform.Forward);
        // The velocity of that step was written before the turn; the next step walks the new heading.
        run.Step(1);
        AssertDirection(-at, body.Velocity);
    }

    [Fact]
    public void Unit_high_above_the_castle_aims_along_the_full_line_and_walks_down_it()
    {
        using var run = new HeadlessRunner(Step);
        var manager = CountingSteps(run);
        // The offset to the castle is (0, -6, 8), of length 10, so the heading is (0, -0.6, 0.8)
        // and speed 2 gives a velocity of (0, -1.2, 1.6). Flattening the aim to the ground would
        // leave Y at zero.
        var unit = Unit(new Vector3(0, 6, -8));
        unit.StartPhysicsWalking();
        unit.Body!.UseGravity = false;
        AssertDirection(new Vector3(0, -6, 8), unit.Transform.Forward);
        run.Step(1);

        // Rules out a re-aim on this step, so the downward velocity can only come from the heading
        // set at the switch.
        Assert.NotEqual(0, manager.PhysicsFrameCount % 60);
        Assert.True(unit.Body.Velocity.Y < -1f, $"velocity {unit.Body.Velocity}");
        Assert.Equal(2f, unit.Body.Velocity.Length(), 4);
    }

    [Fact]
    public void Second_switch_adds_no_body_and_keeps_velocity_and_heading()
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(new Vector3(10, 0, 0));
        unit.StartPhysicsWalking();
        var body = unit.Body!;
        body.UseGravity = false;
        // From here the castle lies along -z instead of -x, so a second switch that aimed again
        // would change the rotation compared below.
        body.Position = new Vector3(0, 0, 10);
        // One step replaces the switch-time velocity with the one along the heading; that is the
        // value the second call must leave alone.
        run.Step(1);
        var velocity = body.Velocity;
        var rotation = body.Rotation;

        unit.StartPhysicsWalking();
        var bodies = new List<Rigidbody>();
        unit.SceneObject.GetComponents(bodies);
        Assert.Single(bodies);
        Assert.Same(body, unit.Body);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(rotation, body.Rotation);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.Constraints);
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Die_anim_stops_both_kinds_of_walking_even_without_animator_and_leaves_the_body()
    {
        using var run = new HeadlessRunner(Step);
        var walker = Unit(new Vector3(10, 0, 0), withAnimator: false);
        walker.StartPhysicsWalking();
        walker.Body!.UseGravity = false;
        run.Step(1);
        var velocity = walker.Body.Velocity;
        // With no animator there is nothing to play, yet the call still has to clear GoByPhysics.
        // The body stays attached and keeps the velocity it had.
        walker.StartDieAnim();
        run.Step(60);
        Assert.False(walker.GoByPhysics);
        Assert.NotNull(walker.Body);
        Assert.Equal(velocity, walker.Body.Velocity);

        // The second half covers the path walker, whose movement is governed by enableMovement and
        // not by GoByPhysics. This unit has an animator, so the Die state can be checked as well.
        var onPath = Unit(Vector3.Zero, enemy: false);
        onPath.path = LevelFixture.PointPath(new Vector3(5, 0, 5));
        onPath.StartWalking();
        onPath.StartDieAnim();
        Assert.False(onPath.enableMovement);
        Assert.Equal("Die", onPath.animator!.CurrentStateName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Auto_start_without_delay_walks_on_the_first_frame(float delay)
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(Vector3.Zero, enemy: false);
        unit.path = LevelFixture.PointPath(new Vector3(5, 0, 5));
        unit.autoStart = true;
        unit.enableDelay = delay;
        // Setting autoStart does not start anything by itself; the fields are acted on during the
        // first frame, which is why they can still be set after the component was added.
        Assert.False(unit.enableMovement);
        run.Step(1);
        Assert.True(unit.enableMovement);
    }

    [Fact]
    public void Delayed_auto_start_runs_on_real_time_even_when_the_game_is_paused()
    {
        using var run = new HeadlessRunner(0.25f);
        // A time scale of zero freezes game time, so only a delay measured in real time can run
        // out.
        Time.TimeScale = 0f;
        var unit = Unit(Vector3.Zero, enemy: false);
        unit.path = LevelFixture.PointPath(new Vector3(5, 0, 5));
        unit.autoStart = true;
        unit.enableDelay = 1.5f;

        // Five frames of 0.25 s make 1.25 s, short of the 1.5 s delay; the sixth reaches it
        // exactly, as these values have no rounding in binary.
        run.Step(5);
        Assert.False(unit.enableMovement);
        run.Step(1);
        Assert.True(unit.enableMovement);
        Assert.Equal(0f, Time.GameTime);
    }

    [Fact]
    public void No_auto_start_leaves_the_unit_standing()
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(Vector3.Zero, enemy: false);
        // A hundred steps are two seconds, during which neither kind of walking may begin.
        run.Step(100);
        Assert.False(unit.enableMovement);
        Assert.False(unit.GoByPhysics);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void EnemyAttackAnimSetsTheTriggerAndAttacksOnlyWhileAlive(int hp, bool attacks)
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(Vector3.Zero);
        var enemy = unit.GetComponent<EnemyUnit>()!;
        enemy.hp = hp;

        // The trigger is set whatever the hp, while IsAttacking follows it: 1 is the lowest value
        // that still attacks, and zero and negative values do not.
        unit.StartAttackAnim();
        Assert.Equal("Attack", unit.animator!.LastTrigger);
        Assert.Equal(attacks, enemy.IsAttacking);
    }

    [Fact]
    public void Other_characters_punch_from_a_random_phase_and_idle_only_when_not_enemies()
    {
        using var run = new HeadlessRunner(Step);
        var phases = new HashSet<float>();
        // Each round uses a fresh villager, so each contributes one starting phase to the set.
        for (int i = 0; i < 20; i++)
        {
            var villager = Unit(Vector3.Zero, enemy: false);
            villager.StartAttackAnim();
            var animator = villager.animator!;
            Assert.Equal("metarig_Punch", animator.CurrentStateName);
            Assert.InRange(animator.NormalizedTime, 0.1f, 0.4f);
            // The punch is entered as a state at a chosen time and not through a trigger, so
            // LastTrigger stays null until the idle call sets it.
            Assert.Null(animator.LastTrigger);
            phases.Add(animator.NormalizedTime);

            villager.StartIdleAnim();
            Assert.Equal("Idle", animator.LastTrigger);
        }

        // Asks only for two different phases among twenty, since single repeats are possible with
        // random values.
        Assert.True(phases.Count > 1);

        // An enemy ignores the idle call even though it has an animator to receive it.
        var enemy = Unit(Vector3.Zero);
        enemy.StartIdleAnim();
        Assert.Null(enemy.animator!.LastTrigger);
    }

    [Fact]
    public void Characters_without_animator_skip_every_animation()
    {
        using var run = new HeadlessRunner(Step);
        Log.StartCapture();
        var villager = Unit(Vector3.Zero, enemy: false, withAnimator: false);
        var enemy = Unit(Vector3.Zero, withAnimator: false);
        foreach (var u in new[] { villager, enemy })
        {
            u.StartIdleAnim();
            u.StartWalkAnim();
            u.StartAttackAnim();
            u.StartDieAnim();
        }

        // The attack state belongs to EnemyUnit, so it is set without an animator, and the die
        // animation called afterwards does not clear it.
        Assert.True(enemy.GetComponent<EnemyUnit>()!.IsAttacking);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void Animator_is_found_on_the_model_at_creation()
    {
        using var run = new HeadlessRunner(Step);
        var template = SceneObject.CreateTemplate("Villager");
        var model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(template.Transform);
        var animator = model.AddComponent<Animator>();
        template.AddComponent<UnitMovement>();

        var copy = SceneObject.Instantiate(template).GetComponent<UnitMovement>()!;
        Assert.NotNull(copy.animator);
        // The copy has to drive the animator on its own child; holding the template's would
        // animate the wrong object.
        Assert.NotSame(animator, copy.animator);
        Assert.Same(copy.SceneObject.Transform.GetChild(0).SceneObject, copy.animator.SceneObject);
    }

    /// <summary>A straight path of length 10 along +x, from (0, 0, 0) to (10, 0, 0).</summary>
    private static BezierPath StraightPath()
    {
        var path = new SceneObject("Road").AddComponent<BezierPath>();
        // An open road has two distinct ends, which is what the end instructions act on.
        path.SetAnchors([Vector3.Zero, new Vector3(10, 0, 0)], closed: false);
        return path;
    }

    // speed 2 and quarter-second frames: 3 s walk 6 units, 7 s walk 14, past the end of the road.
    [Theory]
    [InlineData(EndOfPathInstruction.Stop, true, 3f, 6f)]
    [InlineData(EndOfPathInstruction.Stop, true, 7f, 10f)]
    [InlineData(EndOfPathInstruction.Loop, true, 7f, 4f)]
    [InlineData(EndOfPathInstruction.Reverse, true, 7f, 6f)]
    [InlineData(EndOfPathInstruction.Stop, false, 3f, 4f)]
    [InlineData(EndOfPathInstruction.Stop, false, 7f, 0f)]
    [InlineData(EndOfPathInstruction.Loop, false, 7f, 6f)]
    [InlineData(EndOfPathInstruction.Reverse, false, 7f, 4f)]
    public void PathWalkerFollowsTheRoadUnderItsEndInstructionFacingItsWay(EndOfPathInstruction end, bool normal, float seconds, float x)
    {
        using var run = new HeadlessRunner(0.25f);
        // Starts off the road on purpose: Y and Z must come out as 0, so the position is taken
        // from the path and not moved on from where the unit stood.
        var unit = Unit(new Vector3(0, 5, 5), enemy: false);
        unit.path = StraightPath();
        unit.endPathBehaviour = end;
        unit.normalDirection = normal;
        unit.StartWalking();

        run.StepSeconds(seconds);
        // After 14 units on the road of 10, Stop holds at 10, Loop wraps to 4 and Reverse comes
        // back to 6. With normalDirection false the same distances count from the far end, giving
        // 0, 6 and 4.
        Assert.Equal(x, unit.Transform.Position.X, 2);
        Assert.Equal(0f, unit.Transform.Position.Y, 3);
        Assert.Equal(0f, unit.Transform.Position.Z, 3);
        // Upright, facing the way it walks; with Stop that holds at the end it reached.
        AssertDirection(new Vector3(normal ? 1 : -1, 0, 0), unit.Transform.Forward);
        AssertDirection(Vector3.UnitY, unit.Transform.Up);
    }

    [Fact]
    public void Walking_starts_at_start_distance_and_keeps_its_rotation_when_not_turning()
    {
        using var run = new HeadlessRunner(0.25f);
        var unit = Unit(Vector3.Zero, enemy: false);
        var turned = EngineMath.Euler(0, 45, 0);
        unit.Transform.Rotation = turned;
        unit.path = StraightPath();
        unit.startDistance = 3f;
        unit.updateRotationOnPath = false;
        unit.StartWalking();

        // One second at speed 2 from the start distance of 3 ends at 5.
        run.StepSeconds(1f);
        Assert.Equal(5f, unit.Transform.Position.X, 2);
        // Compared exactly, since with updateRotationOnPath off the rotation is not written at
        // all.
        Assert.Equal(turned, unit.Transform.Rotation);
    }

    [Theory]
    [InlineData(true, Tags.STOP, true)]
    [InlineData(false, Tags.STOP, false)]
    [InlineData(true, Tags.UNTAGGED, false)]
    public void OnlyAnEnemyWalkingThePathIntoAStopTriggerSwitchesToPhysics(bool enemy, string tag, bool switches)
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(Vector3.Zero, enemy);
        unit.SceneObject.AddComponent<CapsuleCollider>().Radius = 0.3f;
        unit.path = StraightPath();
        var gate = new SceneObject("Gate") { Tag = tag };
        gate.Transform.Position = new Vector3(5, 0, 0);
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        // A path walker has no body of its own; the gate carries a kinematic one so that the pair is watched.
        var gateBody = gate.AddComponent<Rigidbody>();
        gateBody.IsKinematic = true;
        gateBody.UseGravity = false;
        unit.StartWalking();

        // Four seconds at speed 2 cover 8 units, enough to pass the gate at x = 5.
        run.StepSeconds(4f);
        Assert.Equal(switches, unit.GoByPhysics);
        Assert.Equal(!switches, unit.enableMovement);
        Assert.Equal(switches, unit.Body != null);
        // Only a unit still on the path has a predictable place at 8; one that switched has left
        // the path for the castle.
        if (!switches)
        {
            Assert.Equal(8f, unit.Transform.Position.X, 1);
        }
    }

    [Fact]
    public void A_stop_trigger_meeting_a_physics_walker_changes_nothing()
    {
        using var run = new HeadlessRunner(Step);
        var unit = Unit(new Vector3(8, 0, 0));
        unit.SceneObject.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var gate = new SceneObject("Gate") { Tag = Tags.STOP };
        gate.Transform.Position = new Vector3(5, 0, 0);
        // The gate needs no body here, because the physics walker brings its own.
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        unit.StartPhysicsWalking();
        var body = unit.Body!;
        body.UseGravity = false;

        // Two seconds at speed 2 take the unit from 8 to about 4, through the gate, so X below 5
        // shows that it was not held there.
        run.StepSeconds(2f);
        var bodies = new List<Rigidbody>();
        unit.SceneObject.GetComponents(bodies);
        Assert.Single(bodies);
        Assert.True(unit.GoByPhysics);
        Assert.True(unit.Transform.Position.X < 5f);
    }
}
