using Murkhollow.Engine;

namespace Murkhollow;

// The home economy: building floors, unlocking and cleaning rooms, speeding the timers up, shards into artifacts
// and sets, selling shards, placing artifacts, and heroes unlocked by complete sets. The screens check the balance
// before they ask; these handlers check it again and quietly do nothing when it is short.
public partial class PlayerManager
{
    /// <summary>"AddFloor": builds the next floor when the building is not at its highest and the coins suffice.</summary>
    public bool OnAddFloor(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        var row = DataLookup.GetData<LayerInfo>(_account.FloorCount);
        if (row == null || _account.coin < row.cost)
        {
            return false;
        }

        _account.AddFloor(row.time);
        ChangeCoin(-row.cost);
        Save();
        return false;
    }

    /// <summary>"UnlockCell" (floor, room): pays for the room, whose cleaning starts now.</summary>
    public bool OnUnlockCell(EventArgs args)
    {
        int floor = args.Int(0);
        int cell = args.Int(1);
        if (_account == null || floor < 0 || floor >= _account.FloorCount || cell < 0 || cell >= GameConstant.CellCount)
        {
            return false;
        }

        var row = DataLookup.GetData<LayerInfo>(floor);
        var cells = _account.buildInfos[floor].cells;
        if (row == null || _account.coin < row.gridCost || cell >= cells.Length || cells[cell].opened)
        {
            return false;
        }

        _account.buildInfos[floor].UnlockCell(cell, row.gridTime);
        ChangeCoin(-row.gridCost);
        Save();
        ProfileAnalytics.Event(
            AnalyticeEvent.eco_coin_spend_house,
            (AnalyticeEvent.grid_count, cell + (floor * GameConstant.CellCount)),
            (AnalyticeEvent.count, row.gridCost));
        return false;
    }

    /// <summary>"SpeedupBuilding" (1 = pay coins / 0 = video watched, floor).</summary>
    public bool OnSpeedupBuilding(EventArgs args)
    {
        bool payWithCoin = args.Int(0) == 1;
        int floor = args.Int(1);
        if (_account == null || _account.FloorBuildTime(floor) <= 0)
        {
            return false;
        }

        if (payWithCoin)
        {
            var row = DataLookup.GetData<LayerInfo>(floor);
            if (row == null || _account.coin < row.speedupCost)
            {
                return false;
            }

            ChangeCoin(-row.speedupCost);
        }

        SpeedupBuilding(floor, payWithCoin);
        return false;
    }

    /// <summary>Finishes a floor's building now, or takes a video's worth of seconds off it; the floor view follows.</summary>
    public void SpeedupBuilding(int layer, bool completeImmediately)
    {
        if (_account == null || layer < 0 || layer >= _account.FloorCount)
        {
            return;
        }

        var info = _account.buildInfos[layer];
        var view = HomeSceneController.Instance?.GetFloorController(layer);
        if (completeImmediately)
        {
            info.timeToComplete = new SerializableTime();
            view?.Speedup(float.MaxValue);
        }
        else
        {
            info.timeToComplete = Earlier(info.timeToComplete, GameConstant.adSpeedupSeconds);
            view?.Speedup(GameConstant.adSpeedupSeconds);
        }

        Save();
    }

    /// <summary>"SpeedupRoom" (1 = pay coins / 0 = video watched, floor, room).</summary>
    public bool OnSpeedupRoom(EventArgs args)
    {
        bool payWithCoin = args.Int(0) == 1;
        int floor = args.Int(1);
        int cell = args.Int(2);
        if (_account == null || !_account.CellUnlocked(floor, cell, out int remain) || remain <= 0)
        {
            return false;
        }

        if (payWithCoin)
        {
            var row = DataLookup.GetData<LayerInfo>(floor);
            if (row == null || _account.coin < row.gridSpeedupCost)
            {
                return false;
            }

            ChangeCoin(-row.gridSpeedupCost);
        }

        SpeedupRoom(floor, cell, payWithCoin);
        return false;
    }

    /// <summary>Finishes a room's cleaning now, or takes a video's worth of seconds off it; the room view follows.</summary>
    public void SpeedupRoom(int floor, int cell, bool completeImmediately)
    {
        if (_account == null || !_account.CellUnlocked(floor, cell, out _))
        {
            return;
        }

        var info = _account.buildInfos[floor].cells[cell];
        var view = HomeSceneController.Instance?.GetFloorController(floor)?.GetCellController(cell);
        if (completeImmediately)
        {
            info.timeToComplete = new SerializableTime();
            view?.Speedup(float.MaxValue);
        }
        else
        {
            info.timeToComplete = Earlier(info.timeToComplete, GameConstant.adSpeedupSeconds);
            view?.Speedup(GameConstant.adSpeedupSeconds);
        }

        Save();
    }

    private static SerializableTime Earlier(SerializableTime time, int seconds)
    {
        var at = (time ?? new SerializableTime()).ToDateTime();
        long ticks = Math.Max(DateTime.MinValue.Ticks, at.Ticks - (seconds * TimeSpan.TicksPerSecond));
        return new SerializableTime(new DateTime(ticks, DateTimeKind.Local));
    }

    /// <summary>"UseShard" (artifact set id, count): puts up to that many shards into the set's artifacts, then saves.</summary>
    public bool OnUseShard(EventArgs args)
    {
        int set = args.Int(0);
        int count = args.Int(1);
        for (int i = 0; i < count; i++)
        {
            if (!UseShardForArtifactSet(set))
            {
                break;
            }
        }

        Save();
        return false;
    }

    /// <summary>
    /// Puts one shard of the set's kind into one of its incomplete artifacts, picked at random. False when there is
    /// no shard of that kind or the set is complete.
    /// </summary>
    public bool UseShardForArtifactSet(int artifactset)
    {
        var set = LiveSet(artifactset);
        if (set == null)
        {
            return false;
        }

        string shardKey = DataLookup.GetKey<ShardInfo>(set.shard);
        if (string.IsNullOrEmpty(shardKey) || _account.GetShardCount(shardKey) <= 0)
        {
            return false;
        }

        var open = new List<(string Key, int Need)>();
        foreach (string key in set.artifacts ?? [])
        {
            if (ShardsNeeded(key) is int need && need > 0)
            {
                open.Add((key, need));
            }
        }

        if (open.Count == 0)
        {
            return false;
        }

        var picked = open[Engine.Random.Range(0, open.Count)];
        if (_account.UseShard(shardKey, 1) <= 0)
        {
            return false;
        }

        _account.AddArtifactByShard(picked.Key, 1);
        var events = GameEventDispatcher.Instance;
        events?.Call(EventNames.ArtifactComplete, new EventArgs1Str1Int(picked.Key, artifactset));
        if (picked.Need == 1)
        {
            if (open.Count == 1)
            {
                events?.Call(EventNames.ArtifactSetComplete, new EventArgs1Str1Int(picked.Key, artifactset));
            }

            ProfileAnalytics.EventValue(AnalyticeEvent.prog_relic_build, picked.Key);
        }

        return true;
    }

    /// <summary>"ExchangeShard" (shard id): sells every shard of that kind for its price.</summary>
    public bool OnExchangeShard(EventArgs args)
    {
        var row = DataLookup.GetData<ShardInfo>(args.Int(0));
        if (row == null || _account == null)
        {
            return false;
        }

        int sold = _account.UseShard(row.key, _account.GetShardCount(row.key));
        int coins = sold * row.price;
        ChangeCoin(coins);
        ProfileAnalytics.Event(AnalyticeEvent.eco_coin_get_shard, (AnalyticeEvent.shard, row.key), (AnalyticeEvent.count, coins));
        Save();
        return false;
    }

    /// <summary>Every artifact of the set has its shards (a set without artifacts is complete).</summary>
    public bool IsArtifactSetCompleted(int artifactsetId)
    {
        var set = LiveSet(artifactsetId);
        if (set == null)
        {
            return false;
        }

        foreach (string key in set.artifacts ?? [])
        {
            if (ShardsNeeded(key) is not int need || need > 0)
            {
                return false;
            }
        }

        return true;
    }

    // The set's record while a profile is live; null without either.
    private ArtifactSetInfo LiveSet(int setId)
    {
        var set = DataLookup.GetData<ArtifactSetInfo>(setId);
        return _account == null ? null : set;
    }

    // The shards an artifact of the live profile still needs (0 or less once it is complete); null when no artifact has that key.
    private int? ShardsNeeded(string key)
    {
        var artifact = DataLookup.GetDataByKey<ArtifactInfo>(key);
        return artifact == null ? null : artifact.shardRequired - _account.GetArtifactRecord(key);
    }

    /// <summary>"ArtifactSetComplete" (artifact key, set id): the set's hero becomes selectable, once.</summary>
    public bool OnArtifactSetCompleted(EventArgs args)
    {
        string setKey = DataLookup.GetKey<ArtifactSetInfo>(args.Int(0));
        if (_account != null && !string.IsNullOrEmpty(setKey) && !_account._unlockedArtifactSet.Contains(setKey))
        {
            _account._unlockedArtifactSet.Add(setKey);
        }

        return false;
    }

    /// <summary>"EquipArtifact" (floor, room, artifact id or -1): places the artifact there, taking down what stood there.</summary>
    public bool OnEquipArtifact(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        string key = DataLookup.GetKey<ArtifactInfo>(args.Int(2));
        EquipArtifact(key, args.Int(0), args.Int(1));
        UpdatePlayerAttributes();
        Save();
        return false;
    }

    public void EquipArtifact(string artifact, int floor, int cell) => _account?.SetArtifact(artifact, floor, cell);

    /// <summary>Takes down every placed artifact whose room does not exist or is not clean, or that is not complete.</summary>
    public void ValidArtifact()
    {
        if (_account == null)
        {
            return;
        }

        foreach (var record in _account.artifacts)
        {
            if (record?.artifact == null || !record.Placed)
            {
                continue;
            }

            string key = record.artifact.key;
            int floor = record.floor;
            int cell = record.cell;
            var cells = floor < _account.FloorCount ? _account.buildInfos[floor]?.cells : null;
            if (cells == null || cell >= cells.Length)
            {
                Log.Warn("floor {1} cell {2} not exist, removing artifact {0}", key, floor, cell);
            }
            else if (!_account.CellUnlocked(floor, cell))
            {
                Log.Warn("floor {1} cell {2} is locked, removing artifact {0}", key, floor, cell);
            }
            else if (record.artifact.val < (DataLookup.GetDataByKey<ArtifactInfo>(key)?.shardRequired ?? int.MaxValue))
            {
                Log.Warn("artifact {0} is not completed, removing it from floor {1} cell {2}", key, floor, cell);
            }
            else
            {
                continue;
            }

            record.floor = -1;
            record.cell = -1;
        }
    }
}
