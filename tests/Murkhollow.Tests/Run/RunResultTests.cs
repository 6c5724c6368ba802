/*
 * Checks what the end of a run leaves behind (the totals handed to the profile, the analytics
 * line, the cleared level state, the advert rhythm) and how the quest counter of a task dungeon
 * moves. Normal runs start with Enter, quest runs with TaskDungeon; a test then changes coins,
 * items or kills, raises an event such as ExitLevel, and reads the fixture's doubles. The "Log"
 * collection keeps these tests from running in parallel with others of that collection.
 */
using Murkhollow.Tests.Data;
using static Murkhollow.Tests.Run.RunFixture;

namespace Murkhollow.Tests.Run;

[Collection("Log")]
public class RunResultTests
{
    private static RunFixture TaskDungeon(TasksType type, string[] targets, Action<RunFixture> content = null)
    {
        var fx = new RunFixture();
        // Extra rows must be added before Boot, so that the task's target keys can be found among
        // them.
        content?.Invoke(fx);
        fx.Content.TaskList.AddItem(new TaskItem { key = "task", targetType = type, targetId = targets });
        fx.Boot();
        // The middle value, 4, comes back as CurrentLevel, while LevelInCurrentWorld starts at 0.
        fx.Events.Call(EventNames.LoadTaskDungeon, new EventArgs3Int(fx.Id<LevelInfo>("w1"), 4, fx.Id<TaskItemInfo>("task")));
        fx.Raised.Clear();
        return fx;
    }

    [Fact]
    public void A_normal_run_hands_its_results_to_the_profile_and_goes_home()
    {
        using var fx = new RunFixture();
        fx.Enter(startFloor: 2);
        fx.Level.ChangeCoin(40, false);
        fx.Run("AddShard", "shard2", "3");
        fx.Level.AddLevelBuff(0, false);
        // Starting at floor 2 and moving on by 2 gives floor 4 for the profile. The analytics line
        // counts from one, hence start_level=3 and end_level=5.
        fx.Level.DelayLoadNextFloor(0f, 2);
        // Even with a delay of 0 the floor is loaded by the frame loop, so frames have to pass
        // before the exit.
        fx.Host.RunFrames(3);
        fx.Battle.kills = 6;
        fx.Map.exploredCount = 17;
        fx.Raised.Clear();

        fx.Events.Call(EventNames.ExitLevel, new EventArgs());

        Assert.Equal(["coin=40 shards=[1:3] floor=4 kills=6 rooms=17"], fx.Profile.results);
        Assert.Equal(
            ["prog_run_detail attributes=12,start_level=3,end_level=5,rooms=17,kills=6,coins=40,comp_tool_level=2"],
            fx.Analytics);
        Assert.Equal(["EnterHome(0)"], fx.Raised);
        Assert.Null(fx.Level.Player);
        Assert.Null(fx.Level.Inventory);
        Assert.Null(fx.Level.BattleUnit);
        Assert.Empty(fx.Level.ShardLoots);
        Assert.Empty(fx.Level.LevelBuffs);
        // Both counters empty themselves when read, so zeros here show that the exit has already
        // collected the 6 kills and 17 tiles.
        Assert.Equal((0, 0), (fx.Battle.ReadKillCount(), fx.Map.ReadExploredTile()));
    }

    [Fact]
    public void A_task_dungeon_that_ends_by_death_hands_over_coins_and_shards_only()
    {
        using var fx = TaskDungeon(TasksType.MonsterTask, []);
        Assert.Equal((0, 4), (fx.Level.LevelInCurrentWorld, fx.Level.CurrentLevel));
        fx.Level.ChangeCoin(9, false);
        fx.Run("AddShard", "shard1", "1");
        fx.Run("HealthChange", "-99", "-99");
        Assert.Single(fx.Of("GameOver"));
        // Kills are there to be collected, yet the expected result says kills=0: a task run passes
        // on coins and shards only.
        fx.Battle.kills = 2;

        fx.Events.Call(EventNames.ExitLevel, new EventArgs());

        Assert.Equal(["coin=9 shards=[0:1] floor=0 kills=0 rooms=0"], fx.Profile.results);
        Assert.Empty(fx.Analytics);
        Assert.Null(fx.Level.Quest);
    }

    [Fact]
    public void An_item_task_counts_items_in_and_out_but_never_below_zero_nor_the_starting_ones()
    {
        using var fx = TaskDungeon(TasksType.ItemTask, ["ore"], f =>
        {
            f.Item("ore", stack: 9, actions: Step("DoNothing"));
            f.Item("wood");
            // The hero starts with one "ore" (id 0), which must not count towards the quest.
            f.Profile.initInventory = [0];
        });
        var quest = fx.Level.Quest;
        Assert.Equal(0, quest.Count);

        // One ore at the start plus 3 makes 4; the wood is no target. Using one leaves 3 in the
        // bag and a count of 2.
        fx.Level.AddItemToInventory(0, 3);
        fx.Level.AddItemToInventory(1, 2);
        fx.Events.Call(EventNames.UseItem, new EventArgs1Int(0));
        Assert.Equal(2, quest.Count);
        Assert.Equal(3, fx.Level.GetInventoryItemCount(0));

        // Three ore are held but only 2 are counted, so the count stops at 0 instead of reaching
        // -1.
        fx.Events.Call(EventNames.DropItem, new EventArgs1Int(0));
        Assert.Equal(0, quest.Count);
        // One refresh each for adding ore, using it and dropping it; the wood causes none.
        Assert.Equal(3, fx.Of("RefreshTasksCount").Count);
    }

    [Fact]
    public void Event_and_monster_tasks_count_their_cards_and_kills_once_per_event()
    {
        using (var fx = TaskDungeon(TasksType.EventTask, ["shrine", "shrine"], f =>
        {
            f.Card("shrine");
            f.Card("door", cond: Step("False"))._conditionRemain = true;
        }))
        {
            fx.Place("shrine", 0, 0);
            fx.Place("door", 1, 0);
            fx.Tap(0, 0);
            fx.Tap(1, 0);
            // "shrine" is listed twice as a target, but exploring one shrine still adds 1.
            Assert.Equal(1, fx.Level.Quest.Count);
        }

        using var monsters = TaskDungeon(TasksType.MonsterTask, ["rat"], f =>
            f.Content.MonsterList.AddItem(new MonsterItem { key = "rat" }));
        // Id 0 is the rat, the only target; id 5 matches nothing and adds nothing.
        monsters.Events.Call(EventNames.TasksMonsterCount, new EventArgs1Int(0));
        monsters.Events.Call(EventNames.TasksMonsterCount, new EventArgs1Int(5));
        Assert.Equal(1, monsters.Level.Quest.Count);
        Assert.Equal(TasksType.MonsterTask, monsters.Level.Quest.Type);
    }

    [Fact]
    public void A_task_of_an_unknown_kind_logs_its_targets_as_wrong()
    {
        // The cast gives a value meant to match no known kind: each of the two targets logs once
        // and gets id 0.
        using var fx = TaskDungeon((TasksType)7, ["x", "y"]);

        Assert.Equal(2, fx.Log.Count("targetType is wrong"));
        Assert.Equal([0, 0], fx.Level.Quest.TargetIds);
    }

    [Fact]
    public void The_floor_shown_is_the_next_floor_number_or_the_task_floor()
    {
        using var normal = new RunFixture();
        normal.Enter(startFloor: 4);
        Assert.Equal(5, normal.Level.GetRealLevel());

        using var task = TaskDungeon(TasksType.EventTask, []);
        task.Level.DelayLoadNextFloor(0f, 1);
        task.Host.RunFrames(3);
        task.Level.DelayLoadNextFloor(0f, 1);
        task.Host.RunFrames(3);
        // Two steps of one floor from 0 reach 2, shown as 3; the 4 passed at entry plays no part.
        Assert.Equal(3, task.Level.GetRealLevel());
    }

    [Fact]
    public void Every_third_run_to_end_shows_an_advert()
    {
        using var fx = new RunFixture();
        var adverts = new List<bool>();
        // All six runs share one fixture, because the advert depends on a counter that lives on
        // between runs.
        for (int run = 0; run < 6; run++)
        {
            fx.Enter();
            fx.Presentation.calls.Clear();
            fx.Events.Call(EventNames.ExitLevel, new EventArgs());
            adverts.Add(fx.Presentation.calls.Contains("ad"));
        }

        Assert.Equal([false, false, true, false, false, true], adverts);
        // The counter ends one above the six runs made here.
        Assert.Equal(7, fx.Level.EnterDungeonCounter);
    }
}
