using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game;

/// <summary>Blocks all user-interface input for a moment after a button press, so one tap acts once.</summary>
public class GUIEventSystemLock : Behaviour
{
    public static GUIEventSystemLock? instance;

    public float lockTimer = 0.2f;
    public bool locked;
    private EventSystem? es;

    static GUIEventSystemLock() => EngineReset.Register(static () => instance = null);

    protected override void Awake()
    {
        if (instance.IsNullOrDestroyed())
        {
            instance = this;
        }
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }

        es = GetComponent<EventSystem>();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void LockForTime()
    {
        if (locked)
        {
            return;
        }

        locked = true;
        SetInput(false);
        // On reused storage: every tap of the slot machine's cards comes here.
        Tweens.DelayedCall(lockTimer, static (lockObj, _, _) => ((GUIEventSystemLock)lockObj!).Unlock(), this, null, 0);
    }

    public void Unlock()
    {
        locked = false;
        SetInput(true);
    }

    internal void Lock()
    {
        locked = true;
        SetInput(false);
    }

    private void SetInput(bool on)
    {
        if (es.IsAlive())
        {
            es.Enabled = on;
        }
    }
}
