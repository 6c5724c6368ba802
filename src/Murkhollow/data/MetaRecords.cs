/*
 * Stored content rows are turned here into the runtime records the game reads for heroes, suits,
 * shards, artifacts, recipes, tasks, tutorial steps and store products. The base table calls a
 * row's GetInfo on the first GetData for its id, then stamps id and key on the result and caches
 * it until the table is released. GetInfo carries plain values over and, for some references,
 * swaps the stored key for an id in another table, so that table has to be registered by then. The
 * recipe table also keeps a lazily built index from an ingredient to the recipes that use it.
 */
namespace Murkhollow;

// Heroes, suits, shards, artifacts and their sets, recipes, daily tasks, task dungeons, tutorial steps and store products.

[Serializable]
public class HeroItem : DataItem
{
    public string name = "";
    public string desc = "";
    public string story = "";
    public int hp;
    public int attack;
    public int defence;
    public int light;
    public int lightMax;

    /// <summary>Keys of the items the hero starts a run with.</summary>
    [DataRef(typeof(InventoryItemInfo))]
    public string[] inventory = [];
    public int strength;
    public int endurance;
    public int agile;
    public int luck;
    public int alchemy;
    public int blacksmith;
    public int survival;
    public string skillName = "";
    public ActionRecord[] skills = [];
    public int strengthFactor;
    public int enduranceFactor;
    public int agileFactor;
    public int luckFactor;
    public int floorScoreFactor;
    public int roomScoreFactor;
    public int killScoreFactor;
    public int coinScoreFactor;

    /// <summary>"HpBonus" and "CoinBonus" (one int) and "AttackBonus" (a text and an int); null with an error otherwise.</summary>
    public static EventArgs ReadAction(string name, string[] parameters)
    {
        // Names match exactly, case included. A constructor call cannot yield null, so args is
        // null below only when the name is not one of these three.
        EventArgs args = name switch
        {
            "HpBonus" or "CoinBonus" => new EventArgs1Int(parameters),
            "AttackBonus" => new EventArgs1Str1Int(parameters),
            _ => null,
        };
        if (args == null)
        {
            // The parameter array may itself be null here, which the message reports as 0
            // parameters.
            Log.Error("Can not read hero skill {0} with {1} parameter(s)", name, parameters?.Length ?? 0);
        }

        return args;
    }

    /// <summary>
    /// Init sets id and key only after this returns, so neither is available while the record is
    /// being built. Skills go through this class's own ReadAction, which knows only the hero
    /// bonuses. Inventory stays a list of item keys, so building a hero resolves no item ids. Later
    /// edits to the row do not show in a cached record until it is released and built again.
    /// </summary>
    public override DataItemInfo GetInfo() => new HeroInfo
    {
        name = name,
        desc = desc,
        story = story,
        hp = hp,
        attack = attack,
        defence = defence,
        light = light,
        lightMax = lightMax,
        inventory = DataLookup.Copy(inventory),
        strength = strength,
        endurance = endurance,
        agile = agile,
        luck = luck,
        alchemy = alchemy,
        blacksmith = blacksmith,
        survival = survival,
        skillName = skillName,
        skills = ActionReaders.ReadAll(skills, ReadAction),
        strengthFactor = strengthFactor,
        enduranceFactor = enduranceFactor,
        agileFactor = agileFactor,
        luckFactor = luckFactor,
        floorScoreFactor = floorScoreFactor,
        roomScoreFactor = roomScoreFactor,
        killScoreFactor = killScoreFactor,
        coinScoreFactor = coinScoreFactor,
    };
}

public class HeroInfo : DataItemInfo
{
    public string name;
    public string desc;
    public string story;
    public int hp;
    public int attack;
    public int defence;
    public int light;
    public int lightMax;
    /// <summary>
    /// Item keys, not ids, unlike the ingredients and products of RecipeInfo.
    /// </summary>
    public string[] inventory;
    public int strength;
    public int endurance;
    public int agile;
    public int luck;
    public int alchemy;
    public int blacksmith;
    public int survival;
    public string skillName;
    public EventInfo[] skills;
    public int strengthFactor;
    public int enduranceFactor;
    public int agileFactor;
    public int luckFactor;
    public int floorScoreFactor;
    public int roomScoreFactor;
    public int killScoreFactor;
    public int coinScoreFactor;
}

public class HeroList : DataListObject<HeroItem>
{
    /// <summary>
    /// Names the runtime record, not the row or the table. SetQueryCenter registers and unregisters
    /// the handlers under this text, so it must not change while the table is registered, or the
    /// old handlers would not be found again.
    /// </summary>
    public override string GetClassName() => nameof(HeroInfo);
}

[Serializable]
public class SuitItem : DataItem
{
    public string name = "";

    /// <summary>Bonuses by attribute: HP, DEF, ATT.</summary>
    public int[] attributes = [];
    public string[] icons = [];
    public string button = "";
    public int price;

    public override DataItemInfo GetInfo() => new SuitInfo
    {
        name = name,
        attributes = DataLookup.Copy(attributes),
        icons = DataLookup.Copy(icons),
        button = button,
        price = price,
    };
}

public class SuitInfo : DataItemInfo
{
    public string name;
    /// <summary>
    /// Same order as in the row: index 0 is HP, 1 is DEF, 2 is ATT. Nothing here enforces three
    /// entries, and a row's default is an empty array, so check the length before indexing.
    /// </summary>
    public int[] attributes;
    public string[] icons;
    public string button;
    public int price;
}

public class SuitList : DataListObject<SuitItem>
{
    public override string GetClassName() => nameof(SuitInfo);
}

[Serializable]
public class ShardItem : DataItem
{
    public string name = "";
    public string texture = "";

    /// <summary>Coins a shard is exchanged for.</summary>
    public int price;

    public override DataItemInfo GetInfo() => new ShardInfo { name = name, texture = texture, price = price };
}

public class ShardInfo : DataItemInfo
{
    public string name;
    public string texture;
    public int price;
}

public class ShardList : DataListObject<ShardItem>
{
    public override string GetClassName() => nameof(ShardInfo);
}

[Serializable]
public class ArtifactItem : DataItem
{
    public string name = "";
    public string texture = "";

    /// <summary>Bonuses by statistic: Strength, Endurance, Agile, Luck.</summary>
    public int[] playerAttributes = [];

    /// <summary>Bonuses by skill: Alchemy, Blacksmith, Survival.</summary>
    public int[] skillAttributes = [];
    public int shardRequired;
    public string title = "";
    public string story = "";

    public override DataItemInfo GetInfo() => new ArtifactInfo
    {
        name = name,
        texture = texture,
        playerAttributes = DataLookup.Copy(playerAttributes),
        skillAttributes = DataLookup.Copy(skillAttributes),
        shardRequired = shardRequired,
        title = title,
        story = story,
    };
}

public class ArtifactInfo : DataItemInfo
{
    public string name;
    public string texture;
    /// <summary>
    /// Index 0 is Strength, 1 Endurance, 2 Agile and 3 Luck. The length is not enforced here.
    /// </summary>
    public int[] playerAttributes;
    /// <summary>
    /// Index 0 is Alchemy, 1 Blacksmith and 2 Survival. The length is not enforced here.
    /// </summary>
    public int[] skillAttributes;
    public int shardRequired;
    public string title;
    public string story;
}

public class ArtifactList : DataListObject<ArtifactItem>
{
    public override string GetClassName() => nameof(ArtifactInfo);
}

[Serializable]
public class ArtifactSetItem : DataItem
{
    public string name = "";

    [DataRef(typeof(ShardInfo))]
    public string shard = "";

    [DataRef(typeof(ArtifactInfo))]
    public string[] artifacts = [];
    public int portalLevel;

    [DataRef(typeof(HeroInfo))]
    public string player = "";

    /// <summary>
    /// The shard and the hero become ids while the artifacts stay keys, so readers must treat the
    /// fields differently. An id is a row position, so the cached values hold only as long as the
    /// shard and hero tables keep their row order.
    /// </summary>
    public override DataItemInfo GetInfo() => new ArtifactSetInfo
    {
        name = name,
        shard = DataLookup.GetId<ShardInfo>(shard),
        artifacts = DataLookup.Copy(artifacts),
        portalLevel = portalLevel,
        player = DataLookup.GetId<HeroInfo>(player),
    };
}

public class ArtifactSetInfo : DataItemInfo
{
    public string name;
    /// <summary>
    /// Row position in the shard table, resolved when the record was built.
    /// </summary>
    public int shard;
    /// <summary>
    /// Artifact keys, not ids.
    /// </summary>
    public string[] artifacts;
    public int portalLevel;
    /// <summary>
    /// Row position in the hero table, resolved when the record was built.
    /// </summary>
    public int player;
}

public class ArtifactSetList : DataListObject<ArtifactSetItem>
{
    public override string GetClassName() => nameof(ArtifactSetInfo);
}

[Serializable]
public class RecipeItem : DataItem
{
    [DataRef(typeof(InventoryItemInfo))]
    public string[] products = [];

    /// <summary>(item key, count) ingredients.</summary>
    [DataRef(typeof(InventoryItemInfo))]
    public StrIntPair[] recipe = [];
    public PlayerSkill type;
    public int require;

    /// <summary>Coins to upgrade from each recipe level, by current level.</summary>
    public int[] upgradeCosts = [];
    public string[] upgradeDesc = [];

    [DataRef(typeof(RecipeInfo))]
    public string[] alsoUpgrade = [];

    /// <summary>
    /// Products, ingredients and linked recipes all become ids. The linked recipes are rows of this
    /// same table; a table's GetId reads only its key map and builds no record, so recipes that
    /// name each other do not start an endless chain of builds.
    /// </summary>
    public override DataItemInfo GetInfo()
    {
        var ingredients = recipe ?? [];
        var pairs = new IntIntPair[ingredients.Length];
        for (int i = 0; i < ingredients.Length; i++)
        {
            // Each ingredient keeps its place, so pairs[i] always belongs to ingredients[i], even
            // when its key is unknown. An ingredient stored as a key with count 3, whose item sits
            // in row 5, becomes (5, 3).
            pairs[i] = new IntIntPair(DataLookup.GetId<InventoryItemInfo>(ingredients[i].key), ingredients[i].val);
        }

        return new RecipeInfo
        {
            products = DataLookup.GetIds<InventoryItemInfo>(products),
            recipe = pairs,
            type = type,
            require = require,
            upgradeCosts = DataLookup.Copy(upgradeCosts),
            upgradeDesc = DataLookup.Copy(upgradeDesc),
            alsoUpgrade = DataLookup.GetIds<RecipeInfo>(alsoUpgrade),
        };
    }
}

public class RecipeInfo : DataItemInfo
{
    public int[] products;
    /// <summary>
    /// (item id, count) pairs in the row's order.
    /// </summary>
    public IntIntPair[] recipe;
    public PlayerSkill type;
    public int require;
    public int[] upgradeCosts;
    public string[] upgradeDesc;
    /// <summary>
    /// Ids of other rows in the recipe table, to be passed to GetData when the record is needed.
    /// </summary>
    public int[] alsoUpgrade;
}

public class RecipeList : DataListObject<RecipeItem>
{
    /// <summary>
    /// Item id to its (recipe id, count) pairs. Both ids are row positions, so an entry is valid
    /// only while the item and recipe rows stay in place. Clear and AddItem do not touch this map;
    /// after changing rows, run BuildDictionary before asking again.
    /// </summary>
    private readonly Dictionary<int, IntIntPair[]> _reagentDict = new();

    /// <summary>(recipe id, count needed) of every recipe using the item; built on first request and cached.</summary>
    public IntIntPair[] GetRecipesWithReagent(int itemid)
    {
        if (!_reagentDict.TryGetValue(itemid, out var found))
        {
            BuildDictionaryForReagent(itemid);
            // The build stores an entry for whatever id it is given, even an unknown one, so this
            // lookup cannot fail. The caller receives the cached array itself and must not modify
            // it.
            found = _reagentDict[itemid];
        }

        return found;
    }

    /// <summary>
    /// Replaces the cached entry of one item by scanning the stored rows, comparing keys so that no
    /// RecipeInfo has to be built. Results come in ascending recipe id. If row 0 needs 2 herbs, row
    /// 1 only iron and row 2 needs 3 herbs, the entry for herbs is (0, 2), (2, 3).
    /// </summary>
    public void BuildDictionaryForReagent(int reagentId)
    {
        _reagentDict.Remove(reagentId);
        string itemKey = DataLookup.GetKey<InventoryItemInfo>(reagentId);
        var list = new List<IntIntPair>();
        // A table answers an empty key for an id outside its rows. Without this check, such an id
        // would match ingredients whose key was left empty.
        if (!string.IsNullOrEmpty(itemKey))
        {
            for (int id = 0; id < _dataList.Count; id++)
            {
                foreach (var ingredient in _dataList[id].recipe ?? [])
                {
                    if (ingredient.key == itemKey)
                    {
                        list.Add(new IntIntPair(id, ingredient.val));
                        // A recipe appears at most once per item. If it lists the same item twice,
                        // with counts 2 and 1, the pair carries the first count, 2, not the sum.
                        break;
                    }
                }
            }
        }

        // An empty result is stored too, so an item that no recipe uses is scanned for once and
        // then answered from the map.
        _reagentDict[reagentId] = list.ToArray();
    }

    public override string GetClassName() => nameof(RecipeInfo);

    /// <summary>
    /// Runs when the table is registered. The reagent lists hold recipe row positions, so they are
    /// dropped along with the old key map and refilled on request.
    /// </summary>
    public override void BuildDictionary()
    {
        base.BuildDictionary();
        _reagentDict.Clear();
    }

    /// <summary>
    /// Runs when the table is detached from its query center. Clearing the lists makes the next
    /// request scan again, with item ids looked up afresh.
    /// </summary>
    public override void ReleaseData()
    {
        base.ReleaseData();
        _reagentDict.Clear();
    }
}

/// <summary>One kind of daily task.</summary>
[Serializable]
public class TaskItem : DataItem
{
    public string questName = "";
    public string questDes = "";
    public int progressMin;
    public int progressMax;
    public int levelDepth;
    public TasksType targetType;
    public string[] targetId = [];
    public string targetImage = "";
    public string targetIds = "";
    public int targetCount;
    public RewardType rewardType;

    /// <summary>
    /// Nothing is resolved to an id here. Note that targetId is the array and targetIds the single
    /// string; the two are separate values and must not be swapped.
    /// </summary>
    public override DataItemInfo GetInfo() => new TaskItemInfo
    {
        questName = questName,
        questDes = questDes,
        progressMin = progressMin,
        progressMax = progressMax,
        levelDepth = levelDepth,
        targetType = targetType,
        targetId = DataLookup.Copy(targetId),
        targetImage = targetImage,
        targetIds = targetIds,
        targetCount = targetCount,
        rewardType = rewardType,
    };
}

public class TaskItemInfo : DataItemInfo
{
    public string questName;
    public string questDes;
    public int progressMin;
    public int progressMax;
    public int levelDepth;
    public TasksType targetType;
    public string[] targetId;
    public string targetImage;
    public string targetIds;
    public int targetCount;
    public RewardType rewardType;
}

public class TaskList : DataListObject<TaskItem>
{
    public override string GetClassName() => nameof(TaskItemInfo);
}

/// <summary>The task dungeon of one difficulty.</summary>
[Serializable]
public class TaskLevelItem : DataItem
{
    public int questDifficulty;
    public int startDisplayLevel;

    [DataRef(typeof(LevelInfo))]
    public string questWorld = "";

    [DataRef(typeof(ShardInfo))]
    public string shardType = "";
    public int shardCount;

    /// <summary>(type, key, amount) rewards.</summary>
    public StrStrIntPair[] reward = [];

    /// <summary>
    /// World and shard stay keys, so a reader has to resolve them. A null reward list becomes an
    /// empty array.
    /// </summary>
    public override DataItemInfo GetInfo()
    {
        var src = reward ?? [];
        var copy = new StrStrIntPair[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            // A new entry is made for each reward, so changing the runtime array leaves the stored
            // row untouched.
            copy[i] = new StrStrIntPair(src[i].type, src[i].key, src[i].val);
        }

        return new TaskLevelItemInfo
        {
            questDifficulty = questDifficulty,
            startDisplayLevel = startDisplayLevel,
            questWorld = questWorld,
            shardType = shardType,
            shardCount = shardCount,
            reward = copy,
        };
    }
}

public class TaskLevelItemInfo : DataItemInfo
{
    public int questDifficulty;
    public int startDisplayLevel;
    /// <summary>
    /// Level key, whereas TutorialInfo holds its level as an id.
    /// </summary>
    public string questWorld;
    public string shardType;
    public int shardCount;
    public StrStrIntPair[] reward;
}

public class TaskLevelList : DataListObject<TaskLevelItem>
{
    public override string GetClassName() => nameof(TaskLevelItemInfo);

    /// <summary>The first task dungeon, in id order, of that difficulty; null when none.</summary>
    public TaskLevelItemInfo GetLevelInfoByDiff(int diff)
    {
        // The test reads the stored rows, so only the matching row gets its runtime record built.
        // With difficulty 2 in rows 1 and 3, row 1 is answered.
        for (int id = 0; id < _dataList.Count; id++)
        {
            if (_dataList[id].questDifficulty == diff)
            {
                // Going through GetData rather than GetInfo gives the cached record with its id
                // and key set.
                return GetData(id) as TaskLevelItemInfo;
            }
        }

        return null;
    }
}

/// <summary>One tutorial step, in order.</summary>
[Serializable]
public class TutorialItem : DataItem
{
    /// <summary>The step is a save point.</summary>
    public bool save;

    [DataRef(typeof(LevelInfo), AllowEmpty = true)]
    public string tutorialLevel = "";
    public int levelDepth;

    /// <summary>
    /// An empty level key is a valid choice and gives -1 directly. Passing it to the lookup would
    /// end in the level table's GetId, which logs keys it cannot find.
    /// </summary>
    public override DataItemInfo GetInfo() => new TutorialInfo
    {
        save = save,
        tutorialLevel = string.IsNullOrEmpty(tutorialLevel) ? -1 : DataLookup.GetId<LevelInfo>(tutorialLevel),
        levelDepth = levelDepth,
    };
}

public class TutorialInfo : DataItemInfo
{
    public bool save;
    /// <summary>
    /// Level id, or -1 when the step names no level. Check for -1 before using it as a row
    /// position.
    /// </summary>
    public int tutorialLevel;
    public int levelDepth;
}

public class TutorialList : DataListObject<TutorialItem>
{
    public override string GetClassName() => nameof(TutorialInfo);
}

/// <summary>One store product.</summary>
[Serializable]
public class IapItem : DataItem
{
    /// <summary>Coins granted.</summary>
    public int count;
    public string appleStoreId = "";
    public string googlePlayId = "";
    public float IAPPrice;

    /// <summary>The product id used in purchases.</summary>
    public string IAPId = "";

    /// <summary>
    /// Only plain values, so this record can be built whether or not other tables are registered.
    /// </summary>
    public override DataItemInfo GetInfo() => new IapInfo
    {
        count = count,
        appleStoreId = appleStoreId,
        googlePlayId = googlePlayId,
        IAPPrice = IAPPrice,
        IAPId = IAPId,
    };
}

public class IapInfo : DataItemInfo
{
    public int count;
    public string appleStoreId;
    public string googlePlayId;
    public float IAPPrice;
    public string IAPId;
}

public class IapList : DataListObject<IapItem>
{
    public override string GetClassName() => nameof(IapInfo);
}
