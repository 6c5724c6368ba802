/*
 * Tests the bag cells of the HUD and the item detail panel against a live run. The bag changes at
 * once, while its slot queues each change and plays the changes as flights, so tests advance
 * frames or seconds before reading icon and count. Number pop-ups are routed to a slot by cell.
 * The detail panel takes a cell index and offers use, drop or target choice according to the item
 * in it.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

[Collection("Log")]
public class HudBagTests
{
    private static void Items(RunFixture r)
    {
        // Added in this order, herb, bomb and stone have the ids 0, 1 and 2 that the tests pass as
        // plain numbers. The stone has no step, which is why it can't be used.
        r.Item("herb", stack: 5, removable: true, requireTarget: false, RunFixture.Step("HealthChange", "2", "2"));
        r.Item("bomb", stack: 5, removable: false, requireTarget: true, RunFixture.Step("AttackTarget", "3"));
        r.Item("stone", stack: 5, removable: true);
    }

    [Fact]
    public void Three_gains_fly_in_one_after_another_and_the_slot_ends_on_the_bag()
    {
        using var fx = new HudFixture(Items).Show();
        var slot = fx.Hud.playerInventory[0];

        for (int i = 0; i < 3; i++)
        {
            fx.Run.Level.AddItemToInventory(0, 1);
        }

        Assert.Equal(3, slot.PendingChanges.Count);
        // Each queued change carries the count as it stood after that gain, so the slot can step
        // through 1, 2 and 3 although the bag already holds three.
        Assert.Equal([1, 2, 3], slot.PendingChanges.Select(a => a.cnt));
        fx.Frames(1);
        Assert.True(slot.getItemEffect.Flying);
        // The cell was empty before, so its icon stays hidden until the first item lands.
        Assert.False(slot.icon.GameObject.ActiveSelf);

        fx.Seconds(slot.getItemEffect.Duration);
        Assert.Equal(2, slot.PendingChanges.Count);
        Assert.True(slot.icon.GameObject.ActiveSelf);
        // A single item shows its icon without a number; the label appears from two on, as x2.
        Assert.False(slot.cnt.GameObject.ActiveSelf);

        fx.Seconds(slot.getItemEffect.Duration);
        Assert.True(slot.cnt.GameObject.ActiveSelf);
        Assert.Equal("x2", slot.cnt.Text);

        // Allows more time than the one flight still to come, so the queue is empty when checked.
        fx.Seconds(slot.getItemEffect.Duration * 2);
        Assert.Empty(slot.PendingChanges);
        Assert.Equal("x3", slot.cnt.Text);
        Assert.Contains(GameConstant.GetItemSfx, fx.Sounds);
    }

    [Fact]
    public void A_loss_that_empties_the_cell_hides_the_icon_as_the_flight_starts()
    {
        using var fx = new HudFixture(Items).Show();
        var slot = fx.Hud.playerInventory[0];
        fx.Run.Level.AddItemToInventory(2, 1);
        // Lets the gain's flight finish first, so that the loss is the only change left to play.
        fx.Seconds(1f);
        Assert.True(slot.icon.GameObject.ActiveSelf);

        fx.Run.Level.Inventory.RemoveItemAtIdx(0, 1);
        fx.Frames(1);

        // The icon goes at the start of the flight, not at its end: one frame in, the loss is
        // still flying.
        Assert.False(slot.icon.GameObject.ActiveSelf);
        Assert.True(slot.loseItemEffect.Flying);
        fx.Seconds(slot.loseItemEffect.Duration);
        Assert.False(slot.loseItemEffect.Flying);
        Assert.Empty(slot.PendingChanges);
        Assert.Contains(GameConstant.LoseItemSfx, fx.Sounds);
    }

    [Fact]
    public void A_flight_arcs_off_the_straight_line_and_lands_on_its_end()
    {
        using var fx = new HudFixture().Show();
        var fly = fx.Hud.playerInventory[0].getItemEffect;

        fly.StartAnimation(-1, new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(100, 0, 0));

        Assert.Equal(new System.Numerics.Vector3(0, 0, 0), fly.LerpPosition(0));
        Assert.Equal(new System.Numerics.Vector3(100, 0, 0), fly.LerpPosition(1));
        // Halfway along a level path from 0 to 100, X is 50 to three decimals while Y has left 0;
        // that offset is the arc.
        var mid = fly.LerpPosition(0.5f);
        Assert.Equal(50, mid.X, 3);
        Assert.NotEqual(0, mid.Y, 3);
    }

    [Fact]
    public void An_item_pop_up_goes_to_the_slot_of_its_cell_and_stops_there()
    {
        using var fx = new HudFixture(Items).Show();
        fx.Run.Raised.Clear();

        // The last number is the bag cell: 5 here, 7 in the next call. The amount sets the text: 3
        // becomes a green +3, and -2 a red -2.
        fx.Events.Call(EventNames.TileNumberText, new EventArgs4Int(GameConstant.HpImageIndex, 3, -1, 5));
        fx.Events.Call(EventNames.TileNumberText, new EventArgs1Str4Int("burnt", GameConstant.CoinImageIndex, -2, -1, 7));

        var five = fx.Hud.playerInventory[5].effectList.Queued.Single();
        Assert.Equal(("<color=green>+3</color>", ""), (five.text, five.extra ?? ""));
        Assert.Same(fx.Hud.playerInventory[5].sprites[GameConstant.HpImageIndex], five.sprite);
        var seven = fx.Hud.playerInventory[7].effectList.Queued.Single();
        Assert.Equal(("<color=red>-2</color>", "burnt"), (seven.text, seven.extra));
        Assert.Empty(fx.Hud.playerInventory[0].effectList.Queued);
        // The run's record gets no TileNumberText, which shows that the slots stopped both events.
        Assert.Empty(fx.Run.Of("TileNumberText"));

        fx.Frames(1);
        Assert.Single(fx.Root.GetComponentsInChildren<UIInfoEffect>(), e => e.GameObject.ActiveInHierarchy && e._text.Text.Contains("+3", StringComparison.Ordinal));
    }

    [Fact]
    public void Item_detail_offers_use_and_drop_as_the_item_allows()
    {
        using var fx = new HudFixture(Items).Show();
        var detail = fx.Hud.itemDetail;
        fx.Run.Level.AddItemToInventory(0, 1);
        fx.Run.Level.AddItemToInventory(1, 1);
        fx.Run.Level.AddItemToInventory(2, 1);

        (int cell, bool use, bool drop)[] cases = [(0, true, true), (1, true, false), (2, false, true)];
        // Items went into an empty bag in id order, so cell and item number agree here.
        foreach (var (cell, use, drop) in cases)
        {
            detail.ShowItemDetail(cell);
            Assert.True(detail.Showing);
            Assert.Equal((use, drop), (detail.useItemBtn.Interactable, detail.dropItemBtn.Interactable));
        }

        // Cell 5 is empty, so asking for it closes the panel left open by the loop and turns its
        // use button off.
        detail.ShowItemDetail(5);
        Assert.False(detail.Showing);
        Assert.False(detail.useItemBtn.Interactable);
    }

    [Fact]
    public void Using_an_item_that_needs_a_target_swaps_in_the_cancel_panel_until_cancelled()
    {
        using var fx = new HudFixture(Items).Show();
        var hud = fx.Hud;
        // The bomb is item 1 but lies in cell 0, the first free one; the panel is asked by cell,
        // the count by item.
        fx.Run.Level.AddItemToInventory(1, 1);

        hud.itemDetail.ShowItemDetail(0);
        hud.itemDetail.UseItem();

        Assert.False(hud.itemDetail.Showing);
        Assert.True(hud.SelectingTarget);
        Assert.False(hud.panelRight.ActiveSelf);

        hud.OnClickCancelProp();

        Assert.False(hud.SelectingTarget);
        Assert.True(hud.panelRight.ActiveSelf);
        // Choosing a target spends nothing yet, so cancelling leaves the one bomb in the bag.
        Assert.Equal(1, fx.Run.Level.GetInventoryItemCount(1));
    }

    [Fact]
    public void Dropping_from_the_detail_takes_the_item_out_of_the_bag()
    {
        using var fx = new HudFixture(Items).Show();
        fx.Run.Level.AddItemToInventory(2, 2);

        fx.Hud.itemDetail.ShowItemDetail(0);
        fx.Hud.itemDetail.DropItem();

        // Dropping clears the whole stack of two. The last queued change is -1 and not -2, so the
        // stones leave one at a time.
        Assert.Equal(0, fx.Run.Level.GetInventoryItemCount(2));
        Assert.Equal(-1, fx.Hud.playerInventory[0].PendingChanges[^1].delta);
    }

    [Fact]
    public void No_item_detail_while_the_floor_changes()
    {
        using var fx = new HudFixture(Items).Show();
        fx.Run.Level.AddItemToInventory(0, 1);
        fx.Run.Level.DelayLoadNextFloor(5f, 1);
        fx.Frames(1);
        // Confirms that the floor change is under way; otherwise the hidden panel below would
        // prove nothing, since cell 0 does hold a herb.
        Assert.True(fx.Run.Level.TileProtection > 0);

        fx.Hud.itemDetail.ShowItemDetail(0);

        Assert.False(fx.Hud.itemDetail.Showing);
    }
}
