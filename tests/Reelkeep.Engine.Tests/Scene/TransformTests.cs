/*
 * Checks that a transform's world position and Version follow changes made further up its parent
 * chain, including a change of parent. Positions are read straight after the writes, with no
 * runner step between. Version is only compared for growth, so the tests do not fix how much one
 * move adds.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void A_grandchild_follows_every_move_of_its_ancestors_and_its_version_sees_each_one()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        var leaf = new SceneObject("Leaf");
        mid.Transform.SetParent(root.Transform, false);
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(0, 0, 1), leaf.Transform.Position);

        // Two moves of the root with no read of the leaf in between: the second must still reach it.
        int seen = leaf.Transform.Version;
        root.Transform.Position = new Vector3(5, 0, 0);
        int afterFirst = leaf.Transform.Version;
        root.Transform.Position = new Vector3(7, 0, 0);
        Assert.True(afterFirst > seen && leaf.Transform.Version > afterFirst);
        Assert.Equal(new Vector3(7, 0, 1), leaf.Transform.Position);

        mid.Transform.LocalRotation = EngineMath.Euler(new Vector3(0, 90, 0));
        // A 90 degree turn about Y swings the leaf's offset from +Z to +X, so x is the root's 7
        // plus 1.
        Assert.Equal(7f + 1f, leaf.Transform.Position.X, 4);
    }

    [Fact]
    public void Moving_under_a_parent_with_a_smaller_history_still_grows_the_version()
    {
        using var run = new HeadlessRunner();
        var busy = new SceneObject("Busy");
        // Leaves Busy at x = 49 with many more moves behind it than Quiet will have.
        for (int i = 0; i < 50; i++)
        {
            busy.Transform.Position = new Vector3(i, 0, 0);
        }

        var quiet = new SceneObject("Quiet");
        var child = new SceneObject("Child");
        child.Transform.SetParent(busy.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        int before = child.Transform.Version;

        // Keeping the world pose leaves the child at 49 + 1 = 50, yet its version must still grow:
        // falling back towards Quiet's shorter history could repeat a number a reader has already
        // seen.
        child.Transform.SetParent(quiet.Transform, true);
        Assert.True(child.Transform.Version > before);
        Assert.Equal(new Vector3(50, 0, 0), child.Transform.Position);
    }
}
