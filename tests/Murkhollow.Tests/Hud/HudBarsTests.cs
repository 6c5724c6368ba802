/*
 * Tests the bars, numbers, gear and warnings of the HUD. Most tests raise an event by hand and
 * read the widgets it should reach; one changes the run itself to cover the whole path. Labels and
 * bar values follow at once, while moving parts such as the shown bar length, animator states and
 * rising numbers need frames or seconds to pass. The last test destroys the HUD and checks that
 * its handlers and actions are gone.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Hud;

[Collection("Log")]
public class HudBarsTests
{
    [Fact]
    public void Opening_shows_the_run_as_it_stands()
    {
        using var fx = new HudFixture(r =>
        {
            // Values differ within each array, so a label bound to the wrong attribute or skill
            // would show up.
            r.Profile.attributes = [3, 2, 1, 4];
            r.Profile.skills = [1, 0, 2];
        }).Show();
        var hud = fx.Hud;

        Assert.Equal((10f, 5), (hud.lightSlider.slider.MaxValue, hud.lightSlider.Value));
        Assert.Equal((25f, 25), (hud.hpSlider.slider.MaxValue, hud.hpSlider.Value));
        Assert.Equal(("/10", "/25"), (hud.lightMaxLabel.Text, hud.hpMaxLabel.Text));
        Assert.Equal("Floor 1", hud.levelName.TextComp.Text);
        Assert.Equal(("5", "2", "0"), (hud.playerAtk.Text, hud.playerDef.Text, hud.playerCoin.Text));
        Assert.Equal(
            ["3", "2", "1", "4", "1", "0", "2"],
            new[] { hud.playerStrength, hud.playerEndurance, hud.playerAgile, hud.playerLuck, hud.alchemy, hud.blacksmith, hud.survival }.Select(l => l.Text));
        Assert.False(hud.panelCancel.ActiveSelf);
        Assert.True(hud.panelRight.ActiveSelf);
        Assert.All(hud.taskObj, t => Assert.False(t.ActiveSelf));
    }

    /// <summary>
    /// Leaving zero lights the torch and reaching zero puts it out, whatever the size of the step;
    /// between other values the direction decides.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "torch_burn")]
    [InlineData(3, 5, "torch_inc")]
    [InlineData(1, 0, "torch_down")]
    [InlineData(3, 2, "torch_dec")]
    public void The_torch_follows_the_light(int from, int to, string state)
    {
        using var fx = new HudFixture().Show();

        // The event carries the change and the new value, and the old value follows from them: for
        // 0 to 2 it is (2, 2), and 2 - 2 = 0 means the torch was out. The HUD's own opening light
        // of 5 plays no part.
        fx.Events.Call(EventNames.LightChanged, new EventArgs2Int(to - from, to));

        Assert.Equal(state, fx.Hud.lightAnim.CurrentState);
        Assert.Equal(to, fx.Hud.lightSlider.Value);
    }

    [Fact]
    public void Warnings_turn_on_at_their_thresholds_with_a_sign_beside_the_bar()
    {
        using var fx = new HudFixture().Show();
        var hud = fx.Hud;
        fx.Events.Call(EventNames.HPMaxChanged, new EventArgs3Int(-5, 20, 20));
        Assert.Equal("/20", hud.hpMaxLabel.Text);

        // With a maximum of 20 the warning is on at 4 and off again at 5. For light, below, it is
        // on at 0 and off at 1.
        fx.Events.Call(EventNames.HPChanged, new EventArgs2Int(-16, 4));
        Assert.True(hud._warningAnimator.GetBool(UIDungeonController.HPWarning));
        Assert.True(hud.hpWarningSign.ActiveSelf);

        fx.Events.Call(EventNames.HPChanged, new EventArgs2Int(1, 5));
        Assert.False(hud._warningAnimator.GetBool(UIDungeonController.HPWarning));
        Assert.False(hud.hpWarningSign.ActiveSelf);

        fx.Events.Call(EventNames.LightChanged, new EventArgs2Int(-5, 0));
        Assert.True(hud._warningAnimator.GetBool(UIDungeonController.LightWarning));
        Assert.True(hud.lightWarningSign.ActiveSelf);
        // The animator's flag flips at once, but its state changes only as frames run.
        fx.Frames(2);
        Assert.Equal("warn", hud._warningAnimator.CurrentState);

        fx.Events.Call(EventNames.LightChanged, new EventArgs2Int(1, 1));
        Assert.False(hud._warningAnimator.GetBool(UIDungeonController.LightWarning));
        Assert.False(hud.lightWarningSign.ActiveSelf);
        fx.Frames(2);
        Assert.Equal("calm", hud._warningAnimator.CurrentState);
    }

    [Fact]
    public void The_run_own_changes_reach_the_bars_and_numbers()
    {
        using var fx = new HudFixture().Show();
        var hud = fx.Hud;

        fx.Run.Level.ChangeHP(-3);
        fx.Run.Level.ChangeAtk(2);
        fx.Run.Level.ChangeDef(-1);
        fx.Run.Level.ChangeCoin(4, false);

        Assert.Equal(22, hud.hpSlider.Value);
        // The bar holds the new value of 22 at once, while its drawn length starts at 25 and
        // slides there within half a second.
        Assert.Equal(25, hud.hpSlider.Shown);
        fx.Seconds(0.5f);
        Assert.Equal(22, hud.hpSlider.Shown);
        Assert.Equal(("7", "1", "4"), (hud.playerAtk.Text, hud.playerDef.Text, hud.playerCoin.Text));
    }

    [Fact]
    public void Coin_changes_rise_one_after_another_and_are_dropped_when_hidden()
    {
        using var fx = new HudFixture().Show();
        var coins = fx.Hud.playerCoin;

        fx.Events.Call(EventNames.CoinChanged, new EventArgs2Int(3, 3));
        fx.Events.Call(EventNames.CoinChanged, new EventArgs2Int(5, 8));
        // A change of 0 raises no number, so two entries are queued and not three.
        fx.Events.Call(EventNames.CoinChanged, new EventArgs2Int(0, 8));

        Assert.Equal("8", coins.Text);
        // The first number may rise at once; the second, arriving at the same moment, waits one
        // timeCollisionDelay so that they don't overlap.
        Assert.Equal([0f, coins.timeCollisionDelay], coins.Queued.Select(a => a.delay));
        Assert.Equal([3, 5], coins.Queued.Select(a => a.value));
        // After one frame the entry without delay has left the queue and become a visible effect.
        fx.Frames(1);
        Assert.Single(coins.Queued);
        Assert.Single(fx.Root.GetComponentsInChildren<UINumberChangeEffect>());

        fx.Events.Call(EventNames.CoinChanged, new EventArgs2Int(1, 9));
        // Two numbers are waiting at this point, and hiding the HUD discards both.
        fx.Root.SetActive(false);
        Assert.Empty(coins.Queued);
    }

    [Fact]
    public void Gear_shows_its_icon_and_durability_and_gives_back_the_default_look()
    {
        using var fx = new HudFixture(r => r.Content.EquipmentList.AddItem(new EquipmentItem { key = "sword", icon = "sword", durability = 9, effects = [0, 0, 3] })).Show();
        var hud = fx.Hud;
        var look = new GameObject("look");
        hud.defaultEquipments[0] = look;

        // The first number picks the gear slot and the second the equipment. The sword is the
        // first one added, so it is 0; -1, used below, empties the slot.
        fx.Events.Call(EventNames.Equipped, new EventArgs2Int(0, 0));
        Assert.True(hud.equipments[0].GameObject.ActiveSelf);
        Assert.Equal("9", hud.equipmentDurability[0].Text);
        // Putting gear on sets the label to 9 without a rising number; only wear, such as the -2
        // below, queues one.
        Assert.Empty(hud.equipmentDurability[0].Queued);
        Assert.False(look.ActiveSelf);

        fx.Events.Call(EventNames.Durability, new EventArgs3Int(0, -2, 7));
        Assert.Equal("7", hud.equipmentDurability[0].Text);
        Assert.Equal([-2], hud.equipmentDurability[0].Queued.Select(a => a.value));

        fx.Events.Call(EventNames.Equipped, new EventArgs2Int(0, -1));
        Assert.False(hud.equipments[0].GameObject.ActiveSelf);
        Assert.False(hud.equipmentDurability[0].GameObject.ActiveSelf);
        Assert.True(look.ActiveSelf);
    }

    [Fact]
    public void Release_takes_back_every_handler_and_both_actions()
    {
        using var fx = new HudFixture().Show();
        // Counts are taken while the HUD is alive and compared by difference, because handlers
        // other than the HUD's may be registered for the same events.
        int before = fx.Events.HandlerCount(EventNames.HPChanged);
        int pops = fx.Events.HandlerCount(EventNames.TileNumberText);
        Assert.True(GameAction.Instance.HasAction(UIDungeonController.MCTalkAction));

        GameObject.DestroyImmediate(fx.Root);

        Assert.Equal(before - 1, fx.Events.HandlerCount(EventNames.HPChanged));
        // Each bag slot listens for number pop-ups on its own, so the count falls by one for each
        // cell.
        Assert.Equal(pops - GameConstant.InventoryCapacity, fx.Events.HandlerCount(EventNames.TileNumberText));
        Assert.False(GameAction.Instance.HasAction(UIDungeonController.CraftOpenedAction));
        Assert.False(GameAction.Instance.HasAction(UIDungeonController.MCTalkAction));
    }
}
