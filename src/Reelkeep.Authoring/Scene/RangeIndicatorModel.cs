using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Authoring;

/// <summary>
/// The towers' reach drawn on the ground: a ring of radius 1 with a faint fill, made to be scaled by the range
/// in x and z. The ring's segments widen with the scale, which keeps the line readable at long ranges.
/// </summary>
public static class RangeIndicatorModel
{
    private const int Segments = 72;

    private static readonly Color EdgeColor = new(0.08f, 0.1f, 0.2f, 0.6f);

    public static SceneObject Build(Transform parent)
    {
        var range = Shapes.Group(parent, "RangeIndicator", new Vector3(0, 0.04f, 0));
        // The pulse scales this child, so it never fights the range scale set on the indicator itself.
        var pulse = Shapes.Group(range.Transform, "Pulse", Vector3.Zero);
        Effects.Pulse(pulse);
        var t = pulse.Transform;
        var fill = Shapes.Part(t, "Fill", PrimitiveMesh.Cylinder, new Color(1f, 1f, 1f, 0.07f), Vector3.Zero, new Vector3(2f, 0.005f, 2f), castShadow: false, lit: false);
        fill.Transform.LocalPosition = new Vector3(0, -0.01f, 0);
        float length = 2f * MathF.PI / Segments * 1.05f;
        for (int i = 0; i < Segments; i++)
        {
            float a = 360f / Segments * i;
            Shapes.Part(t, "Ring", PrimitiveMesh.Cube, new Color(1f, 0.97f, 0.85f, 0.7f), CastleModel.OnCircle(a, 1f, 0f), new Vector3(length, 0.01f, 0.022f), Shapes.Yaw(a), castShadow: false, lit: false);
            // Dark edges on both sides keep the light line readable on snow and sand as well as on grass.
            Shapes.Part(t, "RingEdge", PrimitiveMesh.Cube, EdgeColor, CastleModel.OnCircle(a, 1.02f, -0.002f), new Vector3(length * 1.02f, 0.01f, 0.018f), Shapes.Yaw(a), castShadow: false, lit: false);
            Shapes.Part(t, "RingEdge", PrimitiveMesh.Cube, EdgeColor, CastleModel.OnCircle(a, 0.98f, -0.002f), new Vector3(length * 0.98f, 0.01f, 0.018f), Shapes.Yaw(a), castShadow: false, lit: false);
        }

        return range;
    }
}
