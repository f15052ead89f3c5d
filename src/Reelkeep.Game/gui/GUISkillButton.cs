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
    private Button? button;
    public SkillSO? currentSkill;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        LockButton(true);
    }

    /// <summary>Whether the button can be pressed now (loaded and not locked).</summary>
    public bool IsReady => button != null && button.Interactable;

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
    }

    public void StartLoadingSkill() => StartCoroutine(AnimateSkillTimer());

    /// <summary>Stops any loading timer; locked buttons cannot be pressed and show no frame.</summary>
    public void LockButton(bool lockBtn)
    {
        StopAllCoroutines();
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

    private IEnumerator AnimateSkillTimer()
    {
        float timer = 0f;
        float length = currentSkill != null ? currentSkill.LoadingTime : 0f;
        while (timer < length)
        {
            timer += Time.DeltaTime;
            if (LoadingFillImage != null)
            {
                LoadingFillImage.FillAmount = 1f - timer / length;
            }

            yield return null;
        }

        OnButtonReady();
    }

    private void OnButtonReady()
    {
        if (LoadingFillImage != null)
        {
            LoadingFillImage.FillAmount = 0f;
        }

        LockButton(false);
    }

    private void StopLoading() => StopAllCoroutines();
}
