/*
 * Checks the piles of loot lying on tiles: how a tap moves them into the bag, what stays behind
 * when the bag is full, and when they vanish. WithBag enters a run with a set number of free
 * cells, and the tests then add loot and tap its tile. Item ids follow registration: 0 filler, 1
 * arrow, 2 bolt.
 */
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Run;

[Collection("Log")]
public class LootTests
{
    /// <summary>
    /// A stack size of 1 makes one item fill one cell, so capacity minus freeCells fillers leave
    /// just that many cells open.
    /// </summary>
    private static RunFixture WithBag(int freeCells)
    {
        var fx = new RunFixture();
        fx.Item("filler", stack: 1);
        fx.Item("arrow", stack: 1);
        fx.Item("bolt", stack: 1);
        fx.Enter();
        fx.Level.AddItemToInventory(0, GameConstant.InventoryCapacity - freeCells);
        fx.Raised.Clear();
        return fx;
    }

    /// <summary>
    /// Takes fillers out of the bag to open up cells.
    /// </summary>
    private static void Free(RunFixture fx, int cells) => fx.Level.Inventory.GetItem(0, cells);

    [Fact]
    public void A_tap_takes_what_fits_and_leaves_the_rest_until_a_later_tap()
    {
        using var fx = WithBag(freeCells: 2);
        fx.Loot.AddLoot(3, 1, 1, 5);
        fx.Raised.Clear();

        fx.Tap(3, 1);
        // Two of five arrows fit; AddLoot is raised again for the rest. RemoveLoot comes only once
        // the kind is used up, and the emptied pile itself stays on the tile.
        Assert.Equal(["TileInventory(1,2,3,1)", "AddLoot(1,3,1)"], fx.Raised.Where(r => !r.StartsWith("AddItem", StringComparison.Ordinal)));
        Assert.Equal(3, fx.Loot.GetLoot(3, 1).loots[0].val);

        Free(fx, 3);
        fx.Raised.Clear();
        fx.Tap(3, 1);
        Assert.Equal(["TileInventory(1,3,3,1)", "RemoveLoot(1,3,1)"], fx.Raised.Where(r => !r.StartsWith("AddItem", StringComparison.Ordinal)));
        Assert.Empty(fx.Loot.GetLoot(3, 1).loots);
        Assert.Equal(5, fx.Level.GetInventoryItemCount(1));
    }

    /// <summary>
    /// Repeated ids merge into one entry, so 1, 2, 1 becomes two of item 1 and one of item 2.
    /// </summary>
    [Fact]
    public void A_full_bag_keeps_every_pile_entry_and_the_tap_goes_on()
    {
        using var fx = WithBag(freeCells: 0);
        fx.Loot.AddLoot(0, 0, [1, 2, 1]);
        Assert.Equal(["(1, 2)", "(2, 1)"], fx.Loot.GetLoot(0, 0).loots.Select(l => l.ToString()));
        fx.Raised.Clear();
        bool consumed = false;
        // Listens for the same click, to show that a failed pickup does not stop the event.
        fx.Events.Register(EventNames.ClickCard, _ => consumed = true, 150);

        fx.Tap(0, 0);

        Assert.Equal(["AddLoot(2,0,0)", "AddLoot(1,0,0)"], fx.Raised);
        Assert.True(consumed);
    }

    /// <summary>
    /// The single free cell goes to the bolt, which was added last; the arrow waits.
    /// </summary>
    [Fact]
    public void Kinds_are_tried_from_the_last_to_arrive()
    {
        using var fx = WithBag(freeCells: 1);
        fx.Loot.AddLoot(2, 2, 1, 1);
        fx.Loot.AddLoot(2, 2, 2, 1);

        fx.Tap(2, 2);

        Assert.Equal((0, 1), (fx.Level.GetInventoryItemCount(1), fx.Level.GetInventoryItemCount(2)));
        Assert.Equal([1], fx.Loot.GetLoot(2, 2).loots.Select(l => l.key));
    }

    /// <summary>
    /// (1,0) and (0,1) are separate piles, and GetLoot gives null for a tile without one.
    /// </summary>
    [Fact]
    public void Piles_are_per_tile_and_go_with_the_floor()
    {
        using var fx = WithBag(freeCells: 0);
        fx.Loot.AddLoot(1, 0, 1, 1);
        fx.Loot.AddLoot(0, 1, 1, 1);
        Assert.Equal(2, fx.Loot.Loots.Count);
        Assert.Same(fx.Loot.GetLoot(1, 0), fx.Loot.GetOrCreateLoot(1, 0));
        Assert.Null(fx.Loot.GetLoot(1, 1));

        fx.Level.NextFloor();

        Assert.Empty(fx.Loot.Loots);
    }
}
