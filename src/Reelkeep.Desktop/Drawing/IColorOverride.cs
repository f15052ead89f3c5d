using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>Changes the colour a renderer is drawn with this frame, without touching the renderer itself.</summary>
internal interface IColorOverride
{
    Color Apply(MeshRenderer renderer, Color color);
}
