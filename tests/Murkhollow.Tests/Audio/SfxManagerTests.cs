/*
 * Checks how the effect manager shares a fixed set of voices, caches clips, obeys the sound switch
 * and guards its single instance. Each test packs five short effects into a bundle through
 * AudioFixture and builds a manager with as many voices as it needs. Voices is ordered by use, so
 * an index in it means age and not a fixed audio source.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Audio;

[Collection("Log")]
public class SfxManagerTests
{
    /// <summary>
    /// One name more than the four voices of the rotation test, so that the last must take over a
    /// busy one.
    /// </summary>
    private static readonly string[] __names = { "A", "B", "C", "D", "E" };

    private static AudioFixture Fixture() => new(__names.Select(n => ("Sfx/" + n + ".ogg", 2f)));

    /// <summary>The effect names on the voices, least recently used first (clips are named by their asset path).</summary>
    private static string[] Clips(SfxManager sfx) => sfx.Voices.Select(v => AudioFixture.Short(v.source.Clip)).ToArray();

    [Fact]
    public void Voices_rotate_from_the_least_recently_used_and_a_fifth_effect_cuts_the_oldest()
    {
        using var f = Fixture();
        var sfx = f.Sfx(4);
        var first = sfx.Voices[0].source;
        foreach (var name in __names.Take(4))
        {
            // Only B is pausable, so its source alone must heed the listener's pause.
            sfx.Play(name, pausable: name == "B");
        }

        f.Host.RunFrames(3);
        Assert.Equal(new[] { "A", "B", "C", "D" }, Clips(sfx));
        Assert.All(sfx.Voices, v => Assert.True(v.source.IsPlaying));
        Assert.False(sfx.Voices[1].source.IgnoreListenerPause);
        Assert.True(sfx.Voices[0].source.IgnoreListenerPause);

        sfx.Play("E", false);
        // The source that played A moves from index 0 to index 3 when it is reused for E.
        Assert.Same(first, sfx.Voices[3].source);
        Assert.Equal("Assets/Sound/Sfx/E.ogg", first.Clip.Name);
        Assert.Equal(0f, first.Time);
        Assert.Equal(new[] { "B", "C", "D", "E" }, Clips(sfx));

        // Clips come from the bundle once; the same name plays the cached clip.
        var clip = sfx.GetAudioClip("B");
        sfx.Play("B", false);
        Assert.Same(clip, sfx.Voices[3].source.Clip);
        // Six plays leave five clips, because the second B added none.
        Assert.Equal(5, sfx.CachedClipCount);
    }

    [Fact]
    public void With_the_sound_switch_off_no_voice_is_touched_until_it_is_on_again()
    {
        using var f = Fixture();
        var gm = f.Spine.Add<GameManager>();
        var sfx = f.Sfx(2);
        gm.IsSoundOn = false;

        sfx.Play("A", false);
        // The trigger component is a second way to play an effect and must obey the same switch.
        new GameObject("button").AddComponent<SfxTrigger>().Play("B");
        Assert.All(sfx.Voices, v => Assert.Null(v.source.Clip));
        Assert.Equal(0, sfx.CachedClipCount);
        Assert.Equal(0, PlayerPrefs.GetInt(GameConstant.Sound, 9));

        gm.IsSoundOn = true;
        new GameObject("button").AddComponent<SfxTrigger>().Play("B");
        // The least recently used voice takes the clip and moves to the end, index 1 of two.
        Assert.Equal("B", AudioFixture.Short(sfx.Voices[1].source.Clip));
        Assert.True(sfx.Voices[1].source.IgnoreListenerPause);
    }

    [Fact]
    public void Missing_clips_are_logged_skipped_and_looked_up_again_and_no_voices_play_nothing()
    {
        using var f = Fixture();
        var sfx = f.Sfx(2);
        sfx.Play("Nope", false);
        sfx.Play("Nope", true);
        sfx.Play("", false);
        sfx.Play(null, false);
        Assert.Equal(2, f.Spine.Count("can not find sound effect Nope"));
        // The shorter text also counts two, so the empty and null names logged nothing; the two
        // lines for Nope show that a failed lookup is not remembered.
        Assert.Equal(2, f.Spine.Count("can not find sound effect"));
        Assert.All(sfx.Voices, v => Assert.Null(v.source.Clip));
        Assert.Equal(0, sfx.CachedClipCount);

        // The first manager has to go before the next is built, because a second is refused while
        // one is registered.
        GameObject.DestroyImmediate(sfx.GameObject);
        var mute = f.Sfx(0);
        mute.Play("A", false);
        Assert.Empty(mute.Voices);
        Assert.Null(new GameObject("x").AddComponent<SfxManager>().GetAudioClip(""));
    }

    [Fact]
    public void A_second_manager_is_refused_and_the_first_stays_until_destroyed()
    {
        using var f = Fixture();
        var first = f.Sfx(1);
        var second = f.Sfx(1);
        Assert.Same(first, SfxManager.Instance);
        Assert.True(f.Spine.Has("Instance of SfxManager has already exists in scene.(Sfx)"));

        // Destroying the refused manager must not clear the instance, which belongs to the first.
        GameObject.DestroyImmediate(second.GameObject);
        Assert.Same(first, SfxManager.Instance);
        GameObject.DestroyImmediate(first.GameObject);
        Assert.Null(SfxManager.Instance);
    }
}
