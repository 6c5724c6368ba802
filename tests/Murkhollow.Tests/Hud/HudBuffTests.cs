/*
 * Tests how buffs appear in the HUD: as markers with a count, as queued announcements and as
 * effects on the player. Adventure buffs are added through the run and combat buffs through
 * events, and both end in the marker for their type. Refresh events rebuild one of the two groups
 * from its source and leave the other alone. Queues, blinking and player effects run on time, so
 * those tests advance the fixture's clock.
 */
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

[Collection("Log")]
public class HudBuffTests
{
    private static void Buffs(RunFixture r)
    {
        // The stack of 3 is the count the marker shows. The effect text must equal the name of one
        // of the HUD's player effects for that effect to play.
        var fat = r.Buff("fat", "Fatigue", 3, 0);
        fat.buffname = "name_fat";
        fat.sfx = "yawn";
        fat.effect = "debuff";
        r.Buff("gold", "GoldDigger", 2, 0);
        r.Content.BattleBuffList.AddItem(new BattleBuffItem { key = "fury", buffname = "name_atk", type = "AtkInc", stack = 1, effect = "buff" });
        r.Content.BattleBuffList.AddItem(new BattleBuffItem { key = "weak", buffname = "name_weak", type = "DefDec", stack = 1 });
    }

    [Fact]
    public void Every_buff_type_has_its_own_marker()
    {
        using var fx = new HudFixture().Show();

        string[] types = ["Haunted", "Fatigue", "Panic", "GoldDigger", "Restore", "Leech", "Bleeding", "HpInc", "HpDec", "AtkInc", "AtkDec", "DefInc", "DefDec"];
        // Both sides are sorted, so only the set of types matters and not the order of
        // registration.
        Assert.Equal(types.Order(), fx.Hud.BuffMarkers.Keys.Order());
        // No two types may share a marker, or the count of one buff would overwrite the other's.
        Assert.Equal(types.Length, fx.Hud.BuffMarkers.Values.Distinct().Count());
        Assert.All(fx.Hud.BuffMarkers.Values, m => Assert.False(m._image.GameObject.ActiveSelf));
    }

    [Fact]
    public void An_adventure_buff_shows_its_marker_announces_itself_and_goes_away()
    {
        using var fx = new HudFixture(Buffs).Show();
        var marker = fx.Hud.BuffMarkers["Fatigue"];
        int fat = fx.Run.Id<LevelBuffInfo>("fat");

        fx.Run.Level.AddLevelBuff(fat, false);

        Assert.Equal(3, marker.Count);
        Assert.True(marker._image.GameObject.ActiveSelf);
        var pop = fx.Hud.buffEffectUI.Queued.Single();
        // The colour tells gain from loss, not good from bad: a debuff that arrives is green, and
        // its removal is red.
        Assert.Equal("<color=green>+Tired</color>", pop.text);
        Assert.Same(marker.Sprite, pop.sprite);
        Assert.Contains("yawn", fx.Sounds);
        Assert.True(fx.Hud.playerEffects.Single(e => e.name == "debuff").effect.GameObject.ActiveSelf);

        fx.Run.Level.RemoveLevelBuff(fat);

        Assert.Equal(0, marker.Count);
        Assert.False(marker._image.GameObject.ActiveSelf);
        // No frame has run, so the first announcement is still waiting and the removal is the last
        // in the queue.
        Assert.Equal("<color=red>-Tired</color>", fx.Hud.buffEffectUI.Queued[^1].text);
    }

    [Fact]
    public void Refreshing_adventure_buffs_rebuilds_the_five_markers_from_the_run()
    {
        using var fx = new HudFixture(Buffs).Show();
        fx.Run.Level.AddLevelBuff(fx.Run.Id<LevelBuffInfo>("gold"), false);
        // Plants two counts the run knows nothing of. The refresh must clear Panic, an adventure
        // buff, and keep AtkInc, a combat buff.
        fx.Hud.BuffMarkers["Panic"].SetCount(4);
        fx.Hud.BuffMarkers["AtkInc"].SetCount(1);

        fx.Events.Call(EventNames.UpdateLevelBuff, new EventArgs());

        Assert.Equal(2, fx.Hud.BuffMarkers["GoldDigger"].Count);
        Assert.Equal(0, fx.Hud.BuffMarkers["Panic"].Count);
        Assert.Equal(1, fx.Hud.BuffMarkers["AtkInc"].Count);
    }

    [Fact]
    public void Combat_buffs_come_and_go_and_a_refresh_reads_the_hero_unit()
    {
        using var fx = new HudFixture(Buffs).Show();
        int fury = fx.Run.Id<BattleBuffInfo>("fury");
        int weak = fx.Run.Id<BattleBuffInfo>("weak");

        fx.Events.Call(EventNames.AddBattleBuff, new EventArgs1Int(fury));
        Assert.Equal(1, fx.Hud.BuffMarkers["AtkInc"].Count);
        Assert.Equal("<color=green>+Fury</color>", fx.Hud.buffEffectUI.Queued[^1].text);
        fx.Events.Call(EventNames.RemoveBattleBuff, new EventArgs1Int(fury));
        Assert.Equal(0, fx.Hud.BuffMarkers["AtkInc"].Count);

        // Stands in for the hero's unit with pairs of buff id and count. The refresh takes 2 for
        // DefDec from here and wipes the stale 3 on AtkDec, which the source doesn't list.
        HudLinks.BattleBuffs = () => [(weak, 2)];
        fx.Hud.BuffMarkers["AtkDec"].SetCount(3);
        fx.Events.Call(EventNames.UpdateBattleBuff, new EventArgs());
        Assert.Equal(2, fx.Hud.BuffMarkers["DefDec"].Count);
        Assert.Equal(0, fx.Hud.BuffMarkers["AtkDec"].Count);
    }

    [Fact]
    public void A_marker_about_to_run_out_blinks_and_stops_when_its_count_rises()
    {
        using var fx = new HudFixture().Show();
        var marker = fx.Hud.BuffMarkers["Restore"];
        // Blinking starts when the count is down to this number, so 1 blinks and 2 does not.
        marker._fadingCount = 1;

        marker.SetCount(1);
        Assert.True(marker.Blinking);
        var alphas = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            fx.Frames(1);
            // Rounding to two decimals merges tiny differences, so more than three distinct values
            // in 30 frames means the opacity really moves.
            alphas.Add(MathF.Round(marker._image.Color.A, 2));
        }

        Assert.True(alphas.Count > 3);
        Assert.All(alphas, a => Assert.InRange(a, 0f, 1f));

        marker.SetCount(2);
        Assert.False(marker.Blinking);
        // Stopping must also restore full opacity, or the marker would stay as faint as the blink
        // left it.
        Assert.Equal(1f, marker._image.Color.A);
    }

    [Fact]
    public void Announcements_queued_together_appear_a_step_apart()
    {
        using var fx = new HudFixture().Show();
        var list = fx.Hud.buffEffectUI;

        list.Play(null, null, "a", "");
        list.Play(null, null, "b", "");
        list.Play(null, null, "c", "");

        // Each entry waits one step longer than the one before it, giving 0, 1 and 2 steps for a,
        // b and c.
        Assert.Equal([0f, list.timeCollisionDelay, 2 * list.timeCollisionDelay], list.Queued.Select(a => a.delay));
        fx.Frames(1);
        Assert.Equal(["b", "c"], list.Queued.Select(a => a.text));
        // Two steps are the longest wait in the queue, so c has left it by then as well.
        fx.Seconds(list.timeCollisionDelay * 2);
        Assert.Empty(list.Queued);
    }

    [Fact]
    public void A_player_effect_runs_its_curve_once_and_hides()
    {
        using var fx = new HudFixture().Show();
        var fx1 = fx.Hud.playerEffects[0].effect;

        fx1.Play();
        Assert.True(fx1.GameObject.ActiveSelf);
        // Opacity is read a few frames in, once the curve has begun to rise.
        fx.Frames(3);
        Assert.True(fx1.img.Color.A > 0f);
        // A full Duration on top of those frames takes the effect past its end, where it hides
        // itself.
        fx.Seconds(fx1.Duration);
        Assert.False(fx1.GameObject.ActiveSelf);
    }
}
