/*
 * Exercises clip playback by AnimationPlayer and the state changes of Animator, using a headless
 * host that advances 0.1 seconds a frame. Setup creates the runtime and host before the game
 * object and its player, and tests then call RunFrames and compare values at known times. Expected
 * values follow from elapsed time divided by track duration, so changing the frame step would
 * invalidate them. The animator test adds a second component to the same object, which plays the
 * player's clips by state name.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class AnimationTests
{
    /// <summary>A widget-like colour holder, as a UI image would be.</summary>
    private sealed class Tint : Behaviour, IColorTarget
    {
        /// <summary>
        /// Starts white, so turning red proves that the track reached it.
        /// </summary>
        public Color Color { get; set; } = Color.White;
    }

    private static (HeadlessHost Host, AnimationPlayer Player) Setup(params AnimationClip[] clips)
    {
        var host = new HeadlessHost(new EngineRuntime(), 0.1f);
        var player = new GameObject("anim").AddComponent<AnimationPlayer>();
        foreach (var c in clips)
        {
            player.AddClip(c);
        }

        return (host, player);
    }

    [Fact]
    public void Clip_runs_for_its_length_then_ends_once_with_final_values()
    {
        // The length is the latest track end: the move ends at 0.4, the scale at 0.3 + 0.2 = 0.5.
        var clip = new AnimationClip("slide")
            .Move(new Vector3(2, 0, 0), 0.4f)
            .Scale(new Vector3(3, 3, 3), 0.2f, delay: 0.3f);
        var (host, player) = Setup(clip);
        var ended = new List<string>();
        player.ClipEnded += ended.Add;
        Assert.Equal(0.5f, clip.Length, 4);

        Assert.True(player.Play("slide"));
        host.RunFrames(2);
        // 0.2 of 0.4 seconds is halfway, so X is 1 of 2. The scale is still waiting for its delay
        // and has to stay untouched.
        Assert.Equal(1f, player.Transform.LocalPosition.X, 3);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
        Assert.True(player.IsPlaying("slide"));

        host.RunFrames(2);
        // At 0.4 the scale is 0.1 into its 0.2 seconds, halfway from 1 to 3.
        Assert.Equal(2f, player.Transform.LocalScale.X, 3);
        Assert.Empty(ended);

        // Runs to 0.7, beyond the end at 0.5, so a repeated end event would show up as a second
        // entry.
        host.RunFrames(3);
        Assert.Equal(new[] { "slide" }, ended);
        Assert.False(player.IsPlaying("slide"));
        Assert.Equal(new Vector3(2, 0, 0), player.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 3, 3), player.Transform.LocalScale);
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void Looping_clip_never_ends_and_stop_raises_nothing()
    {
        var (host, player) = Setup(new AnimationClip("bob", loop: true).Move(new Vector3(0, 1, 0), 0.4f));
        int ended = 0;
        player.ClipEnded += _ => ended++;
        player.Play("bob");
        // 0.5 seconds on a 0.4 second loop leaves the time at 0.1 of the second round.
        host.RunFrames(5);
        Assert.True(player.IsPlaying("bob"));
        Assert.Equal(0.1f, player.CurrentTime, 3);
        player.Stop();
        host.RunFrames(2);
        Assert.False(player.IsPlayingAny);
        Assert.Equal(0, ended);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void Time_scale_is_honoured_unless_ignored(bool ignore, float expectedX)
    {
        var (host, player) = Setup(new AnimationClip("m").Move(new Vector3(1, 0, 0), 0.4f));
        // Scaled time stands still, so X stays 0; with the scale ignored, 0.2 of 0.4 seconds gives
        // 0.5.
        host.Runtime.Time.TimeScale = 0f;
        player.IgnoreTimeScale = ignore;
        player.Play("m");
        host.RunFrames(2);
        Assert.Equal(expectedX, player.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Fades_reach_renderers_through_their_own_material_and_any_colour_target()
    {
        // Fade names no path and acts on the player's own object, while "icon" is the path of a
        // child created below.
        var (host, player) = Setup(new AnimationClip("fade").Fade(0f, 0.2f).Add(new ColorTrack { Path = "icon", To = Color.Red, Duration = 0.2f }));
        var shared = new Material("card");
        var quad = player.GameObject.AddComponent<QuadRenderer>();
        quad.SharedMaterial = shared;
        var icon = new GameObject("icon", player.Transform).AddComponent<Tint>();
        player.Play("fade");
        // Alpha runs from 1 to 0 in 0.2 seconds, so one frame gives 0.5.
        host.RunFrames(1);
        Assert.Equal(0.5f, quad.Color.A, 3);
        host.RunFrames(2);
        Assert.Equal(0f, quad.Color.A, 3);
        // The fade went to the quad's own copy; other users of the shared material would otherwise
        // fade too.
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(Color.Red, icon.Color);
    }

    [Fact]
    public void Frame_tracks_step_through_grid_cells_from_the_top_left()
    {
        var (host, player) = Setup(
            new AnimationClip("strip").Frames(4, 1, 0, 10f),
            new AnimationClip("grid").Frames(2, 2, 0, 10f));
        var quad = player.GameObject.AddComponent<QuadRenderer>();
        player.Play("strip");
        // At 10 steps a second, 0.2 seconds reaches cell 2 of 4, hence the offset 0.5 and a width
        // of 0.25.
        host.RunFrames(2);
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(0.25f, 1)), (quad.Material.MainTextureOffset, quad.Material.MainTextureScale));

        // The first cell is applied by Play itself, before a frame runs. It is the top left one at
        // V 0.5, as V grows upwards; two steps later comes the left cell of the lower row at V 0.
        player.Play("grid");
        Assert.Equal(new Vector2(0, 0.5f), quad.Material.MainTextureOffset);
        host.RunFrames(2);
        Assert.Equal(new Vector2(0, 0), quad.Material.MainTextureOffset);
    }

    [Fact]
    public void Animator_moves_on_triggers_bools_and_clip_ends()
    {
        var host = new HeadlessHost(new EngineRuntime(), 0.1f);
        var go = new GameObject("hero");
        var player = go.AddComponent<AnimationPlayer>();
        player.AddClip(new AnimationClip("idle", loop: true).Scale(Vector3.One, 1f));
        player.AddClip(new AnimationClip("hit").Scale(Vector3.One * 2, 0.2f));
        player.AddClip(new AnimationClip("walk", loop: true).Scale(Vector3.One, 1f));
        var animator = go.AddComponent<Animator>();
        animator.AddState("idle");
        animator.AddState("hit");
        animator.AddState("walk");
        // No transition leads from idle to hit by name, so it is this wildcard that the trigger
        // uses.
        animator.AddTransition("*", "hit").OnTrigger("hurt");
        animator.AddTransition("hit", "idle").AfterClip();
        animator.AddTransition("idle", "walk").When("moving");
        animator.AddTransition("walk", "idle").When("moving", false);
        animator.AddState("spin");
        player.AddClip(new AnimationClip("spin", loop: true).Scale(Vector3.One, 0.2f));
        animator.AddTransition("spin", "idle").AfterClip();
        var entered = new List<string>();
        // Subscribed before the first frame, so entering the initial idle state is recorded too.
        animator.StateEntered += entered.Add;

        host.RunFrames(1);
        Assert.Equal("idle", animator.CurrentState);
        animator.SetTrigger("hurt");
        host.RunFrames(1);
        Assert.Equal("hit", animator.CurrentState);
        // Taking the transition consumes the trigger; if it stayed set, it could fire again later.
        Assert.False(animator.IsTriggerSet("hurt"));
        Assert.True(player.IsPlaying("hit"));

        // The hit clip lasts 2 frames, and the other 2 leave time for the return to idle.
        host.RunFrames(4);
        Assert.Equal("idle", animator.CurrentState);
        animator.SetBool("moving", true);
        host.RunFrames(1);
        Assert.Equal("walk", animator.CurrentState);
        animator.SetBool("moving", false);
        host.RunFrames(1);
        Assert.Equal(new[] { "idle", "hit", "idle", "walk", "idle" }, entered);

        // A looping state leaves on its exit time once the clip has come round.
        animator.Play("spin");
        // 0.1 of 0.2 seconds, so the first round is not complete and the state must hold; the next
        // two frames pass its end.
        host.RunFrames(1);
        Assert.Equal("spin", animator.CurrentState);
        host.RunFrames(2);
        Assert.Equal("idle", animator.CurrentState);
    }
}
