namespace Murkhollow;

// Worlds and their floors, the decks dealt on them, home floor costs and checkpoints.

[Serializable]
public class LevelItem : DataItem
{
    [Serializable]
    public class DeckGroup
    {
        /// <summary>(map name, deck key) pairs.</summary>
        [DataRef(typeof(DeckInfo), Member = "val")]
        public StrStrPair[] decks = [];
    }

    public string sceneName = "";
    public string builderName = "";
    public int depth;
    [DataRef(typeof(LevelInfo), AllowEmpty = true)]
    public string nextWorld = "";
    public int MonsterStartLevel;
    public int MonsterLevelup;
    public int HpLevelup;
    public int AtkLevelup;
    public int DefLevelup;
    public DeckGroup[] deckNames = [];

    public override DataItemInfo GetInfo()
    {
        var info = new LevelInfo
        {
            scene = sceneName,
            builder = builderName,
            depth = depth,
            nextWorld = nextWorld,
            monsterStartLevel = MonsterStartLevel - 1,
            monsterLevelup = MonsterLevelup,
            HPLevelup = HpLevelup,
            AtkLevelup = AtkLevelup,
            DefLevelup = DefLevelup,
        };
        var groups = deckNames ?? [];
        info.decks = new LevelInfo.DeckGroup[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            var src = groups[i]?.decks ?? [];
            var dst = new StrIntPair[src.Length];
            for (int j = 0; j < src.Length; j++)
            {
                dst[j] = new StrIntPair(src[j].key, DataLookup.GetId<DeckInfo>(src[j].val));
            }

            info.decks[i] = new LevelInfo.DeckGroup { decks = dst };
        }

        return info;
    }
}

public class LevelInfo : DataItemInfo
{
    public class DeckGroup
    {
        /// <summary>(map name, deck id) pairs.</summary>
        public StrIntPair[] decks;
    }

    public string scene;
    public string builder;
    public int depth;
    public string nextWorld;
    public int monsterStartLevel;
    public int monsterLevelup;
    public int HPLevelup;
    public int AtkLevelup;
    public int DefLevelup;
    public DeckGroup[] decks;

    /// <summary>
    /// The deck of floor <paramref name="level"/>: the deck group of that floor slot (level mod the number of groups),
    /// one of its entries drawn uniformly. -1 with an empty map name when the world has no decks.
    /// </summary>
    public int GetDeckID(int level, out string mapname)
    {
        mapname = string.Empty;
        if (decks == null || decks.Length == 0)
        {
            Log.Error("level {0} has no deck for floor {1}", key, level);
            return -1;
        }

        int slot = ((level % decks.Length) + decks.Length) % decks.Length;
        var entries = decks[slot].decks;
        if (entries == null || entries.Length == 0)
        {
            Log.Error("level {0} has no deck for floor {1}", key, level);
            return -1;
        }

        var entry = entries[Random.Range(0, entries.Length)];
        mapname = entry.key;
        return entry.val;
    }
}

public class LevelList : DataListObject<LevelItem>
{
    public override string GetClassName() => nameof(LevelInfo);

    /// <summary>
    /// Maps an absolute floor number to (world id, floor within that world) by walking the worlds from id 0
    /// along their next-world keys. (-1, -1) with an error when the worlds run out.
    /// </summary>
    public IntIntPair GetLevelCount(int level)
    {
        int world = 0;
        int n = level;
        int emptyHops = 0;
        while (world >= 0 && world < Count)
        {
            var row = _dataList[world];
            if (n < row.depth)
            {
                return new IntIntPair(world, n);
            }

            // A loop of worlds without floors would never end the walk.
            emptyHops = row.depth > 0 ? 0 : emptyHops + 1;
            if (emptyHops > Count)
            {
                break;
            }

            n -= row.depth;
            world = GetId(row.nextWorld);
        }

        Log.Error("can not find level config of {0}", level);
        return new IntIntPair(-1, -1);
    }
}

[Serializable]
public class LayerItem : DataItem
{
    public int cost;
    public int time;
    public int speedupCost;
    public int gridCost;
    public int gridTime;
    public int gridSpeedupCost;

    public override DataItemInfo GetInfo() => new LayerInfo
    {
        cost = cost,
        time = time,
        speedupCost = speedupCost,
        gridCost = gridCost,
        gridTime = gridTime,
        gridSpeedupCost = gridSpeedupCost,
    };
}

public class LayerInfo : DataItemInfo
{
    public int cost;
    public int time;
    public int speedupCost;
    public int gridCost;
    public int gridTime;
    public int gridSpeedupCost;
}

public class LayerList : DataListObject<LayerItem>
{
    public override string GetClassName() => nameof(LayerInfo);
}

[Serializable]
public class CheckpointItem : DataItem
{
    public int unlockedLevel;

    public override DataItemInfo GetInfo() => new CheckpointInfo { unlockedLevel = unlockedLevel };
}

public class CheckpointInfo : DataItemInfo
{
    public int unlockedLevel;
}

public class CheckpointList : DataListObject<CheckpointItem>
{
    public override string GetClassName() => nameof(CheckpointInfo);
}

[Serializable]
public class DeckItem : DataItem
{
    /// <summary>(card group key, weight) of the groups that fill the free places.</summary>
    [DataRef(typeof(CardGroupInfo))]
    public StrIntPair[] fillingGroups = [];

    /// <summary>(card group key, number of cards) dealt first.</summary>
    [DataRef(typeof(CardGroupInfo))]
    public StrIntPair[] entranceCard = [];

    /// <summary>(card group key, number of cards) dealt after the entrance cards.</summary>
    [DataRef(typeof(CardGroupInfo))]
    public StrIntPair[] specialCard = [];

    public override DataItemInfo GetInfo()
    {
        var keys = new List<string>();
        int IndexOf(string k)
        {
            int i = keys.IndexOf(k);
            if (i < 0)
            {
                keys.Add(k);
                i = keys.Count - 1;
            }

            return i;
        }

        IntIntPair[] ToIndexPairs(StrIntPair[] src)
        {
            src ??= [];
            var dst = new IntIntPair[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                dst[i] = new IntIntPair(IndexOf(src[i].key), src[i].val);
            }

            return dst;
        }

        var fill = ToIndexPairs(fillingGroups);
        var entrance = ToIndexPairs(entranceCard);
        var special = ToIndexPairs(specialCard);
        var refs = new Group[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            refs[i] = DataLookup.GetDataByKey<CardGroupInfo>(keys[i])?.group ?? new Group(Array.Empty<int>());
        }

        return new DeckInfo
        {
            groupRefs = refs,
            fillGroups = new Group(fill),
            entranceCard = entrance,
            specialCard = special,
        };
    }
}

public class DeckInfo : DataItemInfo
{
    /// <summary>The card groups the deck draws from, in order of first mention.</summary>
    public Group[] groupRefs;

    /// <summary>Weighted indexes into <see cref="groupRefs"/> for the fill cards.</summary>
    public Group fillGroups;

    /// <summary>(index into <see cref="groupRefs"/>, number of cards).</summary>
    public IntIntPair[] entranceCard;

    /// <summary>(index into <see cref="groupRefs"/>, number of cards).</summary>
    public IntIntPair[] specialCard;

    public int EntranceCount => Sum(entranceCard);

    public int SpecialCardCount => Sum(specialCard);

    /// <summary>One fill card: a weighted group, then a card of that group.</summary>
    public int PickFromGroup()
    {
        int g = fillGroups.RandomPick();
        return g < 0 ? -1 : groupRefs[g].RandomPick();
    }

    /// <summary><paramref name="count"/> fill cards into <paramref name="buff"/> from <paramref name="start"/> on.</summary>
    public void PickFromGroup(int count, int[] buff, int start)
    {
        var groups = new int[count];
        fillGroups.RandomPick(count, groups, 0);
        for (int i = 0; i < count; i++)
        {
            buff[start + i] = groups[i] < 0 ? -1 : groupRefs[groups[i]].RandomPick();
        }
    }

    /// <summary>The entrance cards into <paramref name="buff"/> from <paramref name="start"/> on; the number written.</summary>
    public int PickEntranceCards(int[] buff, int start) => PickCards(entranceCard, buff, start);

    /// <summary>The special cards into <paramref name="buff"/> from <paramref name="start"/> on; the number written.</summary>
    public int PickSpecialCards(int[] buff, int start) => PickCards(specialCard, buff, start);

    private int PickCards(IntIntPair[] entries, int[] buff, int start)
    {
        int n = 0;
        foreach (var e in entries)
        {
            groupRefs[e.key].RandomPick(e.val, buff, start + n);
            n += e.val;
        }

        return n;
    }

    private static int Sum(IntIntPair[] entries)
    {
        int s = 0;
        foreach (var e in entries)
        {
            s += e.val;
        }

        return s;
    }
}

public class DeckList : DataListObject<DeckItem>
{
    public override string GetClassName() => nameof(DeckInfo);
}

[Serializable]
public class CardGroupItem : DataItem
{
    /// <summary>(card key, weight).</summary>
    [DataRef(typeof(CardInfo))]
    public StrIntPair[] cardlist = [];

    public override DataItemInfo GetInfo() => new CardGroupInfo { group = Group.GetGroupFromStrIntPairArray<CardInfo>(cardlist) };
}

public class CardGroupInfo : DataItemInfo
{
    public Group group;
}

public class CardGroupList : DataListObject<CardGroupItem>
{
    public override string GetClassName() => nameof(CardGroupInfo);
}
