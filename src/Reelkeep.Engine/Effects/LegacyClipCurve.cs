namespace Reelkeep.Engine;

/// <summary>One animated channel of a legacy clip: the object it drives (a path of child names below the
/// animated object, "" for the object itself), the channel and its keys in time order.</summary>
public sealed class LegacyClipCurve
{
    public string Path = "";
    public LegacyClipProperty Property;
    public List<ClipKey> Keys = new();

    public float Evaluate(float t)
    {
        var keys = Keys;
        if (keys.Count == 0)
        {
            return 0f;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Value : EngineMath.Lerp(a.Value, b.Value, (t - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }
}
