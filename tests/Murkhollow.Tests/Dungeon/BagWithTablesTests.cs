using Murkhollow.Engine;

namespace Murkhollow.Tests.Dungeon;

/// <summary>The bag and the gear reading their records from a live data manager and running real item steps.</summary>
public sealed class BagWithTablesTests : IDisposable
{
    private readonly EngineRuntime _runtime = new();
    private readonly GameObject _go;
    private readonly DataManager _data;

    public BagWithTablesTests()
    {
        GameAction.Clear();
        var content = new DataContent();
        content.ItemList.AddItem(new InventoryItem { key = "potion", stack = 2, removable = true, actions = [new ActionRecord("DoNothing")] });
        content.ItemList.AddItem(new InventoryItem { key = "coin_purse", stack = 1, actions = [new ActionRecord("DoNothing"), new ActionRecord("CoinChange", "5", "0")] });
        content.EquipmentList.AddItem(new EquipmentItem { key = "buckler", part = EquipType.Shield, durability = 4, effects = [0, 2, 0] });
        content.RecipeList.AddItem(new RecipeItem { key = "brew", products = ["potion"], recipe = [new StrIntPair("coin_purse", 1)] });
        _go = new GameObject("data");
        _data = _go.AddComponent<DataManager>();
        _data.SetContent(content);
    }

    public void Dispose()
    {
        GameObject.DestroyImmediate(_go);
        GameAction.Clear();
    }

    private int Id<T>(string key) where T : DataInfo => _data.GetId<T>(key);

    [Fact]
    public void ItemsStackUseAndCraftFromTheTables()
    {
        int potion = Id<InventoryItemInfo>("potion");
        int purse = Id<InventoryItemInfo>("coin_purse");
        var bag = new Inventory();
        bag.SetCapacity(3);

        Assert.Equal(3, bag.AddItem(potion, 3));
        Assert.Equal(1, bag.AddItem(purse, 4));
        Assert.True(bag.IsFull);

        Assert.True(bag.UseItemAtIdx(1, null));
        Assert.Equal(2, bag.CheckItem(potion));

        // The purse's second step has no handler in this run, so it does not take place: the purse stays.
        Assert.False(bag.UseItemAtIdx(2, null));
        Assert.Equal(1, bag.CheckItem(purse));

        // Brewing would use up the purse's cell; with the potion stacks full that is the only room.
        Assert.Equal(2, bag.AddItem(potion, 2));
        Assert.True(bag.CraftSpaceAvilable(Id<RecipeInfo>("brew"), 0));
        Assert.False(bag.CraftSpaceAvilable(7, 0));
        Assert.Equal(potion, bag.RandomRemoveItem(2));
    }

    [Fact]
    public void GearComesFromTheTables()
    {
        var gear = new Equipment();
        var seen = new List<(EquipSlot, int)>();
        gear.RegisterEquipHandler((s, id) => seen.Add((s, id)));
        int buckler = Id<EquipmentInfo>("buckler");

        Assert.True(gear.Equip(buckler));
        Assert.False(gear.Equip(buckler + 1));
        Assert.Equal(new[] { (EquipSlot.OffHand, buckler) }, seen);
        Assert.Equal(4, gear.GetDuraiblity(EquipSlot.OffHand));
        Assert.Equal(2, gear.GetEquipment(EquipSlot.OffHand).effects[(int)AttributeType.DEF]);
    }
}
