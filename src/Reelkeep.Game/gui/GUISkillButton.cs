using System.Collections;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>One skill button of the slot machine with its loading timer: locked → loading → ready → picked.</summary>
public class GUISkillButton : Behaviour
{
    public Image? FrameImage;
    public Image? SkillImage;
    public Image? LoadingFillImage;
    public Text? SkillNameText;

    /// <summary>What the pick does: the value now and after it ("0.80 s → 0.72 s"), or that it is at its limit.</summary>
    public Text? EffectText;
    private Button? button;
    public SkillSO? currentSkill;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        LockButton(true);
    }

    /// <summary>Whether the button can be pressed now (loaded and not locked).</summary>
    public bool IsReady => button != null && button.Interactable;

    /// <summary>Whether the offered skill is still loading (it will become ready by itself).</summary>
    public bool IsLoading { get; private set; }

    public void SetButton(SkillSO skill)
    {
        if (SkillImage != null)
        {
            SkillImage.Sprite = skill.SkillIcon;
        }

        if (SkillNameText != null)
        {
            SkillNameText.Value = skill.Name;
        }

        if (LoadingFillImage != null)
        {
            LoadingFillImage.FillAmount = 0f;
        }

        currentSkill = skill;
        RefreshEffect();
    }

    /// <summary>Rewrites the effect line for the skill on the button and the values as they are now.</summary>
    public void RefreshEffect()
    {
        if (EffectText != null && currentSkill != null)
        {
            // Written into the label's own storage: the values move with every pick and every hit on the castle.
            EffectText.SetChars(GUIGameplayController.instance.EffectValueChars(currentSkill, stackalloc char[SkillEffect.TextLength]));
        }
    }

    public void StartLoadingSkill()
    {
        // The timer's run is reused once it is over or this button stopped it; one stopped from outside (the
        // button switched off) may still be known to the scheduler and is left to the collector.
        if (timerRun == null || !timerRun.Free)
        {
            timerRun = new LoadingRun(this);
        }

        timerRun.Begin();
        StartRoutine(timerRun);
    }

    private LoadingRun? timerRun;

    /// <summary>Stops any loading timer; locked buttons cannot be pressed and show no frame.</summary>
    public void LockButton(bool lockBtn)
    {
        StopAllCoroutines();
        if (timerRun != null)
        {
            timerRun.Free = true;
        }

        IsLoading = false;
        if (button != null)
        {
            button.Interactable = !lockBtn;
        }

        if (FrameImage != null)
        {
            FrameImage.Enabled = !lockBtn;
        }
    }

    public void OnSkillButtonClick()
    {
        if (currentSkill != null)
        {
            GUIGameplayController.instance.OnSkillClick(currentSkill);
        }
    }

    /// <summary>The loading timer: the fill drains over the skill's loading time, then the button is ready.</summary>
    private sealed class LoadingRun : IEnumerator
    {
        private readonly GUISkillButton button;
        private bool started;
        private float timer;
        private float length;

        public LoadingRun(GUISkillButton button) => this.button = button;

        /// <summary>Neither running nor known to the scheduler: it can be started again.</summary>
        public bool Free { get; set; } = true;

        public object? Current => null;

        public void Begin()
        {
            Free = false;
            started = false;
        }

        public bool MoveNext()
        {
            var b = button;
            if (!started)
            {
                started = true;
                b.IsLoading = true;
                timer = 0f;
                length = b.currentSkill != null ? b.currentSkill.LoadingTime : 0f;
            }

            if (timer < length)
            {
                timer += Time.DeltaTime;
                if (b.LoadingFillImage != null)
                {
                    b.LoadingFillImage.FillAmount = 1f - timer / length;
                }

                return true;
            }

            Free = true;
            b.OnButtonReady();
            return false;
        }

        public void Reset() => started = false;
    }

    private void OnButtonReady()
    {
        IsLoading = false;
        if (LoadingFillImage != null)
        {
            LoadingFillImage.FillAmount = 0f;
        }

        LockButton(false);
    }

    private void StopLoading() => StopAllCoroutines();
}
