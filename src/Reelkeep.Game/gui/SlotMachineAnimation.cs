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
        StartColumn(c1RT, 0f, false);
        StartColumn(c2RT, columnDelay, false);
        StartColumn(c3RT, 2f * columnDelay, true);
    }

    // Column runs that are over wait here for the next spin, so a spin allocates nothing once warmed up. A run
    // stopped from outside (the machine switched off) is left to the collector.
    private readonly Stack<ColumnRun> freeRuns = new();

    private void StartColumn(RectTransform? cRT, float delay, bool last)
    {
        var run = freeRuns.Count > 0 ? freeRuns.Pop() : new ColumnRun(this);
        run.Begin(cRT, delay, last);
        StartRoutine(run);
    }

    /// <summary>
    /// One column's spin: a wait for its delay, three linear passes, one eased pass along the authored curve, then
    /// for the last column the input re-opens, the skills start loading and the window narrows.
    /// </summary>
    private sealed class ColumnRun : IEnumerator
    {
        private readonly SlotMachineAnimation machine;
        private RectTransform? cRT;
        private float delay;
        private bool last;
        private Step step;
        private float p;
        private float x;
        private int pass;
        private float timer;
        private WaitForSeconds? wait;

        public ColumnRun(SlotMachineAnimation machine) => this.machine = machine;

        private enum Step
        {
            Start,
            Linear,
            Eased,
            Mask,
            Over,
        }

        public object? Current { get; private set; }

        public void Begin(RectTransform? column, float startDelay, bool lastColumn)
        {
            cRT = column;
            delay = startDelay;
            last = lastColumn;
            step = Step.Start;
            Current = null;
        }

        public bool MoveNext()
        {
            var m = machine;
            switch (step)
            {
                case Step.Start:
                    p = 0.2f * m.AnimTime;
                    x = cRT != null ? cRT.AnchoredPosition.X : 0f;
                    pass = 0;
                    timer = 0f;
                    step = Step.Linear;
                    if (delay > 0f)
                    {
                        if (wait == null || wait.Seconds != delay)
                        {
                            wait = new WaitForSeconds(delay);
                        }

                        Current = wait;
                        return true;
                    }

                    goto case Step.Linear;

                case Step.Linear:
                    while (pass < 3)
                    {
                        if (timer < p)
                        {
                            timer += Time.DeltaTime;
                            m.SetStrip(cRT, x, Clamp01(Fraction(timer, p)));
                            Current = null;
                            return true;
                        }

                        pass++;
                        timer = 0f;
                    }

                    // The last pass slows into place along the authored curve.
                    step = Step.Eased;
                    timer = 0f;
                    goto case Step.Eased;

                case Step.Eased:
                    if (timer < p)
                    {
                        timer += Time.DeltaTime;
                        float t = Fraction(timer, p);
                        m.SetStrip(cRT, x, Clamp01(m.AnimationCurve != null ? m.AnimationCurve.Evaluate(t) : t));
                        Current = null;
                        return true;
                    }

                    GameAudio.Play(SoundId.ReelStop);
                    if (!last)
                    {
                        return End();
                    }

                    if (m.SlotCG != null)
                    {
                        m.SlotCG.Interactable = true;
                    }

                    step = Step.Mask;
                    timer = 0f;
                    GUIGameplayController.instance.OnSlotAnimationDone();
                    goto case Step.Mask;

                case Step.Mask:
                    // The window narrows and its soft edges harden as the skills begin to load.
                    if (timer < p)
                    {
                        timer += Time.DeltaTime;
                        float t = Clamp01(Fraction(timer, p));
                        if (m.RectMask != null)
                        {
                            float d = MaskPadding * t;
                            m.RectMask.Padding = new Vector4(0f, d, 0f, d);
                            m.RectMask.Softness = new Vector2Int(0, (int)MathF.Round(MaskSoftness * (1f - t), MidpointRounding.ToEven));
                        }

                        Current = null;
                        return true;
                    }

                    return End();

                default:
                    return false;
            }
        }

        public void Reset() => step = Step.Start;

        private bool End()
        {
            step = Step.Over;
            Current = null;
            cRT = null;
            machine.freeRuns.Push(this);
            return false;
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
