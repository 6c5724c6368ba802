using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>One floor of the home building: its six rooms, and while it is being built, the construction countdown.</summary>
public class HomeFloorController : BehaviourEx
{
    // Set in the editor: what shows while the floor is being built, the countdown's bar and label, the six rooms.
    public GameObject[] buildingObjs = [];
    public HomeProgress progress = new();
    public HomeLabel timeLabel = new();
    public HomeCellController[] cellControllers = [];

    private Timer _buildTimer;
    private int _floor;
    private Account4 _account;
    private bool _building;

    public int Floor => _floor;

    /// <summary>The floor is still being built (its countdown runs).</summary>
    public bool IsBuilding => _building;

    /// <summary>The view of room <paramref name="cell"/>, or null.</summary>
    public HomeCellController GetCellController(int cell) =>
        cellControllers != null && cell >= 0 && cell < cellControllers.Length ? cellControllers[cell] : null;

    /// <summary>A floor view with its six room views, for a scene without a floor template.</summary>
    public static HomeFloorController Create(Transform parent)
    {
        var go = new GameObject("Floor", parent);
        var floor = go.AddComponent<HomeFloorController>();
        var cells = new HomeCellController[GameConstant.CellCount];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = new GameObject("Cell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), go.Transform).AddComponent<HomeCellController>();
        }

        floor.cellControllers = cells;
        return floor;
    }

    public override void Release()
    {
        _buildTimer = null;
        base.Release();
    }

    /// <summary>Shows the floor as the profile has it: built (its rooms shown) or being built (counting down).</summary>
    public void ReadFloorInfo(int floor, Account4 account)
    {
        _floor = floor;
        _account = account;
        int remain = account?.FloorBuildTime(floor) ?? -1;
        _building = remain > 0;
        HomeViews.Show(buildingObjs, _building);
        if (remain == 0)
        {
            BuildComplete();
        }
        else if (remain > 0)
        {
            progress.maxValue = DataLookup.GetData<LayerInfo>(floor)?.time ?? remain;
            _buildTimer = new Timer(remain, BuildComplete);
            RefreshBuildTime();
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        if (_buildTimer == null)
        {
            return;
        }

        RefreshBuildTime();
        _buildTimer?.Update(deltaTime);
    }

    public void RefreshBuildTime()
    {
        if (_buildTimer == null)
        {
            return;
        }

        progress.value = _buildTimer.CountDown;
        timeLabel.text = HomeViews.FormatCountdown(_buildTimer.CountDown);
    }

    /// <summary>The floor is built: its rooms are shown; "FloorCompleted" is raised when it finished while the scene was open.</summary>
    public void BuildComplete()
    {
        for (int room = 0; room < GameConstant.CellCount; room++)
        {
            GetCellController(room)?.SetCellInfo(_floor, room, _account);
        }

        _building = false;
        HomeViews.Show(buildingObjs, false);
        bool counted = _buildTimer != null;
        _buildTimer = null;
        if (counted)
        {
            GameEventDispatcher.Instance?.Call(EventNames.FloorCompleted, new EventArgs1Int(_floor));
        }
    }

    /// <summary>Moves the building countdown on (a speed-up); it may finish at once.</summary>
    public void Speedup(float seconds) => _buildTimer?.Update(seconds);

    public void OpenSpeedupDialog()
    {
        int cost = DataLookup.GetData<LayerInfo>(_floor)?.speedupCost ?? 0;
        HomeViews.Screens?.OpenSpeedup(cost, _floor, -1);
    }
}
