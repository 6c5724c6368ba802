/*
 * Owns one instance of each content table and offers them by name, by record class or as ordered
 * sequences. TableNames is the backbone: Tables and RowTypes walk it and fetch each table through
 * GetTable, whose switch ties a name to a property. RegistrationOrder is a separate list with its
 * own order. The properties have no setters, so a DataContent keeps the same table objects for
 * life and loading fills them in place.
 */
namespace Murkhollow;

/// <summary>
/// The 25 content tables as one set, in the data manager's declared order. Filled from JSON texts
/// (<see cref="DataJson"/>) and handed to <see cref="DataManager.SetContent"/>.
/// </summary>
public class DataContent
{
    /// <summary>
    /// The one property not named after its class: GetTable knows this table as "InventoryItemList"
    /// and returns null for "ItemList".
    /// </summary>
    public InventoryItemList ItemList { get; } = new();

    public EquipmentList EquipmentList { get; } = new();

    public ItemGroupList ItemGroupList { get; } = new();

    public CardList CardList { get; } = new();

    public CardGroupList CardGroupList { get; } = new();

    /// <summary>
    /// Comes before LevelList in TableNames but after it in RegistrationOrder, so the two orders
    /// are not interchangeable.
    /// </summary>
    public DeckList DeckList { get; } = new();

    public LevelList LevelList { get; } = new();

    public RecipeList RecipeList { get; } = new();

    public MonsterList MonsterList { get; } = new();

    public MonsterGroupList MonsterGroupList { get; } = new();

    public MonsterTypeList MonsterTypeList { get; } = new();

    /// <summary>
    /// Registered ahead of MonsterList, although TableNames puts it after the monster tables.
    /// </summary>
    public SkillList SkillList { get; } = new();

    public LayerList LayerList { get; } = new();

    public ShardList ShardList { get; } = new();

    public ArtifactList ArtifactList { get; } = new();

    public ArtifactSetList ArtifactSetList { get; } = new();

    public LevelBuffList LevelBuffList { get; } = new();

    public BattleBuffList BattleBuffList { get; } = new();

    public SuitList SuitList { get; } = new();

    public TutorialList TutorialList { get; } = new();

    public IapList IapList { get; } = new();

    public HeroList HeroList { get; } = new();

    public CheckpointList CheckpointList { get; } = new();

    public TaskLevelList TaskLevelList { get; } = new();

    /// <summary>
    /// A further table needs a property, an entry in TableNames, a case in GetTable and a place in
    /// RegistrationOrder. Nothing links the four at compile time.
    /// </summary>
    public TaskList TaskList { get; } = new();

    /// <summary>The table class names, which are also the content file names, in declared order.</summary>
    public static IReadOnlyList<string> TableNames { get; } =
    [
        nameof(InventoryItemList), nameof(EquipmentList), nameof(ItemGroupList), nameof(CardList), nameof(CardGroupList),
        nameof(DeckList), nameof(LevelList), nameof(RecipeList), nameof(MonsterList), nameof(MonsterGroupList),
        nameof(MonsterTypeList), nameof(SkillList), nameof(LayerList), nameof(ShardList), nameof(ArtifactList),
        nameof(ArtifactSetList), nameof(LevelBuffList), nameof(BattleBuffList), nameof(SuitList), nameof(TutorialList),
        nameof(IapList), nameof(HeroList), nameof(CheckpointList), nameof(TaskLevelList), nameof(TaskList),
    ];

    /// <summary>Every table in declared order.</summary>
    public IEnumerable<IDataList> Tables
    {
        get
        {
            foreach (var name in TableNames)
            {
                // Yields null for a listed name that has no case in GetTable, and callers such as
                // DataChecks use the result without testing it. Each enumeration hands out the
                // same table objects.
                yield return GetTable(name);
            }
        }
    }

    /// <summary>The tables in the order the data manager registers them.</summary>
    public DataObject[] RegistrationOrder =>
    [
        ItemList, EquipmentList, ItemGroupList, CardList, CardGroupList, LevelList, DeckList, RecipeList, SkillList,
        MonsterList, MonsterGroupList, MonsterTypeList, LayerList, ShardList, ArtifactList, ArtifactSetList,
        LevelBuffList, BattleBuffList, SuitList, TutorialList, IapList, HeroList, CheckpointList, TaskLevelList, TaskList,
    ];

    /// <summary>The table of that class name ("CardList"), or null.</summary>
    public IDataList GetTable(string tableName) => tableName switch
    {
        nameof(InventoryItemList) => ItemList,
        nameof(EquipmentList) => EquipmentList,
        nameof(ItemGroupList) => ItemGroupList,
        nameof(CardList) => CardList,
        nameof(CardGroupList) => CardGroupList,
        nameof(DeckList) => DeckList,
        nameof(LevelList) => LevelList,
        nameof(RecipeList) => RecipeList,
        nameof(MonsterList) => MonsterList,
        nameof(MonsterGroupList) => MonsterGroupList,
        nameof(MonsterTypeList) => MonsterTypeList,
        nameof(SkillList) => SkillList,
        nameof(LayerList) => LayerList,
        nameof(ShardList) => ShardList,
        nameof(ArtifactList) => ArtifactList,
        nameof(ArtifactSetList) => ArtifactSetList,
        nameof(LevelBuffList) => LevelBuffList,
        nameof(BattleBuffList) => BattleBuffList,
        nameof(SuitList) => SuitList,
        nameof(TutorialList) => TutorialList,
        nameof(IapList) => IapList,
        nameof(HeroList) => HeroList,
        nameof(CheckpointList) => CheckpointList,
        nameof(TaskLevelList) => TaskLevelList,
        nameof(TaskList) => TaskList,
        _ => null,
    };

    /// <summary>The table whose runtime record class is <paramref name="recordType"/>, or null.</summary>
    public IDataList GetTableOfRecord(Type recordType)
    {
        foreach (var t in Tables)
        {
            // Compares the short class name with the one the table reports, so typeof(CardInfo)
            // finds CardList. The namespace plays no part, and the first match in declared order
            // wins.
            if (t.GetClassName() == recordType.Name)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The row type of each table, by table name, in declared order.</summary>
    public static IEnumerable<(string Table, Type Row)> RowTypes()
    {
        // A throwaway set, needed because RowType is read from a table instance while this method
        // is static. Empty tables are enough. As this is an iterator, the set is built when
        // enumeration starts, and again for each new enumeration.
        var c = new DataContent();
        foreach (var name in TableNames)
        {
            yield return (name, c.GetTable(name).RowType);
        }
    }
}
