namespace Reelkeep.Engine;

/// <summary>The transform channel a legacy clip curve drives.</summary>
public enum LegacyClipProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>All three scale axes at once, by the same factor.</summary>
    LocalScaleUniform,
    LocalEulerX,
    LocalEulerY,
    LocalEulerZ,
}
