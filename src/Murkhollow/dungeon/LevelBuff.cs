namespace Murkhollow;

/// <summary>
/// One adventure buff of the run: its record, the cards it has left and what it does on each card.
/// A buff given asleep wakes at its first tick without acting or losing a card.
/// </summary>
public class LevelBuff
{
    private readonly LevelBuffInfo _info;
    private int _count;
    private bool _justActived;

    public LevelBuffAction[] actions;

    public LevelBuff(LevelBuffInfo data)
        : this(data, null)
    {
    }

    /// <summary>A buff whose actions work on <paramref name="owner"/>'s run.</summary>
    public LevelBuff(LevelBuffInfo data, LevelManager owner)
    {
        _info = data;
        _count = data.stack;
        Owner = owner;
        var infos = data.actions ?? [];
        var list = new List<LevelBuffAction>(infos.Length);
        foreach (var act in infos)
        {
            var a = GenerateAction(act);
            if (a != null)
            {
                a.SetParent(this);
                list.Add(a);
            }
        }

        actions = list.ToArray();
    }

    /// <summary>The run the buff acts on; the game manager's run controller when none was given.</summary>
    public LevelManager Owner { get; }

    public LevelBuffInfo Info => _info;

    public int Cost => _count;

    public bool Asleep => _justActived;

    /// <summary>The buff's display name in the current language.</summary>
    public string Name
    {
        get
        {
            var level = Owner ?? GameManager.Instance?.LevelManager;
            var text = level?.Services.Text;
            return text == null || string.IsNullOrEmpty(_info.buffname) ? _info.buffname ?? string.Empty : text(_info.buffname);
        }
    }

    /// <summary>The action a record step makes; none for a missing or unknown name.</summary>
    public static LevelBuffAction GenerateAction(EventInfo actinfo)
    {
        if (actinfo?.name == null || actinfo.args == null)
        {
            return null;
        }

        return actinfo.name switch
        {
            "HpChange" => new HPLevelBuffAction(actinfo.args),
            "ChangeCoin" => new ChangeCoinLevelBuffAction(actinfo.args),
            "LoseItem" => new LoseItemLevelBuffAction(actinfo.args),
            _ => null,
        };
    }

    public void Active(bool justActived)
    {
        _justActived = justActived;
        foreach (var a in actions ?? [])
        {
            a.OnBindToPlayer();
        }
    }

    public void Deactive()
    {
        foreach (var a in actions ?? [])
        {
            a.OnUnbindFromPlayer();
        }

        actions = null;
    }

    public void Run(int x, int y)
    {
        if (_justActived)
        {
            return;
        }

        foreach (var a in actions ?? [])
        {
            a.RunAction(x, y);
        }
    }

    /// <summary>Wakes a sleeping buff, or spends one card; true while the buff lives on.</summary>
    public bool CostLifeTime()
    {
        if (_justActived)
        {
            _justActived = false;
        }
        else
        {
            _count -= 1;
        }

        return _count > 0;
    }

    public void AddCost(int add) => _count = Math.Min(_info.stack, _count + add);
}

/// <summary>What a level buff does on every card; the base does nothing.</summary>
public class LevelBuffAction
{
    public LevelBuff buff;

    protected LevelManager Level => buff?.Owner ?? GameManager.Instance?.LevelManager;

    /// <summary>"<color=red>(name)</color>" for a loss, green for a gain.</summary>
    protected string NameText(bool gain) =>
        (gain ? "<color=green>(" : "<color=red>(") + (buff?.Name ?? string.Empty) + ")</color>";

    public virtual void OnBindToPlayer()
    {
    }

    public virtual void OnUnbindFromPlayer()
    {
    }

    public virtual void RunAction(int x, int y)
    {
    }

    public void SetParent(LevelBuff val) => buff = val;

    protected static void Raise(string name, EventArgs args) => GameEventDispatcher.Instance?.Call(name, args);
}

/// <summary>Hit points by a share of the maximum plus a fixed amount.</summary>
public class HPLevelBuffAction : LevelBuffAction
{
    private readonly float _factor;
    private readonly float _extra;

    public HPLevelBuffAction(EventArgs args)
    {
        _factor = args.Float(0);
        _extra = args.Float(1);
    }

    public override void RunAction(int x, int y)
    {
        var level = Level;
        if (level?.Player == null)
        {
            return;
        }

        int delta = (int)MathF.Floor(_factor * level.Player.Source(AttributeType.HP) + _extra);
        level.ChangeHP(delta);
        Raise(EventNames.TileNumberText, new EventArgs1Str4Int(NameText(delta > 0), GameConstant.HpImageIndex, delta, x, y));
    }
}

/// <summary>Coins by an amount drawn from a range.</summary>
public class ChangeCoinLevelBuffAction : LevelBuffAction
{
    private readonly int _coinChangeArg0;
    private readonly int _coinChangeArg1;

    public ChangeCoinLevelBuffAction(EventArgs args)
    {
        _coinChangeArg0 = Math.Min(args.Int(0), args.Int(1));
        _coinChangeArg1 = Math.Max(args.Int(0), args.Int(1));
    }

    public override void RunAction(int x, int y)
    {
        var level = Level;
        if (level == null)
        {
            return;
        }

        int delta = _coinChangeArg0 == _coinChangeArg1 ? _coinChangeArg0 : Random.Range(_coinChangeArg0, _coinChangeArg1);
        level.ChangeCoin(delta, true);
        Raise(EventNames.TileNumberText, new EventArgs1Str4Int(NameText(delta > 0), GameConstant.CoinImageIndex, delta, x, y));
    }
}

/// <summary>Items taken from the bag: a named kind, or one random removable item at a time.</summary>
public class LoseItemLevelBuffAction : LevelBuffAction
{
    public const string RandomItem = "random";

    private readonly int _itemId;
    private readonly int _loseCount;

    public LoseItemLevelBuffAction(EventArgs args)
    {
        string key = args.Str(0);
        _itemId = key == RandomItem ? -1 : DataLookup.GetId<InventoryItemInfo>(key);
        _loseCount = args.Int(0);
    }

    public override void RunAction(int x, int y)
    {
        var inventory = Level?.Inventory;
        if (inventory == null)
        {
            return;
        }

        if (_itemId >= 0)
        {
            inventory.GetItem(_itemId, _loseCount);
            return;
        }

        for (int i = 0; i < _loseCount; i++)
        {
            int id = inventory.RandomRemoveItem(1);
            if (id >= 0)
            {
                Raise(EventNames.TileInventory, new EventArgs1Str4Int(NameText(false), id, -1, x, y));
            }
        }
    }
}
