using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// The camera's view and projection as the drawing layer hands them to Raylib. They are the camera's own
/// matrices, the ones behind its world-to-screen conversion, so the picture and the UI's idea of where a
/// world point is cannot drift apart. Raylib reads a System.Numerics matrix as if it were written for column
/// vectors, so what goes in is the transpose.
/// </summary>
internal readonly record struct SceneMatrices(Matrix4x4 View, Matrix4x4 Projection)
{
    public static SceneMatrices For(Camera camera, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        return new SceneMatrices(camera.ViewMatrix, camera.ProjectionMatrix(aspect));
    }

    /// <summary>The model-view matrix in Raylib's reading.</summary>
    public Matrix4x4 RaylibView => Matrix4x4.Transpose(View);

    /// <summary>The projection matrix in Raylib's reading.</summary>
    public Matrix4x4 RaylibProjection => Matrix4x4.Transpose(Projection);
}
