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
            string text = GUIGameplayController.instance.EffectOf(currentSkill).ValueText;
            if (text != EffectText.Value)
            {
                EffectText.Value = text;
            }
        }
    }

    public void StartLoadingSkill() => StartCoroutine(AnimateSkillTimer());

    /// <summary>Stops any loading timer; locked buttons cannot be pressed and show no frame.</summary>
    public void LockButton(bool lockBtn)
    {
        StopAllCoroutines();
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

    private IEnumerator AnimateSkillTimer()
    {
        IsLoading = true;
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
        IsLoading = false;
        if (LoadingFillImage != null)
        {
            LoadingFillImage.FillAmount = 0f;
        }

        LockButton(false);
    }

    private void StopLoading() => StopAllCoroutines();
}
