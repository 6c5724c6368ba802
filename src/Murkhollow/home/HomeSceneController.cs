/*
 * Runs the home scene: it stacks one view per floor of the account's building, sets the roof on
 * top, decides when the build sign and the three warning marks show, and turns button clicks into
 * dialogs or game events. Awake claims the single instance, Init then builds the floors, places
 * the camera and registers the event handlers, and Release unregisters them. Floor views are made
 * in Rebuild from the account's floor count, and later events only touch the sign, the marks or
 * single cells. The account is read afresh from HomeViews for each action and may be null, in
 * which case little or nothing changes.
 */
using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The home scene: the stack of floors with the roof and the sign for building the next floor, the warning marks
/// (shards to use, a new hero, open daily tasks) and the way into the dungeon.
/// </summary>
public class HomeSceneController : BehaviourEx
{
    private static HomeSceneController __inst;

    // Set in the editor.
    public Prefab floorTemplate;
    public Transform homeRoot;
    public Transform roof;
    /// <summary>
    /// Its local position is overwritten by UpdateCameraPosition, so an animation must move a child
    /// instead, as the dolly that HomeScene.Build puts below the rig does.
    /// </summary>
    public Transform cameraAnchor;
    public float floorHeight = 1f;
    public GameObject buildObject;
    public HomeLabel buildCost = new();
    public HomeLabel bestFloors = new();
    public GameObject shardWarning;
    public GameObject callWarning;
    public GameObject taskWarning;
    public AnimationPlayer cameraAnim;
    public GameObject comic;

    /// <summary>Camera x, y and z by the screen's aspect ratio (width over height).</summary>
    public Func<float, float>[] cameraLerpCurves = [];

    /// <summary>
    /// The index equals the floor number, which GetFloorController and the loop in Rebuild rely on,
    /// so views may only be appended or all cleared.
    /// </summary>
    private readonly List<HomeFloorController> _floors = new();
    /// <summary>
    /// Passed by reference to both table calls, which keep it in step with the registration.
    /// </summary>
    private bool _registered;
    private bool _isInstance;
    /// <summary>
    /// This flag and the three below hold the state last handed to HomeViews.Show; change them
    /// through the Show methods so that flag and object agree.
    /// </summary>
    private bool _buildShown;
    private bool _shardWarningShown;
    private bool _callWarningShown;
    private bool _taskWarningShown;

    public static HomeSceneController Instance => __inst;

    /// <summary>Width over height of the screen the camera is placed for.</summary>
    public static Func<float> ScreenAspect { get; set; } = () => 16f / 9f;

    public IReadOnlyList<HomeFloorController> Floors => _floors;

    public bool BuildSignShown => _buildShown;

    public bool ShardWarningShown => _shardWarningShown;

    public bool CallWarningShown => _callWarningShown;

    public bool TaskWarningShown => _taskWarningShown;

    private static Account4 Account => HomeViews.Account;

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
        // An instance that did not get the claim stops here: it builds no floors and registers no
        // handlers.
        if (!_isInstance)
        {
            return;
        }

        // Must come before Rebuild, because MakeFloor parents the new floors to this transform.
        homeRoot ??= Transform;
        Rebuild(true);
        UpdateCameraPosition();
        RegisterHandlers();

        var account = Account;
        // The stored value is shown plus one: 4 reads "5", and 0 or a missing account reads "1".
        bestFloors.text = ((account?.bestFloors ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        RefreshShardWarning();
        // Any text in the stored new-hero list brings the mark back when the scene opens;
        // OnUnlockNewHeroWarning writes that list.
        ShowCallWarning(!string.IsNullOrEmpty(PlayerPrefs.GetString(GameConstant.UnLockNewHero, string.Empty)));
        var tasks = GameManager.Instance?.TasksManager ?? TasksManager.Instance;
        ShowTaskWarning(tasks != null && !tasks.IsFinishAllTasks());
        HomeViews.Screens?.PlayHomeMusic();
    }

    public override void Release()
    {
        UnregisterHandlers();
        base.Release();
    }

    /// <summary>
    /// The table is built anew for registering and for unregistering; delegates made from the same
    /// method on the same object compare equal. Using and exchanging shards share one handler, and
    /// OnEscapeKey alone returns true.
    /// </summary>
    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.CellCompleted, OnCellCompleted, 200),
        (EventNames.EquipArtifact, OnEquipArtifact, 300),
        (EventNames.EnterDungeon, OnEnterDungeon, 200),
        (EventNames.PlayerCoinChanged, OnCoinChanged, 300),
        (EventNames.UseShard, OnUseShard, 300),
        (EventNames.ExchangeShard, OnUseShard, 300),
        (EventNames.ArtifactSetComplete, OnUnlockNewHeroWarning, 200),
        (EventNames.HideCallWarning, OnHideCallWarning, 200),
        (EventNames.EscapeKey, OnEscapeKey, 200),
    ];

    private void RegisterHandlers() => GameEventDispatcher.RegisterTable(ref _registered, Handlers());

    private void UnregisterHandlers() => GameEventDispatcher.UnregisterTable(ref _registered, Handlers());

    /// <summary>The view of a floor, or null.</summary>
    public HomeFloorController GetFloorController(int floor) => floor >= 0 && floor < _floors.Count ? _floors[floor] : null;

    /// <summary>
    /// Floors count from 0, so the floor count is also the row of the next floor: with floors 0 to
    /// 2 built, row 3 is read.
    /// </summary>
    private static LayerInfo NextLayer(Account4 account) => DataLookup.GetData<LayerInfo>(account.FloorCount);

    /// <summary>
    /// Without a DataManager the limit is 0, so nothing more can be built.
    /// </summary>
    private static bool CanBuildMore(Account4 account) => account.FloorCount < (DataManager.Instance?.MaxBuildLayer ?? 0);

    /// <summary>Creates the floor views the building lacks (all of them again when asked), the roof, the build sign and the artifacts.</summary>
    public void Rebuild(bool destroyAll)
    {
        if (destroyAll)
        {
            foreach (var floor in _floors)
            {
                if (floor != null && !floor.GameObject.IsDestroyed)
                {
                    GameObject.Destroy(floor.GameObject);
                }
            }

            _floors.Clear();
        }

        var account = Account;
        // With no account the roof, sign and artifacts stay as they were, though a full rebuild
        // has already cleared the floors.
        if (account == null)
        {
            return;
        }

        // Starts after the views that exist, so a partial rebuild adds only the missing ones: with
        // 3 views and a floor count of 4, only floor 3 is made, at 3 * floorHeight. Existing views
        // are not read again.
        for (int i = _floors.Count; i < account.FloorCount; i++)
        {
            var view = MakeFloor();
            view.Transform.LocalPosition = Vector3.UnitY * floorHeight * i;
            _floors.Add(view);
            view.ReadFloorInfo(i, account);
        }

        if (roof != null)
        {
            roof.LocalPosition = Vector3.UnitY * floorHeight * account.FloorCount;
        }

        if (CanBuildMore(account))
        {
            int top = account.FloorCount - 1;
            // The sign waits until the last cell of the top floor is unlocked.
            ShowBuildSign(account.CellUnlocked(top, GameConstant.CellCount - 1));
            ColourBuildCost(account.coin);
        }
        else
        {
            ShowBuildSign(false);
        }

        // Runs after the floor loop because it needs the views; a record whose floor or cell has
        // no view is skipped.
        foreach (var record in account.artifacts)
        {
            if (record?.artifact == null || !record.Placed)
            {
                continue;
            }

            var cell = GetFloorController(record.floor)?.GetCellController(record.cell);
            cell?.SetArtifact(record.artifact.key);
        }
    }

    /// <summary>
    /// Uses the template if it carries a floor controller; otherwise the useless copy is destroyed
    /// and a floor is built in code, so the caller gets a view either way.
    /// </summary>
    private HomeFloorController MakeFloor()
    {
        if (floorTemplate != null)
        {
            var go = GameObject.Instantiate(floorTemplate, homeRoot, false);
            var view = go.GetComponent<HomeFloorController>();
            if (view != null)
            {
                return view;
            }

            Log.Error("floor template {0} has no floor controller", floorTemplate.Name);
            GameObject.Destroy(go);
        }

        return HomeFloorController.Create(homeRoot);
    }

    private void ShowBuildSign(bool shown)
    {
        _buildShown = shown;
        HomeViews.Show(buildObject, shown);
    }

    private void ColourBuildCost(int coins)
    {
        var account = Account;
        var row = account == null ? null : NextLayer(account);
        if (row == null)
        {
            return;
        }

        buildCost.text = row.cost.ToString(CultureInfo.InvariantCulture);
        // Coins equal to the cost are enough, matching OnClickBuild: at a cost of 100, 99 coins
        // give red and 100 give white.
        buildCost.color = coins < row.cost ? Color.Red : Color.White;
    }

    /// <summary>Places the camera for the screen's aspect ratio.</summary>
    public void UpdateCameraPosition()
    {
        // The curves are read by position as x, y and z, so fewer than three leave the camera
        // where it is.
        if (cameraAnchor == null || cameraLerpCurves == null || cameraLerpCurves.Length < 3)
        {
            return;
        }

        // Read at the moment of the call, so a change of the screen's shape takes effect only when
        // this method runs again. In HomeScene, where HalfHeight is at its minimum of 3.2, the
        // curves give x 0, y 2.4 and z about 6.86.
        float aspect = ScreenAspect();
        cameraAnchor.LocalPosition = new Vector3(cameraLerpCurves[0](aspect), cameraLerpCurves[1](aspect), cameraLerpCurves[2](aspect));
    }

    // ---- Buttons ----

    /// <summary>Into the dungeon: the level select once a checkpoint was reached, else the first level.</summary>
    public void ClickGame()
    {
        var account = Account;
        if (account != null && account._checkpoints.Count > 0)
        {
            HomeViews.Open("selectLevel");
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
    }

    /// <summary>Into the tutorial step's level.</summary>
    public void ClickTutorialGame()
    {
        // Without a PlayerManager the step counts as 0.
        int step = PlayerManager.Instance?.Tutorial ?? 0;
        var row = DataLookup.GetData<TutorialInfo>(step);
        if (row == null)
        {
            Log.Error("can not get tutorial info of {0}", step);
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(row.tutorialLevel, row.levelDepth, 0));
    }

    /// <summary>The build sign: the shop when the coins do not suffice, else the request and the new floor's view.</summary>
    public void OnClickBuild()
    {
        var account = Account;
        var row = account == null ? null : NextLayer(account);
        if (row == null)
        {
            return;
        }

        if (account.coin < row.cost)
        {
            HomeViews.Open("dialog_to_shop");
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.AddFloor, new EventArgs());
        // Rebuild goes by the account's floor count, so the new view appears only if that count
        // has risen by the time the AddFloor call returns. No coins are taken here.
        Rebuild(false);
    }

    public void OpenDisplayUI(string uiName) => HomeViews.Open(uiName);

    // ---- Events ----

    public bool OnCellCompleted(EventArgs args)
    {
        var account = Account;
        // The arguments are floor and cell. Only the last cell of the top floor counts: with 3
        // floors built, that is floor 2.
        if (account != null && args.Int(1) == GameConstant.CellCount - 1 && CanBuildMore(account) && args.Int(0) == account.FloorCount - 1)
        {
            ShowBuildSign(true);
            ColourBuildCost(account.coin);
        }

        return false;
    }

    public bool OnCoinChanged(EventArgs args)
    {
        var account = Account;
        if (account != null && CanBuildMore(account))
        {
            // Takes the amount carried by the event, not the account's own coin field.
            ColourBuildCost(args.Int(0));
        }

        return false;
    }

    public bool OnEquipArtifact(EventArgs args)
    {
        GetFloorController(args.Int(0))?.GetCellController(args.Int(1))?.SetCellInfo(args.Int(0), args.Int(1), Account);
        return false;
    }

    public bool OnUseShard(EventArgs args)
    {
        RefreshShardWarning();
        return false;
    }

    public bool OnEnterDungeon(EventArgs args)
    {
        cameraAnim?.Play("fadeout");
        return false;
    }

    /// <summary>A set was completed: its id joins the stored new-hero list ("|3|5") and the mark shows.</summary>
    public bool OnUnlockNewHeroWarning(EventArgs args)
    {
        string old = PlayerPrefs.GetString(GameConstant.UnLockNewHero, string.Empty);
        // Each id is added with a leading bar and no check for repeats: 3 on an empty list gives
        // "|3", and 3 again gives "|3|3".
        PlayerPrefs.SetString(GameConstant.UnLockNewHero, old + "|" + args.Int(0).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        ShowCallWarning(true);
        return false;
    }

    public bool OnHideCallWarning(EventArgs args)
    {
        // Hides the mark only; the stored list is left as it is.
        ShowCallWarning(false);
        return false;
    }

    public bool OnEscapeKey(EventArgs args)
    {
        HomeViews.Open("dialog_quit_game");
        return true;
    }

    /// <summary>Shows the shard mark while shards of some artifact set's kind are waiting to be used.</summary>
    public void RefreshShardWarning()
    {
        var account = Account;
        var data = DataManager.Instance;
        int sum = 0;
        if (account != null && data != null)
        {
            // A set, so a shard kind used by several artifact sets is counted once. If the sets
            // use kinds 1 and 2 and the account holds 4 of kind 1 and 7 of kind 3, the sum is 4
            // and the mark shows.
            var setShards = new HashSet<int>();
            for (int id = 0; id < data.ArtifactSetCount; id++)
            {
                var set = data.GetData<ArtifactSetInfo>(id);
                if (set != null)
                {
                    setShards.Add(set.shard);
                }
            }

            foreach (var entry in account.shards)
            {
                if (entry != null && setShards.Contains(data.GetId<ShardInfo>(entry.key)))
                {
                    sum += entry.val;
                }
            }
        }

        // With no account or no data the sum stays 0, which hides the mark.
        _shardWarningShown = sum > 0;
        HomeViews.Show(shardWarning, _shardWarningShown);
    }

    private void ShowCallWarning(bool shown)
    {
        _callWarningShown = shown;
        HomeViews.Show(callWarning, shown);
    }

    private void ShowTaskWarning(bool shown)
    {
        _taskWarningShown = shown;
        HomeViews.Show(taskWarning, shown);
    }
}
