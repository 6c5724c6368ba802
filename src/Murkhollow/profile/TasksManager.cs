using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The daily tasks: decides when the profile draws a new list, tells the time left until the next drawing, and
/// holds the rules by which the task screens start a task dungeon and settle its result.
/// </summary>
public class TasksManager : BehaviourEx
{
    private static TasksManager __inst;

    /// <summary>The task manager of the game scene, or null before one exists.</summary>
    public static TasksManager Instance => __inst;

    /// <summary>Task row id of the task dungeon being played, or -1; unset, the game's run controller is asked.</summary>
    public static Func<int> CurrentTaskId { get; set; }

    /// <summary>The profile manager the tasks live in; by default the game's.</summary>
    public PlayerManager Player { get; set; }

    private PlayerManager Profile => Player ?? GameManager.Instance?.PlayerManager ?? PlayerManager.Instance;

    private Account4 Account => Profile?.Account;

    protected override void Awake()
    {
        Singleton.Claim(ref __inst, this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    /// <summary>Draws a list when there is none yet, a stored task names a row the tables lack, or the drawing time has passed.</summary>
    public void InitTasks()
    {
        var account = Account;
        if (account == null)
        {
            Log.Error("no profile to draw the daily tasks for");
            return;
        }

        if (account._taskUpdateTime == null || IsMistake() || Clock.Now > account._taskUpdateTime.ToDateTime())
        {
            UpdateTaskList();
        }
    }

    public void UpdateTaskList() => Profile?.UpdateTaskList();

    /// <summary>Some stored task names a task or a task-level row that the tables do not hold.</summary>
    public bool IsMistake()
    {
        foreach (var task in Account?._taskList ?? [])
        {
            if (task == null || !IsExistTasksInfo(task.taskKey) || !IsExistTasksLevelInfo(task.taskLevelKey))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsExistTasksInfo(string key) => HasKey<TaskItemInfo>(key, DataManager.Instance?.TaskListCount ?? 0);

    public static bool IsExistTasksLevelInfo(string key) => HasKey<TaskLevelItemInfo>(key, DataManager.Instance?.TaskLevelCount ?? 0);

    private static bool HasKey<T>(string key, int count) where T : DataInfo
    {
        var data = DataManager.Instance;
        for (int id = 0; id < count; id++)
        {
            if (data.GetData<T>(id)?.key == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The time left until the next drawing as hh:mm:ss; when it has come, the list is drawn and "RefreshAllTasks"
    /// raised, and the (negative) time computed before the drawing is returned. A day or more gives only the days.
    /// </summary>
    public string RefreshTime()
    {
        var account = Account;
        if (account == null)
        {
            return string.Empty;
        }

        var at = account._taskUpdateTime?.ToDateTime() ?? Clock.Now;
        var span = at - Clock.Now;
        if (span <= TimeSpan.Zero)
        {
            UpdateTaskList();
            GameEventDispatcher.Instance?.Call(EventNames.RefreshAllTasks, new EventArgs());
        }

        string text = span.ToString("c", CultureInfo.InvariantCulture);
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? text : text.Substring(0, dot);
    }

    /// <summary>The list's task at <paramref name="index"/>; an index beyond the list is logged and gives null.</summary>
    public TaskStruct GetTaskStructByIndex(int index)
    {
        var list = Account?._taskList;
        if (list == null || index < 0 || index >= list.Count)
        {
            Log.Error("input index is wrong");
            return null;
        }

        return list[index];
    }

    /// <summary>The task row of the task dungeon being played, or null when none is.</summary>
    public TaskItemInfo GetCurrentTaskInfo()
    {
        int id = CurrentTaskId?.Invoke() ?? GameManager.Instance?.LevelManager?.Quest?.TaskId ?? -1;
        return id < 0 ? null : DataLookup.GetData<TaskItemInfo>(id);
    }

    /// <summary>Every task of the list is finished (an empty list counts as all finished).</summary>
    public bool IsFinishAllTasks()
    {
        foreach (var task in Account?._taskList ?? [])
        {
            if (task != null && !task.IsFinish)
            {
                return false;
            }
        }

        return true;
    }

    // ---- Playing a task ----

    /// <summary>The task is open and the profile holds the entry fee in shards of the task dungeon's kind.</summary>
    public bool CanStartTask(TaskStruct task)
    {
        var account = Account;
        if (task == null || task.IsFinish || account == null)
        {
            return false;
        }

        var level = DataLookup.GetDataByKey<TaskLevelItemInfo>(task.taskLevelKey);
        return level != null && DataLookup.GetId<TaskItemInfo>(task.taskKey) >= 0
            && account.GetShardCount(level.shardType) >= level.shardCount;
    }

    /// <summary>Takes the entry fee and raises "EnterTasksDungeon" (level id, start floor, task id); false when the task cannot start.</summary>
    public bool StartTask(TaskStruct task)
    {
        if (!CanStartTask(task))
        {
            return false;
        }

        var level = DataLookup.GetDataByKey<TaskLevelItemInfo>(task.taskLevelKey);
        Account.AddShard(level.shardType, -level.shardCount);

        // The fee is written at once: closing the game inside the task dungeon must not give it back.
        Profile.SaveDocument(Profile.Cloud, null);
        GameEventDispatcher.Instance?.Call(
            EventNames.EnterTasksDungeon,
            new EventArgs3Int(DataLookup.GetId<LevelInfo>(level.questWorld), level.startDisplayLevel, DataLookup.GetId<TaskItemInfo>(task.taskKey)));
        return true;
    }

    /// <summary>Settles the task of the task dungeon being played (see <see cref="SettleTask"/>).</summary>
    public bool SettleCurrentTask(bool endedNormally, int count)
    {
        var row = GetCurrentTaskInfo();
        return row != null && SettleTask(Profile?.GetTaskByKey(row.key), endedNormally, count);
    }

    /// <summary>
    /// Settles a task dungeon: won when it ended normally with at least the target count; the task is then marked
    /// finished and its reward paid (coins, or shards of the reward's kind). A lost task stays open, its fee spent.
    /// </summary>
    public bool SettleTask(TaskStruct task, bool endedNormally, int count)
    {
        var profile = Profile;
        var account = Account;
        if (task == null || task.IsFinish || account == null)
        {
            return false;
        }

        var row = DataLookup.GetDataByKey<TaskItemInfo>(task.taskKey);
        var level = DataLookup.GetDataByKey<TaskLevelItemInfo>(task.taskLevelKey);
        if (row == null || level == null || !endedNormally || count < row.targetCount)
        {
            return false;
        }

        profile.SetTaskStateByKey(task.taskKey, true);
        var rewards = level.reward ?? [];
        if (row.rewardType == RewardType.Coin && rewards.Length > (int)RewardType.Coin)
        {
            profile.ChangeCoinAtOther(rewards[(int)RewardType.Coin].val);
        }
        else if (row.rewardType == RewardType.Shards && rewards.Length > (int)RewardType.Shards)
        {
            var reward = rewards[(int)RewardType.Shards];
            account.AddShard(reward.key, reward.val);
        }

        profile.SaveDocument(profile.Cloud, null);
        return true;
    }
}
