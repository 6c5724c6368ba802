/*
 * Changes game state directly for testing, through static methods that look up the live managers
 * on each call. Checkpoint and shard cheats edit the account and then save the document, while
 * item, attribute and buff cheats act on the current level. Item and attribute cheats also
 * dispatch an event after the change, so listeners learn of it. When the manager or level a cheat
 * needs is absent, it does nothing or only logs a warning.
 */
namespace Murkhollow;

/// <summary>The cheat panel's choices; 10 (the advertisement test window) has no member.</summary>
public enum CheatType
{
    UnLockLevel = 1,
    AddCoin = 2,
    AddHP = 3,
    AddDamege = 4,
    AddDefense = 5,
    AddChip = 6,
    AddItem = 7,
    refreshTasks = 8,
    AddBuff = 9,
}

/// <summary>Developer cheats on the profile and the running dungeon.</summary>
public static class CheatManager
{
    /// <summary>Inside a dungeon: no home scene controller exists.</summary>
    public static bool IsPlayering() => HomeSceneController.Instance == null;

    public static void UnLockLevel(int value)
    {
        var account = PlayerManager.Instance?.Account;
        if (account == null)
        {
            return;
        }

        // The list is rebuilt from empty, so a smaller value also takes checkpoints away.
        account._checkpoints.Clear();
        // Values below 10 are used as given and larger ones become 8: 3 adds SavePoint01 to
        // SavePoint03, 25 adds SavePoint01 to SavePoint08, and 0 or less leaves the list empty.
        int n = value < 10 ? value : 8;
        for (int i = 1; i <= n; i++)
        {
            string name = "SavePoint0" + i;
            if (!account._checkpoints.Contains(name))
            {
                account._checkpoints.Add(name);
            }
        }

        PlayerManager.Instance.SaveDocument(PlayerManager.Instance.Cloud, null);
    }

    public static void AddCoin(int coin) => PlayerManager.Instance?.ChangeCoinAtOther(coin);

    public static void AddPlayerHP(int value) => AddAttribute(AttributeType.HP, value, EventNames.HPChanged);

    public static void AddPlayerDefense(int value) => AddAttribute(AttributeType.DEF, value, EventNames.DefChanged);

    public static void AddPlayerDamage(int value) => AddAttribute(AttributeType.ATT, value, EventNames.AtkChanged);

    public static void AddChip(string chipId, int value)
    {
        var player = PlayerManager.Instance;
        if (player?.Account == null || string.IsNullOrEmpty(chipId))
        {
            return;
        }

        player.Account.AddShard(chipId, value);
        player.SaveDocument(player.Cloud, null);
    }

    public static void AddItem(string itemID, int value)
    {
        var level = GameManager.Instance?.LevelManager;
        if (!IsPlayering() || level == null)
        {
            return;
        }

        // A negative id means the lookup found no such item, so nothing is added.
        int id = DataLookup.GetId<InventoryItemInfo>(itemID);
        if (id < 0)
        {
            Log.Warn("no item {0}", itemID);
            return;
        }

        int added = level.AddItemToInventory(id, value);
        // Carries the result of AddItemToInventory, not the requested value.
        GameEventDispatcher.Instance?.Call(EventNames.TileInventory, new EventArgs4Int(id, added, 1, 1));
    }

    public static void RefreshTasksNow() => PlayerManager.Instance?.UpdateTaskList();

    public static void TargetTimeToTasks(string h, string m)
    {
        var account = PlayerManager.Instance?.Account;
        if (account == null || !int.TryParse(h, out int hour) || !int.TryParse(m, out int minute)
            || hour is < 0 or > 23 || minute is < 0 or > 59)
        {
            Log.Warn("not a time of day: {0}:{1}", h, m);
            return;
        }

        // Date drops the current time of day, so "7" and "30" give today at 07:30, even if that
        // moment has passed.
        account._taskUpdateTime = new SerializableTime(Murkhollow.Engine.Clock.Now.Date.AddHours(hour).AddMinutes(minute));
    }

    public static void AddDebuff(string key)
    {
        var unit = GameManager.Instance?.LevelManager?.BattleUnit;
        int id = DataLookup.GetId<BattleBuffInfo>(key);
        if (unit != null && id >= 0)
        {
            unit.AddBattleBuff(id);
        }
    }

    /// <summary>
    /// Shared by the HP, defense and damage cheats, which differ only in attribute type and event
    /// name. It needs a running dungeon with a player.
    /// </summary>
    private static void AddAttribute(AttributeType type, int value, string changed)
    {
        var hero = GameManager.Instance?.LevelManager?.Player;
        if (!IsPlayering() || hero == null)
        {
            return;
        }

        hero.SetSourceBy(type, value);
        hero.SetValueBy(type, value);
        // Sent after both setters, so hero[type] is read once the change is made; listeners get
        // the amount passed in and that reading.
        GameEventDispatcher.Instance?.Call(changed, new EventArgs2Int(value, hero[type]));
    }
}
