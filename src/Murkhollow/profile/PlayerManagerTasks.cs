using Murkhollow.Engine;

namespace Murkhollow;

// The daily task list kept in the profile: the drawing of three tasks, one of each kind, and task lookups.
public partial class PlayerManager
{
    /// <summary>The first task of the list with that task key, else null.</summary>
    public TaskStruct GetTaskByKey(string taskkey)
    {
        foreach (var task in _account?._taskList ?? [])
        {
            if (task != null && task.taskKey == taskkey)
            {
                return task;
            }
        }

        return null;
    }

    /// <summary>Marks the task finished or open again; a key that is not in the list is logged.</summary>
    public void SetTaskStateByKey(string key, bool state)
    {
        var task = GetTaskByKey(key);
        if (task == null)
        {
            Log.Error("can not find task {0}", key);
            return;
        }

        task.IsFinish = state;
    }

    /// <summary>
    /// Draws today's three tasks (items, events, monsters), harder the more heroes are unlocked, sets the next drawing
    /// to the coming 03:00 and writes the local document.
    /// </summary>
    public void UpdateTaskList()
    {
        if (_account == null)
        {
            return;
        }

        var list = _account._taskList ??= new List<TaskStruct>();
        list.Clear();
        int heroes = _account._unlockedArtifactSet?.Count ?? 0;
        int lo = (heroes + 2) / 2;
        int hi = heroes + 1;
        var data = DataManager.Instance;
        int rows = data?.TaskListCount ?? 0;
        for (int kind = 0; kind <= (int)TasksType.MonsterTask; kind++)
        {
            int diff = Engine.Random.Range(lo, hi + 1);
            var candidates = new List<TaskItemInfo>();
            for (int id = 0; id < rows; id++)
            {
                var row = data.GetData<TaskItemInfo>(id);
                if (row != null && (int)row.targetType == kind && row.progressMin <= diff && diff <= row.progressMax)
                {
                    candidates.Add(row);
                }
            }

            var level = data?.GetTasksLeveInfoByDiff(diff);
            if (candidates.Count == 0 || level == null)
            {
                Log.Error("no daily task of kind {0} for difficulty {1}", (TasksType)kind, diff);
                continue;
            }

            var picked = candidates[Engine.Random.Range(0, candidates.Count)];
            list.Add(new TaskStruct(picked.key, level.key, diff, false));
        }

        _account._taskUpdateTime = new SerializableTime(NextDrawing(Clock.Now));

        // The list is written to the local document even while the cloud is the store.
        if (!AccountIOHandler.SerializeToFile(_account, DocPath))
        {
            Log.Error("failed to save the profile to {0}", DocPath);
        }
    }

    /// <summary>Today at the refresh hour when it has not come yet, else tomorrow at that hour.</summary>
    public static DateTime NextDrawing(DateTime now)
    {
        var today = now.Date.AddHours(GameConstant.refreshTime);
        return now.Hour < GameConstant.refreshTime ? today : today.AddDays(1);
    }
}
