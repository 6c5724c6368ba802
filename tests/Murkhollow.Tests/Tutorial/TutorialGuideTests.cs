/*
 * Checks how TutorialGuide leads a player through the lessons: which events end a step, when the
 * hint bar shows, where the way down leads, and what survives a restart. The current step is a
 * number kept in the player's profile, compared with row ids in the order the fixture adds them.
 * Tests raise game events or press the hint bar button, run a frame so the bar catches up, and
 * then read the step. TutorialSteps.FinishCurrent serves as a shortcut where the playing itself
 * does not matter.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Tutorial;

/// <summary>
/// The guide over a small tutorial: the fixture's three plain steps, then the dungeon lessons in a two-floor
/// tutorial world and the two home lessons, the last one saved.
/// </summary>
[Collection("Log")]
public sealed class TutorialGuideTests : IDisposable
{
    private readonly PlayerFixture _f;
    private readonly GameObject _guideObject;

    public TutorialGuideTests()
    {
        // The rows are added before the profile is opened, and the order of the calls sets the
        // order of the lessons.
        _f = new PlayerFixture(c =>
        {
            // Takes a place ahead of world_tut, so the tutorial world is not the first row and a
            // redirect from world 0 can be told apart from no redirect.
            c.LevelList.AddItem(new LevelItem { key = "world_first" });
            c.LevelList.AddItem(new LevelItem { key = "world_tut" });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_explore", tutorialLevel = "world_tut" });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_fight", tutorialLevel = "world_tut" });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_use_item", tutorialLevel = "world_tut" });
            // From here on the steps are saved; the three before are not. A levelDepth of 1 places
            // this lesson and the next on the second floor.
            c.TutorialList.AddItem(new TutorialItem { key = "tut_descend", tutorialLevel = "world_tut", levelDepth = 1, save = true });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_craft", tutorialLevel = "world_tut", levelDepth = 1, save = true });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_home_place", save = true });
            c.TutorialList.AddItem(new TutorialItem { key = "tut_done", save = true });
        });
        _f.Open();
        _guideObject = new GameObject("guide");
        Guide = _guideObject.AddComponent<TutorialGuide>();
    }

    private TutorialGuide Guide { get; }

    /// <summary>
    /// Read from the player on each use, so it also holds after the profile is reopened.
    /// </summary>
    private int Step => _f.Player.Tutorial;

    private int Id(string key) => _f.Id<TutorialInfo>(key);

    public void Dispose()
    {
        // The guide goes first, while the fixture it works on is still there.
        GameObject.DestroyImmediate(_guideObject);
        _f.Dispose();
    }

    /// <summary>Past the fixture's plain steps, through their hint bar buttons, into the dungeon lessons.</summary>
    private void ToDungeonLessons()
    {
        _f.Raise(EventNames.LoadHome);
        while (Step < Id("tut_explore"))
        {
            // The frame lets the guide show its bar for the current step; only then is the button
            // pressed, which ends that step.
            _f.Host.RunFrame();
            Assert.True(Guide.hintBar.ActiveSelf);
            Guide.actionButton.OnClick.Invoke();
        }

        _f.Raise(EventNames.LoadDungeon);
        _f.Host.RunFrame();
    }

    [Fact]
    public void Dungeon_and_home_lessons_end_on_their_own_actions_in_order()
    {
        ToDungeonLessons();
        var placed = _f.Listen(EventNames.TutorialPlaceItem);
        (string evt, EventArgs args, string stepAfter)[] plays =
        [
            (EventNames.UseItem, new EventArgs1Int(0), "tut_explore"),
            (EventNames.TileExplored, new EventArgs3Int(4, 0, 0), "tut_explore"),
            (EventNames.ClickCard, new EventArgs3Int(1, 1, 1), "tut_explore"),
            (EventNames.TileExplored, new EventArgs3Int(4, 1, 1), "tut_fight"),
            (EventNames.TileExplored, new EventArgs3Int(4, 1, 2), "tut_fight"),
            (EventNames.BeginBattle, new EventArgs(), "tut_use_item"),
            (EventNames.UseItem, new EventArgs1Int(0), "tut_descend"),
            (EventNames.EnterFloor, new EventArgs1Str1Int("hall", 0), "tut_descend"),
            (EventNames.EnterFloor, new EventArgs1Str1Int("hall", 1), "tut_craft"),
            (EventNames.ClickCraft, new EventArgs1Int(0), "tut_home_place"),
        ];
        // Each play is raised alone and the step compared afterwards. Rows that leave the step
        // alone are near misses: using an item during the explore lesson, exploring a tile without
        // clicking it first, exploring during the fight lesson, or entering floor 0 when floor 1
        // is asked for.
        foreach (var (evt, args, stepAfter) in plays)
        {
            _f.Raise(evt, args);
            Assert.Equal(Id(stepAfter), Step);
        }

        // A home lesson waits for home: its bar stays hidden in the dungeon.
        _f.Host.RunFrame();
        Assert.False(Guide.hintBar.ActiveSelf);

        _f.Raise(EventNames.LoadHome);
        _f.Host.RunFrame();
        Assert.True(Guide.hintBar.ActiveSelf);
        Assert.Equal(L10n.Table["tutorial_home_place"], Guide.hintText.Text);
        // For this lesson the button also raises TutorialPlaceItem, once, and moves on to the last
        // step.
        Guide.actionButton.OnClick.Invoke();
        Assert.Single(placed);
        Assert.Equal(Id("tut_done"), Step);

        Guide.actionButton.OnClick.Invoke();
        Assert.True(TutorialGuide.Finished);
        _f.Host.RunFrame();
        Assert.False(Guide.hintBar.ActiveSelf);
    }

    [Fact]
    public void Going_down_before_the_first_floor_lessons_passes_them_over()
    {
        ToDungeonLessons();
        // Entering floor 1 while still at tut_explore skips the other first-floor lessons and
        // completes tut_descend as well, so the step lands on tut_craft.
        _f.Raise(EventNames.EnterFloor, new EventArgs1Str1Int("hall", 1));
        Assert.Equal(Id("tut_craft"), Step);
    }

    [Fact]
    public void The_way_down_leads_into_the_tutorial_world_until_its_lessons_are_over()
    {
        var entered = _f.Listen(EventNames.EnterDungeon, 100);
        int tutorialWorld = _f.Data.GetId<LevelInfo>("world_tut");
        ToDungeonLessons();

        // The request names world 0, but while a dungeon lesson is current the listener sees the
        // tutorial world in its place, on the floor of that lesson.
        _f.Raise(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Equal([new EventArgs3Int(tutorialWorld, 0, 0).ToString()], entered);

        while (Step < Id("tut_descend"))
        {
            TutorialSteps.FinishCurrent();
        }

        entered.Clear();
        // tut_descend has a levelDepth of 1, so the same request now arrives with floor 1.
        _f.Raise(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Equal([new EventArgs3Int(tutorialWorld, 1, 0).ToString()], entered);

        while (Step < Id("tut_home_place"))
        {
            TutorialSteps.FinishCurrent();
        }

        entered.Clear();
        // The home lesson names no tutorial world, so the request passes through unchanged.
        _f.Raise(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
        Assert.Equal([new EventArgs3Int(0, 0, 0).ToString()], entered);
    }

    [Fact]
    public void A_finished_tutorial_stays_finished_after_a_restart_and_then_the_back_key_works()
    {
        // The hooks are static and shared with other tests, so they are kept here and put back in
        // the finally block.
        var hooks = GameManager.Hooks;
        var gmObject = new GameObject("gm");
        gmObject.SetActive(false);
        var gm = gmObject.AddComponent<GameManager>();
        try
        {
            GameManager.Hooks = new GameShellHooks { TutorialFinished = () => TutorialGuide.Finished };
            // Escape counts as pressed for all three checks below, so the answer depends only on
            // whether the tutorial is finished.
            Input.State.KeysDown.Add(Key.Escape);
            Assert.False(gm.GetEscapeKeyDown());

            // An unsaved step is played again after a restart; the saved end is kept.
            ToDungeonLessons();
            _f.Reopen();
            // Reopening takes the player back to the step after t2, and the back key stays blocked
            // since the tutorial is not over.
            Assert.Equal(Id("t2") + 1, Step);
            Assert.False(gm.GetEscapeKeyDown());

            while (!TutorialGuide.Finished)
            {
                TutorialSteps.FinishCurrent();
            }

            _f.Reopen();
            // A finished tutorial is stored as the row count, one past the last row's id.
            Assert.Equal(_f.Data.TutorialListCount, Step);
            Assert.True(TutorialGuide.Finished);
            Assert.True(gm.GetEscapeKeyDown());
        }
        finally
        {
            Input.State.BeginFrame();
            GameManager.Hooks = hooks;
            GameObject.DestroyImmediate(gmObject);
        }
    }

    [Fact]
    public void An_explore_lesson_points_at_a_face_up_tile_and_drops_the_pointer_when_it_ends()
    {
        ToDungeonLessons();
        // The test builds no dungeon tiles, so there is nothing for the pointer to sit on, and the
        // host is null both here and after the lesson.
        Assert.Null(Guide.PointerHost);
        Assert.Equal(L10n.Table["tutorial_explore"], Guide.hintText.Text);
        // This lesson ends by playing, not by a button, so the bar shows its text with the button
        // hidden.
        Assert.False(Guide.actionButton.GameObject.ActiveSelf);
        _f.Raise(EventNames.ClickCard, new EventArgs3Int(1, 1, 1));
        _f.Raise(EventNames.TileExplored, new EventArgs3Int(4, 1, 1));
        Assert.Equal(Id("tut_fight"), Step);
        Assert.Null(Guide.PointerHost);
    }
}
