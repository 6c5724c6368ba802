/*
 * Checks how scenes are loaded and unloaded on the simulated engine, through SceneStackManager and
 * through the Startup component. Each test opens a SpineFixture, registers scene builders under
 * names, asks for a load and then steps the host, because loads move forward only as frames run.
 * Callbacks, the stack's list, the runtime's own scenes and the recorded log lines are then
 * compared. A builder has to be registered before its scene is requested, or the load yields no
 * scene.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Shell;

[Collection("Log")]
public class SceneFlowTests
{
    /// <summary>
    /// Gives each name a builder that makes one root object, "game-root" for "game". The manager
    /// sits on an object marked DontDestroyOnLoad, so unloading a scene does not take the manager
    /// with it.
    /// </summary>
    private static SceneStackManager MakeStack(SpineFixture f, params string[] scenes)
    {
        foreach (var s in scenes)
        {
            f.Runtime.Scenes.Register(s, _ => new GameObject(s + "-root"));
        }

        var go = new GameObject("SceneStackManager");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<SceneStackManager>();
    }

    [Fact]
    public void Switches_pop_the_top_unless_first_loading_and_refuse_a_second_switch()
    {
        using var f = new SpineFixture();
        var stack = MakeStack(f, "game", "home", "level1");
        bool done = false;
        Assert.True(stack.SwitchScene("game", true, () => done = true));
        // No frame has run since the first request, so that load is still pending; the second call
        // is turned down at once and the log names the scene in the way.
        Assert.False(stack.SwitchScene("home", true, null));
        Assert.True(f.Has("[Err]can not load scene home because scene game is loading."));

        Assert.True(f.Host.RunUntil(() => done, 10));
        Assert.Equal(new[] { "game" }, stack.LoadedScenes);
        Assert.Equal("game", f.Runtime.Scenes.ActiveScene.Name);
        Assert.False(stack.IsSwitching);

        done = false;
        stack.SwitchScene("home", true, () => done = true);
        f.Host.RunUntil(() => done, 10);
        done = false;
        // Passing true put home on top of game; passing false here pops home before level1 goes
        // on, which leaves game, level1.
        stack.SwitchScene("level1", false, () => done = true);
        f.Host.RunUntil(() => done, 10);
        Assert.Equal(new[] { "game", "level1" }, stack.LoadedScenes);
        Assert.Null(f.Runtime.Scenes.GetSceneByName("home"));
        Assert.Equal("level1", f.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Pop_on_an_empty_stack_unloads_nothing_and_progress_follows_the_load()
    {
        using var f = new SpineFixture();
        var stack = MakeStack(f, "game");
        int scenes = f.Runtime.Scenes.SceneCount;
        Assert.False(stack.PopScene());
        Assert.Equal(scenes, f.Runtime.Scenes.SceneCount);

        // Progress reads 0 before the push, 0.5 after one frame and 1 two frames later. A name
        // that was not pushed reads 0 as well, so 0 alone does not tell whether a load is under
        // way.
        Assert.Equal(0f, stack.GetLoadingProgress("game"));
        stack.PushScene("game", null);
        f.Host.RunFrame();
        Assert.Equal(0.5f, stack.GetLoadingProgress("game"));
        f.Host.RunFrames(2);
        Assert.Equal(1f, stack.GetLoadingProgress("game"));
        Assert.Equal(0f, stack.GetLoadingProgress("never"));
    }

    [Fact]
    public void A_load_that_never_arrives_warns_and_still_calls_back()
    {
        using var f = new SpineFixture();
        // With no names registered, the load ends within one frame without a scene.
        var stack = MakeStack(f);
        string called = null;
        stack.PushScene("missing", s => called = s);
        f.Host.RunFrame();
        Assert.Equal("missing", called);
        Assert.True(f.Has("[Warn]Scene missing seams loaded, but SceneManager doen't think so."));
        Assert.Empty(stack.LoadedScenes);

        // The stack is not left busy by it.
        bool done = false;
        Assert.True(stack.SwitchScene("missing", true, () => done = true));
        f.Host.RunFrame();
        Assert.True(done);
    }

    [Fact]
    public void Startup_loads_base_scenes_in_order_and_leaves_once_the_splash_is_over()
    {
        using var f = new SpineFixture();
        var order = new List<string>();
        foreach (var s in new[] { "base1", "base2" })
        {
            f.Runtime.Scenes.Register(s, _ => order.Add(s));
        }

        f.Runtime.Scenes.Register("startup", _ =>
        {
            var go = new GameObject("Startup");
            // The component is added while its object is inactive, so its start-up code waits
            // until the times and scene names below are set.
            go.SetActive(false);
            var st = go.AddComponent<Startup>();
            st._splashTime = 3f;
            st._sceneLoadDelayTime = 0.2f;
            st._gameScenes = new[] { "base1", "base2" };
            go.SetActive(true);
        });
        f.Runtime.Scenes.LoadScene("startup");

        f.Host.RunUntil(() => f.Runtime.Scenes.GetSceneByName("base2") != null, 120);
        Assert.Equal(new[] { "base1", "base2" }, order);
        Assert.Equal("base2", f.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(f.Runtime.Scenes.GetSceneByName("startup"));

        // The splash lasts three seconds in all.
        Assert.True(f.Runtime.Time.Time < 3f);
        // Both base scenes are in before three seconds have passed, so what holds the startup
        // scene open from here is the splash time, not the loading.
        f.Host.RunUntil(() => f.Runtime.Scenes.GetSceneByName("startup") == null, 120);
        Assert.True(f.Runtime.Time.Time >= 3f);
        Assert.NotNull(f.Runtime.Scenes.GetSceneByName("base1"));
    }
}
