/*
 * Checks the rules UIManager keeps for its open screens: the dialog queue, the back key,
 * overlapping screens, closing by name and the events that replace everything. Each test makes a
 * UIFixture, opens screens by template name and compares the names or objects still open. Closing
 * has two stages where a template has fades: the close starts at once, but the screen leaves and
 * its callbacks run only after the animation. Tests therefore run one frame to look inside a fade
 * and call Settle to get past it.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.UI;

[Collection("Log")]
public class UIManagerTests
{
    [Fact]
    public void Action_dialogs_show_one_at_a_time_in_the_order_asked_and_leaving_the_level_drops_the_rest()
    {
        using var f = new UIFixture();
        // The list is static and may still hold entries from another test.
        RecordingDialog.Shown.Clear();
        var m = f.Manager;
        // Only the first request opens a dialog; the other two wait in the queue. The third passes
        // null arguments, which the queue has to accept.
        m.OpenActionDialog(UIFixture.Dialog, "first", new EventArgs());
        m.OpenActionDialog(UIFixture.Dialog, "second", new EventArgs1Int(3));
        m.OpenActionDialog(UIFixture.Dialog, "third", null);
        Assert.Equal(new[] { "first" }, RecordingDialog.Shown);
        Assert.Single(m.CurrentUIs);

        var first = m.CurrentUIs[0].GetComponent<RecordingDialog>();
        first.Close();
        f.Host.RunFrame();
        // Still fading out: the next one waits for the end of the close animation.
        Assert.Equal(new[] { "first" }, RecordingDialog.Shown);
        f.Settle();
        Assert.Equal(new[] { "first", "second" }, RecordingDialog.Shown);
        Assert.Equal(new[] { UIFixture.Dialog }, f.OpenNames);
        // The count includes the dialog on screen: "second" is open and "third" waits, which makes
        // 2.
        Assert.Equal(2, m.QueuedActionDialogs);

        // Leaving the level empties the queue but does not close the dialog already on screen, so
        // the test closes that one itself and then checks that "third" never appears.
        f.Events.Call(EventNames.ExitLevel, new EventArgs());
        Assert.Equal(0, m.QueuedActionDialogs);
        m.CurrentUIs[0].GetComponent<RecordingDialog>().Close();
        f.Settle();
        Assert.Equal(new[] { "first", "second" }, RecordingDialog.Shown);
        Assert.Empty(m.CurrentUIs);

        // A queue emptied under an open dialog starts afresh with the next request.
        m.OpenActionDialog(UIFixture.Dialog, "fourth", null);
        Assert.Equal("fourth", RecordingDialog.Shown[^1]);
    }

    [Fact]
    public void The_back_key_closes_the_panel_opened_last_and_reaches_the_title_only_when_no_panel_is_open()
    {
        using var f = new UIFixture();
        // The title controller is created, and a frame run, before any panel opens. That puts it
        // first in line for the back key, so panels opened later are asked before it.
        var title = new GameObject("TitleSceneController").AddComponent<TitleSceneController>();
        f.Host.RunFrame();
        var a = f.Manager.DisplayUI(UIFixture.PanelA);
        var b = f.Manager.DisplayUI(UIFixture.PanelB);
        f.Settle();

        f.PressBack();
        f.Settle();
        Assert.Equal(new[] { UIFixture.PanelA }, f.OpenNames);
        Assert.True(b.IsDestroyed);

        f.PressBack();
        f.Settle();
        Assert.Empty(f.OpenNames);
        Assert.True(a.IsDestroyed);

        // Nothing open: the title controller, registered first, asks whether to quit.
        f.PressBack();
        Assert.Equal(new[] { UIManager.QuitDialog }, f.OpenNames);
        f.Settle();
        // With the quit dialog open, another back press closes that dialog and does not reach the
        // title to open a second one.
        f.PressBack();
        f.Settle();
        Assert.Empty(f.OpenNames);
        Assert.False(title.IsDestroyed);
    }

    [Fact]
    public void A_second_back_key_during_the_fade_out_does_not_reach_the_panel_below()
    {
        using var f = new UIFixture();
        f.Manager.DisplayUI(UIFixture.PanelA);
        f.Manager.DisplayUI(UIFixture.PanelB);
        f.Settle();
        f.PressBack();
        // No Settle comes between the presses, so this one lands while panel B is still fading
        // out. It has to be used up there; if it reached panel A, both would be gone.
        f.PressBack();
        f.Settle();
        Assert.Equal(new[] { UIFixture.PanelA }, f.OpenNames);
    }

    [Fact]
    public void An_overlapping_screen_hides_the_open_set_and_brings_it_back_when_it_closes()
    {
        using var f = new UIFixture();
        var m = f.Manager;
        var a = m.DisplayUI(UIFixture.PanelA);
        var plain = m.DisplayUI(UIFixture.Plain);
        // Opening the overlapping screen puts both open screens aside as a single saved set, which
        // is why SavedSetCount is 1 and not 2. They are deactivated, not destroyed.
        var overlay = m.DisplayUI(UIFixture.Overlay);
        Assert.Equal(new[] { UIFixture.Overlay }, f.OpenNames);
        Assert.Equal(1, m.SavedSetCount);
        Assert.False(a.ActiveSelf);
        Assert.False(plain.ActiveSelf);
        Assert.True(overlay.ActiveSelf);

        // The hidden panel does not answer the back key; the overlay does.
        f.Settle();
        f.PressBack();
        f.Settle();
        // Closing the overlay restores the saved set in its old order and makes its screens active
        // again.
        Assert.Equal(new[] { UIFixture.PanelA, UIFixture.Plain }, f.OpenNames);
        Assert.Equal(0, m.SavedSetCount);
        Assert.True(a.ActiveSelf && plain.ActiveSelf);

        // A close for something that is not open changes nothing.
        m.CloseUI(overlay);
        Assert.Equal(2, m.GetCurUICount());
    }

    [Fact]
    public void Closing_by_name_takes_the_first_opened_or_every_one_and_clearing_drops_saved_sets()
    {
        using var f = new UIFixture();
        var m = f.Manager;
        var p1 = m.DisplayUI(UIFixture.Plain);
        var a = m.DisplayUI(UIFixture.PanelA);
        var p2 = m.DisplayUI(UIFixture.Plain);
        var p3 = m.DisplayUI(UIFixture.Plain);

        // The name alone closes one screen, the earliest opened with that name: of p1, p2 and p3,
        // only p1 goes, and the others keep their order.
        m.CloseUI(UIFixture.Plain);
        Assert.Equal(new[] { a, p2, p3 }, m.CurrentUIs);
        var closed = new List<GameObject>();
        // Passing a list closes all screens with the name and collects them from the latest to the
        // earliest, hence p3 before p2.
        m.CloseUI(UIFixture.Plain, closed);
        Assert.Equal(new[] { p3, p2 }, closed);
        Assert.Equal(new[] { a }, m.CurrentUIs);
        // The plain screens have no fades, so a single frame is enough for their destruction to
        // take effect.
        f.Host.RunFrame();
        Assert.True(p1.IsDestroyed && p2.IsDestroyed && p3.IsDestroyed);

        var overlay = m.DisplayUI(UIFixture.Overlay);
        // At this point panel A sits in the set saved by the overlay. Clearing destroys saved
        // screens as well as open ones, and one frame suffices although panel A has fades.
        m.ClearUI();
        f.Host.RunFrame();
        Assert.Equal(0, m.GetCurUICount());
        Assert.Equal(0, m.SavedSetCount);
        Assert.True(a.IsDestroyed && overlay.IsDestroyed);
    }

    [Theory]
    [InlineData("EnterTitle")]
    [InlineData("LoadDungeon")]
    [InlineData("LoadTaskDungeon")]
    public void Entering_a_place_replaces_every_open_screen(string eventName)
    {
        using var f = new UIFixture();
        var m = f.Manager;
        m._uiList = m._uiList
            .Append(new UIManager.UIInfo(new Prefab("title", () => new GameObject("t"))))
            .Append(new UIManager.UIInfo(new Prefab("dungeon", () => new GameObject("d"))))
            .ToArray();
        // The manager looks names up in a dictionary built from the list, so the replaced list
        // counts only after a rebuild.
        m.RebuildDictionary();
        m.DisplayUI(UIFixture.PanelA);
        // The overlay puts panel A into a saved set, so the test also covers screens that are
        // hidden when the place changes.
        m.DisplayUI(UIFixture.Overlay);

        f.Events.Call(eventName, new EventArgs1Int(1));
        // Both load events lead to the same "dungeon" screen. The swap is complete when the call
        // returns, so no frame has to run first.
        Assert.Equal(new[] { eventName == "EnterTitle" ? "title" : "dungeon" }, f.OpenNames);
        Assert.Equal(0, m.SavedSetCount);
    }

    [Fact]
    public void A_name_the_list_lacks_is_refused_with_an_error()
    {
        using var f = new UIFixture();
        // An unknown name gives null and a logged error, not an exception, and leaves the set of
        // open screens as it was.
        Assert.Null(f.Manager.DisplayUI("nope"));
        Assert.True(f.Spine.Has("UI nope is not in the UI list"));
        Assert.Equal(0, f.Manager.GetCurUICount());
    }

    [Fact]
    public void Event_dialogs_report_the_button_pressed_or_minus_one_when_closed_by_the_back_key()
    {
        using var f = new UIFixture();
        var results = new List<int>();
        // The returned id is the dialog's own ID. The result does not come back here but through
        // the callback, once the dialog has finished closing.
        int id = f.Manager.OpenEventDialog(UIFixture.EventDialogName, "a chest", null, false, results.Add);
        var dialog = f.Manager.CurrentUIs[0].GetComponent<UIEventDialog>();
        Assert.Equal(dialog.ID, id);
        f.Settle();
        f.PressBack();
        // The back key has only started the fade, so nothing is reported yet; -1 arrives after
        // Settle.
        Assert.Empty(results);
        f.Settle();
        Assert.Equal(new[] { -1 }, results);
        Assert.Empty(f.Manager.CurrentUIs);

        f.Manager.OpenEventDialog(UIFixture.EventDialogName, "a door", null, true, results.Add);
        f.Manager.CurrentUIs[0].GetComponent<UIEventDialog>().OnButtonClicked(1);
        f.Settle();
        Assert.Equal(new[] { -1, 1 }, results);
    }

    [Fact]
    public void The_ask_panel_runs_left_before_closing_and_right_after()
    {
        using var f = new UIFixture();
        var m = f.Manager;
        var seen = new List<int>();
        // Each callback records how many screens are open while it runs. Left and middle see 1, as
        // the panel is still open; right sees 0, as it has already closed.
        m.ShowAskPanel("q", "l", "r", () => seen.Add(m.GetCurUICount()), () => seen.Add(m.GetCurUICount())).ClickLeft();
        m.ShowAskPanel("q", "l", "r", () => seen.Add(m.GetCurUICount()), () => seen.Add(m.GetCurUICount())).ClickRight();
        // The form with one callback uses the middle button and hides the left one.
        var one = m.ShowAskPanel("q", "m", () => seen.Add(m.GetCurUICount()));
        Assert.False(one._leftButton.GameObject.ActiveSelf);
        Assert.True(one._midButton.GameObject.ActiveSelf);
        one.ClickMid();
        Assert.Equal(new[] { 1, 0, 1 }, seen);
        Assert.Equal(0, m.GetCurUICount());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_cloud_profile_choice_closes_once_the_player_has_chosen(int answer)
    {
        using var f = new UIFixture();
        // An argument of -1 asks the question and opens the choice; the answers 0, 1 and 3 come
        // through the same event and close it.
        f.Events.Call(EventNames.CloudDownload, new EventArgs1Int(-1));
        Assert.Contains(UIFixture.CloudChoice, f.OpenNames);

        f.Events.Call(EventNames.CloudDownload, new EventArgs1Int(answer));
        f.Settle();
        Assert.DoesNotContain(UIFixture.CloudChoice, f.OpenNames);
    }
}
