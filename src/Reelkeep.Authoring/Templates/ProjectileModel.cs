using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// Arrows flying along +z: a thin shaft with a metal head and a coloured fletching. The double and triple
/// projectiles are two and three shafts side by side, each kind with its own fletching colour.
/// </summary>
public static class ProjectileModel
{
    public static readonly Color[] Fletching =
    {
        Color.FromHex("#FAFAFA"),
        Color.FromHex("#FFC107"),
        Color.FromHex("#E53935"),
    };

    public static void Build(Transform root, int arrows)
    {
        var model = Shapes.Group(root, "Model", Vector3.Zero).Transform;
        var fletch = Fletching[Math.Clamp(arrows - 1, 0, Fletching.Length - 1)];
        for (int i = 0; i < arrows; i++)
        {
            float x = (i - (arrows - 1) * 0.5f) * 0.16f;
            float z = arrows == 3 && i == 1 ? 0.1f : 0f;
            Shapes.Part(model, "Shaft", PrimitiveMesh.Cube, Palette.Wood, new Vector3(x, 0, z - 0.05f), new Vector3(0.045f, 0.045f, 0.8f), castShadow: false);
            Shapes.Part(model, "Head", PrimitiveMesh.Cone, Palette.Metal, new Vector3(x, 0, z + 0.42f), new Vector3(0.1f, 0.18f, 0.1f), EngineMath.Euler(90, 0, 0), castShadow: false);
            Shapes.Part(model, "Fletch", PrimitiveMesh.Cube, fletch, new Vector3(x, 0, z - 0.4f), new Vector3(0.02f, 0.14f, 0.18f), castShadow: false, lit: false);
            Shapes.Part(model, "Fletch", PrimitiveMesh.Cube, fletch, new Vector3(x, 0, z - 0.4f), new Vector3(0.14f, 0.02f, 0.18f), castShadow: false, lit: false);
        }
    }
}
