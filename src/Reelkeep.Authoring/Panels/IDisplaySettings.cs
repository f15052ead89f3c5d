namespace Reelkeep.Authoring;

/// <summary>
/// The display choice the desktop host applies to its window, with word of each change: the host follows the
/// settings popup without reading the preferences every frame.
/// </summary>
public interface IDisplaySettings
{
    /// <summary>Borderless fullscreen rather than a window; kept for the next start.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Raised after a change, whoever made it (the settings popup, the host's own keys).</summary>
    event Action? Changed;
}
