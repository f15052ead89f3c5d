using System.Globalization;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// The settings popup's toggles and the sound's volume sliders: each press flips, cycles or moves one stored
/// setting and shows it again (the keys M and N that mute the sound and minus and plus that step the master
/// volume are shown here too).
/// </summary>
public class GUISettingsController : Behaviour
{
    /// <summary>The master volume's row has a label where the others have their mute.</summary>
    public const string MasterLabel = "Volume";

    public Text? DamageNumbersText;
    public Text? FullscreenText;
    public Text? UiScaleText;
    public Canvas? Canvas;
    public VolumeRow? Master;
    public VolumeRow? Music;
    public VolumeRow? Effects;

    [NonSerialized] private int shownAudioVersion = -1;

    /// <summary>A sound category's mute label, slider track, fill and percentage.</summary>
    public sealed class VolumeRow
    {
        public Text? MuteText;
        public RectTransform? Track;
        public Image? Fill;
        public Text? ValueText;
    }

    [NonSerialized] private int appliedWidth;
    [NonSerialized] private int appliedHeight;

    protected override void Awake()
    {
        ApplyUiScale();
        Refresh();
    }

    public void UI_OnToggleDamageNumbers()
    {
        GuiSettings.DamageNumbers = !GuiSettings.DamageNumbers;
        Refresh();
    }

    public void UI_OnToggleFullscreen()
    {
        GuiSettings.Fullscreen = !GuiSettings.Fullscreen;
        Refresh();
    }

    public void UI_OnCycleUiScale()
    {
        float max = GuiSettings.MaxUiScale(Screen.Width, Screen.Height);
        GuiSettings.UiScale = GuiSettings.NextUiScale(MathF.Min(GuiSettings.UiScale, max), max);
        ApplyUiScale();
        Refresh();
    }

    public void UI_OnToggleMusic()
    {
        AudioSettings.MusicOn = !AudioSettings.MusicOn;
        Refresh();
    }

    public void UI_OnToggleEffects()
    {
        AudioSettings.EffectsOn = !AudioSettings.EffectsOn;
        Refresh();
    }

    public void UI_OnMasterDown() => SetMaster(AudioSettings.Stepped(AudioSettings.MasterVolume, -1));

    public void UI_OnMasterUp() => SetMaster(AudioSettings.Stepped(AudioSettings.MasterVolume, 1));

    /// <summary>A press on the master volume's track sets it at the point pressed.</summary>
    public void UI_OnMasterBar() => SetMaster(AtPointer(Master, AudioSettings.MasterVolume));

    public void UI_OnMusicDown() => SetMusic(AudioSettings.Stepped(AudioSettings.MusicVolume, -1));

    public void UI_OnMusicUp() => SetMusic(AudioSettings.Stepped(AudioSettings.MusicVolume, 1));

    public void UI_OnEffectsDown() => SetEffects(AudioSettings.Stepped(AudioSettings.EffectsVolume, -1));

    public void UI_OnEffectsUp() => SetEffects(AudioSettings.Stepped(AudioSettings.EffectsVolume, 1));

    /// <summary>A press on the music slider's track sets the volume at the point pressed.</summary>
    public void UI_OnMusicBar() => SetMusic(AtPointer(Music, AudioSettings.MusicVolume));

    public void UI_OnEffectsBar() => SetEffects(AtPointer(Effects, AudioSettings.EffectsVolume));

    public void UI_OnPreShowEvent() => Refresh();

    /// <summary>The volume under the pointer on a row's track, on the step grid; <paramref name="fallback"/> off the track.</summary>
    public static float AtPointer(VolumeRow? row, float fallback)
    {
        if (row?.Track == null)
        {
            return fallback;
        }

        var r = row.Track.WorldRect;
        float x = Input.PointerPosition.X;
        if (r.Width <= 0f || x < r.X || x > r.X + r.Width)
        {
            return fallback;
        }

        return AudioSettings.Stepped((x - r.X) / r.Width, 0);
    }

    private void SetMaster(float volume)
    {
        AudioSettings.MasterVolume = volume;
        Refresh();
    }

    private void SetMusic(float volume)
    {
        AudioSettings.MusicVolume = volume;
        Refresh();
    }

    private void SetEffects(float volume)
    {
        AudioSettings.EffectsVolume = volume;
        Refresh();
    }

    /// <summary>A resized window (fullscreen, a dragged edge) may take more or less of the chosen scale.</summary>
    protected override void Update()
    {
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight)
        {
            ApplyUiScale();
            Refresh();
        }
        else if (shownAudioVersion != AudioSettings.Version)
        {
            Refresh();
        }
    }

    private void ApplyUiScale()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        if (Canvas != null)
        {
            Canvas.ScaleMultiplier = GuiSettings.EffectiveUiScale(Screen.Width, Screen.Height);
        }
    }

    private void Refresh()
    {
        shownAudioVersion = AudioSettings.Version;
        Show(Master, MasterLabel, true, AudioSettings.MasterVolume);
        Show(Music, "Music", AudioSettings.MusicOn, AudioSettings.MusicVolume);
        Show(Effects, "Effects", AudioSettings.EffectsOn, AudioSettings.EffectsVolume);
        if (DamageNumbersText != null)
        {
            DamageNumbersText.Value = "Damage numbers: " + (GuiSettings.DamageNumbers ? "on" : "off");
        }

        if (FullscreenText != null)
        {
            FullscreenText.Value = "Fullscreen: " + (GuiSettings.Fullscreen ? "on" : "off");
        }

        if (UiScaleText != null)
        {
            float shown = GuiSettings.EffectiveUiScale(Screen.Width, Screen.Height);
            UiScaleText.Value = "UI scale: " + (shown * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }

    private static void Show(VolumeRow? row, string name, bool on, float volume)
    {
        if (row == null)
        {
            return;
        }

        if (row.MuteText != null)
        {
            row.MuteText.Value = name + ": " + (on ? "on" : "off");
        }

        if (row.Fill != null)
        {
            row.Fill.FillAmount = volume;
            row.Fill.Color = on ? new Color(1f, 0.757f, 0.027f) : new Color(0.45f, 0.45f, 0.5f);
        }

        if (row.ValueText != null)
        {
            row.ValueText.Value = (volume * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        }
    }
}
