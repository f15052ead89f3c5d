/*
 * Checks that MeshRenderer.All holds just the renderers of live, active objects. The test adds
 * renderers through a template's copies and a plain object, then hides, destroys and shows them
 * again, checking membership and count after each stage.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Rendering;

public class RenderListTests
{
    private static bool Listed(MeshRenderer r)
    {
        for (int i = 0; i < MeshRenderer.All.Count; i++)
        {
            if (ReferenceEquals(MeshRenderer.All[i], r))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void Copies_of_a_template_are_drawn_and_leave_the_list_when_gone()
    {
        using var run = new HeadlessRunner();
        var template = SceneObject.CreateTemplate("Enemy");
        template.AddComponent<MeshRenderer>();
        var placed = new SceneObject("Placed").AddComponent<MeshRenderer>();

        var a = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = SceneObject.Instantiate(template, Vector3.One, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.True(Listed(a) && Listed(b) && Listed(placed));
        // The template has a renderer too, yet the count is 3: only its copies and the placed
        // object are listed.
        Assert.Equal(3, MeshRenderer.All.Count);

        // Removing one from the middle moves the last into its place; both must stay findable.
        placed.SceneObject.SetActive(false);
        // DestroyImmediate has to take effect at once, as no frame is stepped before the checks.
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.False(Listed(placed) || Listed(a));
        Assert.True(Listed(b));
        Assert.Equal(1, MeshRenderer.All.Count);

        placed.SceneObject.SetActive(true);
        Assert.True(Listed(placed));
        // The count shows that the renderer came back once, not twice.
        Assert.Equal(2, MeshRenderer.All.Count);
    }
}
