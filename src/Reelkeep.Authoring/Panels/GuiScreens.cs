using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>What <see cref="GuiBuilder.Build"/> made: the roots, every panel and the pieces tests, tools and the autoplay press.</summary>
public sealed class GuiScreens
{
    public required SceneObject Root { get; init; }

    /// <summary>The band that tells the player what went wrong (a save that could not be written, a repaired save).</summary>
    public GUINoticeBanner? Notice { get; init; }
    public required Canvas Canvas { get; init; }
    public required GUISystem System { get; init; }
    public required GUIManager Manager { get; init; }
    public required EventSystem EventSystem { get; init; }
    public required GUIEventSystemLock Lock { get; init; }
    public required IReadOnlyDictionary<PanelNameID, GUIPanel> Panels { get; init; }
    public required Button TapToStart { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button ContinueButton { get; init; }
    public required Button RestartButton { get; init; }
    public required Button PauseButton { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button PauseMenuButton { get; init; }
    public required Button PauseQuitButton { get; init; }
    public required Button MenuQuitButton { get; init; }
    public required Button WinMenuButton { get; init; }
    public required Button WinQuitButton { get; init; }
    public required Button LoseMenuButton { get; init; }
    public required Button LoseQuitButton { get; init; }

    /// <summary>The empty middle of the win and lose cards, where a summary of the level goes.</summary>
    public required RectTransform WinSummary { get; init; }
    public required RectTransform LoseSummary { get; init; }
    public required Button SettingsCloseButton { get; init; }
    public required GUIGameplayController Hud { get; init; }
    public required SlotMachineAnimation SlotMachine { get; init; }
    public required IReadOnlyList<GUISkillButton> Columns { get; init; }
    public required Text WinLevelText { get; init; }
    public required Text LoseLevelText { get; init; }
    public required GUISettingsController Settings { get; init; }
}
