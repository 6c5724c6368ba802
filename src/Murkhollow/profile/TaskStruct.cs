namespace Murkhollow;

/// <summary>One daily task of the account: which task, at which level, its difficulty and whether it is done.</summary>
[Serializable]
public class TaskStruct
{
    public string taskKey;
    public string taskLevelKey;
    public int diff;
    public bool isFinish;

    public TaskStruct()
    {
    }

    public TaskStruct(string taskKey, string taskLevelKey, int diff, bool isFinish)
    {
        this.taskKey = taskKey;
        this.taskLevelKey = taskLevelKey;
        this.diff = diff;
        this.isFinish = isFinish;
    }

    /// <summary>The task has been completed and its reward taken.</summary>
    public bool IsFinish
    {
        get => isFinish;
        set => isFinish = value;
    }

    public override string ToString() => $"{taskKey}/{taskLevelKey} diff {diff}{(isFinish ? " done" : string.Empty)}";
}
