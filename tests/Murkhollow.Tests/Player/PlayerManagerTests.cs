/*
 * Drives the profile manager the way the game does, by raising events on the bus or calling its
 * methods, and checks the account, the events it raises in turn, the analytics lines and the saved
 * document. Tests usually open the manager through the fixture, act, and reopen it to see what was
 * kept. Expected figures come from the fixture's small tables and from the 20 coins of a new
 * profile. Static hooks such as the skill reader and the cloud store are set before Open, because
 * the manager uses them while starting.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Player;

public sealed class PlayerManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so profiles, tables and
    /// captured lines do not carry over.
    /// </summary>
    private readonly PlayerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes its creation order and removal into a list shared by all the skills of a test, so the
    /// order across skills can be compared.
    /// </summary>
    private sealed class FakeSkill : IPassiveSkill
    {
        public FakeSkill(string name, List<string> log)
        {
            Name = name;
            Log = log;
        }

        public string Name { get; }

        public List<string> Log { get; }

        public void Init() => Log.Add("init " + Name);

        public void Destroy() => Log.Add("destroy " + Name);
    }

    [Fact]
    public void A_missing_or_damaged_document_starts_a_new_profile_that_every_change_saves()
    {
        var player = _f.Open();
        Assert.Equal(20, player.Account.coin);
        // Opening alone writes nothing; the document appears with the first change.
        Assert.False(File.Exists(_f.DocPath));

        var coins = _f.Listen(EventNames.PlayerCoinChanged);
        _f.Raise(EventNames.IAPBuy, new EventArgs1Int(_f.Id<IapInfo>("pack")));
        Assert.Equal(120, player.Account.coin);
        // The arguments are the new total and the amount added.
        Assert.Equal(["(120, 100)"], coins.Select(Args).ToArray());
        Assert.Contains("eco_coin_get 100", _f.Analytics);

        // The game ends and starts again: the purchase is there.
        Assert.Equal(120, _f.Reopen().Account.coin);

        _f.Close();
        File.WriteAllBytes(_f.DocPath, [1, 2, 3, 4]);
        // With the .bak gone too, the four damaged bytes are all that is left to read, and the
        // profile starts over at 20 coins.
        File.Delete(_f.DocPath + ".bak");
        Assert.Equal(20, _f.Open().Account.coin);
    }

    [Fact]
    public void A_second_profile_manager_stays_idle()
    {
        var player = _f.Open();
        var second = new GameObject("second").AddComponent<PlayerManager>();
        // The name in brackets is that of the object holding the first manager.
        Assert.True(_f.Log.Has("Instance of PlayerManager has already exists in scene.(player)"));
        Assert.Same(player, PlayerManager.Instance);
        Assert.Null(second.Account);

        _f.Raise(EventNames.IAPBuy, new EventArgs1Int(_f.Id<IapInfo>("pack")));
        // The purchase counts once, 20 + 100; had the second manager listened as well, the total
        // would differ or its missing account would fail.
        Assert.Equal(120, player.Account.coin);
        GameObject.DestroyImmediate(second.GameObject);
        // Destroying the idle manager must not clear the Instance that belongs to the first.
        Assert.Same(player, PlayerManager.Instance);
    }

    /// <summary>
    /// Cuts a recorded event down to its argument list, from the first bracket on. Text without a
    /// bracket makes this throw, so it suits only events raised with typed arguments.
    /// </summary>
    private static string Args(string text) => text[text.IndexOf('(')..];

    [Fact]
    public void The_run_hero_is_built_from_the_hero_the_suit_and_the_statistics()
    {
        var player = _f.Open();
        // The attributes are all 0 after opening until this call or entering a dungeon works them
        // out.
        player.UpdatePlayerAttributes();

        var hero = player.GetCharacter();
        // The knight's own figures plus attribute times factor: HP 30 + 4 × 2 = 38 from endurance,
        // defence 2 + 1 × 1 = 3 from agile, attack 5 + 3 × 1 = 8 from strength.
        Assert.Equal((38, 3, 8), (hero.Source(AttributeType.HP), hero.Source(AttributeType.DEF), hero.Source(AttributeType.ATT)));
        Assert.Equal([3, 4, 1, 0], player.GetAttribute());
        Assert.Equal([1, 2, 0], player.GetSkillAttribute());
        // The pair holds the maximum light as key and the starting light as val.
        Assert.Equal((20, 10), (player.GetLightSettings().key, player.GetLightSettings().val));
        Assert.Equal(3f, player.GetPlayerAttributeUpgrade(PlayerAttr.Luck));
        Assert.Equal(2f, player.GetPlayerAttributeUpgrade(PlayerAttr.Endurance));
        Assert.Equal([_f.Id<InventoryItemInfo>("torch"), _f.Id<InventoryItemInfo>("rope")], player.GetInitInventory());
        Assert.Equal([1, 2, 3, 4], player.GetScoreFactor());

        // The copies handed out do not change the profile's figures.
        player.GetAttribute()[0] = 99;
        Assert.Equal(3, player.GetAttribute()[0]);

        // Leather adds 5 HP and 1 defence. The suit is read when the character is built, so the
        // attributes need no new update.
        player.Account._compToolLevel = 1;
        hero = player.GetCharacter();
        Assert.Equal((43, 4, 8), (hero.Source(AttributeType.HP), hero.Source(AttributeType.DEF), hero.Source(AttributeType.ATT)));
    }

    [Fact]
    public void Entering_a_dungeon_counts_placed_artifacts_before_the_run_reads_the_hero()
    {
        var player = _f.Open();
        var account = player.Account;
        // Two shards are exactly what the amulet requires, so it can be placed at once.
        account.AddArtifactByShard("amulet", 2);
        Assert.True(account.SetArtifact("amulet", 0, 0));
        // Placing an artifact does not work out the attributes; that waits for the dungeon.
        Assert.Equal([0, 0, 0, 0], player.GetAttribute());

        int[] seen = null;
        int hp = 0;
        // Priority 200 puts this handler after the manager's own, in the place of the code that
        // starts a run and reads the hero.
        _f.Bus.Register(EventNames.LoadDungeon, _ =>
        {
            seen = player.GetAttribute();
            hp = player.GetCharacter().Source(AttributeType.HP);
            return false;
        }, 200);
        _f.Raise(EventNames.LoadDungeon, new EventArgs3Int(0, 0, 0));

        // The amulet adds 1 strength and 1 endurance to the knight's [3, 4, 1, 0]. Endurance 5
        // times factor 2 on top of 30 gives the 40 HP below.
        Assert.Equal([4, 5, 1, 0], seen);
        Assert.Equal(40, hp);
        Assert.Equal([1, 2, 1], player.GetSkillAttribute());
        Assert.True(File.Exists(_f.DocPath));
    }

    [Fact]
    public void The_suit_is_bought_level_by_level_for_one_run_only()
    {
        var player = _f.Open();
        player.Account.coin = 30;
        // Runs after the manager's handler, so it counts just the requests that were let through.
        var later = _f.Listen(EventNames.UpgradeSuit, 300);

        _f.Raise(EventNames.UpgradeSuit);
        _f.Raise(EventNames.UpgradeSuit);
        // Leather for 10 and chain for 15 leave 5 of the 30 coins.
        Assert.Equal((2, 5), (player.SuitLevel, player.Account.coin));
        Assert.Contains("eco_coin_spend_camp comp_tool_level=2,count=15", _f.Analytics);

        // No third suit: the request stops before the screens hear of it.
        _f.Raise(EventNames.UpgradeSuit);
        Assert.Equal(2, later.Count);

        // Too poor for the first suit stops it as well.
        player.Account._compToolLevel = 0;
        player.Account.coin = 5;
        _f.Raise(EventNames.UpgradeSuit);
        Assert.Equal((0, 2), (player.SuitLevel, later.Count));

        player.Account._compToolLevel = 2;
        // Coming home ends the run and takes the suit away, and the reopening below shows that
        // level 0 is what was saved.
        _f.Raise(EventNames.LoadHome, new EventArgs1Int(0));
        Assert.Equal(0, player.SuitLevel);
        Assert.Equal(0, _f.Reopen().SuitLevel);
    }

    [Fact]
    public void Recipes_upgrade_with_their_companions_and_the_last_level_only_saves()
    {
        var player = _f.Open();
        int brew = _f.Id<RecipeInfo>("brew");
        int stew = _f.Id<RecipeInfo>("stew");
        var upgraded = _f.Listen(EventNames.RecipeUpgraded);

        _f.Raise(EventNames.UpgradeRecipe, new EventArgs1Int(brew));
        // Level 0 of the brew costs 10 of the 20 coins; the stew rises with it for free.
        Assert.Equal((1, 1, 10), (player.RecipeLevel("brew"), player.RecipeLevel("stew"), player.Account.coin));
        // One event for each recipe raised, the requested one before its companion.
        Assert.Equal(["(" + brew + ")", "(" + stew + ")"], upgraded.Select(Args).ToArray());

        // Level 1 costs 20 and only 10 are left: nothing happens.
        _f.Raise(EventNames.UpgradeRecipe, new EventArgs1Int(brew));
        Assert.Equal(1, player.RecipeLevel("brew"));

        player.Account.coin = 100;
        _f.Raise(EventNames.UpgradeRecipe, new EventArgs1Int(brew));
        Assert.Equal((2, 2, 80), (player.RecipeLevel("brew"), player.RecipeLevel("stew"), player.Account.coin));

        // At the last level the request changes nothing but the document is still written.
        File.Delete(_f.DocPath);
        _f.Raise(EventNames.UpgradeRecipe, new EventArgs1Int(brew));
        Assert.Equal((2, 80), (player.RecipeLevel("brew"), player.Account.coin));
        Assert.True(File.Exists(_f.DocPath));
        // Two upgrades went through and each raised two recipes; the refused request and the one
        // at the last level raised no event.
        Assert.Equal(4, upgraded.Count);
    }

    /// <summary>
    /// Difficulty levels start at floors 10, 20, 30 and 40. Floor 25 has passed 20 but not 30 and
    /// reports level 2, floor 10 just reaches level 1, and floor 9 reaches none.
    /// </summary>
    [Theory]
    [InlineData(25, "prog_level_2")]
    [InlineData(10, "prog_level_1")]
    [InlineData(9, null)]
    public void Results_of_a_run_go_into_the_profile(int floor, string levelEvent)
    {
        var player = _f.Open();
        var account = player.Account;
        account.bestKills = 10;
        account._compToolLevel = 2;
        int shard1 = _f.Id<ShardInfo>("shard1");
        int shard2 = _f.Id<ShardInfo>("shard2");

        // The arguments are coins, shards, floor, kills and rooms.
        player.GetLevelResult(30, [new IntIntPair(shard1, 2), new IntIntPair(shard2, 1)], floor, 4, 12);

        Assert.Equal(50, account.coin);
        // The end of a run takes the suit away, as coming home does.
        Assert.Equal(0, account._compToolLevel);
        Assert.Equal((3, 1), (account.GetShardCount("shard1"), account.GetShardCount("shard2")));
        // The 4 kills do not beat the earlier 10, so that best stays while the others rise from a
        // new profile.
        Assert.Equal((floor, 10, 12, 30), (account.bestFloors, account.bestKills, account.bestRooms, account.bestCoins));
        Assert.Equal(levelEvent != null, _f.Analytics.Contains(levelEvent));
        // Floor 25 lies past two level starts, yet just the highest is reported.
        Assert.Equal(levelEvent != null ? 1 : 0, _f.Analytics.Count(a => a.StartsWith("prog_level_", StringComparison.Ordinal)));
        Assert.Contains("eco_coin_get_dungeon end_level=" + (floor + 1) + ",count=30", _f.Analytics);

        // A task dungeon reports floor, kills and rooms as 0: the bests stay.
        player.GetLevelResult(5, [], 0, 0, 0);
        // The 5 coins are added to the total, 50 + 5, but are no better than the 30 of the first
        // run.
        Assert.Equal((floor, 10, 12, 30, 55), (account.bestFloors, account.bestKills, account.bestRooms, account.bestCoins, account.coin));
        Assert.Equal(55, _f.Reopen().Account.coin);
    }

    [Fact]
    public void Tutorial_steps_resume_after_the_last_saved_one()
    {
        var player = _f.Open();
        var done = _f.Listen(EventNames.TutorialCompleted);
        Assert.Equal(0, player.Tutorial);

        player.MoveTutorialStep(true);
        player.MoveTutorialStep(false);
        // In memory the tutorial stands at step 2, but t1 is not a saving step, so the account
        // still names t0.
        Assert.Equal(2, player.Tutorial);
        Assert.Equal("t0", player.Account.completedTutorial);
        Assert.Equal(["(0)", "(1)"], done.Select(Args).ToArray());
        Assert.Contains("prog_tutorial_step t1", _f.Analytics);

        // Resuming after t0 gives step 1, and t1 has to be done again.
        Assert.Equal(1, _f.Reopen().Tutorial);
    }

    [Fact]
    public void Changing_hero_selects_an_unlocked_hero_and_rebuilds_its_skills()
    {
        var skills = new List<string>();
        // Set before Open, because opening already builds the skills of the current hero.
        PlayerManager.HeroSkillReader = (step, name) => new FakeSkill(step.name + "/" + name, skills);
        // Upper case makes it visible that the skill name went through the text lookup before it
        // reached the reader.
        PlayerManager.Text = key => key.ToUpperInvariant();
        try
        {
            var player = _f.Open();
            Assert.Equal(["init HpBonus/KNIGHT_SKILL"], skills);
            var account = player.Account;
            // Both artifacts of the set are completed, because a set with missing ones is dropped
            // when the profile loads, and the restart below needs it.
            account.AddArtifactByShard("amulet", 2);
            account.AddArtifactByShard("ring", 1);
            account._unlockedArtifactSet.Add("heroset");
            int ranger = _f.Id<HeroInfo>("ranger");

            skills.Clear();
            _f.Raise(EventNames.ChangeHero, new EventArgs1Int(ranger));
            Assert.Equal(ranger, player.HeroId);
            Assert.Equal("heroset", account._currentHeroOfArtifactSet);
            Assert.Equal([1, 1, 5, 2], player.GetAttribute());
            // The old hero's skills are removed before the new ones start, and those start in
            // table order.
            Assert.Equal(["destroy HpBonus/KNIGHT_SKILL", "init CoinBonus/RANGER_SKILL", "init HpBonus/RANGER_SKILL"], skills);

            // The selected hero comes back after a restart.
            skills.Clear();
            player = _f.Reopen();
            Assert.Equal(ranger, player.HeroId);
            // Closing removes the skills and opening builds the ranger's directly, without going
            // through the knight's.
            Assert.Equal(["destroy CoinBonus/RANGER_SKILL", "destroy HpBonus/RANGER_SKILL", "init CoinBonus/RANGER_SKILL", "init HpBonus/RANGER_SKILL"], skills);

            // A hero no unlocked set grants: the hero in use stays, no hero is stored.
            _f.Raise(EventNames.ChangeHero, new EventArgs1Int(7));
            Assert.Equal(ranger, player.HeroId);
            Assert.Equal(string.Empty, player.Account._currentHeroOfArtifactSet);

            _f.Raise(EventNames.ChangeHero, new EventArgs1Int(0));
            Assert.Equal(0, player.HeroId);
        }
        finally
        {
            // The fixture's Dispose does not put this static hook back, so the test does it even
            // when an assertion fails.
            PlayerManager.Text = key => L10n.Table[key];
        }
    }

    [Fact]
    public void A_hero_whose_set_is_no_longer_complete_falls_back_to_the_default_hero()
    {
        var player = _f.Open();
        // The set is marked as unlocked though none of its artifacts is owned, and loading has to
        // notice this.
        player.Account._unlockedArtifactSet.Add("heroset");
        player.Account._currentHeroOfArtifactSet = "heroset";
        player.SaveDocument(false, null);

        player = _f.Reopen();
        Assert.Equal(0, player.HeroId);
        Assert.Empty(player.Account._unlockedArtifactSet);
        Assert.Equal(string.Empty, player.Account._currentHeroOfArtifactSet);
    }

    /// <summary>
    /// Keeps the download callback instead of answering, so that a test decides when and how the
    /// download ends. Uploads succeed at once, inside the call.
    /// </summary>
    private sealed class FakeCloud : IProfileCloud
    {
        public Action<Account4, bool> PendingDownload { get; private set; }

        public List<string> Calls { get; } = new();

        public void StartQuery(string docName, float interval, Action onStatus) => Calls.Add($"query {docName} {interval}");

        public void Download(string docName, Action<Account4, bool> callback)
        {
            Calls.Add("download " + docName);
            PendingDownload = callback;
        }

        public void Upload(string docName, Account4 account, Action<bool> callback)
        {
            Calls.Add("upload " + account.coin);
            callback(true);
        }

        public bool Handle(PlayerManager owner, string eventName, EventArgs args)
        {
            Calls.Add(eventName);
            return false;
        }
    }

    [Fact]
    public void With_the_cloud_on_the_profile_comes_from_and_goes_to_the_cloud()
    {
        var cloud = new FakeCloud();
        PlayerManager.CloudStore = cloud;
        // The setting and the store both have to be in place before Open, which decides there
        // whether to use the cloud.
        PlayerPrefs.SetInt(GameConstant.Cloud, 1);
        var player = _f.Open();
        Assert.True(player.Cloud);
        Assert.Null(player.Account);
        Assert.Equal(["download account.sav", "query account.sav 60"], cloud.Calls);

        // The start routine waits for the download.
        var fromCloud = new Account4 { coin = 77 };
        cloud.PendingDownload(fromCloud, true);
        // The callback hands over the account; this frame lets the waiting start routine go on.
        _f.Host.RunFrame();
        Assert.Same(fromCloud, player.Account);

        _f.Raise(EventNames.IAPBuy, new EventArgs1Int(_f.Id<IapInfo>("pack")));
        // 77 coins from the cloud and 100 from the pack. The change is uploaded and no local
        // document is written.
        Assert.Contains("upload 177", cloud.Calls);
        Assert.False(File.Exists(_f.DocPath));
        _f.Raise(EventNames.CloudDownload, new EventArgs1Int(1));
        Assert.Contains(EventNames.CloudDownload, cloud.Calls);

        // A download that fails at start-up falls back to the local document.
        _f.Close();
        cloud.Calls.Clear();
        player = _f.Open();
        // No local document exists either, so the fallback is a new profile with 20 coins.
        cloud.PendingDownload(null, false);
        Assert.Equal(20, player.Account.coin);
    }

    [Fact]
    public void The_game_boot_waits_for_the_profile_then_draws_the_daily_tasks()
    {
        // Listening starts before the scene exists, so the title event cannot be missed.
        var titles = _f.Listen(EventNames.EnterTitle);
        // The boot brings its own managers, so the fixture's Open is not called; a manager opened
        // there would leave the second one idle.
        var root = new GameObject("game");
        new GameObject("GameManager", root.Transform).AddComponent<GameManager>();
        ProfileSceneParts.AddManagers(root);
        try
        {
            Assert.True(_f.Host.RunUntil(() => titles.Count > 0, 30));
            var game = GameManager.Instance;
            Assert.NotNull(game.PlayerManager);
            Assert.Equal(3, game.PlayerManager.Account._taskList.Count);
            Assert.Same(game.TasksManager, TasksManager.Instance);
        }
        finally
        {
            // The fixture does not know this object, so it is destroyed here, before Dispose takes
            // the bus and the data away.
            GameObject.DestroyImmediate(root);
        }
    }
}
