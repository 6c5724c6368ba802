using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The hero's card: the portrait, light, hit points, attack and defence, and the suit pieces worn.</summary>
public class UIPlayerInfo : BehaviourEx
{
    public TextLabel lightMax;
    public TextLabel hp;
    public TextLabel atk;
    public TextLabel def;

    /// <summary>Where the four suit pieces are placed.</summary>
    public Transform[] equipmentParents = [];

    /// <summary>A portrait template per hero id.</summary>
    public Prefab[] heroModels = [];
    public Transform modelAnchor;

    public GameObject[] defaultEquipments = new GameObject[4];
    public GameObject heroPotrait;

    /// <summary>Makes a suit piece by its name; by default from the suit bundle.</summary>
    public static Func<string, Prefab> SuitPiece { get; set; } = AssetBundleLoader.GetSuitTemplate;

    private bool _registered;

    private static PlayerManager Player => PlayerManager.Instance;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        ShowHero();
        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.EquipArtifact, OnEquipArtifact, 300);
            events.Register(EventNames.UpgradeSuit, OnUpgradeSuit, 300);
            events.Register(EventNames.ChangeHero, OnChangeHero, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null && _registered)
        {
            events.Unregister(EventNames.EquipArtifact, OnEquipArtifact);
            events.Unregister(EventNames.UpgradeSuit, OnUpgradeSuit);
            events.Unregister(EventNames.ChangeHero, OnChangeHero);
            _registered = false;
        }

        base.Release();
    }

    private void ShowHero()
    {
        var player = Player;
        int heroId = player?.HeroId ?? 0;
        if (heroPotrait != null)
        {
            GameObject.Destroy(heroPotrait);
            heroPotrait = null;
        }

        if (heroModels != null && heroId >= 0 && heroId < heroModels.Length && heroModels[heroId] != null)
        {
            heroPotrait = GameObject.Instantiate(heroModels[heroId], modelAnchor ?? Transform, false);
        }

        var hero = DataLookup.GetData<HeroInfo>(heroId);
        if (lightMax != null)
        {
            lightMax.Text = (hero?.lightMax ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        RefreshAttributes();
        RefreshSuit(player?.SuitLevel ?? 0);
    }

    public void RefreshAttributes()
    {
        var c = Player?.GetCharacter();
        Set(hp, c?.Source(AttributeType.HP) ?? 0);
        Set(def, c?.Source(AttributeType.DEF) ?? 0);
        Set(atk, c?.Source(AttributeType.ATT) ?? 0);
    }

    private static void Set(TextLabel label, int value)
    {
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the pieces of suit <paramref name="suit"/> in their four slots.</summary>
    public void RefreshSuit(int suit)
    {
        var row = DataLookup.GetData<SuitInfo>(suit);
        for (int slot = 0; slot < defaultEquipments.Length; slot++)
        {
            if (defaultEquipments[slot] != null)
            {
                GameObject.Destroy(defaultEquipments[slot]);
                defaultEquipments[slot] = null;
            }

            string icon = row?.icons != null && slot < row.icons.Length ? row.icons[slot] : null;
            if (string.IsNullOrEmpty(icon))
            {
                continue;
            }

            var parent = equipmentParents != null && slot < equipmentParents.Length ? equipmentParents[slot] : Transform;
            var template = SuitPiece?.Invoke(icon);
            defaultEquipments[slot] = template != null ? GameObject.Instantiate(template, parent, false) : SuitChip(icon, parent);
        }
    }

    /// <summary>The suit piece's icon, shown on a plate while the piece has no model; by default from the bundles.</summary>
    public static Func<string, Texture2D> SuitIcon { get; set; } = AssetBundleLoader.GetSuitIcon;

    /// <summary>A stand-in piece while the suit's model is missing: a small plate with the piece's icon, or its name.</summary>
    private static GameObject SuitChip(string name, Transform parent)
    {
        var chip = UITheme.Frame(name, parent, new Vector2(40, 40), UITheme.ButtonDark);
        chip.RaycastTarget = false;
        var icon = TaskIcons.Safe(SuitIcon, name);
        if (icon != null)
        {
            var image = UIFactory.CreateImage("Icon", chip.Transform, new Vector2(34, 34), new Sprite(icon.Name, icon));
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            return chip.GameObject;
        }

        var label = UITheme.Text("Name", chip.Transform, name, 12, UITheme.TextDim);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 8;
        label.ResizeTextMaxSize = 12;
        return chip.GameObject;
    }

    public bool OnEquipArtifact(EventArgs args)
    {
        RefreshAttributes();
        return false;
    }

    public bool OnUpgradeSuit(EventArgs args)
    {
        RefreshAttributes();
        RefreshSuit(Player?.SuitLevel ?? 0);
        return false;
    }

    public bool OnChangeHero(EventArgs args)
    {
        ShowHero();
        return false;
    }

    /// <summary>The portrait's button: the hero select.</summary>
    public void ChangeHero() => UIManager.Instance?.DisplayUI(HomeTemplates.Heroes);
}

/// <summary>The top banner: the hero's four attributes, three skills and the coins.</summary>
public class UIBanner : BehaviourEx
{
    public TextLabel strengthAttr;
    public TextLabel eduranceAttr;
    public TextLabel agileAttr;
    public TextLabel luckAttr;
    public TextLabel alchemy;
    public TextLabel blacksmith;
    public TextLabel survival;
    public TextLabel coin;

    private bool _registered;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        RefreshPlayerAttribute();
        ShowCoins(HomeViews.Account?.coin ?? 0);
        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.EquipArtifact, OnEquipArtifact, 300);
            events.Register(EventNames.PlayerCoinChanged, OnCoinChanged, 300);
            _registered = true;
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null && _registered)
        {
            events.Unregister(EventNames.EquipArtifact, OnEquipArtifact);
            events.Unregister(EventNames.PlayerCoinChanged, OnCoinChanged);
            _registered = false;
        }

        base.Release();
    }

    public void RefreshPlayerAttribute()
    {
        var player = PlayerManager.Instance;
        int[] attrs = player?.GetAttribute() ?? [];
        int[] skills = player?.GetSkillAttribute() ?? [];
        Set(strengthAttr, attrs, (int)PlayerAttr.Strength);
        Set(eduranceAttr, attrs, (int)PlayerAttr.Endurance);
        Set(agileAttr, attrs, (int)PlayerAttr.Agile);
        Set(luckAttr, attrs, (int)PlayerAttr.Luck);
        Set(alchemy, skills, (int)PlayerSkill.Alchemy);
        Set(blacksmith, skills, (int)PlayerSkill.Blacksmith);
        Set(survival, skills, (int)PlayerSkill.Survival);
    }

    private static void Set(TextLabel label, int[] values, int i)
    {
        if (label != null)
        {
            label.Text = (i < values.Length ? values[i] : 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowCoins(int total)
    {
        if (coin != null)
        {
            coin.Text = total.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool OnEquipArtifact(EventArgs args)
    {
        RefreshPlayerAttribute();
        return false;
    }

    public bool OnCoinChanged(EventArgs args)
    {
        ShowCoins(args.Int(0) >= 0 ? args.Int(0) : HomeViews.Account?.coin ?? 0);
        return false;
    }

    /// <summary>The banner's buttons open the other home screens.</summary>
    public void OpenUI(string uiname) => UIManager.Instance?.DisplayUI(uiname);
}

/// <summary>
/// The vertical slider along the building: its content area grows by a floor's height per floor, and the home
/// camera rises with the content's scroll (canvas units times <see cref="screen2WorldScale"/>). The mouse wheel
/// and the slider bar both scroll it.
/// </summary>
public class UIHomeSlider : BehaviourEx
{
    public Transform homeCamera;
    public RectTransform content;
    public Slider bar;

    /// <summary>Canvas units of scroll per floor.</summary>
    public float floorHeight = 200f;
    public float screen2WorldScale = 1f;

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float wheelStep = 90f;

    public Vector3 cameraStartPos;
    public Vector2 startContentSize;

    /// <summary>The camera to move when none was set; by default the open home scene's.</summary>
    public static Func<Transform> FindCamera { get; set; } = () => HomeScene.HomeCamera?.Transform;

    private bool _started;
    private bool _registered;
    private bool _fromBar;

    /// <summary>How far the content can scroll, in canvas units.</summary>
    public float MaxScroll => content == null ? 0f : MathF.Max(0f, content.SizeDelta.Y - startContentSize.Y);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (bar != null)
        {
            bar.OnValueChanged.AddListener(OnBarChanged);
        }

        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.AddFloor, OnAddFloor, 300);
            _registered = true;
        }
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.AddFloor, OnAddFloor);
            _registered = false;
        }

        base.Release();
    }

    private void TryStart()
    {
        homeCamera ??= FindCamera?.Invoke();
        if (homeCamera == null || content == null)
        {
            return;
        }

        cameraStartPos = homeCamera.LocalPosition;
        startContentSize = content.SizeDelta;
        _started = true;
        SetContentHeight();
    }

    /// <summary>The content's height: where it started plus a floor's height per floor of the building.</summary>
    public void SetContentHeight()
    {
        if (content == null)
        {
            return;
        }

        int floors = HomeViews.Account?.FloorCount ?? 0;
        content.SizeDelta = startContentSize + new Vector2(0, floorHeight * floors);
    }

    /// <summary>Scrolls the content to <paramref name="y"/> canvas units (kept within its range).</summary>
    public void ScrollTo(float y)
    {
        if (content == null)
        {
            return;
        }

        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(y, 0f, MaxScroll));
    }

    /// <summary>The camera's position for a content scroll: the start plus up by the scroll in world units, never below the start.</summary>
    public Vector3 CameraPositionFor(float contentY) => cameraStartPos + Vector3.UnitY * MathF.Max(0f, contentY * screen2WorldScale);

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (!_started)
        {
            TryStart();
            if (!_started)
            {
                return;
            }
        }

        float wheel = Input.MouseWheel;
        if (wheel != 0f && content != null && WheelReachesBuilding(Input.MousePosition))
        {
            ScrollTo(content.AnchoredPosition.Y + wheel * wheelStep);
        }

        if (content != null && homeCamera != null)
        {
            homeCamera.LocalPosition = CameraPositionFor(content.AnchoredPosition.Y);
        }

        if (bar != null && content != null && !_fromBar)
        {
            float max = MaxScroll;
            bar.SetValueWithoutNotify(max > 0 ? content.AnchoredPosition.Y / max : 0f);
        }
    }

    /// <summary>The wheel scrolls the building unless the pointer is over another screen (a dialog, the banner, the hero card).</summary>
    public bool WheelReachesBuilding(Vector2 pointer)
    {
        var hit = EventSystem.Raycast(pointer);
        if (hit == null)
        {
            return true;
        }

        Canvas root = null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }

            root = t.GameObject.GetComponent<Canvas>() ?? root;
        }

        return root == null || root.RenderMode == RenderMode.WorldSpace;
    }

    private void OnBarChanged(float value)
    {
        _fromBar = true;
        ScrollTo(value * MaxScroll);
        _fromBar = false;
    }

    public bool OnAddFloor(EventArgs args)
    {
        SetContentHeight();
        return false;
    }
}

/// <summary>The home screen over the building: the slider, the way into the dungeon, the task board and hero buttons with their marks.</summary>
public class UIHomeScreen : BehaviourEx
{
    public GameObject shardMark;
    public GameObject callMark;
    public GameObject taskMark;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        var home = HomeSceneController.Instance;
        shardMark?.SetActive(home != null && home.ShardWarningShown);
        callMark?.SetActive(home != null && home.CallWarningShown);
        taskMark?.SetActive(home != null && home.TaskWarningShown);
    }

    public void ClickGame()
    {
        var home = HomeSceneController.Instance;
        if (home == null)
        {
            GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
            return;
        }

        home.ClickGame();
    }

    public void OpenUI(string uiname) => UIManager.Instance?.DisplayUI(uiname);
}

/// <summary>The checkpoint select: start from the beginning or from a checkpoint reached before.</summary>
public class UISelectLevel : UIPanel
{
    [Serializable]
    public class PortalLevelInfo
    {
        public string savePoint = "";
        public GameObject reached;
        public GameObject notReached;
        public TextLabel levelText;
        public Button button;
    }

    public PortalLevelInfo[] _levelItems = [];
    public bool _blockClicking;
    public InputField _seedField;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _blockClicking = false;
        if (_seedField?.Placeholder is Label hint)
        {
            hint.Text = L10n.Table["seed_hint"];
        }

        var checkpoints = HomeViews.Account?._checkpoints ?? [];
        foreach (var item in _levelItems)
        {
            bool reached = checkpoints.Contains(item.savePoint);
            item.reached?.SetActive(reached);
            item.notReached?.SetActive(!reached);
            if (item.button != null)
            {
                item.button.Interactable = reached;
            }

            var row = DataLookup.GetDataByKey<CheckpointInfo>(item.savePoint);
            if (item.levelText != null)
            {
                item.levelText.Text = ((row?.unlockedLevel ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Starts a run: -1 from the beginning, else from item <paramref name="idx"/>'s checkpoint. Later taps are ignored.</summary>
    public void Click(int idx)
    {
        if (_blockClicking)
        {
            return;
        }

        if (idx == -1)
        {
            GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
            _blockClicking = true;
            return;
        }

        if (idx < 0 || idx >= _levelItems.Length)
        {
            return;
        }

        var row = DataLookup.GetDataByKey<CheckpointInfo>(_levelItems[idx].savePoint);
        if (row == null)
        {
            Log.Error("can not get checkpoint info of {0}", _levelItems[idx].savePoint);
            return;
        }

        var at = DataManager.Instance?.GetLevelFromConfigName(row.unlockedLevel);
        GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(at?.key ?? 0, at?.val ?? 0, row.unlockedLevel));
        _blockClicking = true;
    }

    /// <summary>A custom run: from the beginning, dealt from the typed seed text. Blank text does nothing.</summary>
    public void ClickSeeded()
    {
        string text = _seedField?.Text?.Trim() ?? "";
        if (_blockClicking || text.Length == 0)
        {
            return;
        }

        SeededRun.Arm(text);
        Click(-1);
    }
}

/// <summary>The speed-up dialog for a floor being built or a room being cleaned: pay coins or watch a video.</summary>
public class UISpeedup : UIPanel, IUISetup
{
    public Button _coinSpeedup;
    public TextLabel _coinCnt;
    public Button _videoSpeedup;
    public TextLabel _title;
    public int _building;
    public int _cell = -1;

    /// <summary>Plays a rewarded video and reports whether it was watched to the end; by default through the game manager.</summary>
    public static Func<Action<bool>, bool> PlayVideo { get; set; } = callback => GameManager.Instance?.PlayVideo(callback) ?? false;

    public bool IsRoomMode => _cell >= 0;

    public int Price { get; private set; }

    public void Setup(EventArgs args)
    {
        if (args.Int(2) >= 0)
        {
            SetSpeedupMode(args.Int(0), args.Int(1), args.Int(2));
        }
        else
        {
            SetSpeedupMode(args.Int(0), args.Int(1));
        }
    }

    /// <summary>Room mode: the room's cleaning; the price is the floor row's room speed-up cost.</summary>
    public void SetSpeedupMode(int cost, int layer, int cell)
    {
        _building = layer;
        _cell = cell;
        SetSpeedupCost(DataLookup.GetData<LayerInfo>(layer)?.gridSpeedupCost ?? cost);
        SetTitle("home_speedup_room");
    }

    /// <summary>Floor mode: the floor's building; the price is the floor row's speed-up cost.</summary>
    public void SetSpeedupMode(int cost, int layer)
    {
        _building = layer;
        _cell = -1;
        SetSpeedupCost(DataLookup.GetData<LayerInfo>(layer)?.speedupCost ?? cost);
        SetTitle("home_speedup_floor");
    }

    private void SetTitle(string key)
    {
        if (_title != null)
        {
            _title.Text = L10n.Table[key];
        }
    }

    public void SetSpeedupCost(int cost)
    {
        Price = cost;
        if (_coinCnt != null)
        {
            _coinCnt.Text = cost.ToString(CultureInfo.InvariantCulture);
        }

        if (_coinSpeedup != null)
        {
            _coinSpeedup.Interactable = (HomeViews.Account?.coin ?? 0) >= cost;
        }
    }

    public void CoinSpeedup()
    {
        if (_coinSpeedup != null && !_coinSpeedup.Interactable)
        {
            return;
        }

        Raise(1);
        Close();
    }

    public void VideoSpeedup()
    {
        int building = _building;
        int cell = _cell;
        PlayVideo?.Invoke(watched =>
        {
            if (cell < 0)
            {
                EngineConsole.Write(string.Format(CultureInfo.InvariantCulture, "calling video callback. building is {0}", building), LogType.Log, null);
            }
            else
            {
                EngineConsole.Write(string.Format(CultureInfo.InvariantCulture, "calling video callback. building is {0}, cell is {1}", building, cell), LogType.Log, null);
            }

            if (watched)
            {
                Raise(0, building, cell);
            }
        });
        Close();
    }

    private void Raise(int coins) => Raise(coins, _building, _cell);

    private static void Raise(int coins, int building, int cell)
    {
        if (cell < 0)
        {
            GameEventDispatcher.Instance?.Call(EventNames.SpeedupBuilding, new EventArgs2Int(coins, building));
        }
        else
        {
            GameEventDispatcher.Instance?.Call(EventNames.SpeedupRoom, new EventArgs3Int(coins, building, cell));
        }
    }
}

/// <summary>The share panel shown when a floor is finished.</summary>
public class UISharePanel : UIPanel, IUISetup
{
    public TextLabel _tTitle;
    public TextLabel _tContent;
    public string _tPicURL = GameConstant.upHouseSharePicPath;

    public void Setup(EventArgs args) => SetContent(L10n.Table["ids_upgradehouse_fb_title"], L10n.Table["ids_upgradehouse_fb_des"]);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        Setup(new EventArgs());
    }

    public void SetContent(string title, string content)
    {
        if (_tTitle != null)
        {
            _tTitle.Text = title;
        }

        if (_tContent != null)
        {
            _tContent.Text = content;
        }
    }

    public void ShareBtnClick() => HomeShare.Share(_tPicURL, _tContent?.Text ?? string.Empty);
}

/// <summary>The share panel shown when an artifact set unlocks a hero.</summary>
public class UIArtifactSharePanel : UIPanel, IUISetup
{
    public TextLabel _tTitle;
    public TextLabel _tContent;
    public string _tHeroId = string.Empty;
    public GameObject[] heroUIs = [];

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        SetContent(L10n.Table["ids_unlockcharacter_fb_title"], L10n.Table["ids_unlockcharacter_fb_des"]);
    }

    /// <summary>"ArtifactSetComplete" (artifact key, set id): shows that set's hero.</summary>
    public void Setup(EventArgs args) => SetHero(args.Int(1) >= 0 ? args.Int(1) : args.Int(0));

    public void SetContent(string title, string content)
    {
        if (_tTitle != null)
        {
            _tTitle.Text = title;
        }

        if (_tContent != null)
        {
            _tContent.Text = content;
        }
    }

    public void SetHero(int id)
    {
        _tHeroId = "shareImg/hero" + id.ToString(CultureInfo.InvariantCulture) + ".jpg";
        for (int i = 0; i < heroUIs.Length; i++)
        {
            heroUIs[i]?.SetActive(i == id);
        }
    }

    public void ShareBtnClick() => HomeShare.Share(_tHeroId, _tContent?.Text ?? string.Empty);
}

/// <summary>The hero's detail in a dungeon: name, description, and a marker per level buff and battle buff the hero carries.</summary>
public class UICharacterDetail : UIPanel
{
    public TextLabel _title;
    public TextLabel _desc;
    public float _lineHeight = 40f;
    public GameObject[] _levelBuffs = [];
    public GameObject[] _battleBuffs = [];
    public RectTransform _panel;

    /// <summary>The types of the battle buffs on the hero's battle unit; none unless the battle side provides them.</summary>
    public static Func<IEnumerable<string>> BattleBuffTypes { get; set; } = () => [];

    /// <summary>The types of the run's level buffs; by default the run controller's.</summary>
    public static Func<IEnumerable<string>> LevelBuffTypes { get; set; } =
        () => GameManager.Instance?.LevelManager?.LevelBuffs?.Select(b => b.Info?.type) ?? [];

    public int Shown { get; private set; }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var hero = DataLookup.GetData<HeroInfo>(PlayerManager.Instance?.HeroId ?? 0);
        if (_title != null)
        {
            _title.Text = L10n.Table[hero?.name ?? string.Empty];
        }

        if (_desc != null)
        {
            _desc.Text = L10n.Table[hero?.desc ?? string.Empty];
        }

        var levelTypes = new HashSet<string>(LevelBuffTypes?.Invoke()?.Where(t => t != null) ?? [], StringComparer.Ordinal);
        var battleTypes = new HashSet<string>(BattleBuffTypes?.Invoke()?.Where(t => t != null) ?? [], StringComparer.Ordinal);
        int count = Mark(_levelBuffs, levelTypes) + Mark(_battleBuffs, battleTypes);
        Shown = count;
        if (_panel != null)
        {
            _panel.SizeDelta += new Vector2(0, _lineHeight * count);
        }
    }

    private static int Mark(GameObject[] markers, HashSet<string> types)
    {
        int n = 0;
        foreach (var marker in markers ?? [])
        {
            bool on = marker != null && types.Contains(marker.Name);
            marker?.SetActive(on);
            n += on ? 1 : 0;
        }

        return n;
    }
}

/// <summary>Sharing a picture with a text and the store link; the platform provides it (logged until then).</summary>
public static class HomeShare
{
    public static Action<string, string, string> Sharer { get; set; }

    /// <summary>Shares the picture at <paramref name="picture"/> (inside the read-only data folder) with the text and the store link.</summary>
    public static void Share(string picture, string text)
    {
        string path = Path.Combine(DataFolders.ReadOnly, picture);
        if (Sharer == null)
        {
            Log.Info("share {0}: {1}", picture, text);
            return;
        }

        Sharer(path, text, GameConstant.shareLinkURL);
    }
}
