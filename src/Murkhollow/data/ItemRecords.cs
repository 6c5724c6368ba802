namespace Murkhollow;

// Items, item groups, equipment, and the adventure and combat buffs.

[Serializable]
public class ItemGroupItem : DataItem
{
    /// <summary>(inventory item key, weight).</summary>
    [DataRef(typeof(InventoryItemInfo))]
    public StrIntPair[] itemList = [];

    public override DataItemInfo GetInfo() => new ItemGroupInfo { group = Group.GetGroupFromStrIntPairArray<InventoryItemInfo>(itemList) };
}

public class ItemGroupInfo : DataItemInfo
{
    public Group group;
}

public class ItemGroupList : DataListObject<ItemGroupItem>
{
    public override string GetClassName() => nameof(ItemGroupInfo);
}

[Serializable]
public class InventoryItem : DataItem
{
    /// <summary>Most units one inventory slot holds.</summary>
    public int stack;
    public string name = "";
    public string desc = "";
    public string icon = "";

    /// <summary>The player may drop it.</summary>
    public bool removable;

    /// <summary>Using it first asks for a target tile.</summary>
    public bool requireTarget;
    public ActionRecord[] actions = [];

    /// <summary>The argument record of any step of the general name table, or null with the reader's message.</summary>
    public static EventArgs ReadAction(string name, string[] parameters) =>
        ActionReaders.Checked(GameAction.ReadAction(name, parameters), name, parameters);

    public override DataItemInfo GetInfo() => new InventoryItemInfo
    {
        stack = stack,
        name = name,
        desc = desc,
        icon = icon,
        removable = removable,
        requireTarget = requireTarget,
        actions = ActionReaders.ReadAll(actions, ReadAction),
    };
}

public class InventoryItemInfo : DataItemInfo
{
    public int stack;
    public string name;
    public string desc;
    public string icon;
    public bool removable;
    public bool requireTarget;
    public EventInfo[] actions;

    /// <summary>The item has at least one action.</summary>
    public bool Usable => actions != null && actions.Length > 0;

    /// <summary>
    /// Runs the actions in order with <paramref name="args"/> as each one's info record. Stops at the first
    /// action that did not take place and answers false; true when every action took place.
    /// </summary>
    public bool Use(EventArgs args)
    {
        foreach (var act in actions ?? [])
        {
            if (GameAction.Instance.RunAction(act.name, act.args, args) == null)
            {
                return false;
            }
        }

        return true;
    }
}

public class InventoryItemList : DataListObject<InventoryItem>
{
    public override string GetClassName() => nameof(InventoryItemInfo);
}

[Serializable]
public class EquipmentItem : DataItem
{
    public string icon = "";
    public string name = "";
    public EquipType part;
    public int durability;

    /// <summary>Bonuses while worn by attribute: HP, DEF, ATT.</summary>
    public int[] effects = [];

    public override DataItemInfo GetInfo() => new EquipmentInfo
    {
        icon = icon,
        name = name,
        part = part,
        durability = durability,
        effects = DataLookup.Copy(effects),
    };
}

public class EquipmentInfo : DataItemInfo
{
    public string icon;
    public string name;
    public EquipType part;
    public int durability;
    public int[] effects;
}

public class EquipmentList : DataListObject<EquipmentItem>
{
    public override string GetClassName() => nameof(EquipmentInfo);
}

/// <summary>An adventure buff: acts on every resolved card while it lasts.</summary>
[Serializable]
public class LevelBuffItem : DataItem
{
    public string buffname = "";
    public int stack;

    /// <summary>Buffs of one type replace one another by priority.</summary>
    public string type = "";
    public int priority;
    public string sfx = "";
    public string effect = "";
    public ActionRecord[] actions = [];

    /// <summary>"HpChange" (two floats), "LoseItem" (item key, count) and "ChangeCoin" (two ints); null otherwise.</summary>
    public static EventArgs ReadAction(string name, string[] parameters)
    {
        EventArgs args = name switch
        {
            "HpChange" => new EventArgs2Float(parameters),
            "LoseItem" => new EventArgs1Str1Int(parameters),
            "ChangeCoin" => new EventArgs2Int(parameters),
            _ => null,
        };
        return ActionReaders.Checked(args, name, parameters);
    }

    public override DataItemInfo GetInfo() => new LevelBuffInfo
    {
        buffname = buffname,
        stack = stack,
        type = type,
        priority = priority,
        sfx = sfx,
        effect = effect,
        actions = ActionReaders.ReadAll(actions, ReadAction),
    };
}

public class LevelBuffInfo : DataItemInfo
{
    public string buffname;
    public int stack;
    public string type;
    public int priority;
    public string sfx;
    public string effect;
    public EventInfo[] actions;
}

public class LevelBuffList : DataListObject<LevelBuffItem>
{
    public override string GetClassName() => nameof(LevelBuffInfo);
}

/// <summary>A combat buff: acts in battle rounds while it lasts.</summary>
[Serializable]
public class BattleBuffItem : DataItem
{
    public string buffname = "";
    public int stack;
    public string type = "";
    public int priority;
    public string sfx = "";
    public string effect = "";
    public ActionRecord[] actions = [];

    /// <summary>Buff types this buff removes or is blocked by.</summary>
    public string[] counterbuff = [];

    /// <summary>"LeechBuff", "BleedBuff", "HpBuff", "AtkBuff" and "DefBuff" (two floats); null otherwise.</summary>
    public static EventArgs ReadAction(string name, string[] parameters)
    {
        EventArgs args = name switch
        {
            "LeechBuff" or "BleedBuff" or "HpBuff" or "AtkBuff" or "DefBuff" => new EventArgs2Float(parameters),
            _ => null,
        };
        return ActionReaders.Checked(args, name, parameters);
    }

    // Every combat buff step takes two floats, whatever its name, so the reader is not consulted here.
    public override DataItemInfo GetInfo() => new BattleBuffInfo
    {
        buffname = buffname,
        stack = stack,
        type = type,
        priority = priority,
        sfx = sfx,
        effect = effect,
        actions = ActionReaders.ReadAll(actions, (n, p) => new EventArgs2Float(p)),
        counterbuffs = DataLookup.Copy(counterbuff),
    };
}

public class BattleBuffInfo : DataItemInfo
{
    public string buffname;
    public int stack;
    public string type;
    public int priority;
    public string sfx;
    public string effect;
    public EventInfo[] actions;
    public string[] counterbuffs;
}

public class BattleBuffList : DataListObject<BattleBuffItem>
{
    public override string GetClassName() => nameof(BattleBuffInfo);
}
