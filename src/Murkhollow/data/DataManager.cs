namespace Murkhollow;

/// <summary>
/// The game's query center for content: holds the 25 tables and registers them under their runtime record
/// class names when it starts. Reached through <see cref="Instance"/>.
/// </summary>
public class DataManager : DataQueryCenter
{
    private static DataManager __inst;

    private InventoryItemList _itemList;
    private EquipmentList _equipmentList;
    private ItemGroupList _itemGroupList;
    private CardList _cardList;
    private CardGroupList _cardGroupList;
    private DeckList _deckList;
    private LevelList _levelList;
    private RecipeList _recipeList;
    private MonsterList _monsterList;
    private MonsterGroupList _monsterGroupList;
    private MonsterTypeList _monsterTypeList;
    private SkillList _skillList;
    private LayerList _layerList;
    private ShardList _shardList;
    private ArtifactList _artifactList;
    private ArtifactSetList _artifactSetList;
    private LevelBuffList _levelBuffList;
    private BattleBuffList _battleBuffList;
    private SuitList _suitList;
    private TutorialList _tutorialList;
    private IapList _iapList;
    private HeroList _heroList;
    private CheckpointList _checkpointList;
    private TaskLevelList _taskLevelList;
    private TaskList _taskList;
    private DataContent _content;

    public static DataManager Instance => __inst;

    /// <summary>
    /// The content a data manager takes when it is created (the loader sets it once the data bundle is read).
    /// Without it a new manager starts with empty tables until <see cref="SetContent"/>.
    /// </summary>
    public static DataContent StartupContent { get; set; }

    /// <summary>The tables in use.</summary>
    public DataContent Content => _content;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        bool duplicate = !Singleton.Claim(ref __inst, this);

        // A duplicate must not take the shared start-up tables away from the live manager.
        Use(_content ?? (duplicate ? null : StartupContent) ?? new DataContent());
        RegisterTables();
    }

    public override void Release()
    {
        UnregisterTables();
        base.Release();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    /// <summary>Replaces the tables: the old ones drop their records, the new ones are registered in order.</summary>
    public void SetContent(DataContent content)
    {
        UnregisterTables();
        Use(content ?? new DataContent());
        RegisterTables();
    }

    private void Use(DataContent c)
    {
        _content = c;
        _itemList = c.ItemList;
        _equipmentList = c.EquipmentList;
        _itemGroupList = c.ItemGroupList;
        _cardList = c.CardList;
        _cardGroupList = c.CardGroupList;
        _deckList = c.DeckList;
        _levelList = c.LevelList;
        _recipeList = c.RecipeList;
        _monsterList = c.MonsterList;
        _monsterGroupList = c.MonsterGroupList;
        _monsterTypeList = c.MonsterTypeList;
        _skillList = c.SkillList;
        _layerList = c.LayerList;
        _shardList = c.ShardList;
        _artifactList = c.ArtifactList;
        _artifactSetList = c.ArtifactSetList;
        _levelBuffList = c.LevelBuffList;
        _battleBuffList = c.BattleBuffList;
        _suitList = c.SuitList;
        _tutorialList = c.TutorialList;
        _iapList = c.IapList;
        _heroList = c.HeroList;
        _checkpointList = c.CheckpointList;
        _taskLevelList = c.TaskLevelList;
        _taskList = c.TaskList;
    }

    private DataObject[] TablesInRegistrationOrder() =>
    [
        _itemList, _equipmentList, _itemGroupList, _cardList, _cardGroupList, _levelList, _deckList, _recipeList,
        _skillList, _monsterList, _monsterGroupList, _monsterTypeList, _layerList, _shardList, _artifactList,
        _artifactSetList, _levelBuffList, _battleBuffList, _suitList, _tutorialList, _iapList, _heroList,
        _checkpointList, _taskLevelList, _taskList,
    ];

    private void RegisterTables()
    {
        foreach (var t in TablesInRegistrationOrder())
        {
            t.SetQueryCenter(this);
        }
    }

    private void UnregisterTables()
    {
        if (_content == null)
        {
            return;
        }

        foreach (var t in TablesInRegistrationOrder())
        {
            if (t.QueryCenter == this)
            {
                t.SetQueryCenter(null);
            }
        }
    }

    /// <summary>A uniformly random inventory item id.</summary>
    public int GetRandomItem() => Random.Range(0, _itemList.Count);

    public int MaxBuildLayer => _layerList.Count;

    public int RecipeCount => _recipeList.Count;

    public int ArtifactSetCount => _artifactSetList.Count;

    public int LevelListCount => _levelList.Count;

    public int IAPItemCount => _iapList.Count;

    public int TaskLevelCount => _taskLevelList.Count;

    public int TaskListCount => _taskList.Count;

    public int TutorialListCount => _tutorialList.Count;

    /// <summary>(recipe id, count needed) of every recipe that uses the item.</summary>
    public IntIntPair[] GetRecipesWithReagent(int itemid) => _recipeList.GetRecipesWithReagent(itemid);

    /// <summary>(world id, floor within that world) of an absolute floor number.</summary>
    public IntIntPair GetLevelFromConfigName(int level) => _levelList.GetLevelCount(level);

    public TaskLevelItemInfo GetTasksLeveInfoByDiff(int diff) => _taskLevelList.GetLevelInfoByDiff(diff);

    /// <summary>The first store product, in id order, with that product id; null when none.</summary>
    public IapInfo GetIapInfoByProductID(string productID)
    {
        for (int i = 0; i < _iapList.Count; i++)
        {
            var info = GetData<IapInfo>(i);
            if (info != null && info.IAPId == productID)
            {
                return info;
            }
        }

        return null;
    }
}
