/*
 * Drives the background music frame by frame and checks which clip is on the source, how loud it
 * is and whether it is paused. Each music test builds its own AudioFixture, starts a switch with
 * one of the play methods, and runs frames until Switching ends or a frame limit is reached. The
 * game manager tests add the stored music switch and the audio the game builds for itself. The
 * last test checks the fade curve alone, without an engine.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Audio;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel, which matters because they
/// share static state such as PlayerPrefs and SfxManager.Instance.
/// </summary>
[Collection("Log")]
public class BackgroundMusicTests
{
    /// <summary>
    /// Title, Home and Deep are the names AudioFixture.Music sets, and TitleTheme is the piece the
    /// game's own audio starts with. AudioSetup.DungeonMusic has no clip here, which the boot test
    /// needs for its "can not find music" check.
    /// </summary>
    private static AudioFixture Fixture() => new(new[]
    {
        ("Music/Title.ogg", 5f), ("Music/Home.ogg", 5f), ("Music/Deep.wav", 5f),
        ("Music/TitleTheme.ogg", 3f), ("Music/HomeTheme.ogg", 3f),
    });

    [Fact]
    public void First_piece_fades_in_without_a_fade_out_and_loops()
    {
        using var f = Fixture();
        var bgm = f.Music();
        bgm.PlayTitleMusic();
        var source = bgm.audioSource;
        Assert.Equal("Assets/Sound/Music/Title.ogg", source.Clip.Name);
        Assert.True(source.IsPlaying);
        Assert.True(bgm.Switching);

        var volumes = new List<float>();
        // The cap of 100 keeps a fade that never ends from hanging the test.
        while (bgm.Switching && volumes.Count < 100)
        {
            f.Host.RunFrames(1);
            volumes.Add(source.Volume);
        }

        // Equality with the sorted copy means the volume never fell during the fade.
        Assert.Equal(volumes.OrderBy(v => v), volumes);
        // The fade lasts 1 s, which is about 30 frames here.
        Assert.InRange(volumes.Count, 29, 33);
        Assert.Equal(1f, source.Volume);
        // 200 frames is over 6 s, longer than the 5 s clip, so only a looping source is still
        // playing.
        f.Host.RunFrames(200);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_new_switch_during_a_fade_out_takes_over_from_the_reached_volume()
    {
        using var f = Fixture();
        var bgm = f.Music();
        var source = bgm.audioSource;
        bgm.PlayTitleMusic();
        f.Host.RunUntil(() => !bgm.Switching, 100);

        bgm.PlayHomeMusic();
        // Half of the 1 s fade-out: the volume is near 0.5 and the old clip is still on.
        f.Host.RunFrames(15);
        float reached = source.Volume;
        Assert.InRange(reached, 0.4f, 0.6f);
        Assert.Equal("Title", AudioFixture.Short(source.Clip));

        bgm.PlayDungeonMusic();
        var volumes = new List<float>();
        while (AudioFixture.Short(source.Clip) == "Title" && volumes.Count < 100)
        {
            f.Host.RunFrames(1);
            volumes.Add(source.Volume);
        }

        // The new fade-out starts from where the old one stopped, so the level never jumps back up.
        Assert.True(volumes[0] < reached);
        // The clip changes only once the fade-out is over, so this counts a whole 1 s fade
        // although it began near half volume.
        Assert.InRange(volumes.Count, 29, 33);
        Assert.Equal("Deep", AudioFixture.Short(source.Clip));
        f.Host.RunUntil(() => !bgm.Switching, 100);
        Assert.Equal("Deep", AudioFixture.Short(source.Clip));
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Music_switch_off_pauses_a_new_piece_and_on_resumes_it_and_both_are_stored()
    {
        using var f = Fixture();
        var gm = f.Spine.Add<GameManager>();
        var bgm = f.Music();
        gm.SetBackgroundMusic(bgm);
        var source = bgm.audioSource;

        gm.IsMusicOn = false;
        // The default of 9 tells a stored 0 from a missing entry.
        Assert.Equal(0, PlayerPrefs.GetInt(GameConstant.Music, 9));
        // With music off the new clip is still put on the source, only paused, so switching on has
        // something to resume.
        bgm.PlayHomeMusic();
        Assert.Equal("Home", AudioFixture.Short(source.Clip));
        Assert.True(source.IsPaused);
        f.Host.RunUntil(() => !bgm.Switching, 100);
        Assert.True(source.IsPaused);

        gm.IsMusicOn = true;
        Assert.Equal(1, PlayerPrefs.GetInt(GameConstant.Music, 9));
        Assert.True(source.IsPlaying);
        gm.IsMusicOn = false;
        Assert.True(source.IsPaused);
        Assert.False(gm.IsMusicOn);
    }

    [Fact]
    public void A_missing_piece_leaves_silence_until_the_next_switch()
    {
        using var f = Fixture();
        var bgm = f.Music();
        var source = bgm.audioSource;
        bgm.PlayTitleMusic();
        f.Host.RunUntil(() => !bgm.Switching, 100);

        bgm.PlayMusic("Gone.ogg");
        f.Host.RunUntil(() => !bgm.Switching, 100);
        Assert.Null(source.Clip);
        Assert.False(source.IsPlaying);
        Assert.True(f.Spine.Has("can not find music Gone.ogg"));

        bgm.PlayMusic("");
        Assert.False(bgm.Switching);
        // With no clip there is nothing to fade out, so Home is on the source before any frame
        // runs.
        bgm.PlayHomeMusic();
        Assert.Equal("Home", AudioFixture.Short(source.Clip));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_game_manager_boots_into_the_title_piece_of_the_audio_it_was_given()
    {
        using var f = Fixture();
        var gm = f.Spine.Add<GameManager>();
        var root = new GameObject("Game");
        AudioSetup.Build(root);
        var bgm = gm.Bgm;
        Assert.NotNull(bgm);
        Assert.NotNull(SfxManager.Instance);
        Assert.Equal(AudioSetup.DefaultVoices, SfxManager.Instance.Voices.Count);

        f.Host.RunFrames(2);
        Assert.Equal("TitleTheme", AudioFixture.Short(bgm.audioSource.Clip));
        Assert.True(bgm.audioSource.Loop);

        // Worlds with a piece of their own play it; the others fall back to the common dungeon piece.
        bgm.PlayDungeonMusic(7);
        f.Host.RunUntil(() => !bgm.Switching, 100);
        Assert.True(f.Spine.Has("can not find music " + AudioSetup.DungeonMusic));

        AudioSetup.Install();
        AudioSetup.Install();
        Assert.Equal(1, GameScenes.GameSceneParts.Count(p => p == AudioSetup.Build));
        // The list is static, so the entry would otherwise stay for later tests.
        GameScenes.GameSceneParts.Remove(AudioSetup.Build);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(2f, 0.5f)]
    [InlineData(9f, 0.5f)]
    public void Fade_curves_run_straight_between_keys_given_in_any_order(float time, float expected)
    {
        // Sorted, the keys are 0→0, 1→1 and 2→0.5. Time 1.5 lies halfway between the last two and
        // gives 0.75; times outside the keys take the nearest end, so -1 gives 0 and 9 gives 0.5.
        var curve = new AudioFadeCurve((2f, 0.5f), (0f, 0f), (1f, 1f));
        Assert.Equal(2f, curve.Duration);
        Assert.Equal(expected, curve.Evaluate(time), 4);
        Assert.Equal(0f, new AudioFadeCurve().Duration);
    }
}
