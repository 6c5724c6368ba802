/*
 * Exercises the task board, the result screen of a task dungeon and the score panel of a run. The
 * tests put known tasks, shards, coins or a made-up RunOutcome in place first and show the screen
 * afterwards, because it reads them when it is shown. Where the account or the clock changes
 * later, ShowTasks or RefreshTime is called to bring the board up to date. Replaced Outcome
 * delegates are static and are restored by the fixture's Dispose.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.HomeUI;

public sealed class TasksUITests : IDisposable
{
    private readonly HomeUIFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Account4 Account => _f.Account;

    /// <summary>
    /// Hands out the account's own list, so SetTasks edits the profile directly.
    /// </summary>
    private List<TaskStruct> List => Account._taskList;

    /// <summary>The fixture's three tasks, one of each kind, at known difficulties.</summary>
    private void SetTasks(bool firstFinished = false)
    {
        List.Clear();
        List.Add(new TaskStruct("collect_easy", "tl1", 1, firstFinished));
        List.Add(new TaskStruct("meet", "tl2", 2, false));
        List.Add(new TaskStruct("kill", "tl3", 3, false));
    }

    [Fact]
    public void The_board_shows_each_task_with_its_stars_reward_fee_and_start_button()
    {
        SetTasks(firstFinished: true);
        // Cleared so that the counts come from the next two lines alone; the third kind, never
        // added, must read 0.
        Account.shards.Clear();
        Account.AddShard("shard1", 2);
        Account.AddShard("shard2", 5);
        var board = _f.Show(TaskTemplates.Tasks).GetComponent<UITasks>();

        Assert.Equal(["2", "5", "0"], board.shards.Select(s => s.Text));
        var rows = board.taskElement;
        Assert.Equal(["collect_easy", "meet", "kill"], rows.Select(r => r.TaskKey));

        // Finished: the seal and no start.
        Assert.True(rows[0].gSealPic.ActiveSelf);
        Assert.False(rows[0].bGobtn.Interactable);

        // Difficulty 2 lights two stars of five.
        Assert.Equal([true, true, false, false, false], rows[1].gStars.Select(s => s.ActiveSelf));
        Assert.Equal([false, false, true, true, true], rows[1].gUnStars.Select(s => s.ActiveSelf));
        Assert.False(rows[1].gSealPic.ActiveSelf);
        Assert.True(rows[1].bGobtn.Interactable);
        Assert.Equal("x2", rows[1].tTargetCount.Text);

        // Coins for the first kinds, shards for the monster task; the amount by the reward's kind.
        Assert.Equal((true, false, "60"), (rows[1].gRewardCoin.ActiveSelf, rows[1].rRewardShards.GameObject.ActiveSelf, rows[1].tRewardCount.Text));
        Assert.Equal((false, true, "3"), (rows[2].gRewardCoin.ActiveSelf, rows[2].rRewardShards.GameObject.ActiveSelf, rows[2].tRewardCount.Text));
        Assert.Equal("2", rows[2].tShardCount.Text);

        // With one shard too few nothing can start.
        Account.AddShard("shard1", -1);
        board.ShowTasks();
        Assert.All(rows, r => Assert.False(r.bGobtn.Interactable));
    }

    [Fact]
    public void Starting_a_task_takes_its_fee_at_once_and_enters_its_dungeon()
    {
        SetTasks();
        Account.shards.Clear();
        Account.AddShard("shard1", 5);
        var entered = _f.F.Listen(EventNames.EnterTasksDungeon, 10, stop: true);
        var board = _f.Show(TaskTemplates.Tasks).GetComponent<UITasks>();

        // Row 1 is the task meet. Its fee of 2 leaves 3 of the 5 shards, taken before any dungeon
        // has run.
        board.taskElement[1].GoBtnClick(1);
        Assert.Equal(3, Account.GetShardCount("shard1"));
        // The last number is the task's id, which ties the dungeon to the row that was clicked.
        Assert.Equal($"EventArgs3Int(-1, 20, {_f.F.Id<TaskItemInfo>("meet")})", Assert.Single(entered));
    }

    [Fact]
    public void The_board_counts_down_to_the_drawing_and_redraws_when_it_comes()
    {
        SetTasks(firstFinished: true);
        // 90 seconds read as 00:01:30.
        Account._taskUpdateTime = SerializableTime.FromNow(90);
        var board = _f.Show(TaskTemplates.Tasks).GetComponent<UITasks>();
        board.RefreshTime();
        Assert.Contains("00:01:30", board.refreTime.Text);

        // One second past the drawing, so the next refresh must replace the tasks.
        Clock.Advance(TimeSpan.FromSeconds(91));
        board.RefreshTime();
        // The first task was finished and had a seal, so no seal on any row shows that new tasks
        // were drawn.
        Assert.All(board.taskElement, r => Assert.False(r.gSealPic.ActiveSelf));
        Assert.True(Account._taskUpdateTime.ToDateTime() > Clock.Now);
    }

    [Fact]
    public void The_back_key_closes_the_board_before_anything_registered_earlier()
    {
        SetTasks();
        // Registered before the board is shown. CallInversely must therefore reach the board
        // first, and this listener must hear nothing.
        var earlier = _f.F.Listen(EventNames.EscapeKey, 200, stop: true);
        var go = _f.Show(TaskTemplates.Tasks);
        _f.F.Bus.CallInversely(EventNames.EscapeKey, new EventArgs());
        // Closing gets 15 frames to end in the screen's destruction.
        _f.F.Host.RunFrames(15);
        Assert.True(go.IsDestroyed);
        Assert.Empty(earlier);
    }

    /// <summary>
    /// The target is 5: 4 falls one short, 9 is worth nothing when the run did not end normally,
    /// and exactly 5 is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 4, false)]
    [InlineData(false, 9, false)]
    [InlineData(true, 5, true)]
    public void A_task_dungeon_is_won_only_when_it_ended_normally_with_the_target_reached(bool normal, int count, bool won)
    {
        SetTasks();
        int taskId = _f.F.Id<TaskItemInfo>("collect_hard");
        // Puts the task that the outcome names into the list, so a win has an entry to mark as
        // finished.
        List[0] = new TaskStruct("collect_hard", "tl2", 2, false);
        // Noted before the screen is shown, since showing it already pays the reward of 60.
        int coins = Account.coin;
        UITasksResult.Outcome = () => new RunOutcome(0, 0, 0, 0, taskId, count, normal);
        var exits = _f.F.Listen(EventNames.ExitLevel, 10, stop: true);

        var go = _f.Show(TaskTemplates.TaskResult);
        var result = go.GetComponent<UITasksResult>();
        Assert.Equal(won, result.isWin);
        Assert.Equal((won, !won), (result.succ.ActiveSelf, result.fail.ActiveSelf));
        string colour = won ? "<color=#5edb4dff>" : "<color=#cc2c2cff>";
        Assert.Equal(colour + count + "</color>/5", result.targetCount.Text);
        Assert.Equal(won ? "60" : "0", result.rewardCount.Text);
        Assert.Equal(won, List[0].IsFinish);
        Assert.Equal(coins + (won ? 60 : 0), Account.coin);

        // Destroying the screen is what raises ExitLevel, and it must do so once.
        GameObject.DestroyImmediate(go);
        Assert.Single(exits);
    }

    [Fact]
    public void The_run_result_scores_every_block_and_marks_the_new_bests()
    {
        // Factors of the knight: floor 1, room 2, kill 3, coin 4.
        Account.bestFloors = 2;
        Account.bestRooms = 10;
        Account.bestKills = 5;
        Account.bestCoins = 100;
        // In order: 3 floors, 20 rooms, 5 kills and 40 coins; the -1 stands where a task dungeon
        // has its task id.
        UIResultPanel.Outcome = () => new RunOutcome(3, 20, 5, 40, -1, 0, false);
        var exits = _f.F.Listen(EventNames.ExitLevel, 10, stop: true);

        var go = _f.Show(TaskTemplates.Dead);
        var panel = go.GetComponent<UIResultPanel>();
        var blocks = new[] { panel._floorScore, panel._roomScore, panel._killScore, panel._coinScore };
        Assert.Equal(["3", "20", "5", "40"], blocks.Select(b => b.scoreField.Text));
        Assert.Equal(["x1", "x2", "x3", "x4"], blocks.Select(b => b.factorField.Text));

        // Floor 3 only equals the best floor shown (2 + 1) and 5 kills equal the best: only the rooms are new.
        Assert.Equal([false, true, false, false], blocks.Select(b => b.newLabel.ActiveSelf));
        // 3 + 40 + 15 + 160 = 218, the total the summary text must show as well.
        Assert.Equal(3 * 1 + 20 * 2 + 5 * 3 + 40 * 4, panel.Summary);
        Assert.Equal("218", panel._scoreSummary.Text);

        GameObject.DestroyImmediate(go);
        Assert.Single(exits);
    }

    [Fact]
    public void A_score_block_is_new_only_above_its_reference()
    {
        // The test assigns just the label, so InitUI has to work without score and factor texts
        // being set here.
        var block = new UIResultPanel.ScoreBlock { newLabel = new GameObject("new") };
        // The score must be strictly above the reference: 10 against 10 and 0 against 0 stay
        // hidden, while 1 against -1 shows. One block serves all cases, so the label lit by the
        // first must be switched off again by the second.
        foreach (var (s, r, shown) in new[] { (10, 9, true), (10, 10, false), (0, 0, false), (1, -1, true) })
        {
            block.InitUI(s, r, 2);
            Assert.Equal(shown, block.newLabel.ActiveSelf);
        }

        GameObject.DestroyImmediate(block.newLabel);
    }
}
