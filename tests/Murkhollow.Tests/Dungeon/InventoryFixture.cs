/*
 * Gives the inventory tests a bag they can fill by hand and watch. It overrides the record lookups
 * and the running of use actions, and logs add and remove callbacks as text. A test chains Item to
 * define kinds, then Holding to fill cells, and reads results from calls and Cells. A kind has to
 * be defined before it is put into a cell.
 */
namespace Murkhollow.Tests.Dungeon;

/// <summary>A bag whose records come from a few fixture rows instead of the content tables.</summary>
internal sealed class FixtureInventory : Inventory
{
    public readonly Dictionary<int, InventoryItemInfo> items = new();
    public readonly Dictionary<int, RecipeInfo> recipes = new();
    /// <summary>
    /// Entries read sign, cell, id, amount moved, amount left in the cell: "-5:10:2:0" means two of
    /// item 10 left cell 5 and emptied it.
    /// </summary>
    public readonly List<string> calls = new();

    /// <summary>Answers the use of an item: true when all its actions took place.</summary>
    public Func<InventoryItemInfo, EventArgs, bool> use = (_, _) => true;

    public FixtureInventory(int capacity)
    {
        SetCapacity(capacity);
        RegisterAddItemHandler((i, id, n, left) => calls.Add($"+{i}:{id}:{n}:{left}"));
        RegisterRemoveItemHandler((i, id, n, left) => calls.Add($"-{i}:{id}:{n}:{left}"));
    }

    public FixtureInventory Item(int id, int stack, bool removable = true, bool usable = true)
    {
        // Assigning by key replaces an earlier record, so a test can redefine a kind.
        items[id] = new InventoryItemInfo
        {
            id = id,
            key = "item" + id,
            stack = stack,
            removable = removable,
            actions = usable ? new[] { new EventInfo("DoNothing", new EventArgs()) } : Array.Empty<EventInfo>(),
        };
        return this;
    }

    /// <summary>Fills cells directly (before the callbacks matter): (index, id, count) triples.</summary>
    public FixtureInventory Holding(params (int index, int id, int count)[] cells)
    {
        foreach (var (index, id, count) in cells)
        {
            PutInto(index, id, count);
        }

        // Drops what the filling itself logged, so tests see their own steps alone.
        calls.Clear();
        return this;
    }

    public void PutInto(int index, int id, int count)
    {
        Assert.True(this[index].Empty, $"cell {index} is taken");
        // The kind and stack limit are set first, because AddItemAtIdx is given only a count. An
        // id that Item has not defined throws here.
        GetCell(index).SetCell(id, items[id].stack);
        AddItemAtIdx(index, count);
    }

    public string Cells()
    {
        var parts = new List<string>();
        for (int i = 0; i < Capacity; i++)
        {
            var c = this[i];
            // A dash marks an empty cell, so "10x5 -" is five of item 10 followed by a free cell.
            parts.Add(c.Empty ? "-" : $"{c.id}x{c.cnt}");
        }

        return string.Join(" ", parts);
    }

    protected override InventoryItemInfo GetItemInfo(int id) => items.GetValueOrDefault(id);

    protected override RecipeInfo GetRecipeInfo(int id) => recipes.GetValueOrDefault(id);

    protected override bool RunUseActions(InventoryItemInfo info, EventArgs args) => use(info, args);
}
