namespace Murkhollow;

/// <summary>
/// Items a card gave while the bag was full lie on the tile as loot; a tap on the tile tries to put them
/// into the bag again. Loot lasts for one floor.
/// </summary>
public class LootManager : BehaviourEx
{
    /// <summary>The pile on one tile: one entry per item kind, in order of arrival.</summary>
    public class Loot
    {
        public readonly List<IntIntPair> loots = new();
        public int x;
        public int y;

        public Loot(int x, int y)
        {
            this.x = x;
            this.y = y;
        }
    }

    private readonly List<Loot> _loots = new();

    /// <summary>Where the run's bag comes from; by default the game manager's run controller.</summary>
    public Func<Inventory> InventorySource { get; set; } = () => GameManager.Instance?.LevelManager?.Inventory;

    public IReadOnlyList<Loot> Loots => _loots;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        GameEventDispatcher.Instance?.Register(EventNames.ClickCard, OnClickCard, 110);
    }

    public override void Release()
    {
        GameEventDispatcher.Instance?.Unregister(EventNames.ClickCard, OnClickCard);
        base.Release();
    }

    public Loot GetLoot(int x, int y)
    {
        foreach (var l in _loots)
        {
            if (l.x == x && l.y == y)
            {
                return l;
            }
        }

        return null;
    }

    public Loot GetOrCreateLoot(int x, int y)
    {
        var loot = GetLoot(x, y);
        if (loot == null)
        {
            loot = new Loot(x, y);
            _loots.Add(loot);
        }

        return loot;
    }

    public void AddLoot(Loot loot, int itemid, int cnt)
    {
        foreach (var entry in loot.loots)
        {
            if (entry.key == itemid)
            {
                entry.val += cnt;
                return;
            }
        }

        loot.loots.Add(new IntIntPair(itemid, cnt));
    }

    public void AddLoot(int x, int y, int itemId, int cnt)
    {
        AddLoot(GetOrCreateLoot(x, y), itemId, cnt);
        Raise(EventNames.AddLoot, new EventArgs3Int(itemId, x, y));
    }

    public void AddLoot(int x, int y, IEnumerable<int> items)
    {
        var pile = GetOrCreateLoot(x, y);
        foreach (int id in items ?? [])
        {
            AddLoot(pile, id, 1);
            Raise(EventNames.AddLoot, new EventArgs3Int(id, x, y));
        }
    }

    public void ClearLoot() => _loots.Clear();

    /// <summary>"ClickCard" (x, y, selectable) at 110: tries to put the pile on that tile into the bag. Never stops the tap.</summary>
    public bool OnClickCard(EventArgs args)
    {
        int x = args.Int(0);
        int y = args.Int(1);
        var inventory = InventorySource?.Invoke();
        var pile = GetLoot(x, y);
        if (pile == null || inventory == null)
        {
            return false;
        }

        for (int i = pile.loots.Count - 1; i >= 0; i--)
        {
            var entry = pile.loots[i];
            int added = inventory.AddItem(entry.key, entry.val);
            if (added > 0)
            {
                Raise(EventNames.TileInventory, new EventArgs4Int(entry.key, added, x, y));
                entry.val -= added;
            }

            if (entry.val > 0)
            {
                Raise(EventNames.AddLoot, new EventArgs3Int(entry.key, x, y));
            }
            else
            {
                pile.loots.RemoveAt(i);
                Raise(EventNames.RemoveLoot, new EventArgs3Int(entry.key, x, y));
            }
        }

        return false;
    }

    private static void Raise(string name, EventArgs args) => GameEventDispatcher.Instance?.Call(name, args);
}
