using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The three states of a room of the home building.</summary>
public enum HomeCellState
{
    Locked = 0,
    Cleaning = 1,
    Clean = 2,
    Count = 3,
}

/// <summary>
/// One room of a home floor: locked (with its clean button once the room to its left is clean), being cleaned (a
/// countdown) or clean (the artifact placed there, or a button to place one). Taps become the profile's requests.
/// </summary>
public class HomeCellController : BehaviourEx
{
    // Set in the editor: the look of the three states and the room's buttons, labels and bar.
    public GameObject[] objectslocked = [];
    public GameObject[] objectsCleaning = [];
    public GameObject[] objectsUnlocked = [];
    public GameObject cleanButton;
    public GameObject addArtifact;
    public GameObject artifact;
    public GameObject artifactBtn;
    public HomeLabel timeLabel = new();
    public HomeLabel cleanCost = new();
    public HomeProgress progress = new();

    private int _floor;
    private int _cell;
    private Account4 _account;
    private Timer _cleanTimer;
    private bool _listeningLeft;
    private bool _registered;
    private HomeCellState _state;
    private bool _cleanButtonShown;
    private string _artifactName = string.Empty;

    public int Floor => _floor;

    public int Cell => _cell;

    public HomeCellState State => _state;

    /// <summary>The clean button of a locked room is shown.</summary>
    public bool CleanButtonShown => _cleanButtonShown;

    /// <summary>Key of the artifact shown in the room, or empty (the add button is shown in a clean room).</summary>
    public string ArtifactName => _artifactName;

    /// <summary>Texture name of the artifact shown, or empty; the home look loads and puts it on the room's display.</summary>
    public string ArtifactTexture { get; private set; } = string.Empty;

    public bool IsCleaning => _cleanTimer != null;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.PlayerCoinChanged, OnCoinChanged, 200);
            events.Register(EventNames.TutorialPlaceItem, OnTutorialPlaceItem, 200);
            events.Register(EventNames.TutorialCleanupRoom, OnTutorialCleanupRoom, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null && _registered)
        {
            events.Unregister(EventNames.PlayerCoinChanged, OnCoinChanged);
            events.Unregister(EventNames.TutorialPlaceItem, OnTutorialPlaceItem);
            events.Unregister(EventNames.TutorialCleanupRoom, OnTutorialCleanupRoom);
            if (_listeningLeft)
            {
                events.Unregister(EventNames.CellCompleted, OnCellCompleted);
            }

            _registered = false;
            _listeningLeft = false;
        }

        _cleanTimer = null;
        base.Release();
    }

    private LayerInfo Layer => DataLookup.GetData<LayerInfo>(_floor);

    /// <summary>Shows the room as the profile has it: locked, being cleaned (counting down) or clean.</summary>
    public void SetCellInfo(int floor, int cell, Account4 account)
    {
        _floor = floor;
        _cell = cell;
        _account = account;
        if (account == null)
        {
            return;
        }

        bool open = account.CellUnlocked(floor, cell, out int remain);
        ShowState(!open ? HomeCellState.Locked : remain <= 0 ? HomeCellState.Clean : HomeCellState.Cleaning);
        var layer = Layer;
        if (open)
        {
            if (remain <= 0)
            {
                CleanComplete();
            }
            else
            {
                _cleanTimer = new Timer(remain, CleanComplete);
                progress.maxValue = layer?.gridTime ?? remain;
                RefreshCleanTime();
            }

            return;
        }

        _cleanTimer = null;
        bool leftClean = cell > 0 && account.CellUnlocked(floor, cell - 1);
        ShowCleanButton(leftClean);
        if (!leftClean && !_listeningLeft)
        {
            GameEventDispatcher.Instance?.Register(EventNames.CellCompleted, OnCellCompleted, 200);
            _listeningLeft = true;
        }

        Log.Assertion(layer != null, "can not get layer info of {0}", floor);
        ColourPrice(account.coin);
    }

    private void ShowState(HomeCellState state)
    {
        _state = state;
        HomeViews.Show(objectsUnlocked, state == HomeCellState.Clean);
        HomeViews.Show(objectsCleaning, state == HomeCellState.Cleaning);
        HomeViews.Show(objectslocked, state == HomeCellState.Locked);
    }

    private void ShowCleanButton(bool shown)
    {
        _cleanButtonShown = shown;
        HomeViews.Show(cleanButton, shown);
    }

    private void ColourPrice(int coins)
    {
        int cost = Layer?.gridCost ?? 0;
        cleanCost.text = cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        cleanCost.color = coins < cost ? Color.Red : Color.White;
    }

    public override void LocalUpdate(float deltaTime)
    {
        if (_cleanTimer == null)
        {
            return;
        }

        RefreshCleanTime();
        _cleanTimer?.Update(deltaTime);
    }

    public void RefreshCleanTime()
    {
        if (_cleanTimer == null)
        {
            return;
        }

        progress.value = _cleanTimer.CountDown;
        timeLabel.text = HomeViews.FormatCountdown(_cleanTimer.CountDown);
    }

    /// <summary>The room is clean: its artifact (or the add button) is shown and "CellCompleted" raised.</summary>
    public void CleanComplete()
    {
        _cleanTimer = null;
        ShowState(HomeCellState.Clean);
        ShowCleanButton(false);
        SetArtifact(string.Empty);
        foreach (var record in _account?.artifacts ?? [])
        {
            if (record?.artifact != null && record.floor == _floor && record.cell == _cell)
            {
                SetArtifact(record.artifact.key);
                break;
            }
        }

        GameEventDispatcher.Instance?.Call(EventNames.CellCompleted, new EventArgs2Int(_floor, _cell));
    }

    /// <summary>Shows the artifact of that key in the room, or with an empty name the button to place one.</summary>
    public void SetArtifact(string artifactname)
    {
        bool empty = string.IsNullOrEmpty(artifactname);
        _artifactName = empty ? string.Empty : artifactname;
        HomeViews.Show(addArtifact, empty);
        HomeViews.Show(artifact, !empty);
        HomeViews.Show(artifactBtn, !empty);
        ArtifactTexture = empty ? string.Empty : DataLookup.GetDataByKey<ArtifactInfo>(artifactname)?.texture ?? string.Empty;
    }

    /// <summary>Moves the cleaning countdown on (a speed-up); it may finish at once.</summary>
    public void Speedup(float time) => _cleanTimer?.Update(time);

    /// <summary>The clean button: the shop when the coins do not suffice, else the request and the countdown.</summary>
    public void UnlockCell()
    {
        var layer = Layer;
        if (_account == null || layer == null)
        {
            return;
        }

        if (_account.coin < layer.gridCost)
        {
            HomeViews.Open("dialog_to_shop");
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.UnlockCell, new EventArgs2Int(_floor, _cell));
        if (!_account.CellUnlocked(_floor, _cell, out int remain))
        {
            return;
        }

        Log.Assertion(remain >= 0, "Cell is unlocked, but time remaining is {0}", remain);
        progress.maxValue = layer.gridTime;
        _cleanTimer = new Timer(remain, CleanComplete);
        ShowCleanButton(false);
        ShowState(HomeCellState.Cleaning);
        RefreshCleanTime();
    }

    /// <summary>Opens the artifact list for this room: what stands here, and every complete artifact not placed.</summary>
    public void SelectArtifact()
    {
        Account.ArtifactRecord current = null;
        var choices = new List<Account.ArtifactRecord>();
        foreach (var record in _account?.artifacts ?? [])
        {
            if (record?.artifact == null)
            {
                continue;
            }

            if (record.floor == _floor && record.cell == _cell)
            {
                current = record;
            }
            else if (!record.Placed && record.artifact.val >= (DataLookup.GetDataByKey<ArtifactInfo>(record.artifact.key)?.shardRequired ?? int.MaxValue))
            {
                choices.Add(record);
            }
        }

        if (HomeViews.Screens == null)
        {
            Log.Debug("no screens to open {0}", "select_artifact");
            return;
        }

        HomeViews.Screens.OpenArtifactSelect(_floor, _cell, current, choices);
    }

    public void OpenSpeedupDialog()
    {
        int cost = Layer?.gridSpeedupCost ?? 0;
        HomeViews.Screens?.OpenSpeedup(cost, _floor, _cell);
    }

    /// <summary>"CellCompleted": the room to the left is clean, so this one may be unlocked now.</summary>
    public bool OnCellCompleted(EventArgs args)
    {
        if (args.Int(0) != _floor || args.Int(1) + 1 != _cell)
        {
            return false;
        }

        if (_account != null)
        {
            ColourPrice(_account.coin);
            ShowCleanButton(!_account.CellUnlocked(_floor, _cell, out _));
        }

        return true;
    }

    public bool OnCoinChanged(EventArgs args)
    {
        ColourPrice(args.Int(0));
        return false;
    }

    public bool OnTutorialPlaceItem(EventArgs args)
    {
        if (_floor != 0 || _cell != 0)
        {
            return false;
        }

        SelectArtifact();
        return true;
    }

    public bool OnTutorialCleanupRoom(EventArgs args)
    {
        if (_floor != 0 || _cell != 1)
        {
            return false;
        }

        UnlockCell();
        return true;
    }
}
