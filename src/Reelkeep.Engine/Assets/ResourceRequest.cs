using System.Collections;

namespace Reelkeep.Engine;

/// <summary>
/// An asynchronous load by path. The asset is read at the tween point of the frame loop after the request
/// was made (or at once when <see cref="Asset"/> is asked for early); yield the request from a timed routine
/// to wait for it, or poll <see cref="IsDone"/>.
/// </summary>
public sealed class ResourceRequest : IEnumerator
{
    private readonly Func<DataAsset?> load;
    private DataAsset? asset;
    private readonly int requestFrame;

    internal ResourceRequest(string path, Func<DataAsset?> load)
    {
        Path = path;
        this.load = load;
        requestFrame = Runtime.HasCurrent ? Runtime.Current.FrameCount : 0;
        if (Runtime.HasCurrent)
        {
            // Code that polls IsDone instead of yielding the request sees it finish too, paused game or not.
            Tweens.DelayedCall(0f, Complete, ignoreTimeScale: true);
        }
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded asset (null when nothing is stored at <see cref="Path"/>); completes the load if still pending.</summary>
    public DataAsset? Asset
    {
        get
        {
            Complete();
            return asset;
        }
    }

    /// <summary>Runs once when the load finished.</summary>
    public event Action<ResourceRequest>? Completed;

    object? IEnumerator.Current => null;

    // As a routine step: keep waiting until a later frame, then load and end.
    bool IEnumerator.MoveNext()
    {
        if (IsDone)
        {
            return false;
        }

        if (Runtime.HasCurrent && Runtime.Current.FrameCount <= requestFrame)
        {
            return true;
        }

        Complete();
        return false;
    }

    void IEnumerator.Reset()
    {
    }

    private void Complete()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        asset = load();
        Completed?.Invoke(this);
    }
}
