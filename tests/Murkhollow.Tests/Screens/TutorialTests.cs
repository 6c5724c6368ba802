/*
 * Checks the components that show, create or finish tutorial steps, and the comic that ends one. A
 * PlayerFixture supplies the player, whose Tutorial is the index of the current step, and the
 * account, whose completedTutorial is the key of the last saved step. Moving a step raises
 * TutorialCompleted, and the helpers follow that event, so the tests move steps or trigger a
 * helper, run frames where work is put off, and then compare index, saved key and visible objects.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Player;

namespace Murkhollow.Tests.Screens;

/// <summary>The fixture's tutorial: "t0" (saved), "t1" (not saved), "t2" (saved).</summary>
[Collection("Log")]
public class TutorialTests
{
    /// <summary>
    /// Builds the object inactive so that the key and the fields filled by setup are in place
    /// before activation starts the component.
    /// </summary>
    private static T Helper<T>(string key, Action<T> setup = null) where T : TutorialController, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        c.tutorialKey = key;
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_displayer_shows_its_objects_only_while_its_step_is_current_and_starting_twice_registers_once()
    {
        using var f = new PlayerFixture();
        f.Open();
        var shown = new GameObject("arrow");
        var displayer = Helper<TutorialObjectDisplayer>("t1", d => d.tutorialObjects = [shown]);
        f.Host.RunFrame();
        Assert.False(shown.ActiveSelf);
        // Other parts may listen to the event too, so the count is taken as a baseline, with this
        // displayer already in it, and compared instead of being checked as a fixed number.
        int handlers = f.Bus.HandlerCount(EventNames.TutorialCompleted);
        displayer.StartTutorial();
        Assert.Equal(handlers, f.Bus.HandlerCount(EventNames.TutorialCompleted));

        f.Player.MoveTutorialStep(true);
        Assert.True(shown.ActiveSelf);
        f.Player.MoveTutorialStep(false);
        Assert.False(shown.ActiveSelf);

        // Destroys at once, without a frame, so the very next line can check that the handler has
        // gone.
        GameObject.DestroyImmediate(displayer.GameObject);
        Assert.Equal(handlers - 1, f.Bus.HandlerCount(EventNames.TutorialCompleted));
    }

    [Fact]
    public void An_entrance_checker_shows_its_objects_during_the_listed_steps_only()
    {
        using var f = new PlayerFixture();
        f.Open();
        var door = new GameObject("door");
        var go = new GameObject("checker");
        go.SetActive(false);
        var checker = go.AddComponent<TutorialEntranceChecker>();
        checker.tutorialKeyList = ["t0", "t2"];
        checker.objects = [door];
        go.SetActive(true);
        f.Host.RunFrame();

        var seen = new List<bool> { door.ActiveSelf };
        for (int i = 0; i < 3; i++)
        {
            f.Player.MoveTutorialStep(false);
            seen.Add(door.ActiveSelf);
        }

        // The first value is taken at step 0 (t0, listed), then one after each move: step 1 (t1,
        // not listed), step 2 (t2, listed) and step 3, past the last key.
        Assert.Equal(new[] { true, false, true, false }, seen);
    }

    [Fact]
    public void A_continue_step_reached_through_the_completed_event_finishes_once_on_the_next_frame()
    {
        using var f = new PlayerFixture();
        f.Open();
        var finished = f.Listen(EventNames.TutorialCompleted);
        Helper<TutorialContinue>("t1");
        f.Host.RunFrame();
        // The helper waits for t1 while t0 is current, so running a frame must not move anything.
        Assert.Equal(0, f.Player.Tutorial);

        f.Player.MoveTutorialStep(true);
        // Still 1 right after the move: the helper does not finish its step inside the event that
        // made it current, but in a later frame.
        Assert.Equal(1, f.Player.Tutorial);
        f.Host.RunFrames(3);
        Assert.Equal(2, f.Player.Tutorial);
        // One event for t0 and one for t1. Three frames were run, so a helper that finished more
        // than once would have gone past step 2.
        Assert.Equal(2, finished.Count);
        // "t1" is not a save point: the last saved step stays "t0".
        Assert.Equal("t0", f.Account.completedTutorial);

        // A continue helper that starts on its current step goes on at once.
        Helper<TutorialContinue>("t2");
        // No frame is run between creating the helper and this check, unlike the case above where
        // the step was reached by the event.
        Assert.Equal(3, f.Player.Tutorial);
        Assert.Equal("t2", f.Account.completedTutorial);
    }

    [Fact]
    public void A_creator_makes_a_fresh_pointer_each_time_its_step_comes_and_destroys_it_when_the_step_ends()
    {
        using var f = new PlayerFixture();
        f.Open();
        var asked = new List<string>();
        // The loader is static, so it is kept here and put back in the finally block.
        var loader = TutorialObjectCreator.TemplateLoader;
        TutorialObjectCreator.TemplateLoader = (bundle, name) =>
        {
            asked.Add(bundle + "/" + name);
            // Hands out the same template at each request, so the different objects checked below
            // must be made by the creator.
            return TutorialPointer.Template;
        };
        try
        {
            var tile = new GameObject("tile");
            var creator = Helper<TutorialObjectCreator>("t0", c =>
            {
                c.tutorialObjectName = "hand";
                c.assetbundleName = "tutorial";
                c.parent = tile.Transform;
            });
            f.Host.RunFrame();
            var first = creator.CreatedObject;
            Assert.NotNull(first);
            Assert.Same(tile.Transform, first.Transform.Parent);
            // The pointer holds a reference to its creator, and the tap further down finishes the
            // step through the pointer. Passing true also finds the component on inactive
            // children.
            Assert.Same(creator, first.GetComponentInChildren<TutorialObject>(true)._tutorial);

            // Updating while t0 is still current replaces the pointer; the old one is checked
            // after a frame has run.
            creator.UpdateTutorial(0);
            f.Host.RunFrame();
            Assert.True(first.IsDestroyed);
            Assert.NotSame(first, creator.CreatedObject);

            // Tapping the pointer finishes the step, which takes the pointer away.
            var second = creator.CreatedObject;
            second.GetComponentInChildren<TutorialObject>(true).ClickTileAndCompleteTutorial();
            f.Host.RunFrame();
            Assert.Equal(1, f.Player.Tutorial);
            Assert.True(second.IsDestroyed);
            Assert.Null(creator.CreatedObject);
            // One request for each pointer made; finishing the step asks for none.
            Assert.Equal(new[] { "tutorial/hand", "tutorial/hand" }, asked);
        }
        finally
        {
            TutorialObjectCreator.TemplateLoader = loader;
        }
    }

    [Fact]
    public void Button_helpers_do_their_action_then_finish_the_current_step_as_its_record_says()
    {
        using var f = new PlayerFixture();
        f.Open();
        var used = f.Listen(EventNames.TutorialUseShard);
        // No tutorialKey is set on these button helpers: they finish whichever step is current.
        var sender = new GameObject("sender").AddComponent<TutorialEventSender>();
        sender.eventName = EventNames.TutorialUseShard;

        sender.SendString("shard1");
        Assert.Single(used);
        // The steps go 0, 1, 2, 3 through the three helpers. The saved key becomes t0, stays there
        // after t1, which is not saved, and becomes t2 at the end.
        Assert.Equal(1, f.Player.Tutorial);
        Assert.Equal("t0", f.Account.completedTutorial);

        // Without a UI manager the open and close helpers still move the tutorial on.
        new GameObject("open").AddComponent<TutorialOpenUI>().OpenUI("nothing");
        Assert.Equal(2, f.Player.Tutorial);
        Assert.Equal("t0", f.Account.completedTutorial);
        new GameObject("close").AddComponent<TutorialCloseUI>().CloseUI("nothing");
        Assert.Equal(3, f.Player.Tutorial);
        Assert.Equal("t2", f.Account.completedTutorial);
    }

    [Fact]
    public void The_comic_ending_finishes_the_current_step_once()
    {
        using var f = new PlayerFixture();
        f.Open();
        var root = SettingsScreens.BuildComic();
        root.SetActive(true);
        var comic = root.GetComponent<ComicController>();
        // Frames alone must not finish the step; the comic has to reach its end first.
        f.Host.RunFrames(2);
        Assert.Equal(0, f.Player.Tutorial);

        // Tapping moves from panel to panel; past the last one the comic is done.
        for (int i = 0; i < comic.panels.Length + 1 && !comic.Completed; i++)
        {
            comic.OnClickSkip();
            f.Host.RunFrame();
        }

        Assert.True(comic.Completed);
        // Both ways of ending are called again after completion, and the index must still be 1.
        comic.OnClickSkip();
        comic.AnimationCompleted();
        Assert.Equal(1, f.Player.Tutorial);
        Assert.Equal("t0", f.Account.completedTutorial);
    }
}
