/*
 * Checks how an Animator enters its states and how its normalized time advances. Each test creates
 * a HeadlessRunner before its animator and moves time on only through Step, so phases follow from
 * frame count times frame time. States are entered through SetTrigger or Play and read back
 * through CurrentStateName, NormalizedTime and StateVersion.
 */
namespace Reelkeep.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Gives one looping and one single-run state. Idle is not among them: it is the name an
    /// animator reports before anything has been triggered.
    /// </summary>
    private static Animator NewAnimator()
    {
        var animator = new SceneObject("unit").AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "Attack", Length = 0.5f, Loop = true });
        animator.States.Add(new AnimatorState { Name = "Die", Length = 2f, Loop = false });
        return animator;
    }

    [Fact]
    public void Trigger_enters_state_of_same_name_from_its_start_and_time_runs_on_game_clock()
    {
        using var run = new HeadlessRunner(frameTime: 0.125f);
        var animator = NewAnimator();
        Assert.Equal("Idle", animator.CurrentStateName);
        // Lets time pass before the trigger, so the 0 below shows that Attack begins at its own
        // start. No step follows the trigger, which must therefore act at once.
        run.Step(2);

        animator.SetTrigger("Attack");
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime, 5);

        // 0.125 s of a 0.5 s loop is a quarter; 0.625 s wraps to the same phase.
        run.Step(1);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
        run.Step(4);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);

        // Frames still run at scale 0, but no game time passes, so the phase must stand still.
        Time.TimeScale = 0f;
        run.Step(3);
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void One_shot_holds_its_end_and_play_starts_part_way()
    {
        using var run = new HeadlessRunner(frameTime: 0.25f);
        var animator = NewAnimator();

        // The last argument is a share of the length: 0.5 starts 1 s into the 2 s state. Two
        // frames add 0.5 s, a quarter, to give 0.75; ten more would overrun the end, where it
        // stays at 1.
        animator.Play("Die", 0, 0.5f);
        int version = animator.StateVersion;
        Assert.Equal(0.5f, animator.NormalizedTime, 5);
        run.Step(2);
        Assert.Equal(0.75f, animator.NormalizedTime, 4);
        run.Step(10);
        Assert.Equal(1f, animator.NormalizedTime, 5);

        // Entering the same state again is a new run, visible to the drawing layer.
        animator.SetTrigger("Die");
        Assert.Equal(0f, animator.NormalizedTime, 5);
        Assert.True(animator.StateVersion > version);
    }

    [Fact]
    public void Copy_of_template_starts_in_default_state()
    {
        using var run = new HeadlessRunner();
        var template = SceneObject.CreateTemplate("enemy");
        var animator = template.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "Die", Length = 1f, Loop = false });
        // Puts the template itself into Die, so that Idle in the copy proves the current state is
        // not carried over, while the list of states is.
        animator.SetTrigger("Die");

        var copy = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Equal("Idle", copy.CurrentStateName);
        copy.SetTrigger("Die");
        run.Step(120);
        Assert.Equal(1f, copy.NormalizedTime, 5);
    }
}
