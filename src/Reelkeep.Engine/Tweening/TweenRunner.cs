namespace Reelkeep.Engine;

/// <summary>Steps all live tweens once per frame: game-time ones by the scaled frame time, the others by real time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();
    private readonly Stack<Tween> free = new();
    private bool updating;

    internal Tween Rent() => free.Count > 0 ? free.Pop() : new Tween(0f);

    public int Count => active.Count + added.Count;

    internal void Add(Tween t)
    {
        if (updating)
        {
            added.Add(t);
        }
        else
        {
            active.Add(t);
        }
    }

    internal void Update(float scaledDt, float unscaledDt)
    {
        updating = true;
        try
        {
            int w = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                bool alive;
                try
                {
                    alive = t.Step(t.IgnoreTimeScale ? unscaledDt : scaledDt);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    t.Kill();
                    alive = false;
                }

                if (alive)
                {
                    active[w++] = t;
                }
                else if (t.Recyclable)
                {
                    t.Recycle();
                    free.Push(t);
                }
            }

            active.RemoveRange(w, active.Count - w);
        }
        finally
        {
            updating = false;
        }

        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        foreach (var list in new[] { active, added })
        {
            foreach (var t in list)
            {
                if (t.IsActive && (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId)))
                {
                    t.Kill(complete);
                    n++;
                }
            }
        }

        return n;
    }

    internal void Clear()
    {
        active.Clear();
        added.Clear();
    }
}
