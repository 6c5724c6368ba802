/*
 * Checks how table records become usable data: string keys turn into integer ids, action text into
 * typed arguments, and weighted lists into pools. Each test builds its own DataFixture, fetches
 * records by key through it or asks its manager, and reads the captured console lines to see which
 * lookups failed. A lookup that fails does not throw here; it leaves -1 or null arguments in the
 * record. Two tests build a list by hand, attach it with SetQueryCenter before use and set that
 * back to null before the fixture is disposed.
 */
namespace Murkhollow.Tests.Data;

[Collection("Log")]
public class RecordTests
{
    /// <summary>
    /// Floors count from 0 across all worlds in order. Level 4 is still in world 0 and 5 is the
    /// first floor of world 1, so world 0 takes up five levels and level 7 gives 7 - 5 = floor 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 4)]
    [InlineData(5, 1, 0)]
    [InlineData(7, 1, 2)]
    public void Level_walk_maps_an_absolute_floor_to_its_world(int level, int world, int floor)
    {
        using var f = new DataFixture();
        var p = f.Manager.GetLevelFromConfigName(level);
        Assert.Equal((world, floor), (p.key, p.val));
    }

    /// <summary>
    /// The two worlds cover levels 0 to 7, which makes 8 the first level outside them. Both halves
    /// of the answer are -1, so a caller can test either one.
    /// </summary>
    [Fact]
    public void Level_walk_past_the_last_world_logs_and_answers_minus_one()
    {
        using var f = new DataFixture();
        var p = f.Manager.GetLevelFromConfigName(8);
        Assert.Equal((-1, -1), (p.key, p.val));
        Assert.True(f.Log.Has("[Err]can not find level config of 8"));
    }

    /// <summary>
    /// Both worlds have depth 0 and name each other as next, so walking on never brings level 3 any
    /// closer. Without a stop for this case the walk would not end.
    /// </summary>
    [Fact]
    public void Level_walk_stops_on_a_loop_of_empty_worlds()
    {
        using var f = new DataFixture();
        var list = new LevelList();
        list.AddItem(new LevelItem { key = "a", depth = 0, nextWorld = "b" });
        list.AddItem(new LevelItem { key = "b", depth = 0, nextWorld = "a" });
        list.SetQueryCenter(f.Manager);
        Assert.Equal(-1, list.GetLevelCount(3).key);
        list.SetQueryCenter(null);
    }

    [Fact]
    public void Level_record_resolves_decks_and_shifts_the_monster_start_level()
    {
        using var f = new DataFixture();
        var forest = f.Get<LevelInfo>("forest");
        Assert.Equal(0, forest.monsterStartLevel);
        Assert.Equal(-1, f.Get<LevelInfo>("cave").monsterStartLevel);
        Assert.Equal((4, "dungeon_forest", "grid"), (forest.HPLevelup, forest.scene, forest.builder));

        // The return value is the deck id and the out parameter names the map that goes with it.
        Assert.Equal(0, forest.GetDeckID(2, out string map));
        Assert.Equal("forest_a", map);
        // Floor 3 can give either of two maps, so a single draw would check only one pairing.
        // Whichever map comes out, its deck must match: 0 for forest_b, 1 for forest_c.
        for (int i = 0; i < 10; i++)
        {
            int deck = forest.GetDeckID(3, out map);
            Assert.Equal(map == "forest_b" ? 0 : 1, deck);
            Assert.Contains(map, new[] { "forest_b", "forest_c" });
        }
    }

    /// <summary>
    /// Other deck fields refer to a group by its index in groupRefs, so the order of first mention
    /// must stay stable: common is 0, rare 1 and entrance 2.
    /// </summary>
    [Fact]
    public void Deck_refers_to_groups_in_order_of_first_mention()
    {
        using var f = new DataFixture();
        var deck = f.Get<DeckInfo>("forest_deck");
        var common = f.Get<CardGroupInfo>("common").group;
        var rare = f.Get<CardGroupInfo>("rare").group;
        var entrance = f.Get<CardGroupInfo>("entrance").group;
        Assert.Equal(new[] { common, rare, entrance }, deck.groupRefs);
        // The pool repeats an index to give it weight: common three times to rare once. It is
        // sorted here so that the check does not depend on the pool's order.
        Assert.Equal([0, 0, 0, 1], deck.fillGroups.pool.Order());
        Assert.Equal((2, 1), (deck.entranceCard[0].key, deck.entranceCard[0].val));
        Assert.Equal((1, 2), (deck.EntranceCount, deck.SpecialCardCount));

        int stairs = f.Manager.GetId<CardInfo>("stairs");
        int chest = f.Manager.GetId<CardInfo>("chest");
        // The eight cells are filled in three runs that must not overlap: one entrance card at 0,
        // two special cards from 1, then five group cards from 3. Each pick returns how many cells
        // it wrote, and that sum is the next offset.
        var buff = new int[8];
        int n = deck.PickEntranceCards(buff, 0);
        n += deck.PickSpecialCards(buff, n);
        deck.PickFromGroup(5, buff, n);
        Assert.Equal(3, n);
        Assert.Equal([stairs, chest, chest], buff[..3]);
        Assert.All(buff[3..], id => Assert.InRange(id, 0, 2));
        Assert.InRange(deck.PickFromGroup(), 0, 2);
    }

    [Fact]
    public void Card_record_reads_its_condition_results_and_dialogs()
    {
        using var f = new DataFixture();
        var coin = f.Get<CardInfo>("coin");
        Assert.Equal("True", coin.cond.name);
        Assert.True(GameAction.Instance.RunCondition(coin.cond.name, coin.cond.args, out _));
        var step = coin.succActions[0];
        // A step joins an action with the dialog at the same position, so the two source lists
        // must stay in step.
        Assert.Equal(("CoinChange", 2, 5), (step.action.name, step.action.args.Int(0), step.action.args.Int(1)));
        Assert.Equal(("dialog_action", "coin_found"), (step.dialog, step.content));

        var chest = f.Get<CardInfo>("chest");
        Assert.Equal("key", chest.cond.args.Str(0));
        Assert.Equal(2, chest.succActions.Length);
        Assert.Equal("chest_opened", chest.succActions[1].content);
        Assert.Equal("MCTalk", chest.flipActions[0].name);
        Assert.Equal(("dialog_event", "chest_desc"), (chest.dialog, chest.dialogDesc));

        var torch = f.Get<CardInfo>("torch");
        Assert.True(torch.condRemain);
        Assert.Equal("torch_wet", torch.failActions[0].content);
        Assert.True(f.Get<CardInfo>("stairs").noCost);
        Assert.Equal(1.5f, f.Get<CardInfo>("stairs").succActions[0].action.args.Float(0));
        // The same fixture holds records that do log errors, such as the rat, but those lines
        // appear when that record is fetched. An empty log here therefore speaks for the cards
        // read above.
        Assert.Empty(f.Log.Lines);
    }

    /// <summary>
    /// An unknown action name does not drop the step, so the steps after it would keep their
    /// positions. Code that runs steps must expect null arguments. With no dialog entry for the
    /// step, both dialog texts are empty strings, not null.
    /// </summary>
    [Fact]
    public void Card_with_an_unknown_step_keeps_the_step_without_arguments()
    {
        using var f = new DataFixture();
        var list = new CardList();
        list.AddItem(new CardItem { key = "odd", _onSuccess = [new ActionRecord("Teleport", "1", "2")], _succActionDialogs = [] });
        list.SetQueryCenter(f.Manager);
        // Once attached, the hand-made list answers the manager's CardInfo queries, so id 0 is its
        // first item.
        var odd = f.Manager.GetData<CardInfo>(0);
        Assert.Equal("Teleport", odd.succActions[0].action.name);
        Assert.Null(odd.succActions[0].action.args);
        Assert.Equal(("", ""), (odd.succActions[0].dialog, odd.succActions[0].content));
        Assert.True(f.Log.Has("[Err]Can not read action Teleport with 2 parameter(s)"));
        list.SetQueryCenter(null);
    }

    /// <summary>
    /// IsType demands the exact class, so the plain EventArgs check also proves that bite was not
    /// given a parameterised subclass. The unknown skill keeps its entry with id -1 and logs twice:
    /// once for the key, once for the arguments that could not be read.
    /// </summary>
    [Fact]
    public void Monster_skills_resolve_by_key_and_kind()
    {
        using var f = new DataFixture();
        var rat = f.Get<MonsterInfo>("rat");
        Assert.Same(f.Get<MonsterTypeInfo>("rodent"), rat.typeInfo);
        Assert.Equal(CharacterSpecie.Animal, rat.typeInfo.species);
        Assert.Equal(f.Manager.GetId<SkillInfo>("bite"), rat.onAttack[0].skillId);
        Assert.IsType<EventArgs>(rat.onAttack[0].args);
        Assert.Equal(0.5f, Assert.IsType<EventArgs2Float>(rat.onAttack[1].args).Float(0));

        var missing = rat.onDead[0];
        Assert.Equal(-1, missing.skillId);
        Assert.Null(missing.args);
        Assert.True(f.Log.Has("[Err]Can not read skill with ID no_such_skill"));
        Assert.True(f.Log.Has("[Err]Something is wrong when read skill: skill no_such_skill = -1. Length of skill parameters is 1"));
        Assert.Equal([f.Manager.GetId<MonsterInfo>("rat")], f.Get<MonsterGroupInfo>("vermin").group.pool);
    }

    [Fact]
    public void Items_use_their_actions_until_one_does_not_take_place()
    {
        using var f = new DataFixture();
        // Handlers are shared by all users of GameAction, so they are cleared before the test and
        // again at its end to keep this AttackTarget handler out of other tests.
        GameAction.Clear();
        EventArgs seen = null;
        GameAction.Instance.RegisterAction("AttackTarget", (args, info) =>
        {
            // A non-null result means the step took place and null means it did not, which is what
            // Use reports back.
            seen = info;
            return args.Int(0) > 5 ? new EventArgs() : null;
        });

        var target = new EventArgs2Int(1, 2);
        var bomb = f.Get<InventoryItemInfo>("bomb");
        Assert.True(bomb.Usable && bomb.requireTarget);
        Assert.True(bomb.Use(target));
        Assert.Same(target, seen);

        // HealthChange has no implementation here, so the potion is not used up.
        Assert.False(f.Get<InventoryItemInfo>("potion").Use(null));
        Assert.False(f.Get<InventoryItemInfo>("herb").Usable);
        Assert.Equal([0, 1, 1], f.Get<ItemGroupInfo>("loot").group.pool.Order());
        GameAction.Clear();
    }

    [Fact]
    public void Buff_readers_accept_only_their_own_names()
    {
        using var f = new DataFixture();
        var regen = f.Get<LevelBuffInfo>("regen");
        Assert.Equal(2f, Assert.IsType<EventArgs2Float>(regen.actions[0].args).Float(1));
        Assert.Null(f.Get<LevelBuffInfo>("broken").actions[0].args);
        Assert.True(f.Log.Has("[Err]Can not read action Sparkle with 1 parameter(s)"));

        // The action name picks the argument class, not the look of the text: "1" and "2" become
        // ints for ChangeCoin but floats for DefBuff. A name the reader does not know gives null.
        Assert.IsType<EventArgs1Str1Int>(LevelBuffItem.ReadAction("LoseItem", ["potion", "1"]));
        Assert.IsType<EventArgs2Int>(LevelBuffItem.ReadAction("ChangeCoin", ["1", "2"]));
        Assert.IsType<EventArgs2Float>(BattleBuffItem.ReadAction("DefBuff", ["1", "2"]));
        Assert.Null(BattleBuffItem.ReadAction("Sparkle", []));

        var bleed = f.Get<BattleBuffInfo>("bleed");
        Assert.Equal(0.1f, bleed.actions[0].args.Float(0));
        Assert.Equal(["heal"], bleed.counterbuffs);
    }

    /// <summary>
    /// As with cards, an unknown skill keeps its name and position with null arguments, so the
    /// other skills are not shifted.
    /// </summary>
    [Fact]
    public void Hero_skills_are_read_with_the_hero_reader()
    {
        using var f = new DataFixture();
        var knight = f.Get<HeroInfo>("knight");
        Assert.Equal(5, Assert.IsType<EventArgs1Int>(knight.skills[0].args).Int(0));
        Assert.Equal("Fly", knight.skills[1].name);
        Assert.Null(knight.skills[1].args);
        Assert.True(f.Log.Has("[Err]Can not read hero skill Fly with 2 parameter(s)"));
        var rogue = f.Get<HeroInfo>("rogue");
        Assert.Equal(("Animal", 2), (rogue.skills[0].args.Str(0), rogue.skills[0].args.Int(0)));
        Assert.Equal((30, 5, 10), (knight.hp, knight.enduranceFactor, knight.floorScoreFactor));
        Assert.Equal(["potion"], knight.inventory);
    }

    [Fact]
    public void Meta_records_turn_keys_into_ids()
    {
        using var f = new DataFixture();
        var set = f.Get<ArtifactSetInfo>("amber_set");
        Assert.Equal((0, 1, 5), (set.shard, set.player, set.portalLevel));
        // Artifacts stay as string keys, while shard, player and the recipe products are stored as
        // ids.
        Assert.Equal(["amber_crown"], set.artifacts);

        var bomb = f.Get<RecipeInfo>("make_bomb");
        Assert.Equal([f.Manager.GetId<InventoryItemInfo>("bomb")], bomb.products);
        Assert.Equal([0], bomb.alsoUpgrade);
        Assert.Equal(PlayerSkill.Blacksmith, bomb.type);
        Assert.Equal((1, 1), (bomb.recipe[0].key, bomb.recipe[0].val));

        Assert.Equal(0, f.Get<TutorialInfo>("intro").tutorialLevel);
        // Here -1 is a quiet answer: unlike the missing monster skill, it writes no error, as the
        // empty log below confirms.
        Assert.Equal(-1, f.Get<TutorialInfo>("home").tutorialLevel);
        Assert.Empty(f.Log.Lines);

        Assert.Equal(EquipType.Shield, f.Get<EquipmentInfo>("buckler").part);
        Assert.Equal(TasksType.ItemTask, f.Get<TaskItemInfo>("collect_herbs").targetType);
        Assert.Equal(RewardType.Shards, f.Get<TaskItemInfo>("collect_herbs").rewardType);
        Assert.Equal(0.99f, f.Get<IapInfo>("coins_small").IAPPrice);
        Assert.Equal(600, f.Get<LayerInfo>("first").time);
        Assert.Equal(5, f.Get<CheckpointInfo>("cave_gate").unlockedLevel);
        Assert.Equal("amber", f.Get<TaskLevelItemInfo>("easy").reward[0].key);
    }

    /// <summary>
    /// Each pair holds a recipe id and a number, and a recipe appears in one pair only. Repeated
    /// queries return the same list object, even when it is empty, so a caller that changed the
    /// list would change later answers too.
    /// </summary>
    [Fact]
    public void Reagent_lookup_counts_each_recipe_once_and_caches()
    {
        using var f = new DataFixture();
        int herb = f.Manager.GetId<InventoryItemInfo>("herb");
        int potion = f.Manager.GetId<InventoryItemInfo>("potion");
        int key = f.Manager.GetId<InventoryItemInfo>("key");

        var herbUses = f.Manager.GetRecipesWithReagent(herb);
        Assert.Equal([(0, 2), (1, 3)], herbUses.Select(p => (p.key, p.val)));
        Assert.Same(herbUses, f.Manager.GetRecipesWithReagent(herb));

        Assert.Equal([(1, 1)], f.Manager.GetRecipesWithReagent(potion).Select(p => (p.key, p.val)));
        var none = f.Manager.GetRecipesWithReagent(key);
        Assert.Empty(none);
        Assert.Same(none, f.Manager.GetRecipesWithReagent(key));
        Assert.Empty(f.Manager.GetRecipesWithReagent(99));
    }
}
