namespace Murkhollow;

// Enumerations stored in content rows. Their numbers appear in content and in the saved account: never renumber them.

/// <summary>The kind of an equipment record; each kind goes into one equipment slot.</summary>
public enum EquipType
{
    MainHand = 0,
    OffHand = 1,
    Shield = 2,
    Armor = 3,
    Trinket = 4,
    Count = 5,
}

/// <summary>What a daily task counts.</summary>
public enum TasksType
{
    ItemTask = 0,
    EventTask = 1,
    MonsterTask = 2,
}

/// <summary>What a daily task rewards.</summary>
public enum RewardType
{
    Coin = 0,
    Shards = 1,
}
