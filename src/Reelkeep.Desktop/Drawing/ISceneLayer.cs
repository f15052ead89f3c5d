using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>Something drawn inside the scene's 3D pass, after the meshes, with the camera's matrices in place.</summary>
internal interface ISceneLayer
{
    void Draw(Camera camera);
}
