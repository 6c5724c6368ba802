namespace Murkhollow;

// The end of a run, what it hands to the profile, and the task progress of a task dungeon.
public partial class LevelManager
{
    /// <summary>"LoadTaskDungeon" (level id, start floor, task id): a run from the level's first floor that counts a task.</summary>
    public bool OnEnterTasksDungeon(EventArgs args)
    {
        InitLevel(args.Int(0), 0, args.Int(1));
        Services.Presentation?.PlayDungeonMusic();
        _questManager = new QuestManager(args.Int(2), 1, 0);
        if (_questManager.Type == TasksType.ItemTask && _inventory != null)
        {
            _inventory.RegisterAddItemHandler(AddTaskCountForItemType);
            _inventory.RegisterRemoveItemHandler(RemoveTaskCountForItemType);
        }

        return false;
    }

    /// <summary>"TasksMonsterCount" (monster id): a kill during a task.</summary>
    public bool OnTasksMonsterCount(EventArgs args)
    {
        _questManager?.SetCount(TasksType.MonsterTask, args.Int(0), 1, true);
        return false;
    }

    public void AddTaskCountForItemType(int pos, int itemId, int num, int count) =>
        _questManager?.SetCount(TasksType.ItemTask, itemId, num, true);

    public void RemoveTaskCountForItemType(int pos, int itemId, int num, int count) =>
        _questManager?.SetCount(TasksType.ItemTask, itemId, num, false);

    /// <summary>The floor number shown to the player: the task's floor in a task dungeon.</summary>
    public int GetRealLevel() => _questManager != null ? _questManager.Level : _curLevel + 1;

    /// <summary>"ExitLevel": hands the run's results to the profile, drops the run and goes home.</summary>
    public bool OnExitLevel(EventArgs args)
    {
        // A floor change under way ends with the run: it would build a floor of a run that is over.
        StopAllCoroutines();
        _tileProtection = 0;

        if (_enterDungeonCounter % 3 == 0)
        {
            Services.Presentation?.PlayInterstitialAd();
        }

        _enterDungeonCounter += 1;

        int kills = Services.Battle?.ReadKillCount() ?? 0;
        int rooms = Services.Map?.ReadExploredTile() ?? 0;
        var shards = new IntIntPair[_shardLoots.Count];
        for (int i = 0; i < shards.Length; i++)
        {
            shards[i] = new IntIntPair(_shardLoots[i].key, _shardLoots[i].val);
        }

        var profile = Services.Profile;
        if (_questManager != null)
        {
            profile?.GetLevelResult(_coin, shards, 0, 0, 0);
        }
        else
        {
            profile?.GetLevelResult(_coin, shards, _curLevel, kills, rooms);
            int attributes = 0;
            foreach (int v in _playerAttributes ?? [])
            {
                attributes += v;
            }

            foreach (int v in _skillAttributes ?? [])
            {
                attributes += v;
            }

            Services.SendEvent?.Invoke(AnalyticeEvent.prog_run_detail,
            [
                new AnalyticeEventParam(AnalyticeEvent.attributes, attributes),
                new AnalyticeEventParam(AnalyticeEvent.start_level, _startLevel + 1),
                new AnalyticeEventParam(AnalyticeEvent.end_level, _curLevel + 1),
                new AnalyticeEventParam(AnalyticeEvent.rooms, rooms),
                new AnalyticeEventParam(AnalyticeEvent.kills, kills),
                new AnalyticeEventParam(AnalyticeEvent.coins, _coin),
                new AnalyticeEventParam(AnalyticeEvent.comp_tool_level, profile?.SuitLevel ?? 0),
            ]);
        }

        _player = null;
        _playerAttributes = null;
        _skillAttributes = null;
        _inventory = null;
        _questManager = null;
        _equipment = null;
        _battleUnit = null;
        _shardLoots.Clear();
        _levelBuffs.Clear();
        _inventorySlotToUse = -1;
        _currentInventorySlot = -1;
        _currentCardId = -1;

        Raise(EventNames.EnterHome, new EventArgs1Int(0));
        return false;
    }
}
