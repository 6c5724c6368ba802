namespace Murkhollow;

/// <summary>
/// The saved profile, first version: coins, the home building, shards, artifacts, best run results and tutorial progress.
/// Later versions derive from it and add fields; the live profile is always the newest one (<see cref="Account4"/>).
/// Field names and order are part of the save document's format: never rename or reorder them.
/// </summary>
[Serializable]
public class Account
{
    /// <summary>The shard a new profile starts with.</summary>
    public const string FirstShard = "shard1";

    [Serializable]
    public class CellInfo
    {
        public bool opened;
        public SerializableTime timeToComplete;

        public override string ToString() => opened ? $"open until {timeToComplete}" : "closed";
    }

    [Serializable]
    public class BuildInfo
    {
        public SerializableTime timeToComplete;
        public CellInfo[] cells;

        /// <summary>A floor built now with <see cref="GameConstant.CellCount"/> closed rooms.</summary>
        public BuildInfo()
        {
            timeToComplete = new SerializableTime();
            cells = NewCells();
        }

        /// <summary>Opens room <paramref name="cellIdx"/>; its cleaning ends <paramref name="time"/> seconds from now. The callers check the index.</summary>
        public void UnlockCell(int cellIdx, int time)
        {
            var cell = cells[cellIdx];
            if (cell == null)
            {
                cell = cells[cellIdx] = new CellInfo();
            }

            cell.opened = true;
            cell.timeToComplete = SerializableTime.FromNow(time);
        }

        internal static CellInfo[] NewCells()
        {
            var result = new CellInfo[GameConstant.CellCount];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = new CellInfo();
            }

            return result;
        }
    }

    [Serializable]
    public class ArtifactRecord
    {
        public StrIntPair artifact;
        public int floor = -1;
        public int cell = -1;

        public ArtifactRecord()
        {
        }

        public ArtifactRecord(string key, int count)
        {
            artifact = new StrIntPair(key, count);
        }

        public bool Placed => floor >= 0 && cell >= 0;

        public override string ToString() => $"{artifact} at ({floor}, {cell})";
    }

    public SerializableTime createTime;
    public SerializableTime updateTime;
    public int coin;
    public List<BuildInfo> buildInfos;
    public List<StrIntPair> shards;
    public List<ArtifactRecord> artifacts;
    public int bestFloors;
    public int bestKills;
    public int bestRooms;
    public int bestCoins;
    public string completedTutorial;

    /// <summary>Where the account's analytics events go: the analytics manager, unless a test listens instead.</summary>
    public static Action<string, List<AnalyticeEventParam>> AnalyticsSink { get; set; } = AnalyticeManager.SendEvent;

    /// <summary>A new profile: 20 coins, one built floor with room 0 open and clean, one "shard1".</summary>
    public Account()
        : this(true)
    {
    }

    /// <summary>The defaults without a floor or a shard, then the fields <paramref name="source"/>'s class knows.</summary>
    public Account(Account source)
        : this(false)
    {
        source.Copy(this);
    }

    /// <summary>All fields at their defaults; a new profile also gets its first floor and shard.</summary>
    protected internal Account(bool newProfile)
    {
        createTime = new SerializableTime();
        updateTime = new SerializableTime();
        coin = GameConstant.CoinsInDocument;
        buildInfos = new List<BuildInfo>();
        shards = new List<StrIntPair>();
        artifacts = new List<ArtifactRecord>();
        completedTutorial = string.Empty;
        if (newProfile)
        {
            AddFloor(0);
            shards.Add(new StrIntPair(FirstShard, 1));
        }
    }

    /// <summary>Copies this object's fields into <paramref name="other"/> by reference (lists are shared).</summary>
    public virtual void Copy(Account other)
    {
        other.createTime = createTime;
        other.updateTime = updateTime;
        other.coin = coin;
        other.buildInfos = buildInfos;
        other.shards = shards;
        other.artifacts = artifacts;
        other.bestFloors = bestFloors;
        other.bestKills = bestKills;
        other.bestRooms = bestRooms;
        other.bestCoins = bestCoins;
        other.completedTutorial = completedTutorial;
    }

    /// <summary>The same profile as the newest class.</summary>
    public virtual Account Upgrade() => new Account1(this).Upgrade();

    public int FloorCount => buildInfos?.Count ?? 0;

    /// <summary>Seconds until the floor is built (0 once it is), or -1 for a floor that does not exist.</summary>
    public int FloorBuildTime(int floor)
    {
        if (floor < 0 || floor >= FloorCount)
        {
            return -1;
        }

        var info = buildInfos[floor];
        return info?.timeToComplete?.SecondsFromNow() ?? 0;
    }

    /// <summary>Whether the room is open (paid for); <paramref name="timeRemained"/> is then the cleaning time left, else -1.</summary>
    public bool CellUnlocked(int floor, int cell, out int timeRemained)
    {
        timeRemained = -1;
        if (floor < 0 || floor >= FloorCount)
        {
            return false;
        }

        var cells = buildInfos[floor]?.cells;
        if (cells == null || cell < 0 || cell >= cells.Length)
        {
            return false;
        }

        var info = cells[cell];
        if (info == null || !info.opened)
        {
            return false;
        }

        timeRemained = info.timeToComplete?.SecondsFromNow() ?? 0;
        return true;
    }

    /// <summary>The room is open and clean.</summary>
    public bool CellUnlocked(int floor, int cell) => CellUnlocked(floor, cell, out int time) && time == 0;

    /// <summary>Appends a floor built <paramref name="buildtime"/> seconds from now, with room 0 open and clean.</summary>
    public void AddFloor(int buildtime)
    {
        var info = new BuildInfo { timeToComplete = SerializableTime.FromNow(buildtime) };
        buildInfos.Add(info);
        info.UnlockCell(0, 0);
    }

    public void AddShard(string shard, int count)
    {
        var entry = FindPair(shards, shard);
        if (entry != null)
        {
            entry.val += count;
        }
        else
        {
            shards.Add(new StrIntPair(shard, count));
        }
    }

    public int GetShardCount(string shard) => FindPair(shards, shard)?.val ?? 0;

    /// <summary>Takes up to <paramref name="count"/> shards away and returns how many were taken; empty entries stay listed.</summary>
    public int UseShard(string shard, int count)
    {
        var entry = FindPair(shards, shard);
        if (entry == null)
        {
            return 0;
        }

        int used = Math.Min(entry.val, count);
        entry.val -= used;
        return used;
    }

    public void AddArtifactByShard(string art, int count)
    {
        var record = FindArtifact(art);
        if (record != null)
        {
            record.artifact.val += count;
        }
        else
        {
            artifacts.Add(new ArtifactRecord(art, count));
        }
    }

    /// <summary>Shards put into the artifact so far, 0 when it has not been started.</summary>
    public int GetArtifactRecord(string art) => FindArtifact(art)?.artifact.val ?? 0;

    /// <summary>
    /// Places the artifact in a room, taking down whatever stood there. False (and nothing changes) for a room that
    /// does not exist or an artifact without a record.
    /// </summary>
    public bool SetArtifact(string artifact, int floor, int cell)
    {
        var cells = floor >= 0 && floor < FloorCount ? buildInfos[floor]?.cells : null;
        if (cells == null || cell < 0 || cell >= cells.Length)
        {
            Log.Error("failed to set artifact {0} on floor {1} cell {2}", artifact, floor, cell);
            return false;
        }

        bool found = false;
        foreach (var record in artifacts)
        {
            if (record?.artifact == null)
            {
                continue;
            }

            if (record.floor == floor && record.cell == cell)
            {
                record.floor = -1;
                record.cell = -1;
                SendRelicPlaced(record.artifact.key, -1);
            }

            if (record.artifact.key == artifact)
            {
                record.floor = floor;
                record.cell = cell;
                SendRelicPlaced(artifact, 1);
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// Makes a profile read from a document safe to use: lists and texts a document left out or wrote as null become
    /// empty, floors get their rooms, and a profile without floors gets its first one.
    /// </summary>
    internal virtual void RepairAfterLoad()
    {
        createTime ??= new SerializableTime();
        updateTime ??= new SerializableTime();
        buildInfos ??= new List<BuildInfo>();
        shards ??= new List<StrIntPair>();
        artifacts ??= new List<ArtifactRecord>();
        completedTutorial ??= string.Empty;
        foreach (var floor in buildInfos)
        {
            floor.timeToComplete ??= new SerializableTime();
            floor.cells ??= BuildInfo.NewCells();
            for (int i = 0; i < floor.cells.Length; i++)
            {
                floor.cells[i] ??= new CellInfo();
            }
        }

        if (buildInfos.Count == 0)
        {
            AddFloor(0);
        }
    }

    internal ArtifactRecord FindArtifact(string art)
    {
        foreach (var record in artifacts)
        {
            if (record?.artifact != null && record.artifact.key == art)
            {
                return record;
            }
        }

        return null;
    }

    internal static StrIntPair FindPair(List<StrIntPair> list, string key)
    {
        if (list == null)
        {
            return null;
        }

        foreach (var entry in list)
        {
            if (entry != null && entry.key == key)
            {
                return entry;
            }
        }

        return null;
    }

    private static void SendRelicPlaced(string key, int count)
    {
        AnalyticsSink?.Invoke(AnalyticeEvent.prog_relic_placed, new List<AnalyticeEventParam>
        {
            new AnalyticeEventParam(AnalyticeEvent.relic_id, key),
            new AnalyticeEventParam(AnalyticeEvent.count, count),
        });
    }
}
