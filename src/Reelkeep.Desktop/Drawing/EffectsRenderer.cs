/*
 * Draws the live particle systems and trails as textured quads through Raylib's low-level batch.
 * Draw takes the camera's position and axes, then submits the trails first and the particles after
 * them. Both passes compute four corners per quad on the CPU and send them through Corner, and
 * both reset the bound texture when done. The one resource held is the dot texture, made in the
 * constructor and released by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Reelkeep.Engine;
using EColor = Reelkeep.Engine.Color;

namespace Reelkeep.Desktop;

/// <summary>
/// Particles as soft round sprites facing the camera, and trails as ribbons turned toward it, both drawn
/// see-through inside the scene's 3D pass so that meshes in front hide them.
/// </summary>
internal sealed class EffectsRenderer : ISceneLayer, IDisposable
{
    private readonly Texture2D dot;

    public EffectsRenderer()
    {
        // White throughout, with only the alpha falling from centre to edge, so the vertex colour
        // alone decides a particle's tint.
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var t = dot;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        // Generating mipmaps updates the count inside the struct, so the changed copy is stored
        // back.
        dot = t;
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int LastParticleCount { get; private set; }

    public void Draw(Camera camera)
    {
        Rlgl.DisableBackfaceCulling();
        var eye = camera.Transform.Position;
        DrawTrails(eye);
        DrawParticles(camera.Transform.Right, camera.Transform.Up);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Vector3 right, Vector3 up)
    {
        int drawn = 0;
        var systems = ParticleSystem.All;
        Rlgl.SetTexture(dot.Id);
        for (int s = 0; s < systems.Count; s++)
        {
            var particles = systems[s].GetParticles();
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Skips what would not show: 0.004 is about one step of an 8-bit alpha channel
                // (1/255). Skipped particles are not counted either.
                if (p.Color.A <= 0.004f || p.Size <= 0f)
                {
                    continue;
                }

                // Half the size along each camera axis, so a particle of size 2 reaches 1 unit to
                // each side of its position.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                var c = SceneRenderer.ToRaylib(p.Color);
                // Flushes the batch if four more vertices would not fit. It comes before Begin so
                // that a quad is never split between two batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r + u, 0f, 0f);
                Corner(p.Position - r - u, 0f, 1f);
                Corner(p.Position + r - u, 1f, 1f);
                Corner(p.Position + r + u, 1f, 0f);
                Rlgl.End();
                drawn++;
            }
        }

        Rlgl.SetTexture(0);
        LastParticleCount = drawn;
    }

    private static void DrawTrails(Vector3 eye)
    {
        var trails = TrailRenderer.All;
        // Raylib's default texture is plain white, so the ribbon shows the vertex colours
        // unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var points = trail.GetPoints();
            if (points.Length < 2)
            {
                continue;
            }

            for (int i = 0; i + 1 < points.Length; i++)
            {
                var a = points[i].Position;
                var b = points[i + 1].Position;
                var along = b - a;
                // Points closer than about 0.00001 units give no usable direction for the cross
                // product.
                if (along.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                // Across the segment and facing the eye, so the ribbon never shows its thin edge.
                var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
                // The cross product vanishes when the segment points straight at the eye;
                // normalizing it would give NaN corners.
                if (side.LengthSquared() < 1e-10f)
                {
                    continue;
                }

                side = Vector3.Normalize(side);
                // Width and colour follow the age of each point, not of the segment, so
                // neighbouring quads agree where they meet. With widths from 0.4 to 0 and an age
                // of 0.25, the width is 0.3 and each side gets 0.15.
                float ageA = trail.NormalizedAge(i);
                float ageB = trail.NormalizedAge(i + 1);
                var sa = side * (EngineMath.Lerp(trail.StartWidth, trail.EndWidth, ageA) * 0.5f);
                var sb = side * (EngineMath.Lerp(trail.StartWidth, trail.EndWidth, ageB) * 0.5f);
                var ca = SceneRenderer.ToRaylib(EColor.Lerp(trail.StartColor, trail.EndColor, ageA));
                var cb = SceneRenderer.ToRaylib(EColor.Lerp(trail.StartColor, trail.EndColor, ageB));
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Corner(a + sa, 0f, 0f);
                Corner(a - sa, 0f, 1f);
                // The second colour applies to the two corners at b, and the GPU blends from ca to
                // cb along the quad.
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Corner(b - sb, 1f, 1f);
                Corner(b + sb, 1f, 0f);
                Rlgl.End();
            }
        }

        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // The texture coordinate must come first, because Vertex3f stores the vertex with the
        // coordinate and colour current at that moment.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Has to run while the graphics context still exists, since the texture lives on the GPU.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(dot);
}
