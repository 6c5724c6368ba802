using System.Collections;
using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Owns the live profile for the whole game: loads it at start-up, answers the run's questions about the hero it
/// builds, applies every purchase and progress change the home screens ask for through named events, and writes the
/// whole document after each of them. The home economy rules and the daily task drawing are in the other parts of
/// this class.
/// </summary>
public partial class PlayerManager : BehaviourEx, IRunProfile
{
    public const string DocFileName = AccountIOHandler.DocumentFileName;

    /// <summary>Seconds between two reports of the cloud document's state.</summary>
    public const float CloudQueryInterval = 60f;

    private static PlayerManager __inst;

    private readonly int[] _playerAttributes = new int[(int)PlayerAttr.Count];
    private readonly int[] _playerSkills = new int[(int)PlayerSkill.Count];
    private int _curHeroId;
    private int _currentTutorial;
    private Account4 _account;
    private bool _cloud;
    private bool _cloudEnabling;
    private IPassiveSkill[] _heroSkills;
    private bool _registered;
    private bool _isInstance;

    /// <summary>The profile manager of the game scene, or null before one exists.</summary>
    public static PlayerManager Instance => __inst;

    /// <summary>Makes the passive skill of one hero skill step (null when the step names no known skill); none by default.</summary>
    public static Func<EventInfo, string, IPassiveSkill> HeroSkillReader { get; set; }

    /// <summary>The cloud document store; none by default (the local document is the only store).</summary>
    public static IProfileCloud CloudStore { get; set; }

    /// <summary>Localised text of a key, used for the hero's skill name.</summary>
    public static Func<string, string> Text { get; set; } = key => L10n.Table[key];

    /// <summary>The suit bought for the coming run.</summary>
    public int SuitLevel => _account?._compToolLevel ?? 0;

    public Account4 Account => _account;

    public int HeroId => _curHeroId;

    public bool Cloud => _cloud;

    /// <summary>A switch to the cloud is under way.</summary>
    public bool CloudEnabling => _cloudEnabling;

    /// <summary>Id of the next tutorial step.</summary>
    public int Tutorial => _currentTutorial;

    /// <summary>The profile document in the persistent data folder.</summary>
    public string DocPath => AccountIOHandler.DocumentPath();

    /// <summary>The passive skills of the selected hero (empty before the profile is live).</summary>
    public IReadOnlyList<IPassiveSkill> HeroSkills => _heroSkills ?? [];

    protected override void Awake()
    {
        _isInstance = Singleton.Claim(ref __inst, this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (!_isInstance)
        {
            // A second profile manager stays idle: one profile, one set of handlers.
            return;
        }

        _cloud = _cloudEnabling = PlayerPrefs.GetInt(GameConstant.Cloud, 0) > 0;
        LoadDocument(_cloud, ok =>
        {
            // A cloud profile that cannot be fetched must not hold the game at its start: the local document it is.
            if (!ok && _account == null)
            {
                Log.Warn("cloud profile not available, reading {0}", DocPath);
                LoadDocument(false, null);
            }
        });
        if (_cloud)
        {
            CloudStore?.StartQuery(DocFileName, CloudQueryInterval, OnGetCloudDocumentStatus);
        }

        RegisterHandlers();
    }

    protected override void Start()
    {
        base.Start();
        if (_isInstance)
        {
            StartCoroutine(MakeProfileLive());
        }
    }

    public override void Release()
    {
        DestroyHeroSkills();
        UnregisterHandlers();
        base.Release();
    }

    /// <summary>Waits for the profile (a cloud load delivers it later), then resumes the tutorial and selects the hero.</summary>
    private IEnumerator MakeProfileLive()
    {
        while (_account == null)
        {
            yield return null;
        }

        string completed = _account.completedTutorial;
        int step = string.IsNullOrEmpty(completed) ? -1 : DataLookup.GetId<TutorialInfo>(completed);
        _currentTutorial = step + 1;

        _account.VerifyHeroes();
        string heroSet = _account._currentHeroOfArtifactSet;
        if (string.IsNullOrEmpty(heroSet))
        {
            _curHeroId = 0;
        }
        else
        {
            var set = DataLookup.GetDataByKey<ArtifactSetInfo>(heroSet);
            if (set != null)
            {
                _curHeroId = set.player;
            }
        }

        BuildHeroSkills();

        // The run controller builds its hero from this profile unless it was given another.
        var level = GameManager.Instance?.LevelManager;
        if (level != null && level.Services.Profile == null)
        {
            level.Services.Profile = this;
        }
    }

    private void RegisterHandlers() => GameEventDispatcher.RegisterTable(ref _registered, Handlers());

    private void UnregisterHandlers() => GameEventDispatcher.UnregisterTable(ref _registered, Handlers());

    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.AddFloor, OnAddFloor, 200),
        (EventNames.UnlockCell, OnUnlockCell, 200),
        (EventNames.EquipArtifact, OnEquipArtifact, 200),
        (EventNames.UseShard, OnUseShard, 200),
        (EventNames.ExchangeShard, OnExchangeShard, 200),
        (EventNames.LoadHome, OnEnterHome, 200),
        (EventNames.LoadDungeon, OnEnterDungeon, 140),
        (EventNames.UpgradeSuit, OnUpgradeSuit, 200),
        (EventNames.IAPBuy, OnIAPSuccess, 200),
        (EventNames.UpgradeRecipe, OnUpgradeRecipe, 200),
        (EventNames.ChangeHero, OnChangeHero, 150),
        (EventNames.ArtifactSetComplete, OnArtifactSetCompleted, 200),
        (EventNames.EnableCloud, OnEnableCloud, 200),
        (EventNames.DisableCloud, OnDisableCloud, 200),
        (EventNames.UploadDocument, OnUploadDocument, 200),
        (EventNames.DownloadDocument, OnDownloadDocument, 200),
        (EventNames.RemoveDocument, OnRemoveDocument, 200),
        (EventNames.CloudDownload, OnCloudDownload, 200),
        (EventNames.SpeedupBuilding, OnSpeedupBuilding, 200),
        (EventNames.SpeedupRoom, OnSpeedupRoom, 200),
    ];

    // ---- Building a run's hero ----

    private HeroInfo Hero => DataLookup.GetData<HeroInfo>(_curHeroId);

    /// <summary>A new character: the hero's base values, the suit's bonuses and the statistics times the hero's factors.</summary>
    public Character GetCharacter()
    {
        var hero = Hero;
        var suit = DataLookup.GetData<SuitInfo>(SuitLevel);
        var values = new float[(int)AttributeType.Count];
        if (hero != null)
        {
            int hp = hero.hp + SuitBonus(suit, AttributeType.HP) + (hero.enduranceFactor * _playerAttributes[(int)PlayerAttr.Endurance]);
            int def = hero.defence + SuitBonus(suit, AttributeType.DEF) + (hero.agileFactor * _playerAttributes[(int)PlayerAttr.Agile]);
            int att = hero.attack + SuitBonus(suit, AttributeType.ATT) + (hero.strengthFactor * _playerAttributes[(int)PlayerAttr.Strength]);
            values[(int)AttributeType.HP] = hp;
            values[(int)AttributeType.DEF] = def;
            values[(int)AttributeType.ATT] = att;
        }
        else
        {
            Log.Error("can not get hero info of {0}", _curHeroId);
        }

        var character = new Character();
        character.SetData(values);
        return character;
    }

    private static int SuitBonus(SuitInfo suit, AttributeType type)
    {
        var bonus = suit?.attributes;
        return bonus != null && (int)type < bonus.Length ? bonus[(int)type] : 0;
    }

    /// <summary>Strength, Endurance, Agile, Luck as last computed.</summary>
    public int[] GetAttribute() => (int[])_playerAttributes.Clone();

    /// <summary>Alchemy, Blacksmith, Survival as last computed.</summary>
    public int[] GetSkillAttribute() => (int[])_playerSkills.Clone();

    /// <summary>key = the hero's light capacity, val = the light a run starts with.</summary>
    public IntIntPair GetLightSettings()
    {
        var hero = Hero;
        return hero == null ? new IntIntPair(0, 0) : new IntIntPair(hero.lightMax, hero.light);
    }

    /// <summary>The hero's factor for a statistic; the run uses the Luck factor as its coin gain factor.</summary>
    public float GetPlayerAttributeUpgrade(PlayerAttr attr)
    {
        var hero = Hero;
        if (hero == null)
        {
            return 0f;
        }

        return attr switch
        {
            PlayerAttr.Strength => hero.strengthFactor,
            PlayerAttr.Endurance => hero.enduranceFactor,
            PlayerAttr.Agile => hero.agileFactor,
            PlayerAttr.Luck => hero.luckFactor,
            _ => 0f,
        };
    }

    /// <summary>Ids of the items the hero starts a run with, one of each, in the hero's order.</summary>
    public int[] GetInitInventory() => DataLookup.GetIds<InventoryItemInfo>(Hero?.inventory);

    /// <summary>Floor, room, kill and coin score factors of the hero.</summary>
    public int[] GetScoreFactor()
    {
        var hero = Hero;
        return hero == null
            ? new int[4]
            : [hero.floorScoreFactor, hero.roomScoreFactor, hero.killScoreFactor, hero.coinScoreFactor];
    }

    /// <summary>The profile's upgrade level of a recipe (0 when never upgraded).</summary>
    public int RecipeLevel(string recipeKey) => _account?.RecipeLevel(recipeKey) ?? 0;

    /// <summary>Remembers a checkpoint the run reached (once) and saves.</summary>
    public void AddCheckpoint(string checkpointKey)
    {
        if (_account == null || string.IsNullOrEmpty(checkpointKey) || _account._checkpoints.Contains(checkpointKey))
        {
            return;
        }

        _account._checkpoints.Add(checkpointKey);
        Save();
    }

    /// <summary>The results of a finished run: coins, shards and best results go into the profile.</summary>
    public void GetLevelResult(int coin, IntIntPair[] shard, int floor, int kill, int tiles)
    {
        if (_account == null)
        {
            Log.Error("no profile to take the results of the run");
            return;
        }

        ChangeCoin(coin);
        _account._compToolLevel = 0;
        foreach (var pair in shard ?? [])
        {
            if (pair == null)
            {
                continue;
            }

            string key = DataLookup.GetKey<ShardInfo>(pair.key);
            if (string.IsNullOrEmpty(key))
            {
                Log.Error("can not get shard info of {0}", pair.key);
                continue;
            }

            _account.AddShard(key, pair.val);
        }

        _account.bestFloors = Math.Max(_account.bestFloors, floor);
        _account.bestKills = Math.Max(_account.bestKills, kill);
        _account.bestRooms = Math.Max(_account.bestRooms, tiles);
        _account.bestCoins = Math.Max(_account.bestCoins, coin);

        if (floor > 9)
        {
            ProfileAnalytics.Event(AnalyticeEvent.prog_level_ + (floor / 10).ToString(CultureInfo.InvariantCulture));
        }

        ProfileAnalytics.Event(
            AnalyticeEvent.eco_coin_get_dungeon,
            (AnalyticeEvent.end_level, floor + 1),
            (AnalyticeEvent.count, coin));

        // The return home that follows saves as well; saving now keeps the run's gains if the game ends first.
        Save();
    }

    // ---- The document ----

    /// <summary>Loads the profile: from the cloud when asked (the account arrives later), else from the local document.</summary>
    public void LoadDocument(bool cloud, Action<bool> callback)
    {
        if (cloud && CloudStore != null)
        {
            CloudStore.Download(DocFileName, (account, ok) =>
            {
                if (ok)
                {
                    _account = account ?? new Account4();
                }

                callback?.Invoke(ok);
            });
            return;
        }

        if (cloud)
        {
            Log.Warn("no cloud store, the profile is read from {0}", DocPath);
        }

        _account = AccountIOHandler.DeserializeFromFile(DocPath) as Account4 ?? new Account4();
        callback?.Invoke(true);
    }

    /// <summary>Writes the whole profile: to the cloud when asked, else to the local document. The callback gets the outcome.</summary>
    public void SaveDocument(bool cloud, Action<bool> callback)
    {
        if (_account == null)
        {
            callback?.Invoke(false);
            return;
        }

        if (cloud && CloudStore != null)
        {
            CloudStore.Upload(DocFileName, _account, ok => callback?.Invoke(ok));
            return;
        }

        bool saved = AccountIOHandler.SerializeToFile(_account, DocPath);
        if (!saved)
        {
            Log.Error("failed to save the profile to {0}", DocPath);
        }

        callback?.Invoke(saved);
    }

    /// <summary>Replaces the live profile (a cloud download, a test).</summary>
    public void SetAccount(Account4 account) => _account = account;

    /// <summary>Marks the cloud as the store, or the local document again (the cloud store calls this when a switch ends).</summary>
    public void SetCloud(bool on)
    {
        _cloud = on;
        _cloudEnabling = on;
        PlayerPrefs.SetInt(GameConstant.Cloud, on ? 1 : 0);
        PlayerPrefs.Save();
    }

    private void Save() => SaveDocument(_cloud, null);

    // ---- Coins, tutorial, hero ----

    /// <summary>Adds (or with a negative delta takes) coins; callers check the balance first.</summary>
    public void ChangeCoin(int delta)
    {
        if (_account == null)
        {
            return;
        }

        _account.coin += delta;
        GameEventDispatcher.Instance?.Call(EventNames.PlayerCoinChanged, new EventArgs2Int(_account.coin, delta));
        if (delta < 0)
        {
            ProfileAnalytics.EventValue(AnalyticeEvent.eco_coin_spend, (-delta));
        }
        else
        {
            ProfileAnalytics.EventValue(AnalyticeEvent.eco_coin_get, delta);
        }
    }

    /// <summary>The same as <see cref="ChangeCoin"/> (task rewards, cheats).</summary>
    public void ChangeCoinAtOther(int value) => ChangeCoin(value);

    /// <summary>The current tutorial step ended; a save point stores it so that a restart resumes after it.</summary>
    public void MoveTutorialStep(bool save)
    {
        int ended = _currentTutorial;
        GameEventDispatcher.Instance?.Call(EventNames.TutorialCompleted, new EventArgs1Int(ended));
        string key = DataLookup.GetKey<TutorialInfo>(ended);
        if (save && _account != null)
        {
            _account.completedTutorial = key ?? string.Empty;
            Save();
        }

        _currentTutorial += 1;
        ProfileAnalytics.EventValue(AnalyticeEvent.prog_tutorial_step, (key ?? string.Empty));
    }

    /// <summary>The hero's statistics and skills plus those of every placed artifact.</summary>
    public void UpdatePlayerAttributes()
    {
        var hero = Hero;
        _playerAttributes[(int)PlayerAttr.Strength] = hero?.strength ?? 0;
        _playerAttributes[(int)PlayerAttr.Endurance] = hero?.endurance ?? 0;
        _playerAttributes[(int)PlayerAttr.Agile] = hero?.agile ?? 0;
        _playerAttributes[(int)PlayerAttr.Luck] = hero?.luck ?? 0;
        _playerSkills[(int)PlayerSkill.Alchemy] = hero?.alchemy ?? 0;
        _playerSkills[(int)PlayerSkill.Blacksmith] = hero?.blacksmith ?? 0;
        _playerSkills[(int)PlayerSkill.Survival] = hero?.survival ?? 0;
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

            var artifact = DataLookup.GetDataByKey<ArtifactInfo>(record.artifact.key);
            if (artifact == null)
            {
                continue;
            }

            AddInto(_playerAttributes, artifact.playerAttributes);
            AddInto(_playerSkills, artifact.skillAttributes);
        }
    }

    private static void AddInto(int[] target, int[] bonus)
    {
        if (bonus == null)
        {
            return;
        }

        for (int i = 0; i < target.Length && i < bonus.Length; i++)
        {
            target[i] += bonus[i];
        }
    }

    /// <summary>Drops the hero's passive skills and makes those of the selected hero.</summary>
    public void UpdateHeroSkill()
    {
        DestroyHeroSkills();
        BuildHeroSkills();
    }

    private void BuildHeroSkills()
    {
        var hero = Hero;
        var steps = hero?.skills ?? [];
        var skills = new List<IPassiveSkill>(steps.Length);
        string skillName = hero == null || string.IsNullOrEmpty(hero.skillName) ? string.Empty : Text?.Invoke(hero.skillName) ?? hero.skillName;
        foreach (var step in steps)
        {
            var skill = HeroSkillReader?.Invoke(step, skillName);
            if (skill != null)
            {
                skill.Init();
                skills.Add(skill);
            }
        }

        _heroSkills = skills.ToArray();
    }

    private void DestroyHeroSkills()
    {
        if (_heroSkills == null)
        {
            return;
        }

        foreach (var skill in _heroSkills)
        {
            skill.Destroy();
        }

        _heroSkills = null;
    }

    // ---- Named events of the profile ----

    /// <summary>"LoadHome": a bought suit lasts one run; artifacts are checked, the hero recomputed, the profile saved.</summary>
    public bool OnEnterHome(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        _account._compToolLevel = 0;
        ValidArtifact();
        UpdatePlayerAttributes();
        Save();
        return false;
    }

    /// <summary>"LoadDungeon" (before the run controller): artifacts checked, hero recomputed, profile saved.</summary>
    public bool OnEnterDungeon(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        ValidArtifact();
        UpdatePlayerAttributes();
        Save();
        return false;
    }

    /// <summary>"UpgradeSuit": buys the next suit; stops the event when there is none or the coins do not suffice.</summary>
    public bool OnUpgradeSuit(EventArgs args)
    {
        if (_account == null)
        {
            return true;
        }

        int next = _account._compToolLevel + 1;
        var row = DataLookup.GetData<SuitInfo>(next);
        if (row == null || _account.coin < row.price)
        {
            return true;
        }

        ChangeCoin(-row.price);
        _account._compToolLevel = next;
        Save();
        ProfileAnalytics.Event(
            AnalyticeEvent.eco_coin_spend_camp,
            (AnalyticeEvent.comp_tool_level, next),
            (AnalyticeEvent.count, row.price));
        return false;
    }

    /// <summary>"UpgradeRecipe" (recipe id): pays the next level and upgrades the recipes that go with it for free.</summary>
    public bool OnUpgradeRecipe(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        var row = DataLookup.GetData<RecipeInfo>(args.Int(0));
        if (row == null)
        {
            Log.Error("can not get recipe info of {0}", args.Int(0));
            return false;
        }

        int level = _account.RecipeLevel(row.key);
        var costs = row.upgradeCosts ?? [];
        if (level < costs.Length && _account.coin >= costs[level])
        {
            ChangeCoin(-costs[level]);
            _account.UpgradeRecipe(row.key);
            GameEventDispatcher.Instance?.Call(EventNames.RecipeUpgraded, args);
            foreach (int also in row.alsoUpgrade ?? [])
            {
                string key = DataLookup.GetKey<RecipeInfo>(also);
                if (string.IsNullOrEmpty(key))
                {
                    continue;
                }

                _account.UpgradeRecipe(key);
                GameEventDispatcher.Instance?.Call(EventNames.RecipeUpgraded, new EventArgs1Int(also));
            }
        }

        Save();
        return false;
    }

    /// <summary>"ChangeHero" (hero id): selects the default hero or the hero of an unlocked artifact set.</summary>
    public bool OnChangeHero(EventArgs args)
    {
        if (_account == null)
        {
            return false;
        }

        int id = args.Int(0);
        string heroKey = string.Empty;
        if (id == 0)
        {
            _curHeroId = 0;
        }
        else
        {
            foreach (string setKey in _account._unlockedArtifactSet)
            {
                var set = DataLookup.GetDataByKey<ArtifactSetInfo>(setKey);
                if (set != null && set.player == id)
                {
                    _curHeroId = id;
                    heroKey = setKey;
                    break;
                }
            }
        }

        UpdateHeroSkill();
        UpdatePlayerAttributes();
        _account._currentHeroOfArtifactSet = heroKey;
        Save();
        return false;
    }

    /// <summary>"IAPBuy" (coin pack id): the pack's coins.</summary>
    public bool OnIAPSuccess(EventArgs args)
    {
        var row = DataLookup.GetData<IapInfo>(args.Int(0));
        if (row == null || _account == null)
        {
            Log.Error("can not get iap info of {0}", args.Int(0));
            return false;
        }

        ChangeCoin(row.count);
        Save();
        return false;
    }

    // ---- Cloud requests: handed to the cloud store ----

    /// <summary>The player asked to keep the profile in the cloud.</summary>
    public void EnableCloud() => ToCloud(EventNames.EnableCloud, new EventArgs());

    /// <summary>The player asked to keep the profile in the local document again.</summary>
    public void DisableCloud() => ToCloud(EventNames.DisableCloud, new EventArgs());

    public bool OnEnableCloud(EventArgs args) => ToCloud(EventNames.EnableCloud, args);

    public bool OnDisableCloud(EventArgs args) => ToCloud(EventNames.DisableCloud, args);

    public bool OnUploadDocument(EventArgs args) => ToCloud(EventNames.UploadDocument, args);

    public bool OnDownloadDocument(EventArgs args) => ToCloud(EventNames.DownloadDocument, args);

    public bool OnRemoveDocument(EventArgs args) => ToCloud(EventNames.RemoveDocument, args);

    public bool OnCloudDownload(EventArgs args) => ToCloud(EventNames.CloudDownload, args);

    private void OnGetCloudDocumentStatus() => ToCloud("CloudStatus", new EventArgs());

    private bool ToCloud(string name, EventArgs args)
    {
        if (CloudStore == null)
        {
            Log.Debug("no cloud store for {0}", name);
            return false;
        }

        return CloudStore.Handle(this, name, args);
    }
}
