namespace Reelkeep.Engine;

/// <summary>
/// Plays one legacy clip on its object's transforms (a pulse, a bob). <see cref="Play"/> starts the default
/// clip from its beginning, also while it is already playing; a one-shot clip holds its last pose at the end.
/// Time runs on the scaled frame clock.
/// </summary>
public sealed class LegacyAnimation : Component
{
    /// <summary>The default clip.</summary>
    public LegacyClip? Clip;

    /// <summary>Starts the default clip when the object becomes active.</summary>
    public bool PlayAutomatically;

    [NonSerialized] private bool playing;
    [NonSerialized] private float time;
    [NonSerialized] private int playCount;
    [NonSerialized] private Transform?[]? targets;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the current run of the clip.</summary>
    public float ClipTime => time;

    /// <summary>How many times a clip was started; lets tools and tests tell a restart from a running clip.</summary>
    public int PlayCount => playCount;

    protected internal override void OnEnable()
    {
        if (PlayAutomatically)
        {
            Play();
        }
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            return false;
        }

        playing = true;
        time = 0f;
        playCount++;
        Sample(0f);
        return true;
    }

    public void Stop() => playing = false;

    protected internal override void Update()
    {
        if (!playing || Clip == null)
        {
            return;
        }

        time += Time.DeltaTime;
        float length = MathF.Max(Clip.Length, 1e-4f);
        if (time >= length)
        {
            if (Clip.Loop)
            {
                time %= length;
            }
            else
            {
                time = length;
                playing = false;
            }
        }

        Sample(time);
    }

    /// <summary>Poses the animated transforms at <paramref name="t"/> seconds of the default clip.</summary>
    public void Sample(float t)
    {
        var clip = Clip;
        if (clip == null)
        {
            return;
        }

        if (targets == null || targets.Length != clip.Curves.Count)
        {
            targets = new Transform?[clip.Curves.Count];
            for (int i = 0; i < targets.Length; i++)
            {
                var path = clip.Curves[i].Path;
                targets[i] = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            }
        }

        for (int i = 0; i < targets.Length; i++)
        {
            var tr = targets[i];
            if (tr.IsNullOrDestroyed())
            {
                continue;
            }

            var curve = clip.Curves[i];
            Apply(tr, curve.Property, curve.Evaluate(t));
        }
    }

    private static void Apply(Transform tr, LegacyClipProperty property, float v)
    {
        switch (property)
        {
            case LegacyClipProperty.LocalPositionX:
                tr.LocalPosition = tr.LocalPosition with { X = v };
                break;
            case LegacyClipProperty.LocalPositionY:
                tr.LocalPosition = tr.LocalPosition with { Y = v };
                break;
            case LegacyClipProperty.LocalPositionZ:
                tr.LocalPosition = tr.LocalPosition with { Z = v };
                break;
            case LegacyClipProperty.LocalScaleX:
                tr.LocalScale = tr.LocalScale with { X = v };
                break;
            case LegacyClipProperty.LocalScaleY:
                tr.LocalScale = tr.LocalScale with { Y = v };
                break;
            case LegacyClipProperty.LocalScaleZ:
                tr.LocalScale = tr.LocalScale with { Z = v };
                break;
            case LegacyClipProperty.LocalScaleUniform:
                tr.LocalScale = new System.Numerics.Vector3(v);
                break;
            case LegacyClipProperty.LocalEulerX:
                tr.LocalEulerAngles = tr.LocalEulerAngles with { X = v };
                break;
            case LegacyClipProperty.LocalEulerY:
                tr.LocalEulerAngles = tr.LocalEulerAngles with { Y = v };
                break;
            case LegacyClipProperty.LocalEulerZ:
                tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = v };
                break;
        }
    }
}
