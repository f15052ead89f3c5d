using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The few calls every model of the game is built with: empty groups and primitive parts under a parent,
/// made of the same kind as the parent (a template part under a template, a scene object under a scene
/// object), so one builder serves both the battlefield and the templates.
/// </summary>
public static class Shapes
{
    /// <summary>A new top-level object: a template outside the scene, or a scene object in the running scene.</summary>
    public static SceneObject Root(string name, bool template) => template ? SceneObject.CreateTemplate(name) : new SceneObject(name);

    /// <summary>An empty object under <paramref name="parent"/> at a local pose.</summary>
    public static SceneObject Group(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        var o = parent.SceneObject.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Layer = parent.SceneObject.Layer;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        o.Transform.LocalScale = localScale ?? Vector3.One;
        return o;
    }

    /// <summary>
    /// A primitive part: <paramref name="size"/> is the local scale, so a cube part is exactly that size and a
    /// cylinder part is <c>size.X</c> across and <c>size.Y</c> tall.
    /// </summary>
    public static SceneObject Part(Transform parent, string name, PrimitiveMesh mesh, Color color, Vector3 position, Vector3 size, Quaternion? rotation = null, bool castShadow = true, bool lit = true)
    {
        var o = Group(parent, name, position, rotation, size);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.CastShadow = castShadow;
        r.Lit = lit;
        return o;
    }

    public static SceneObject Box(Transform parent, string name, Color color, Vector3 position, Vector3 size, Quaternion? rotation = null) =>
        Part(parent, name, PrimitiveMesh.Cube, color, position, size, rotation);

    /// <summary>An upright cylinder standing on <paramref name="baseY"/> (its bottom face there).</summary>
    public static SceneObject Cylinder(Transform parent, string name, Color color, float x, float baseY, float z, float radius, float height) =>
        Part(parent, name, PrimitiveMesh.Cylinder, color, new Vector3(x, baseY + height * 0.5f, z), new Vector3(radius * 2f, height, radius * 2f));

    /// <summary>An upright cone whose base lies on <paramref name="baseY"/>.</summary>
    public static SceneObject Cone(Transform parent, string name, Color color, float x, float baseY, float z, float radius, float height) =>
        Part(parent, name, PrimitiveMesh.Cone, color, new Vector3(x, baseY + height * 0.5f, z), new Vector3(radius * 2f, height, radius * 2f));

    public static SceneObject Sphere(Transform parent, string name, Color color, Vector3 center, float diameter) =>
        Part(parent, name, PrimitiveMesh.Sphere, color, center, new Vector3(diameter));

    /// <summary>A soft dark disc on the ground under <paramref name="owner"/>.</summary>
    public static ShadowBlob Blob(SceneObject owner, float radius, float opacity = 0.35f)
    {
        var b = owner.AddComponent<ShadowBlob>();
        b.Radius = radius;
        b.Opacity = opacity;
        return b;
    }

    /// <summary>Rotation turning +z toward the horizontal direction of <paramref name="degrees"/> (0 = +z, 90 = +x).</summary>
    public static Quaternion Yaw(float degrees) => EngineMath.Euler(0f, degrees, 0f);
}
