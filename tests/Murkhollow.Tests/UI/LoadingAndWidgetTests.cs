/*
 * Checks the loading overlay, the title's play button, the animated bar and the typewriter text on
 * a headless host, where time moves only when a test runs frames. The overlay tests get a fixture,
 * an event dispatcher and an overlay from MakeOverlay, raise events on the dispatcher and read the
 * overlay's state. A Recorder listens for the events sent back, so a test can tell what was
 * raised, with which arguments and in what order. Frame counts stand in for seconds, so the timing
 * checks depend on the host's frame time.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because the title test replaces static delegates that other tests would see.
/// </summary>
[Collection("Log")]
public class LoadingAndWidgetTests
{
    /// <summary>
    /// Keeps the very argument object it was handed, not a copy, which lets a test check by
    /// reference that a request's arguments came through unchanged.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<(string Name, EventArgs Args, int Frame)> Seen = new();

        public void Listen(GameEventDispatcher events, params string[] names)
        {
            foreach (var n in names)
            {
                // The loop variable is new on each pass, so each handler captures its own name and
                // records under it.
                events.Register(n, a =>
                {
                    Seen.Add((n, a, Murkhollow.Engine.Time.FrameCount));
                    return false;
                }, 300);
            }
        }
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the tests do so with a using
    /// declaration right after taking the tuple apart.
    /// </summary>
    private static (SpineFixture F, GameEventDispatcher Events, UILoadingController Loading) MakeOverlay()
    {
        var f = new SpineFixture();
        var events = new GameObject("GameEventDispatcher").AddComponent<GameEventDispatcher>();
        var loading = LoadingOverlay.Create(null);
        return (f, events, loading);
    }

    [Theory]
    [InlineData("EnterHome", "LoadHome")]
    [InlineData("EnterDungeon", "LoadDungeon")]
    [InlineData("EnterTasksDungeon", "LoadTaskDungeon")]
    [InlineData("SwitchSceneInDungeon", "LoadSceneInDungeon")]
    public void A_place_request_covers_the_screen_then_comes_back_as_its_load_event_with_the_same_arguments(string request, string load)
    {
        var (f, events, loading) = MakeOverlay();
        using var _ = f;
        var rec = new Recorder();
        rec.Listen(events, load);
        var args = new EventArgs1Int(1);

        events.Call(request, args);
        Assert.True(loading.Covered);
        Assert.True(loading.loadingUI.ActiveSelf);
        Assert.Empty(rec.Seen);

        // Not before the cover animation has played.
        int coverFrames = (int)(loading.switchSceneAnimationLength / f.Host.FrameTime);
        // The cast drops any part of a frame, so the check leaves a margin: nothing may arrive by
        // coverFrames - 2, and exactly one load event must have arrived by coverFrames + 2.
        f.Host.RunFrames(coverFrames - 2);
        Assert.Empty(rec.Seen);
        f.Host.RunFrames(4);
        Assert.Single(rec.Seen);
        Assert.Same(args, rec.Seen[0].Args);

        // Finishing only starts the uncovering. Covered stays true right after the call and turns
        // false once a further animation's worth of frames has run.
        events.Call(EventNames.FinishSwitchSceneAnimation, new EventArgs());
        Assert.True(loading.Covered);
        f.Host.RunFrames(coverFrames + 3);
        Assert.False(loading.Covered);
        Assert.False(loading.loadingUI.ActiveSelf);
    }

    [Fact]
    public void A_second_request_during_the_cover_gives_a_second_load()
    {
        var (f, events, _) = MakeOverlay();
        using var _f = f;
        var rec = new Recorder();
        rec.Listen(events, EventNames.LoadHome);
        events.Call(EventNames.EnterHome, new EventArgs1Int(1));
        f.Host.RunFrames(3);
        events.Call(EventNames.EnterHome, new EventArgs1Int(0));
        f.Host.RunFrames(30);
        // The order 1, 0 shows that the second request neither replaces the first nor is swallowed
        // by the cover already under way.
        Assert.Equal(new[] { 1, 0 }, rec.Seen.Select(s => s.Args.Int(0)));
    }

    [Fact]
    public void Bundle_loading_shows_the_download_part_and_its_progress()
    {
        var (f, events, loading) = MakeOverlay();
        using var _ = f;
        events.Call(EventNames.StartLoading, new EventArgs());
        Assert.True(loading.assetBundleLoadingUI.ActiveInHierarchy);
        Assert.False(loading.slider.GameObject.ActiveSelf);
        // The slider stays hidden until the first progress event, which both shows it and sets its
        // value; the integer 40 is read back as 40f.
        AssetEvents.Raise(AssetEvents.AssetBundleLoading, new EventArgs1Int(40));
        Assert.True(loading.slider.GameObject.ActiveSelf);
        Assert.Equal(40f, loading.slider.Value);
        events.Call(EventNames.EndLoading, new EventArgs());
        Assert.False(loading.assetBundleLoadingUI.ActiveSelf);
        Assert.False(loading.loadingUI.ActiveSelf);
    }

    [Fact]
    public void The_title_play_button_asks_for_home_with_one_unless_the_player_must_sign_in_first()
    {
        using var f = new SpineFixture();
        var events = new GameObject("GameEventDispatcher").AddComponent<GameEventDispatcher>();
        var title = new GameObject("TitleSceneController").AddComponent<TitleSceneController>();
        var rec = new Recorder();
        rec.Listen(events, EventNames.EnterHome);
        int logins = 0;
        // HaveLogin and Login are static and would outlive this test, so they are reset in the
        // finally block even when an assertion fails.
        try
        {
            TitleSceneController.HaveLogin = () => false;
            TitleSceneController.Login = () => logins++;
            // While HaveLogin answers false, the button runs Login and sends no EnterHome; the
            // player has to press it again once signed in.
            title.OnGoToHome();
            Assert.Equal(1, logins);
            Assert.Empty(rec.Seen);

            TitleSceneController.HaveLogin = () => true;
            title.OnGoToHome();
            Assert.Equal(1, rec.Seen.Single().Args.Int(0));
        }
        finally
        {
            TitleSceneController.HaveLogin = null;
            TitleSceneController.Login = null;
        }
    }

    [Fact]
    public void A_bar_walks_one_unit_per_step_to_its_target()
    {
        using var f = new SpineFixture();
        var go = new GameObject("bar");
        // The object stays inactive until the label and step time are set, so the bar only becomes
        // active with both in place.
        go.SetActive(false);
        var bar = go.AddComponent<UISliderAnimation>();
        var label = go.AddComponent<TextLabel>();
        bar.label = label;
        bar.updateTime = 0.1f;
        go.SetActive(true);
        bar.Reset(3);
        Assert.Equal("3", label.Text);
        bar.SetValue(7);

        var shown = new List<string>();
        // A step of 0.1 s is about three frames of 1/30 s, so the four steps from 3 to 7 need
        // about twelve frames. The limit of 20 stops the loop if the bar never arrives.
        for (int i = 0; i < 20 && bar.Shown != 7; i++)
        {
            f.Host.RunFrame();
            // Adds a label only when it changes, giving one entry per step; a bar that jumped from
            // 4 to 6 would leave out "5" and fail the comparison.
            if (shown.Count == 0 || shown[^1] != label.Text)
            {
                shown.Add(label.Text);
            }
        }

        Assert.Equal(new[] { "4", "5", "6", "7" }, shown);
    }

    [Fact]
    public void A_typed_text_ends_after_the_delay_and_its_letters_then_runs_the_callback()
    {
        using var f = new SpineFixture();
        var go = new GameObject("typed");
        var label = go.AddComponent<TextLabel>();
        var writer = go.AddComponent<UITextTypeWriter>();
        writer.delay = 1f;
        // Used as seconds per letter, despite the name: a delay of 1 s plus five letters at 0.2 s
        // ends at 2 s, or 60 frames. At 57 frames the text is complete but the callback still
        // waits, and at 63 it has run.
        writer.letterPerSec = 0.2f;
        bool done = false;
        writer.StartPlay("hello", () => done = true);
        Assert.Equal("", label.Text);

        f.Host.RunFrames(57); // 1.9 s
        Assert.False(done);
        Assert.Equal("hello", label.Text);
        f.Host.RunFrames(6);
        Assert.True(done);
    }
}
