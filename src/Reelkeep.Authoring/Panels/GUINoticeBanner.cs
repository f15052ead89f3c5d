using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game;

namespace Reelkeep.Authoring;

/// <summary>
/// A band across the top of the screen, over every panel, that shows the player's notices one at a time
/// (a save that could not be written, a damaged save that was repaired), each for a few seconds of real time,
/// so a paused game shows them too.
/// </summary>
public class GUINoticeBanner : Behaviour
{
    public Text? NoticeText;
    public SceneObject? Band;
    public float ShowSeconds = 6f;

    [NonSerialized] private float left;

    /// <summary>The notice on screen, or null.</summary>
    public string? Showing { get; private set; }

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (Showing != null)
        {
            left -= Time.UnscaledDeltaTime;
            if (left > 0f)
            {
                return;
            }

            Hide();
        }

        if (PlayerNotices.TryTake(out var message))
        {
            Showing = message;
            left = ShowSeconds;
            if (NoticeText != null)
            {
                NoticeText.Value = message;
            }

            Band?.SetActive(true);
        }
    }

    private void Hide()
    {
        Showing = null;
        Band?.SetActive(false);
    }
}
