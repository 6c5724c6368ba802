namespace Murkhollow.Engine;

/// <summary>Work that finishes over several frames (scene loads and unloads, asset loads).</summary>
public class AsyncOperation
{
    public float Progress { get; protected internal set; }

    public bool IsDone { get; protected internal set; }

    /// <summary>Raised once, when the operation is done.</summary>
    public event Action<AsyncOperation> Completed;

    protected internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
