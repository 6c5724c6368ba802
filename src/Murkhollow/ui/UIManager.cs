using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Owns the open screens. Every UI is a named template cloned under the UI root when displayed and destroyed
/// (or pooled) when closed. Shows each place's set of screens, queues the dungeon's action dialogs one at a time,
/// turns the back key into "EscapeKey" for the panel opened last, and maps level positions onto the UI.
/// </summary>
public class UIManager : BehaviourEx
{
    public const string AskPanel = "dialog_ask_panel";
    public const string QuitDialog = "dialog_quit_game";
    public const string MissingFinderMessage = "can not transform UI position due to miss level asset finder";

    /// <summary>One entry of the UI list: the template (its name is the UI's name) and whether it hides the others.</summary>
    [Serializable]
    public class UIInfo
    {
        public Prefab ui;
        public bool overlapped;

        public UIInfo()
        {
        }

        public UIInfo(Prefab ui, bool overlapped = false)
        {
            this.ui = ui;
            this.overlapped = overlapped;
        }
    }

    /// <summary>A set of UIs hidden by an overlapping one.</summary>
    public class UIStateSave
    {
        public GameObject[] uis;
    }

    /// <summary>One queued action dialog.</summary>
    public class ActionDialogInfo
    {
        public string dialog;
        public string content;
        public EventArgs args;
    }

    private static UIManager __inst;

    public Transform _uiRoot;
    public UIInfo[] _uiList = Array.Empty<UIInfo>();

    /// <summary>The plane distance of the UI canvas, used when a level position is put on the UI.</summary>
    public float _planeDistance = 100f;

    private readonly Dictionary<string, UIInfo> _uiDict = new(StringComparer.Ordinal);
    private readonly List<GameObject> _curUIs = new();
    private readonly List<UIStateSave> _savedUIState = new();
    private readonly List<ActionDialogInfo> _actionDialogStack = new();
    private Camera _uiCamera;

    public static UIManager Instance => __inst;

    public IReadOnlyList<GameObject> CurrentUIs => _curUIs;

    public int SavedSetCount => _savedUIState.Count;

    public int QueuedActionDialogs => _actionDialogStack.Count;

    public Camera UICamera => _uiCamera;

    protected override void Awake()
    {
        base.Awake();
        Singleton.Claim(ref __inst, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _uiCamera = GetComponent<Camera>();
        RebuildDictionary();

        var events = GameEventDispatcher.Instance;
        if (events == null)
        {
            return;
        }

        events.RegisterAll(Handlers());
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null)
        {
            events.UnregisterAll(Handlers());
        }

        base.Release();
    }

    private (string Name, Func<EventArgs, bool> Handler, int Priority)[] Handlers() =>
    [
        (EventNames.LoadHome, OnLoadHome, 220),
        (EventNames.LoadDungeon, OnLoadDungeon, 220),
        (EventNames.LoadTaskDungeon, OnLoadDungeon, 220),
        (EventNames.EnterTitle, OnEnterTitle, 220),
        (EventNames.ArtifactSetComplete, OnArtifactSetComplete, 250),
        (EventNames.FloorCompleted, OnFloorCompleted, 250),
        (EventNames.ExitLevel, OnExitLevel, 150),
        (EventNames.CloudEnabled, OnCloudEnabled, 200),
        (EventNames.CloudDownload, OnCloudDownload, 200),
        (EventNames.IAPBuyFailed, OnIAPBuyFailed, 200),
    ];

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        var game = GameManager.Instance;
        bool back = game != null ? game.GetEscapeKeyDown() : Input.BackKeyDown;
        if (back)
        {
            GameEventDispatcher.Instance?.CallInversely(EventNames.EscapeKey, new EventArgs());
        }
    }

    /// <summary>Rebuilds the name lookup from the UI list (after the list changed).</summary>
    public void RebuildDictionary()
    {
        _uiDict.Clear();
        foreach (var info in _uiList)
        {
            if (info?.ui != null)
            {
                _uiDict[info.ui.Name] = info;
            }
        }
    }

    /// <summary>True when the UI list has a template of that name.</summary>
    public bool HasUI(string uiname) => uiname != null && _uiDict.ContainsKey(uiname);

    /// <summary>Clones the UI and appends it to the open list; null (with an error) for a name the list lacks.</summary>
    public GameObject DisplayUI(string uiname)
    {
        var ui = InstantiateUI(uiname);
        if (ui != null)
        {
            _curUIs.Add(ui);
        }

        return ui;
    }

    /// <summary>Clones the UI under the UI root without adding it to the open list.</summary>
    public GameObject InstantiateUI(string uiname)
    {
        if (uiname == null || !_uiDict.TryGetValue(uiname, out var info))
        {
            Log.Error("UI {0} is not in the UI list", uiname);
            return null;
        }

        var go = GameObject.Instantiate(info.ui, _uiRoot, false);
        go.Name = uiname;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.WorldCamera = _uiCamera;
        }

        if (info.overlapped)
        {
            SaveUI();
        }

        // Templates are built hidden so that their fields are set before their components start.
        go.SetActive(true);
        return go;
    }

    /// <summary>Closes the first open UI (in opening order) with that name.</summary>
    public void CloseUI(string uiname)
    {
        foreach (var ui in _curUIs)
        {
            if (ui.Name == uiname)
            {
                CloseUI(ui);
                return;
            }
        }
    }

    /// <summary>Closes an open UI: pooled when it has a pool, else destroyed. A set hidden by it is shown again.</summary>
    public void CloseUI(GameObject ui)
    {
        for (int i = _curUIs.Count - 1; i >= 0; i--)
        {
            if (_curUIs[i] == ui)
            {
                Dispose(ui);
                _curUIs.RemoveAt(i);
                break;
            }
        }

        // The set an overlapping UI hid comes back once nothing of its own is left open.
        if (_curUIs.Count == 0)
        {
            LoadUI();
        }
    }

    /// <summary>Closes every open UI with that name, from the last back; <paramref name="closed"/> gets each one.</summary>
    public void CloseUI(string uiname, List<GameObject> closed)
    {
        for (int i = _curUIs.Count - 1; i >= 0; i--)
        {
            if (i < _curUIs.Count && _curUIs[i].Name == uiname)
            {
                var ui = _curUIs[i];
                closed?.Add(ui);
                CloseUI(ui);
            }
        }
    }

    /// <summary>Hides every open UI and keeps them as the newest saved set.</summary>
    public void SaveUI()
    {
        var save = new UIStateSave { uis = _curUIs.ToArray() };
        foreach (var ui in save.uis)
        {
            ui.SetActive(false);
        }

        _savedUIState.Insert(0, save);
        _curUIs.Clear();
    }

    /// <summary>Shows the newest saved set again and appends it to the open list.</summary>
    public void LoadUI()
    {
        if (_savedUIState.Count == 0)
        {
            return;
        }

        var save = _savedUIState[0];
        _savedUIState.RemoveAt(0);
        foreach (var ui in save.uis)
        {
            if (ui == null || ui.IsDestroyed)
            {
                continue;
            }

            ui.SetActive(true);
            _curUIs.Add(ui);
        }
    }

    /// <summary>Closes every open UI and every saved one.</summary>
    public void ClearUI()
    {
        foreach (var ui in _curUIs)
        {
            Dispose(ui);
        }

        _curUIs.Clear();
        foreach (var save in _savedUIState)
        {
            foreach (var ui in save.uis)
            {
                Dispose(ui);
            }
        }

        _savedUIState.Clear();
    }

    public int GetCurUICount() => _curUIs.Count;

    /// <summary>The first open UI of that name, or null.</summary>
    public GameObject FindUI(string uiname) => _curUIs.FirstOrDefault(u => u.Name == uiname);

    /// <summary>Drops the list entries whose template is missing.</summary>
    public void ClearEmptyUI()
    {
        _uiList = _uiList.Where(u => u?.ui != null).ToArray();
        RebuildDictionary();
    }

    /// <summary>Queues an action dialog; the first of the queue is shown at once.</summary>
    public void OpenActionDialog(string dialogname, string content, EventArgs args)
    {
        _actionDialogStack.Add(new ActionDialogInfo { dialog = dialogname, content = content, args = args });
        if (_actionDialogStack.Count == 1)
        {
            ReadActionDialogStack();
        }
    }

    /// <summary>Shows the first queued dialog.</summary>
    public void ReadActionDialogStack()
    {
        if (_actionDialogStack.Count == 0)
        {
            return;
        }

        var info = _actionDialogStack[0];
        var ui = DisplayUI(info.dialog);
        var dialog = ui?.GetComponent<ActionDialog>();
        if (dialog == null)
        {
            // A dialog that cannot be shown must not hold up the rest of the queue.
            Log.Error("UI {0} is not an action dialog", info.dialog);
            if (ui != null)
            {
                CloseUI(ui);
            }

            CheckActionDialog();
            return;
        }

        dialog.Open(info.content, info.args, CheckActionDialog);
    }

    /// <summary>The shown dialog has closed: drop it from the queue and show the next.</summary>
    public void CheckActionDialog()
    {
        if (_actionDialogStack.Count > 0)
        {
            _actionDialogStack.RemoveAt(0);
        }

        ReadActionDialogStack();
    }

    /// <summary>Shows an event dialog: group 1 when <paramref name="succ"/>, else group 0. Returns its id, or -1.</summary>
    public int OpenEventDialog(string dialogname, string desc, Texture2D icon, bool succ, Action<int> callback)
    {
        var dialog = DisplayUI(dialogname)?.GetComponent<UIEventDialog>();
        if (dialog == null)
        {
            return -1;
        }

        dialog.Open(desc, icon, !succ, succ, callback);
        return dialog.ID;
    }

    /// <summary>The question dialog with one button.</summary>
    public UIAskPanel ShowAskPanel(string content, string mid, Action midCall)
    {
        var panel = DisplayUI(AskPanel)?.GetComponent<UIAskPanel>();
        panel?.IniAskShow(content, mid, midCall);
        return panel;
    }

    /// <summary>The question dialog with two buttons.</summary>
    public UIAskPanel ShowAskPanel(string content, string left, string right, Action leftCall, Action rightCall)
    {
        var panel = DisplayUI(AskPanel)?.GetComponent<UIAskPanel>();
        panel?.IniAskShow(content, left, right, leftCall, rightCall);
        return panel;
    }

    /// <summary>A level position projected by the level camera: (x / z, y / z, 1) of the projected point.</summary>
    public Vector3 WorldPosToScreen(Vector3 position)
    {
        var finder = LevelAssetFinder.Instance;
        var cam = finder != null ? finder.LevelCamera : null;
        if (cam == null)
        {
            Log.Assertion(false, MissingFinderMessage);
            return Vector3.Zero;
        }

        var q = Vector4.Transform(new Vector4(position, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        if (q.W != 0f)
        {
            q /= q.W;
        }

        return new Vector3(q.X / q.Z, q.Y / q.Z, 1f);
    }

    /// <summary>A level position put on the UI: the point at the canvas's plane distance in front of the UI camera.</summary>
    public Vector3 WorldPosToUI(Vector3 position)
    {
        var s = WorldPosToScreen(position);
        var cam = _uiCamera;
        float fov = (cam != null ? cam.FieldOfView : 60f) * 0.017453292f;
        var screen = Camera.ScreenSize;
        float a = MathF.Tan(fov * screen.X / screen.Y * 0.5f);
        float b = MathF.Tan(fov * 0.5f);
        float d = _planeDistance;
        var local = new Vector3(s.X * d * a, s.Y * d * b, d);
        return cam != null ? Vector3.Transform(local, cam.Transform.LocalToWorldMatrix) : local;
    }

    private void Dispose(GameObject ui)
    {
        if (ui == null || ui.IsDestroyed)
        {
            return;
        }

        var ex = ui.GetComponent<BehaviourEx>();
        if (ex != null)
        {
            ex.RecycleOrDestroy();
        }
        else
        {
            GameObject.Destroy(ui);
        }
    }

    /// <summary>Replaces the open UIs with a place's set; names the list lacks are skipped quietly.</summary>
    private void ShowPlace(params string[] uinames)
    {
        ClearUI();
        foreach (var name in uinames)
        {
            if (HasUI(name))
            {
                DisplayUI(name);
            }
            else
            {
                Log.Warn("UI {0} is not in the UI list", name);
            }
        }
    }

    private GameObject DisplayIfPresent(string uiname) => HasUI(uiname) ? DisplayUI(uiname) : null;

    private bool OnLoadHome(EventArgs args)
    {
        ShowPlace("home", "playerinfo", "banner");
        return false;
    }

    private bool OnLoadDungeon(EventArgs args)
    {
        ShowPlace("dungeon");
        return false;
    }

    private bool OnEnterTitle(EventArgs args)
    {
        ShowPlace(GameScenes.TitleScene);
        return false;
    }

    private bool OnArtifactSetComplete(EventArgs args)
    {
        DisplayIfPresent("artifactsetshare")?.GetComponent<IUISetup>()?.Setup(args);
        return false;
    }

    private bool OnFloorCompleted(EventArgs args)
    {
        DisplayIfPresent("buildshare")?.GetComponent<IUISetup>()?.Setup(args);
        return false;
    }

    private bool OnExitLevel(EventArgs args)
    {
        _actionDialogStack.Clear();
        return false;
    }

    private bool OnCloudEnabled(EventArgs args)
    {
        switch (args.Int(0))
        {
            case 5:
                DisplayIfPresent("iCloud_Sync_local_to_cloud");
                break;
            case 3:
                DisplayIfPresent("iCloud_Sync_fail");
                break;
        }

        CloseUI("iCloud_Sync_dialog2");

        // Once the player has chosen (or the sync has ended), the choice between the two profiles is over.
        if (args.Int(0) != -1)
        {
            CloseUI("iCloud_Sync_dialog1");
        }

        return false;
    }

    private bool OnCloudDownload(EventArgs args)
    {
        string open = args.Int(0) switch
        {
            -1 => "iCloud_Sync_dialog1",
            3 => "iCloud_Sync_fail",
            4 => "iCloud_Sync_cloud_to_local",
            5 => "iCloud_Sync_local_to_cloud",
            _ => null,
        };
        if (open != null)
        {
            DisplayIfPresent(open);
        }

        CloseUI("iCloud_Sync_dialog2");

        // Once the player has chosen (or the sync has ended), the choice between the two profiles is over.
        if (args.Int(0) != -1)
        {
            CloseUI("iCloud_Sync_dialog1");
        }

        return false;
    }

    private bool OnIAPBuyFailed(EventArgs args) => false;
}

/// <summary>A screen that takes the event's arguments when the UI manager opens it for an event.</summary>
public interface IUISetup
{
    void Setup(EventArgs args);
}
