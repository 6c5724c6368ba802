/*
 * Checks how the dungeon HUD answers game events and direct calls, by reading the controller's
 * state and the screen names the fixture recorded. Each test builds its own HudFixture, shows it,
 * raises events on the run's dispatcher and asserts at once or after some frames. Tests for task
 * dungeons start through TaskRun, which boots the run and enters by the task event instead. The
 * fixture replaces static links and texts, so two of them must not be alive at the same time.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because HudLinks and L10n are static.
/// </summary>
[Collection("Log")]
public class HudScreenTests
{
    /// <summary>
    /// The item is added before the task that names it as target. Depth 3 and count 5 are the
    /// numbers that later show up as "Floor 1/3" and "0/5".
    /// </summary>
    private static void TaskContent(RunFixture r)
    {
        r.Item("ore");
        r.Content.TaskList.AddItem(new TaskItem { key = "t1", levelDepth = 3, targetType = TasksType.ItemTask, targetId = ["ore"], targetImage = "ore", targetCount = 5 });
    }

    private static HudFixture TaskRun(float aspect)
    {
        // The aspect is set after the constructor, which resets HudLinks, and before Show, which
        // starts the HUD's components.
        var fx = new HudFixture(TaskContent, enter: false);
        HudLinks.Aspect = () => aspect;
        fx.Events.Call(EventNames.LoadTaskDungeon, new EventArgs3Int(fx.Run.Id<LevelInfo>("w1"), 0, fx.Run.Id<TaskItemInfo>("t1")));
        return fx.Show();
    }

    [Fact]
    public void The_back_key_closes_the_item_detail_first_then_asks_to_leave()
    {
        using var fx = new HudFixture(r => r.Item("herb")).Show();
        fx.Run.Level.AddItemToInventory(0, 1);
        fx.Hud.itemDetail.ShowItemDetail(0);

        // The open item detail uses up the first key press, so no screen is asked for. Only the
        // second press gets as far as the quit dialog.
        fx.Events.CallInversely(EventNames.EscapeKey, new EventArgs());
        Assert.False(fx.Hud.itemDetail.Showing);
        Assert.Empty(fx.Shown);

        fx.Events.CallInversely(EventNames.EscapeKey, new EventArgs());
        Assert.Equal([DungeonTemplates.QuitNow], fx.Shown);
    }

    [Fact]
    public void Game_over_opens_one_result_screen_and_leaving_opens_the_same_kind()
    {
        using var fx = new HudFixture().Show();

        fx.Events.Call(EventNames.GameOver, new EventArgs());
        // Raising the event twice must still leave a single "dead" entry.
        fx.Events.Call(EventNames.GameOver, new EventArgs());
        Assert.Equal(["dead"], fx.Shown);

        // Opened straight through the link, so the dialog's own name lands in Shown between the
        // two results. The repeated QuitOpenUI call adds nothing.
        var quit = HudLinks.DisplayUI(DungeonTemplates.QuitNow).GetComponent<UIQuitAdventure>();
        quit.QuitOpenUI();
        quit.QuitOpenUI();
        Assert.Equal(["dead", DungeonTemplates.QuitNow, "dead"], fx.Shown);
    }

    [Fact]
    public void In_a_task_dungeon_the_result_is_the_task_result()
    {
        using var fx = TaskRun(16f / 9f);

        // The same event as in a plain run; only the way the dungeon was entered makes the result
        // "taskresult" instead of "dead".
        fx.Events.Call(EventNames.GameOver, new EventArgs());

        Assert.Equal(["taskresult"], fx.Shown);
    }

    /// <summary>
    /// 16:9 is about 1.78 and picks box 0, while the narrower 1.6 picks box 1.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 0)]
    [InlineData(1.6f, 1)]
    public void The_task_box_fits_the_screen_and_counts_toward_the_target(float aspect, int box)
    {
        using var fx = TaskRun(aspect);
        var hud = fx.Hud;

        // One box is active, but the count and the image are filled in on both, so the checks
        // below cover the hidden one too.
        Assert.Equal([box == 0, box == 1], hud.taskObj.Select(o => o.ActiveSelf));
        Assert.All(hud.taskCount, c => Assert.Equal("0/5", c.Text));
        Assert.All(hud.taskImage, i => Assert.NotNull(i.Sprite));

        // The caption is checked after RefreshTasksCount is raised: 2 of the 5 ore gives "2/5".
        fx.Run.Level.AddItemToInventory(fx.Run.Id<InventoryItemInfo>("ore"), 2);
        fx.Events.Call(EventNames.RefreshTasksCount, new EventArgs());
        Assert.All(hud.taskCount, c => Assert.Equal("2/5", c.Text));
    }

    [Fact]
    public void The_floor_caption_shows_the_floor_and_in_a_task_the_depth_too()
    {
        using (var fx = new HudFixture().Show())
        {
            // Floor index 0 is shown as floor 1.
            fx.Events.Call(EventNames.EnterFloor, new EventArgs1Str1Int("layoutA", 0));
            Assert.Equal("Floor 1", fx.Hud.levelName.TextComp.Text);
        }

        // Opened only after the first fixture is disposed, since both would replace the same
        // static links and texts.
        using (var fx = TaskRun(16f / 9f))
        {
            fx.Events.Call(EventNames.EnterFloor, new EventArgs1Str1Int("layoutA", 0));
            Assert.Equal("Floor 1/3", fx.Hud.levelName.TextComp.Text);
        }
    }

    [Fact]
    public void A_long_press_shows_the_card_detail_beside_the_tile_and_nothing_on_a_blocked_node()
    {
        using var fx = new HudFixture(r =>
        {
            var c = r.Card("a");
            c._title = "card_a";
            c._desc = "card_a_desc";
        }).Show();
        int card = fx.Run.Id<CardInfo>("a");
        // Column 2 holds the card and other columns give -1, the value for a node without a card
        // to show. Set after the constructor, which would have reset it.
        HudLinks.TileCard = (x, y) => x == 2 ? card : -1;

        fx.Events.Call(EventNames.TileDetail, new EventArgs3Int(1, 1, 0));
        Assert.Empty(fx.Shown);

        fx.Events.Call(EventNames.TileDetail, new EventArgs3Int(2, 1, 0));
        Assert.Equal([DungeonTemplates.RoomDetail], fx.Shown);
        var detail = fx.Opened[DungeonTemplates.RoomDetail].GetComponent<UIRoomDetail>();
        // The card holds text keys, so this also shows that they pass through the table: "card_a"
        // becomes "A room".
        Assert.Equal(("A room", "Dusty"), (detail.title.TextComp.Text, detail.desc.TextComp.Text));

        // No frame runs after the event, so the test looks for closing having begun, not for the
        // screen being gone.
        fx.Events.Call(EventNames.CloseTileDetail, new EventArgs());
        Assert.True(detail.IsClosing);
    }

    /// <summary>
    /// The expected signs are the opposite of the tile's: a tile at positive x and y gets its
    /// detail at smaller x and y, which is toward the centre.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -1, -1)]
    [InlineData(-0.5f, 0.5f, 1, -1)]
    [InlineData(-0.5f, -0.5f, 1, 1)]
    [InlineData(0.5f, -0.5f, -1, 1)]
    public void The_card_detail_sits_on_the_side_of_the_tile_toward_the_centre(float px, float py, int sideX, int sideY)
    {
        using var fx = new HudFixture().Show();
        var detail = DungeonTemplates.BuildRoomDetail().GetComponent<UIRoomDetail>();
        var screen = new Vector2(1280, 720);
        var size = new Vector2(340, 190);

        var at = detail.LayoutFor(new Vector3(px, py, 1), size, screen);

        // Turns a position in the range -1 to 1 into pixels from the screen centre: 0.5 gives 0.5
        // * 0.5 * 1280 = 320 across and 0.5 * 0.5 * 720 = 180 up.
        var tile = new Vector2(px * 0.5f * screen.X, py * 0.5f * screen.Y);
        Assert.Equal(sideX, Math.Sign(at.X - tile.X));
        Assert.Equal(sideY, Math.Sign(at.Y - tile.Y));
        // Half the detail's width, 170 here, plus the offset separates the two centres, so the
        // near edge stays exactly one offset away from the tile's centre. Compared to three
        // decimals because of float rounding.
        Assert.Equal(detail.offset + size.X * 0.5f, MathF.Abs(at.X - tile.X), 3);
    }

    [Fact]
    public void The_narrator_types_the_line_and_closes_its_box_after()
    {
        using var fx = new HudFixture().Show();
        var hud = fx.Hud;

        var result = GameAction.Instance.RunAction(UIDungeonController.MCTalkAction, new EventArgs1Str("mc_hello"), null);

        Assert.NotNull(result);
        Assert.True(hud.MCDialogAnim.GameObject.ActiveSelf);
        Assert.Equal("dialog_start", hud.MCDialogAnim.CurrentState);
        // "Hello" has five letters; the sixth leaves time for the box to start closing.
        // letterPerSec is multiplied by a letter count to give seconds, so it acts as the time for
        // one letter.
        fx.Seconds(hud.mcDialogContent.delay + 6 * hud.mcDialogContent.letterPerSec);
        Assert.Equal("Hello", hud.mcDialogContent.GetComponent<Murkhollow.Engine.UI.Label>().Text);
        Assert.Equal("dialog_end", hud.MCDialogAnim.CurrentState);
        // Gives the end animation time to finish, after which the box is switched off.
        fx.Seconds(3f);
        Assert.False(hud.MCDialogAnim.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Cooking has no list in the HUD and covers the case where nothing opens.
    /// </summary>
    [Theory]
    [InlineData("alchemy", 0)]
    [InlineData("blacksmith", 1)]
    [InlineData("survival", 2)]
    [InlineData("cooking", -1)]
    public void A_card_opens_the_craft_list_of_its_skill(string skill, int index)
    {
        using var fx = new HudFixture().Show();

        var result = GameAction.Instance.RunAction(UIDungeonController.CraftOpenedAction, new EventArgs1Str(skill), null);

        Assert.Equal(index, result.Int(0));
        // On a match the result carries one number, the list index. Without one it carries none,
        // and Int(0) then reads as -1.
        Assert.Equal(index >= 0 ? 1 : 0, result.IntLen());
        // With index -1 no i matches, so this also checks that the three lists stay hidden.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == index, fx.Hud.craftLists[i].GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_hero_detail_opens_once_and_closes()
    {
        using var fx = new HudFixture().Show();

        fx.Hud.ShowHeroDetail();
        // The second call comes while the detail is open and must not ask for another one.
        fx.Hud.ShowHeroDetail();
        Assert.Equal([DungeonTemplates.CharacterDetail], fx.Shown);

        // Closing goes through HudLinks.CloseUI, which records the name that Display gave the
        // object.
        fx.Hud.HidHeroDetail();
        Assert.Equal([DungeonTemplates.CharacterDetail], fx.Closed);
    }
}
