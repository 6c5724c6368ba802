namespace Murkhollow;

/// <summary>The four places gear is worn in. A shield takes the off hand.</summary>
public enum EquipSlot
{
    MainHand = 0,
    OffHand = 1,
    Armor = 2,
    Trinket = 3,
    Count = 4,
}

/// <summary>
/// The gear the hero wears during a run, one item per slot, each with its remaining durability.
/// Putting on, taking off and wear are reported to the registered callbacks.
/// </summary>
public class Equipment : Model
{
    /// <summary>What one slot holds: the worn item's record (null when nothing is worn) and its remaining uses.</summary>
    public class EquipmentSlot
    {
        public EquipmentInfo info;
        public int durability;
    }

    private readonly EquipmentSlot[] _slots = new EquipmentSlot[(int)EquipSlot.Count];
    private Action<EquipSlot, int> _equipHandler;
    private Action<EquipSlot, int> _unequipHandler;
    private Action<EquipSlot, int, int> _durabilityHandler;

    public Equipment()
    {
    }

    public void RegisterEquipHandler(Action<EquipSlot, int> h) => _equipHandler += h;

    public void UnregisterEquipHandler(Action<EquipSlot, int> h) => _equipHandler -= h;

    public void RegisterUnequipHandler(Action<EquipSlot, int> h) => _unequipHandler += h;

    public void UnregisterUnequipHandler(Action<EquipSlot, int> h) => _unequipHandler -= h;

    public void RegisterDurabilityHandler(Action<EquipSlot, int, int> h) => _durabilityHandler += h;

    public void UnregisterDurabilityHandler(Action<EquipSlot, int, int> h) => _durabilityHandler -= h;

    /// <summary>The slot an equipment kind is worn in; −1 (as a slot) for a kind that is not one.</summary>
    public static EquipSlot SlotOf(EquipType part) => part switch
    {
        EquipType.MainHand => EquipSlot.MainHand,
        EquipType.OffHand => EquipSlot.OffHand,
        EquipType.Shield => EquipSlot.OffHand,
        EquipType.Armor => EquipSlot.Armor,
        EquipType.Trinket => EquipSlot.Trinket,
        _ => (EquipSlot)(-1),
    };

    /// <summary>The record worn in the slot, or null.</summary>
    public EquipmentInfo GetEquipment(EquipSlot slot) => IsSlot(slot) ? _slots[(int)slot]?.info : null;

    /// <summary>
    /// Puts the item on in the slot of its kind at full durability, taking off whatever is worn there first.
    /// False when the id has no record.
    /// </summary>
    public virtual bool Equip(int equipId)
    {
        var info = GetEquipmentInfo(equipId);
        if (info == null)
        {
            return false;
        }

        var slot = SlotOf(info.part);
        if (!IsSlot(slot))
        {
            Log.Error("can not equip ({0}) of part {1}", equipId, info.part);
            return false;
        }

        var s = _slots[(int)slot] ??= new EquipmentSlot();
        if (s.info != null && !Unequip(slot))
        {
            return false;
        }

        s.info = info;
        s.durability = info.durability;
        _equipHandler?.Invoke(slot, equipId);
        return true;
    }

    /// <summary>Takes the item off; the unequip callbacks run while it is still recorded in the slot.</summary>
    public virtual bool Unequip(EquipSlot slot)
    {
        if (!IsSlot(slot))
        {
            return false;
        }

        var s = _slots[(int)slot];
        if (s?.info == null)
        {
            return false;
        }

        s.durability = 0;
        _unequipHandler?.Invoke(slot, s.info.id);
        s.info = null;
        return true;
    }

    /// <summary>
    /// Changes the worn item's durability by cost (negative wears it down), never above its full durability.
    /// An item worn down to 0 breaks and comes off.
    /// </summary>
    public virtual void ChangeDuability(EquipSlot slot, int cost)
    {
        if (!IsSlot(slot))
        {
            return;
        }

        var s = _slots[(int)slot];
        if (s?.info == null)
        {
            return;
        }

        s.durability = Math.Min(s.durability + cost, s.info.durability);
        _durabilityHandler?.Invoke(slot, cost, s.durability);
        if (s.durability <= 0)
        {
            Unequip(slot);
        }
    }

    /// <summary>The worn item's remaining durability, or −1 when nothing is worn in the slot.</summary>
    public int GetDuraiblity(EquipSlot slot)
    {
        if (!IsSlot(slot))
        {
            return -1;
        }

        var s = _slots[(int)slot];
        return s?.info == null ? -1 : s.durability;
    }

    /// <summary>The equipment record of an id; null when the table has none.</summary>
    protected virtual EquipmentInfo GetEquipmentInfo(int id) => DataManager.Instance?.GetData<EquipmentInfo>(id);

    private static bool IsSlot(EquipSlot slot) => slot >= 0 && slot < EquipSlot.Count;
}
