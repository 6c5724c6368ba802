/*
 * Tests how table rows become records that are looked up by id or key through DataManager. A table
 * registers under the name of its record class, and a query for that class goes to the handler
 * registered last; unregistering it uncovers the one before. Apart from the GenericQuery test,
 * which works on a bare instance, the tests use the manager of a DataFixture. That manager is also
 * the shared DataManager.Instance, so the class joins the "Log" collection to keep these tests
 * from overlapping.
 */
namespace Murkhollow.Tests.Data;

[Collection("Log")]
public class DataTableTests
{
    private sealed class Row : DataItem
    {
        public override DataItemInfo GetInfo() => new ShardInfo();
    }

    private sealed class RowList : DataListObject<Row>
    {
        /// <summary>
        /// Uses the same category as the fixture's shard table, so registering this list hides that
        /// table until it is unregistered.
        /// </summary>
        public override string GetClassName() => nameof(ShardInfo);
    }

    [Fact]
    public void Ids_are_positions_and_keys_map_both_ways()
    {
        using var f = new DataFixture();
        var list = new RowList();
        foreach (var k in new[] { "a", "b", "c" })
        {
            list.AddItem(new Row { key = k });
        }

        // Neither this row nor the null is added: Count is 3 after five calls, and no id is spent
        // on them.
        list.AddItem(new Row { key = "" });
        list.AddItem(null);
        list.SetQueryCenter(f.Manager);

        Assert.Equal(3, list.Count);
        Assert.Equal(1, f.Manager.GetId<ShardInfo>("b"));
        Assert.Equal("c", f.Manager.GetKey<ShardInfo>(2));
        // Id 3 is one past the end. In a registered category GetKey then answers an empty string,
        // whereas an unregistered category answers null.
        Assert.Equal(string.Empty, f.Manager.GetKey<ShardInfo>(3));
        Assert.Null(f.Manager.GetData<ShardInfo>(-1));
        Assert.Null(f.Manager.GetData<ShardInfo>(3));

        // An unknown key is not an error: it gives -1 and leaves a line at Info level.
        Assert.Equal(-1, f.Manager.GetId<ShardInfo>("zz"));
        Assert.True(f.Log.Has("[Info]ShardInfo:can not find id for zz."));

        // Unregistering the newer table restores the fixture's shard table.
        list.SetQueryCenter(null);
        Assert.Equal("amber", f.Manager.GetKey<ShardInfo>(0));
    }

    [Fact]
    public void Records_are_built_once_until_the_table_is_released()
    {
        using var f = new DataFixture();
        var a = f.Manager.GetData<CardInfo>(0);
        // The first query builds the record and later ones return the same object, so callers
        // share one instance.
        Assert.Same(a, f.Manager.GetData<CardInfo>(0));
        Assert.Equal((0, "coin"), (a.id, a.key));

        // Releasing drops the cached records but not the rows. The next query builds a new object,
        // so a reference kept from before no longer matches what the manager returns.
        f.Content.CardList.ReleaseData();
        var b = f.Manager.GetData<CardInfo>(0);
        Assert.NotSame(a, b);
        Assert.Same(b, f.Manager.GetData<CardInfo>(0));
    }

    [Fact]
    public void Unregistered_categories_answer_null_minus_one_and_null()
    {
        using var f = new DataFixture();
        // DataItemInfo is the base class of the records and no table registers under it, which
        // makes it a handy unregistered category.
        Assert.Null(f.Manager.GetData<DataItemInfo>(0));
        Assert.Equal(-1, f.Manager.GetId<DataItemInfo>("x"));
        Assert.Null(f.Manager.GetKey<DataItemInfo>(0));
        Assert.Null(f.Manager.GetDataInfo("NoSuchInfo", 0));

        // A record class the category does not hold answers null too.
        f.Manager.Register("Odd", id => new ShardInfo());
        Assert.Null(f.Manager.GetDataInfo("Odd", 0) as CardInfo);
    }

    [Fact]
    public void Every_table_registers_under_its_record_class()
    {
        using var f = new DataFixture();
        var categories = f.Content.Tables.Select(t => t.GetClassName()).ToArray();
        // Pins both the names and the order of the tables, so adding a table or renaming a record
        // class means updating this list.
        Assert.Equal(
            [
                "InventoryItemInfo", "EquipmentInfo", "ItemGroupInfo", "CardInfo", "CardGroupInfo", "DeckInfo", "LevelInfo",
                "RecipeInfo", "MonsterInfo", "MonsterGroupInfo", "MonsterTypeInfo", "SkillInfo", "LayerInfo", "ShardInfo",
                "ArtifactInfo", "ArtifactSetInfo", "LevelBuffInfo", "BattleBuffInfo", "SuitInfo", "TutorialInfo", "IapInfo",
                "HeroInfo", "CheckpointInfo", "TaskLevelItemInfo", "TaskItemInfo",
            ],
            categories);
        foreach (var t in f.Content.Tables)
        {
            // Each fixture table needs at least one row, or the lookup of id 0 below would have
            // nothing to find.
            Assert.True(t.Count > 0, t.GetClassName());
            Assert.Equal(t.Rows[0].key, f.Manager.GetDataInfo(t.GetClassName(), 0)?.key);
        }
    }

    [Fact]
    public void Generic_query_answers_with_the_latest_handler()
    {
        var q = new GenericQuery<string, int>();
        // The delegates are kept in variables because Unregister has to be given the same one that
        // was registered.
        Func<int, string> first = i => "first";
        Func<int, string> second = i => "second";
        q.Register("c", first);
        q.Register("c", second);
        Assert.Equal("second", q.Query("c", 0));
        // Removing the newest handler brings the earlier one back. With none left the answer is
        // null, until SetNullValue supplies another.
        q.Unregister("c", second);
        Assert.Equal("first", q.Query("c", 0));
        q.Unregister("c", first);
        Assert.Null(q.Query("c", 0));
        q.SetNullValue(() => "none");
        Assert.Equal("none", q.Query("c", 0));
    }

    [Fact]
    public void Manager_helpers_answer_from_the_tables()
    {
        using var f = new DataFixture();
        var m = f.Manager;
        Assert.Same(m, DataManager.Instance);
        // These numbers come from the fixture files, so adding a row there can require a change
        // here.
        Assert.Equal((2, 2, 1, 2, 2, 2, 1, 2), (m.MaxBuildLayer, m.RecipeCount, m.ArtifactSetCount, m.LevelListCount, m.IAPItemCount, m.TaskLevelCount, m.TaskListCount, m.TutorialListCount));
        Assert.Equal("coins_big", m.GetIapInfoByProductID("coins.big").key);
        Assert.Null(m.GetIapInfoByProductID("coins.none"));
        // The argument is matched against a value in the row and is not an index. With two levels,
        // index 1 would exist, yet 1 finds nothing and 2 finds "hard".
        Assert.Equal("hard", m.GetTasksLeveInfoByDiff(2).key);
        Assert.Null(m.GetTasksLeveInfoByDiff(1));
        // The pick is random, so it is repeated; both ends of the range are allowed.
        for (int i = 0; i < 20; i++)
        {
            Assert.InRange(m.GetRandomItem(), 0, 3);
        }
    }

    [Fact]
    public void A_second_manager_leaves_the_first_in_place()
    {
        using var f = new DataFixture();
        var other = new Murkhollow.Engine.GameObject("other").AddComponent<DataManager>();
        Assert.Same(f.Manager, DataManager.Instance);
        // The name in brackets is that of the object holding the first manager.
        Assert.True(f.Log.Has("Instance of DataManager has already exists in scene.(data)"));
        // Destroying the refused manager must not clear Instance, which still belongs to the
        // first.
        Murkhollow.Engine.GameObject.DestroyImmediate(other.GameObject);
        Assert.Same(f.Manager, DataManager.Instance);
    }
}
