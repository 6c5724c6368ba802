namespace Murkhollow;

/// <summary>The newest version of the profile, the one the game keeps live: adds the daily task list and its refresh time.</summary>
[Serializable]
public class Account4 : Account3
{
    public List<TaskStruct> _taskList = new List<TaskStruct>();
    public SerializableTime _taskUpdateTime;

    public Account4()
    {
    }

    public Account4(Account source)
        : base(source)
    {
    }

    protected internal Account4(bool newProfile)
        : base(newProfile)
    {
    }

    public override void Copy(Account other)
    {
        base.Copy(other);
        if (other is Account4 next)
        {
            next._taskList = _taskList;
            next._taskUpdateTime = _taskUpdateTime;
        }
    }

    internal override void RepairAfterLoad()
    {
        base.RepairAfterLoad();
        _taskList ??= new List<TaskStruct>();
    }

    public override Account Upgrade() => this;
}
