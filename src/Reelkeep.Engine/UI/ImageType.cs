namespace Reelkeep.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rect.</summary>
    Simple = 0,

    /// <summary>Only the part given by the fill amount is drawn.</summary>
    Filled = 1,
}
