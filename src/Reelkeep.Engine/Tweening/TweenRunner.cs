namespace Reelkeep.Engine;

/// <summary>Steps all live tweens once per frame: game-time ones by the scaled frame time, the others by real time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();
    private readonly Stack<Tween> free = new();
    private bool updating;

    // Handle-free tweens handed out and not back yet, and the most at once so far.
    private int rented;
    private int mostRented;

    // The most tweens listed at once so far: the lists only grow between two updates.
    private int mostActive;
    private int mostAdded;

    internal Tween Rent()
    {
        var t = free.Count > 0 ? free.Pop() : new Tween(0f);
        if (++rented > mostRented)
        {
            mostRented = rented;
        }

        return t;
    }

    /// <summary>
    /// For a moment outside play (a level's start): room for a quarter more handle-free tweens at once, and four,
    /// than the most so far, so that a busier moment than any before makes none in the middle of play.
    /// </summary>
    internal void ReserveHeadroom()
    {
        int want = Headroom.Over(mostRented);
        while (free.Count + rented < want)
        {
            free.Push(new Tween(0f));
        }

        active.EnsureCapacity(Headroom.Over(mostActive + mostAdded));
        added.EnsureCapacity(Headroom.Over(mostAdded));
    }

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
        mostActive = Math.Max(mostActive, active.Count);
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
                    rented--;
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
            mostAdded = Math.Max(mostAdded, added.Count);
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
        rented = 0;
    }
}
