namespace Murkhollow;

/// <summary>
/// The progress of a daily task during its task dungeon: the floor reached, the count towards the target and
/// whether the dungeon's finishing card was reached.
/// </summary>
public class QuestManager
{
    private readonly int _taskId;
    private int _level;
    private int _count;
    private bool _isNormal;

    public TasksType taskType;
    public int[] targetIds = [];

    public QuestManager(int id, int level, int count)
    {
        _taskId = id;
        _level = level;
        _count = count;
        _isNormal = false;
        InitInfo(id);
    }

    public int TaskId => _taskId;

    public int Level => _level;

    public int Count => _count;

    public bool IsNormal => _isNormal;

    public TasksType Type => taskType;

    public IReadOnlyList<int> TargetIds => targetIds;

    /// <summary>Reads what the task counts and the ids that count towards it.</summary>
    public void InitInfo(int taskid)
    {
        var task = DataManager.Instance?.GetData<TaskItemInfo>(taskid);
        if (task == null)
        {
            Log.Error("can not find task {0}", taskid);
            targetIds = [];
            return;
        }

        taskType = task.targetType;
        var keys = task.targetId ?? [];
        targetIds = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            switch (taskType)
            {
                case TasksType.MonsterTask:
                    targetIds[i] = DataLookup.GetId<MonsterInfo>(keys[i]);
                    break;
                case TasksType.EventTask:
                    targetIds[i] = DataLookup.GetId<CardInfo>(keys[i]);
                    break;
                case TasksType.ItemTask:
                    targetIds[i] = DataLookup.GetId<InventoryItemInfo>(keys[i]);
                    break;
                default:
                    Log.Error("targetType is wrong");
                    break;
            }
        }
    }

    public void SetTasksLevel(int val) => _level += val;

    public void AddCount(int val)
    {
        _count = Math.Max(0, _count + val);
        GameEventDispatcher.Instance?.Call(EventNames.RefreshTasksCount, new EventArgs());
    }

    public void SetIsNormal() => _isNormal = true;

    /// <summary>Counts num towards the task when the kind and the id are the task's; an id listed twice counts once.</summary>
    public void SetCount(TasksType type, int id, int num, bool isAdd)
    {
        if (type != taskType || Array.IndexOf(targetIds, id) < 0)
        {
            return;
        }

        AddCount(isAdd ? num : -num);
    }
}
