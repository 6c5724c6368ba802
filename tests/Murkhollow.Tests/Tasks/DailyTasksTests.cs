/*
 * Checks the daily task list: drawing it, keeping it until three in the morning, and starting,
 * settling and rewarding tasks. The player object draws and stores the list in the account, while
 * TasksManager decides when a new drawing is due and handles fees and results. Each test works on
 * a fresh PlayerFixture profile with a TasksManager attached to it, and moves time with Clock.
 * Reopening the profile shows what was really written to the document.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Tasks;

public sealed class DailyTasksTests : IDisposable
{
    private readonly PlayerFixture _f = new();
    private readonly GameObject _tasksObject;
    private readonly TasksManager _tasks;

    /// <summary>
    /// The profile has to be open before the manager is given its player. The manager keeps that
    /// reference, so tests which reopen the profile assign Player again.
    /// </summary>
    public DailyTasksTests()
    {
        _f.Open();
        _tasksObject = new GameObject("tasks");
        _tasks = _tasksObject.AddComponent<TasksManager>();
        _tasks.Player = _f.Player;
    }

    public void Dispose()
    {
        GameObject.DestroyImmediate(_tasksObject);
        _f.Dispose();
    }

    /// <summary>
    /// Read from the account on each use, so after a reopen it shows the list that was loaded back;
    /// task objects taken earlier have to be fetched again.
    /// </summary>
    private List<TaskStruct> List => _f.Account._taskList;

    /// <summary>
    /// Columns are unlocked heroes, then lowest and highest difficulty. With no heroes only 1 is
    /// drawn, one hero gives 1 to 2, two give 2 to 3 and three give 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 2, 4)]
    public void Three_tasks_one_of_each_kind_are_harder_with_more_heroes(int heroes, int lo, int hi)
    {
        // The number of unlocked artifact sets is what counts as heroes here; the names only have
        // to differ.
        for (int i = 0; i < heroes; i++)
        {
            _f.Account._unlockedArtifactSet.Add("set" + i);
        }

        var seen = new HashSet<int>();
        // The draw is random, so forty fixed seeds are tried. That keeps the test repeatable and
        // gives each difficulty in the range a chance to turn up.
        for (int seed = 0; seed < 40; seed++)
        {
            Murkhollow.Engine.Random.InitState(seed);
            _f.Player.UpdateTaskList();
            Assert.Equal(3, List.Count);
            var kinds = List.Select(t => _f.Data.GetData<TaskItemInfo>(_f.Id<TaskItemInfo>(t.taskKey)).targetType);
            Assert.Equal([TasksType.ItemTask, TasksType.EventTask, TasksType.MonsterTask], kinds);
            foreach (var task in List)
            {
                var row = _f.Data.GetData<TaskItemInfo>(_f.Id<TaskItemInfo>(task.taskKey));
                Assert.InRange(task.diff, lo, hi);
                // The drawn difficulty must also lie within the row's own progress limits, so a
                // task is not offered at a level it was not written for.
                Assert.InRange(task.diff, row.progressMin, row.progressMax);
                Assert.Equal("tl" + task.diff, task.taskLevelKey);
                Assert.False(task.IsFinish);
                seen.Add(task.diff);
            }
        }

        // Goes beyond the range check above by asking that each value was met at least once: for 2
        // to 4, Range(2, 3) gives 2, 3, 4.
        Assert.Equal(Enumerable.Range(lo, hi - lo + 1), seen.Order());
    }

    /// <summary>
    /// At 02:59 the drawing is one minute away on the same day. At exactly 03:00 it already belongs
    /// to tomorrow, so the limit itself counts as past.
    /// </summary>
    [Theory]
    [InlineData(2, 59, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(23, 30, 1)]
    public void The_next_drawing_is_the_coming_three_o_clock(int hour, int minute, int days)
    {
        var now = new DateTime(2026, 3, 14, hour, minute, 0, DateTimeKind.Local);
        Clock.Set(now);
        _f.Player.UpdateTaskList();
        Assert.Equal(now.Date.AddDays(days).AddHours(3), _f.Account._taskUpdateTime.ToDateTime());
    }

    [Fact]
    public void The_list_is_drawn_at_the_first_start_kept_until_three_and_written_to_the_document()
    {
        Assert.Null(_f.Account._taskUpdateTime);
        _tasks.InitTasks();
        Assert.Equal(3, List.Count);
        var first = List.ToArray();
        // Serves as a marker: a redrawn list would come back unfinished, so the flag shows that
        // the old list was kept even if the same keys were drawn again.
        List[0].IsFinish = true;

        // Closed for the afternoon: the same list comes back.
        _f.Player.SaveDocument(false, null);
        _f.Reopen();
        _tasks.Player = _f.Player;
        Clock.Advance(TimeSpan.FromHours(6));
        _tasks.InitTasks();
        Assert.Equal(first.Select(t => t.taskKey), List.Select(t => t.taskKey));
        Assert.True(List[0].IsFinish);

        // Opened again after three in the morning: a new list.
        _f.Close();
        // One second past the stored time is enough for a new drawing, and the next one moves to
        // three o'clock on the 16th.
        Clock.Set(new DateTime(2026, 3, 15, 3, 0, 1, DateTimeKind.Local));
        _f.Open();
        _tasks.Player = _f.Player;
        _tasks.InitTasks();
        Assert.All(List, t => Assert.False(t.IsFinish));
        Assert.Equal(new DateTime(2026, 3, 16, 3, 0, 0, DateTimeKind.Local), _f.Account._taskUpdateTime.ToDateTime());
    }

    [Fact]
    public void A_task_the_tables_no_longer_hold_forces_a_new_drawing()
    {
        _tasks.InitTasks();
        Assert.False(_tasks.IsMistake());
        // Two separate faults are tried: a task key without a row, then a known task whose level
        // key "tl9" has no row. Either one makes the whole list count as mistaken.
        List[1] = new TaskStruct("gone", "tl1", 1, true);
        Assert.True(_tasks.IsMistake());
        List[1] = new TaskStruct("meet", "tl9", 1, true);
        Assert.True(_tasks.IsMistake());

        _tasks.InitTasks();
        Assert.False(_tasks.IsMistake());
        // The middle slot is the event task, and "meet" comes back there. The planted entry was
        // marked finished, so the cleared flag proves that it was replaced.
        Assert.Equal("meet", List[1].taskKey);
        Assert.False(List[1].IsFinish);
    }

    [Fact]
    public void The_time_left_counts_down_and_draws_when_it_is_over()
    {
        _tasks.InitTasks();
        var refreshed = _f.Listen(EventNames.RefreshAllTasks);
        var next = _f.Account._taskUpdateTime.ToDateTime();

        // 3725.7 seconds are 1 hour, 2 minutes and 5.7 seconds; the fraction is dropped, not
        // rounded.
        Clock.Set(next - TimeSpan.FromSeconds(3725.7));
        Assert.Equal("01:02:05", _tasks.RefreshTime());
        // From one day upwards only the whole days are shown, so 30 hours read as "1".
        Clock.Set(next - TimeSpan.FromHours(30));
        Assert.Equal("1", _tasks.RefreshTime());
        Assert.Empty(refreshed);

        List[0].IsFinish = true;
        Clock.Set(next + TimeSpan.FromSeconds(5));
        // The text is worked out from the old time before the list is redrawn, hence the negative
        // value. The same call draws the list, raises the refresh event once and moves the time on
        // by a day.
        Assert.Equal("-00:00:05", _tasks.RefreshTime());
        Assert.Single(refreshed);
        Assert.False(List[0].IsFinish);
        Assert.Equal(next.AddDays(1), _f.Account._taskUpdateTime.ToDateTime());
    }

    [Fact]
    public void Tasks_by_index_and_by_key()
    {
        _tasks.InitTasks();
        Assert.Same(List[2], _tasks.GetTaskStructByIndex(2));
        // Index 3 is one past the end of the three tasks; it gives null and a log line, not an
        // exception.
        Assert.Null(_tasks.GetTaskStructByIndex(3));
        Assert.True(_f.Log.Has("input index is wrong"));

        Assert.Same(List[1], _f.Player.GetTaskByKey("meet"));
        Assert.Null(_f.Player.GetTaskByKey("nothing"));
        _f.Player.SetTaskStateByKey("meet", true);
        Assert.True(List[1].IsFinish);
    }

    [Fact]
    public void A_task_is_started_for_its_fee_won_at_its_count_and_rewarded()
    {
        Clock.Set(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));
        List.Add(new TaskStruct("meet", "tl1", 1, false));
        List.Add(new TaskStruct("kill", "tl2", 2, false));
        // The next drawing lies an hour ahead, so the two tasks placed by hand are not yet due for
        // replacement.
        _f.Account._taskUpdateTime = new SerializableTime(Clock.Now.AddHours(1));
        var entered = _f.Listen(EventNames.EnterTasksDungeon);
        var meet = List[0];
        var kill = List[1];

        // The fee is 2 shards of "shard1"; a new profile has one.
        Assert.False(_tasks.CanStartTask(meet));
        Assert.False(_tasks.StartTask(meet));
        // One shard and three more make four; the fee of two leaves two. The refused start above
        // took nothing, or the count would be lower.
        _f.Account.AddShard("shard1", 3);
        Assert.True(_tasks.StartTask(meet));
        Assert.Equal(2, _f.Account.GetShardCount("shard1"));
        // The recorded text is cut at the bracket so that only the arguments are compared; the
        // last of them is the row id of the task.
        Assert.Equal(["(-1, 10, " + _f.Id<TaskItemInfo>("meet") + ")"], entered.Select(e => e[e.IndexOf('(')..]).ToArray());

        // The fee is in the document at once.
        _f.Reopen();
        _tasks.Player = _f.Player;
        Assert.Equal(2, _f.Account.GetShardCount("shard1"));
        meet = List[0];
        kill = List[1];

        // Too few meetings, or a run that did not end normally: lost, the task stays open.
        Assert.False(_tasks.SettleTask(meet, true, 1));
        Assert.False(_tasks.SettleTask(meet, false, 5));
        Assert.False(meet.IsFinish);
        Assert.False(_tasks.IsFinishAllTasks());

        // Two meetings are enough for "meet" at this difficulty. Winning marks it finished, pays
        // 50 coins and keeps it from being started again.
        Assert.True(_tasks.SettleTask(meet, true, 2));
        Assert.True(meet.IsFinish);
        Assert.Equal(50, _f.Account.coin);
        Assert.False(_tasks.CanStartTask(meet));

        Assert.True(_tasks.StartTask(kill));
        Assert.True(_tasks.SettleTask(kill, true, 4));
        // This task pays in shards of "shard2" and not in coins, so the 50 coins from before stay
        // as they were.
        Assert.Equal(2, _f.Account.GetShardCount("shard2"));
        Assert.Equal(50, _f.Account.coin);
        Assert.True(_tasks.IsFinishAllTasks());
        // Reopening without an explicit save shows that settling a task stores its reward by
        // itself.
        Assert.Equal(2, _f.Reopen().Account.GetShardCount("shard2"));
    }

    [Fact]
    public void The_task_of_the_running_task_dungeon_is_settled_by_its_row()
    {
        List.Add(new TaskStruct("kill", "tl1", 1, false));
        // With no task dungeon running there is no row to settle, so the call returns false
        // however high the count is.
        Assert.Null(_tasks.GetCurrentTaskInfo());
        Assert.False(_tasks.SettleCurrentTask(true, 9));

        // The hook is static and asked on each call, so swapping it changes the running task at
        // once. An id of -1 stands for no task.
        TasksManager.CurrentTaskId = () => _f.Id<TaskItemInfo>("kill");
        Assert.Equal("kill", _tasks.GetCurrentTaskInfo().key);
        Assert.True(_tasks.SettleCurrentTask(true, 4));
        Assert.True(List[0].IsFinish);
        Assert.Equal(1, _f.Account.GetShardCount("shard2"));

        TasksManager.CurrentTaskId = () => -1;
        Assert.Null(_tasks.GetCurrentTaskInfo());
    }
}
