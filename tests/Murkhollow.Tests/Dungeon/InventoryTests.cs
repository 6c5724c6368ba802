/*
 * Covers the bag's rules for adding, taking, resizing, using, dropping, random loss and crafting
 * space. Tests build a FixtureInventory through Bag, lay out cells with Holding, act once or more,
 * then compare the logged callbacks, the cell text and CheckItem. Comparing all three matters
 * because CheckItem reports a total per kind that has to agree with the cells. The order of
 * callbacks is part of what is checked, since it shows which stacks were touched first.
 */
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Dungeon;

public class InventoryTests
{
    private const int Potion = 10; // stack 5
    private const int Rock = 11;   // stack 1, removable
    private const int Key = 12;    // stack 3, not removable
    private const int Bomb = 13;   // stack 3, removable

    /// <summary>
    /// Defines the four kinds and returns an empty bag, so a test that skips Holding starts with no
    /// items.
    /// </summary>
    private static FixtureInventory Bag(int capacity) =>
        new FixtureInventory(capacity).Item(Potion, 5).Item(Rock, 1).Item(Key, 3, removable: false).Item(Bomb, 3);

    [Fact]
    public void AddingTopsUpPartialStacksBeforeOpeningEmptyCells()
    {
        // Cell 4 has room for 2 of the 7 potions, and the other 5 go to cell 0, the first empty
        // one. Cell 0 comes earlier, so filling purely by index would give a different log.
        var bag = Bag(5).Holding((1, Rock, 1), (3, Rock, 1), (4, Potion, 3));

        Assert.Equal(7, bag.AddItem(Potion, 7));

        Assert.Equal(new[] { $"+4:{Potion}:2:5", $"+0:{Potion}:5:5" }, bag.calls);
        Assert.Equal($"{Potion}x5 {Rock}x1 - {Rock}x1 {Potion}x5", bag.Cells());
        Assert.Equal(10, bag.CheckItem(Potion));
    }

    [Theory]
    [InlineData(3, Potion, 12, 12, "10x5 10x5 10x2")]
    [InlineData(2, Potion, 12, 10, "10x5 10x5")]      // what did not fit is left to the caller
    [InlineData(2, Rock, 3, 2, "11x1 11x1")]
    [InlineData(2, 99, 1, 0, "- -")]                  // a kind with no record opens no cell
    [InlineData(2, Potion, 0, 0, "- -")]
    [InlineData(0, Potion, 1, 0, "")]
    public void AddingReturnsWhatFitted(int capacity, int id, int count, int added, string cells)
    {
        var bag = Bag(capacity);
        Assert.Equal(added, bag.AddItem(id, count));
        Assert.Equal(cells, bag.Cells());
        // Holds because the bag started empty: the total for the kind is exactly what was just
        // added.
        Assert.Equal(added, bag.CheckItem(id));
    }

    [Fact]
    public void AddingToAFullBagWithoutARoomyStackFiresNothing()
    {
        // Two ways to fail: potions have a stack but it is at its limit of 5, and keys have a
        // record but no cell to go to.
        var bag = Bag(2).Holding((0, Potion, 5), (1, Rock, 1));
        Assert.True(bag.IsFull);
        Assert.Equal(0, bag.AddItem(Potion, 1));
        Assert.Equal(0, bag.AddItem(Key, 1));
        Assert.Empty(bag.calls);
    }

    [Fact]
    public void TakingEmptiesTheSmallestStacksFirst()
    {
        // Cell 5 holds fewer, so it is emptied first despite its higher index; the remaining 4 - 2
        // = 2 come from cell 1 and leave 1 there.
        var bag = Bag(6).Holding((1, Potion, 3), (5, Potion, 2));

        Assert.Equal(4, bag.GetItem(Potion, 4));

        Assert.Equal(new[] { $"-5:{Potion}:2:0", $"-1:{Potion}:2:1" }, bag.calls);
        Assert.Equal($"- {Potion}x1 - - - -", bag.Cells());
        Assert.Equal(1, bag.CheckItem(Potion));
    }

    [Fact]
    public void TakingFromEqualStacksGoesInIndexOrder()
    {
        // Cells are filled out of order on purpose, so that the order of filling cannot pass for
        // index order. Cells 1 and 3 tie at 2 and go before the stack of 4, which is not touched.
        var bag = Bag(4).Holding((3, Potion, 2), (0, Potion, 4), (1, Potion, 2));
        Assert.Equal(3, bag.GetItem(Potion, 3));
        Assert.Equal(new[] { $"-1:{Potion}:2:0", $"-3:{Potion}:1:1" }, bag.calls);
    }

    [Fact]
    public void TakingMoreThanHeldTakesEverythingAndForgetsTheKind()
    {
        var bag = Bag(3).Holding((0, Potion, 3), (2, Potion, 5));
        Assert.Equal(8, bag.GetItem(Potion, 20));
        Assert.Equal(0, bag.CheckItem(Potion));
        Assert.Equal("- - -", bag.Cells());
        Assert.Equal(0, bag.GetItem(Potion, 1));
        Assert.Equal(0, bag.GetItem(Key, 1));
        // Both entries belong to the first take, one per stack; the two takes that found nothing
        // logged nothing.
        Assert.Equal(2, bag.calls.Count);

        // The emptied cells are free for any kind again.
        Assert.Equal(2, bag.AddItem(Rock, 2));
        Assert.Equal($"{Rock}x1 {Rock}x1 -", bag.Cells());
    }

    [Fact]
    public void CellCopiesAndFullness()
    {
        var bag = Bag(2).Holding((1, Potion, 2));
        Assert.Null(bag[-1]);
        Assert.Null(bag[2]);
        var empty = bag[0];
        Assert.True(empty.Empty);
        // An empty cell reports id -1 and a limit of 0, since the limit belongs to the kind held.
        Assert.Equal((-1, 0, 0), (empty.id, empty.cnt, empty.Max));
        var held = bag[1];
        Assert.Equal((Potion, 2, 3, 5), (held.id, held.cnt, held.space, held.Max));
        // The indexer hands out a copy, so writing to it must not change the bag.
        held.cnt = 99;
        Assert.Equal(2, bag[1].cnt);

        Assert.False(bag.IsFull);
        // With no cells there is no empty one, so a bag of capacity 0 counts as full.
        Assert.True(Bag(0).IsFull);
    }

    [Fact]
    public void ShrinkingThrowsAwayWhatTheRemovedCellsHeldAndGrowingAddsEmptyCells()
    {
        var bag = Bag(4).Holding((0, Potion, 1), (2, Bomb, 2), (3, Potion, 4));

        Assert.True(bag.SetCapacity(2));
        // Cells are removed from the end, so cell 3 is reported before cell 2. The contents are
        // lost through the normal remove callback, and the totals drop with them.
        Assert.Equal(new[] { $"-3:{Potion}:4:0", $"-2:{Bomb}:2:0" }, bag.calls);
        Assert.Equal(1, bag.CheckItem(Potion));
        Assert.Equal(0, bag.CheckItem(Bomb));

        Assert.True(bag.SetCapacity(3));
        Assert.Equal($"{Potion}x1 - -", bag.Cells());
        Assert.True(bag.SetCapacity(0));
        Assert.Equal(0, bag.CheckItem(Potion));
    }

    /// <summary>
    /// xUnit does not run tests of the same collection in parallel, which keeps other tests in
    /// "Log" from running while this one captures.
    /// </summary>
    [Collection("Log")]
    public class Logged
    {
        [Fact]
        public void NegativeCapacityIsRefusedAndLogged()
        {
            using var log = new LogCapture();
            var bag = Bag(2);
            Assert.False(bag.SetCapacity(-1));
            Assert.Equal(2, bag.Capacity);
            Assert.True(log.Has("can not set capacity as -1 for inventory"));
        }
    }

    [Fact]
    public void UsingRunsTheActionsAndConsumesOneOnlyWhenTheyAllTookPlace()
    {
        // Redefines Rock without actions, so cell 1 is filled but cannot be used.
        var bag = Bag(3).Item(Rock, 1, usable: false).Holding((0, Potion, 2), (1, Rock, 1));
        var target = new EventArgs();
        EventArgs seen = null;
        bag.use = (info, args) =>
        {
            seen = args;
            return true;
        };

        Assert.True(bag.UseItemAtIdx(0, target));
        Assert.Same(target, seen);
        Assert.Equal(new[] { $"-0:{Potion}:1:1" }, bag.calls);

        // The use fails, so the potion that is left must stay.
        bag.use = (_, _) => false;
        Assert.False(bag.UseItemAtIdx(0, target));
        Assert.Equal(1, bag.CheckItem(Potion));

        // Lets actions succeed again, so the refusals below can only come from the cell or the
        // index.
        bag.use = (_, _) => true;
        Assert.False(bag.UseItemAtIdx(1, null)); // no use actions
        Assert.False(bag.UseItemAtIdx(2, null)); // empty
        Assert.False(bag.UseItemAtIdx(-1, null));
        Assert.False(bag.UseItemAtIdx(3, null));
        Assert.Equal(1, bag.CheckItem(Rock));
    }

    [Fact]
    public void DroppingThrowsAwayTheWholeStack()
    {
        var bag = Bag(2).Holding((1, Potion, 4));
        Assert.False(bag.DropItemAtIdx(0));
        Assert.False(bag.DropItemAtIdx(2));
        Assert.True(bag.DropItemAtIdx(1));
        Assert.Equal(new[] { $"-1:{Potion}:4:0" }, bag.calls);
        Assert.Equal(0, bag.CheckItem(Potion));
        Assert.True(bag[1].Empty);
    }

    [Fact]
    public void RandomLossTakesOnlyFromRemovableStacksLargeEnough()
    {
        // Which stack is hit depends on the seed, so many are tried. Asking for 2 leaves two
        // candidates: cell 3 with its 2 potions and cell 5 with 3 bombs. Keys are not removable,
        // and the single bomb in cell 2 is too few.
        for (int seed = 0; seed < 40; seed++)
        {
            Random.InitState(seed);
            var bag = Bag(6).Holding((0, Key, 3), (2, Bomb, 1), (3, Potion, 2), (5, Bomb, 3));

            int id = bag.RandomRemoveItem(2);

            Assert.True(id == Potion || id == Bomb, $"seed {seed} took {id}");
            Assert.Single(bag.calls);
            // Potions go from 2 to 0 and bombs from 3 to 1. EndsWith leaves the leading sign out
            // of the comparison.
            Assert.EndsWith(id == Potion ? $"3:{Potion}:2:0" : $"5:{Bomb}:2:1", bag.calls[0]);
            Assert.Equal(3, bag.CheckItem(Key));
        }
    }

    [Fact]
    public void RandomLossFindsNothingToTake()
    {
        Assert.Equal(-1, Bag(0).RandomRemoveItem(1));
        // The keys are plentiful but not removable, and the bomb is removable but only one, so
        // neither qualifies for 2.
        var bag = Bag(3).Holding((0, Key, 3), (1, Bomb, 1));
        Assert.Equal(-1, bag.RandomRemoveItem(2));
        Assert.Empty(bag.calls);
    }

    // Recipe 1 makes a potion at level 0 and a bomb at level 1, from two keys.
    [Theory]
    [InlineData(1, 0, "", true)]                         // an empty cell
    [InlineData(1, 0, "P4 K3", true)]                     // a potion stack with room
    [InlineData(1, 0, "P5 K3", false)]                    // the potion stack is full and keys stay
    [InlineData(1, 0, "P5 K2", true)]                     // crafting uses up the keys
    [InlineData(1, 1, "P4 B3", false)]                    // at level 1 the product is the bomb, and it is full
    [InlineData(1, 7, "P4 K3", false)]                    // no product at that level
    [InlineData(-1, 0, "", false)]                        // no recipe
    public void CraftSpaceLooksForARoomyCell(int recipeId, int level, string layout, bool expected)
    {
        // The bag gets exactly one cell per word of the layout, so there is no spare cell to craft
        // into; an empty layout means one empty cell.
        int capacity = layout.Length == 0 ? 1 : layout.Split(' ').Length;
        var bag = Bag(capacity);
        // The level indexes products, so level 7 has none. Crafting uses 2 keys: "K2" empties its
        // cell and makes room, while "K3" keeps one key and the cell stays taken.
        bag.recipes[1] = new RecipeInfo
        {
            id = 1,
            products = new[] { Potion, Bomb },
            recipe = new[] { new IntIntPair(Key, 2) },
        };
        int index = 0;
        // Without RemoveEmptyEntries an empty layout would yield one empty string, and cell[0]
        // would throw.
        foreach (var cell in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int id = cell[0] switch { 'P' => Potion, 'K' => Key, _ => Bomb };
            // Turns the digit into its value: "P4" puts 4 potions in the next cell.
            bag.PutInto(index++, id, cell[1] - '0');
        }

        Assert.Equal(expected, bag.CraftSpaceAvilable(recipeId, level));
    }
}
