using System.Collections;
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>
/// The reels: three strips seen through a mask scroll three linear passes and one eased pass each, the
/// second and third starting later; the third's stop re-opens input and starts the offered skills loading.
/// </summary>
public class SlotMachineAnimation : Behaviour
{
    public RectMask? RectMask;
    public float AnimTime = 1f;
    public float columnDelay = 0.25f;
    public AnimationCurve? AnimationCurve;
    public RectTransform? c1RT;
    public RectTransform? c2RT;
    public RectTransform? c3RT;
    public float firstSlotPosY;
    public float lastSlotPosY;
    public CanvasGroup? SlotCG;

    private const float MaskPadding = 35f;
    private const int MaskSoftness = 100;

    protected override void Awake() => SlotCG = GetComponent<CanvasGroup>();

    public void PlaySlotAnimation()
    {
        if (RectMask != null)
        {
            RectMask.Padding = Vector4.Zero;
            RectMask.Softness = new Vector2Int(0, MaskSoftness);
        }

        if (SlotCG != null)
        {
            SlotCG.Interactable = false;
        }

        GameAudio.Play(SoundId.ReelSpin);
        StartCoroutine(ColumnAnim(c1RT, 0f, false));
        StartCoroutine(ColumnAnim(c2RT, columnDelay, false));
        StartCoroutine(ColumnAnim(c3RT, 2f * columnDelay, true));
    }

    private IEnumerator ColumnAnim(RectTransform? cRT, float delay, bool last)
    {
        float p = 0.2f * AnimTime;
        float x = cRT != null ? cRT.AnchoredPosition.X : 0f;
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        for (int pass = 0; pass < 3; pass++)
        {
            float timer = 0f;
            while (timer < p)
            {
                timer += Time.DeltaTime;
                SetStrip(cRT, x, Clamp01(Fraction(timer, p)));
                yield return null;
            }
        }

        // The last pass slows into place along the authored curve.
        float eased = 0f;
        while (eased < p)
        {
            eased += Time.DeltaTime;
            float t = Fraction(eased, p);
            SetStrip(cRT, x, Clamp01(AnimationCurve != null ? AnimationCurve.Evaluate(t) : t));
            yield return null;
        }

        GameAudio.Play(SoundId.ReelStop);
        if (!last)
        {
            yield break;
        }

        if (SlotCG != null)
        {
            SlotCG.Interactable = true;
        }

        GUIGameplayController.instance.OnSlotAnimationDone();

        // The window narrows and its soft edges harden as the skills begin to load.
        float maskTimer = 0f;
        while (maskTimer < p)
        {
            maskTimer += Time.DeltaTime;
            float t = Clamp01(Fraction(maskTimer, p));
            if (RectMask != null)
            {
                float d = MaskPadding * t;
                RectMask.Padding = new Vector4(0f, d, 0f, d);
                RectMask.Softness = new Vector2Int(0, (int)MathF.Round(MaskSoftness * (1f - t), MidpointRounding.ToEven));
            }

            yield return null;
        }
    }

    private void SetStrip(RectTransform? cRT, float x, float t)
    {
        if (cRT != null)
        {
            cRT.AnchoredPosition = new Vector2(x, firstSlotPosY + (lastSlotPosY - firstSlotPosY) * t);
        }
    }

    // A zero-length pass jumps straight to its end.
    private static float Fraction(float timer, float p) => p > 0f ? timer / p : 1f;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
