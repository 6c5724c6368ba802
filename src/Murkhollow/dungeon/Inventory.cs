namespace Murkhollow;

/// <summary>
/// The hero's bag for one run: a fixed row of cells, each holding a stack of one item kind.
/// Every change is reported to the registered callbacks as (cell index, item id, number moved, count left in the cell).
/// </summary>
public class Inventory : Model
{
    /// <summary>One cell of the bag. An empty cell holds item −1 with a limit of 0.</summary>
    public class Cell
    {
        public int itemId = -1;
        public int max;
        public int cnt;

        public bool Empty => itemId < 0;

        public int Space => max - cnt;

        public void SetCell(int id, int maximum)
        {
            itemId = id;
            max = maximum;
            cnt = 0;
        }

        /// <summary>Adds up to count items, as many as there is room for; returns the number added.</summary>
        public int Put(int count)
        {
            Log.Assertion(count > 0, "can not add/sub item ({0}) with count <= 0", itemId);
            if (count <= 0)
            {
                return 0;
            }

            int added = Math.Min(Space, count);
            cnt += added;
            return added;
        }

        /// <summary>Takes up to count items; a cell that gives up everything it held becomes empty.</summary>
        public int Get(int count)
        {
            Log.Assertion(count > 0, "can not add/sub item ({0}) with count <= 0", itemId);
            if (count <= 0)
            {
                return 0;
            }

            int before = cnt;
            int taken = Math.Min(count, cnt);
            cnt -= taken;
            if (taken == before)
            {
                Clear();
            }

            return taken;
        }

        public void Clear()
        {
            itemId = -1;
            max = 0;
            cnt = 0;
        }
    }

    /// <summary>A copy of a cell handed out to readers.</summary>
    public class CellInfo
    {
        public int id;
        public int cnt;
        public int space;

        public CellInfo()
        {
        }

        public CellInfo(int id, int cnt, int space)
        {
            this.id = id;
            this.cnt = cnt;
            this.space = space;
        }

        public int Max => cnt + space;

        public bool Empty => id < 0;
    }

    private readonly List<Cell> _inventory = new();
    private readonly Dictionary<int, int> _itemCountDict = new();
    private Action<int, int, int, int> _addItemHandler;
    private Action<int, int, int, int> _removeItemHandler;

    public Inventory()
    {
    }

    public int Capacity => _inventory.Count;

    /// <summary>True when no cell is empty (a bag without cells is full).</summary>
    public bool IsFull
    {
        get
        {
            foreach (var cell in _inventory)
            {
                if (cell.Empty)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>A fresh copy of the cell, or null for an index outside the bag.</summary>
    public CellInfo this[int index]
    {
        get
        {
            if (index < 0 || index >= _inventory.Count)
            {
                return null;
            }

            var cell = _inventory[index];
            return new CellInfo(cell.itemId, cell.cnt, cell.Space);
        }
    }

    /// <summary>Empties the bag down to no cells (a pooled bag starts over with nothing counted).</summary>
    public override void Init()
    {
        base.Init();
        _inventory.Clear();
        _itemCountDict.Clear();
    }

    public void RegisterAddItemHandler(Action<int, int, int, int> h) => _addItemHandler += h;

    public void UnregisterAddItemHandler(Action<int, int, int, int> h) => _addItemHandler -= h;

    public void RegisterRemoveItemHandler(Action<int, int, int, int> h) => _removeItemHandler += h;

    public void UnregisterRemoveItemHandler(Action<int, int, int, int> h) => _removeItemHandler -= h;

    /// <summary>
    /// Grows the bag with empty cells or shrinks it from the end, throwing away what the removed cells held
    /// (the remove callbacks hear about it). A negative capacity is refused.
    /// </summary>
    public virtual bool SetCapacity(int cap)
    {
        if (cap < 0)
        {
            Log.Error("can not set capacity as {0} for inventory", cap);
            return false;
        }

        while (_inventory.Count > cap)
        {
            int last = _inventory.Count - 1;
            var cell = _inventory[last];
            if (!cell.Empty && cell.cnt > 0)
            {
                RemoveItemAtIdx(last, cell.cnt);
            }

            _inventory.RemoveAt(last);
        }

        while (_inventory.Count < cap)
        {
            _inventory.Add(new Cell());
        }

        return true;
    }

    /// <summary>
    /// Puts count items of a kind into the bag: first topping up the stacks of that kind in index order,
    /// then opening empty cells in index order. Returns the number that fitted.
    /// </summary>
    public virtual int AddItem(int id, int count)
    {
        if (count < 1)
        {
            return 0;
        }

        int remaining = count;
        List<int> emptyCells = null;
        for (int i = 0; i < _inventory.Count; i++)
        {
            var cell = _inventory[i];
            if (cell.itemId == id && !cell.Empty)
            {
                remaining -= AddItemAtIdx(i, remaining);
                if (remaining < 1)
                {
                    return count;
                }
            }
            else if (cell.Empty)
            {
                (emptyCells ??= new List<int>()).Add(i);
            }
        }

        if (emptyCells == null || id < 0)
        {
            return count - remaining;
        }

        var info = GetItemInfo(id);
        if (info == null)
        {
            Log.Error("can not find item ({0}) to put into inventory", id);
            return count - remaining;
        }

        if (info.stack < 1)
        {
            // A kind that no cell can hold would leave an open cell with nothing in it.
            return count - remaining;
        }

        foreach (int index in emptyCells)
        {
            _inventory[index].SetCell(id, info.stack);
            remaining -= AddItemAtIdx(index, remaining);
            if (remaining < 1)
            {
                return count;
            }
        }

        return count - remaining;
    }

    /// <summary>Takes count items of a kind, from the smallest stacks first. Returns the number taken.</summary>
    public virtual int GetItem(int id, int count)
    {
        if (id < 0 || count < 1)
        {
            return 0;
        }

        // Insertion by count, ascending; equal counts keep index order.
        var order = new List<int>();
        for (int i = 0; i < _inventory.Count; i++)
        {
            var cell = _inventory[i];
            if (cell.Empty || cell.itemId != id)
            {
                continue;
            }

            int at = order.Count;
            for (int k = 0; k < order.Count; k++)
            {
                if (_inventory[order[k]].cnt > cell.cnt)
                {
                    at = k;
                    break;
                }
            }

            order.Insert(at, i);
        }

        int remaining = count;
        foreach (int index in order)
        {
            if (remaining <= 0)
            {
                break;
            }

            remaining -= RemoveItemAtIdx(index, remaining);
        }

        return count - remaining;
    }

    /// <summary>Puts up to count items of the kind the cell holds into it; the cell must have its kind set.</summary>
    public virtual int AddItemAtIdx(int index, int count)
    {
        var cell = _inventory[index];
        int added = cell.Put(count);
        int id = cell.itemId;
        if (added > 0)
        {
            _itemCountDict.TryGetValue(id, out int total);
            _itemCountDict[id] = total + added;
            _addItemHandler?.Invoke(index, id, added, cell.cnt);
        }

        return added;
    }

    /// <summary>Takes up to count items from the cell; returns the number taken.</summary>
    public virtual int RemoveItemAtIdx(int index, int count)
    {
        var cell = _inventory[index];
        int id = cell.itemId;
        int taken = cell.Get(count);
        if (taken <= 0)
        {
            return 0;
        }

        _itemCountDict.TryGetValue(id, out int total);
        total -= taken;
        if (total <= 0)
        {
            _itemCountDict.Remove(id);
        }
        else
        {
            _itemCountDict[id] = total;
        }

        _removeItemHandler?.Invoke(index, id, taken, cell.cnt);
        return taken;
    }

    /// <summary>Total count of a kind over all cells.</summary>
    public int CheckItem(int id) => _itemCountDict.TryGetValue(id, out int total) ? total : 0;

    /// <summary>
    /// Runs the use actions of the item in the cell with <paramref name="args"/>. One item is used up only
    /// when every action took place; a failing action stops the list and keeps the item.
    /// </summary>
    public virtual bool UseItemAtIdx(int idx, EventArgs args)
    {
        if (idx < 0 || idx >= _inventory.Count)
        {
            return false;
        }

        var cell = _inventory[idx];
        if (cell.Empty)
        {
            return false;
        }

        var info = GetItemInfo(cell.itemId);
        if (info == null || !info.Usable)
        {
            return false;
        }

        if (!RunUseActions(info, args))
        {
            return false;
        }

        RemoveItemAtIdx(idx, 1);
        return true;
    }

    /// <summary>Throws away the whole stack of the cell.</summary>
    public virtual bool DropItemAtIdx(int idx)
    {
        if (idx < 0 || idx >= _inventory.Count)
        {
            return false;
        }

        var cell = _inventory[idx];
        if (cell.Empty)
        {
            return false;
        }

        RemoveItemAtIdx(idx, cell.cnt);
        return true;
    }

    /// <summary>
    /// Takes cnt items from a random stack that holds at least that many of a removable kind, starting at a
    /// random cell and going round. Returns the kind's id, or −1 when no stack qualifies.
    /// </summary>
    public virtual int RandomRemoveItem(int cnt)
    {
        int capacity = _inventory.Count;
        if (capacity == 0)
        {
            return -1;
        }

        int start = Random.Range(0, capacity);
        for (int i = 0; i < capacity; i++)
        {
            int index = (start + i) % capacity;
            var cell = _inventory[index];
            if (cell.Empty || cell.cnt < cnt)
            {
                continue;
            }

            var info = GetItemInfo(cell.itemId);
            if (info == null || !info.removable)
            {
                continue;
            }

            int id = cell.itemId;
            RemoveItemAtIdx(index, cnt);
            return id;
        }

        return -1;
    }

    /// <summary>
    /// Whether crafting the recipe at that level would find a cell for its product: an empty cell, a stack of
    /// the product with room left, or a stack of an ingredient that crafting would use up.
    /// </summary>
    public virtual bool CraftSpaceAvilable(int recipeId, int level)
    {
        var recipe = GetRecipeInfo(recipeId);
        if (recipe == null)
        {
            return false;
        }

        int product = recipe.products != null && level >= 0 && level < recipe.products.Length
            ? recipe.products[level]
            : -1;
        foreach (var cell in _inventory)
        {
            if (cell.Empty)
            {
                return true;
            }

            if (product >= 0 && cell.itemId == product && cell.Space >= 1)
            {
                return true;
            }

            if (recipe.recipe == null)
            {
                continue;
            }

            foreach (var ingredient in recipe.recipe)
            {
                if (ingredient != null && ingredient.key == cell.itemId && ingredient.val >= cell.cnt)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The live cell at an index within the bag.</summary>
    protected Cell GetCell(int index) => _inventory[index];

    /// <summary>The item record of an id; null when the table has none.</summary>
    protected virtual InventoryItemInfo GetItemInfo(int id) => DataManager.Instance?.GetData<InventoryItemInfo>(id);

    /// <summary>Runs the item's use actions in order; false as soon as one of them did not take place.</summary>
    protected virtual bool RunUseActions(InventoryItemInfo info, EventArgs args) => info.Use(args);

    /// <summary>The recipe record of an id; null when the table has none.</summary>
    protected virtual RecipeInfo GetRecipeInfo(int id) => DataManager.Instance?.GetData<RecipeInfo>(id);
}
