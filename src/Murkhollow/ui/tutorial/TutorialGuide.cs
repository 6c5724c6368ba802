using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Walks a new player through the tutorial table. While a step is current it shows the step's hint line (and a
/// button where the step is finished by one), points at a tile to explore, opens the comic, and finishes the
/// step when the player does what it asks. On the way into the dungeon it sends the player to the step's
/// tutorial world. It does nothing once the profile's step has reached the end of the table.
/// </summary>
public class TutorialGuide : BehaviourEx
{
    public const int ObservePriority = 300;
    public const int RedirectPriority = 1;
    public const string PointerHostName = "TutorialPointerHost";

    /// <summary>The hint bar and the button ring draw over every screen.</summary>
    public const int SortingOrder = 400;

    public GameObject hintBar;
    public TextLabel hintText;
    public Button actionButton;
    public TextLabel actionText;
    public TutorialEventSender actionSender;
    public Image buttonRing;

    private readonly List<(string name, Func<EventArgs, bool> handler)> _handlers = new();
    private TutorialPlace _place = TutorialPlace.Anywhere;
    private bool _registered;
    private bool _redirecting;
    private int _comicOpenedFor = -1;
    private GameObject _pointerHost;
    private int _tapStep = -1;

    public TutorialPlace Place => _place;

    public GameObject PointerHost => _pointerHost != null && !_pointerHost.IsDestroyed ? _pointerHost : null;

    /// <summary>True when the profile's step has reached the end of the tutorial table (or there is no profile).</summary>
    public static bool Finished
    {
        get
        {
            var player = PlayerManager.Instance;
            return player == null || player.Tutorial >= (DataManager.Instance?.TutorialListCount ?? 0);
        }
    }

    /// <summary>The current step's record and plan, or nulls once the tutorial is over.</summary>
    public static (TutorialInfo row, TutorialStepPlan plan) Current()
    {
        if (Finished)
        {
            return (null, null);
        }

        int step = PlayerManager.Instance.Tutorial;
        var row = DataLookup.GetData<TutorialInfo>(step);
        return (row, TutorialSetup.PlanOf(DataLookup.GetKey<TutorialInfo>(step)));
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (hintBar == null)
        {
            BuildHintBar();
        }

        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            _registered = true;
            foreach (string name in TutorialSetup.AwaitedEvents)
            {
                string awaited = name;
                Add(events, awaited, args => OnAwaitedEvent(awaited, args), ObservePriority);
            }

            Add(events, EventNames.EnterDungeon, OnEnterDungeon, RedirectPriority);
            Add(events, EventNames.ClickCard, OnClickCard, RedirectPriority);
            Add(events, EventNames.LoadDungeon, _ => SetPlace(TutorialPlace.Dungeon), ObservePriority);
            Add(events, EventNames.LoadTaskDungeon, _ => SetPlace(TutorialPlace.Count), ObservePriority);
            Add(events, EventNames.LoadHome, _ => SetPlace(TutorialPlace.Home), ObservePriority);
            Add(events, EventNames.EnterTitle, _ => SetPlace(TutorialPlace.Anywhere), ObservePriority);
        }

        Refresh();
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Unregister(name, handler);
        }

        _handlers.Clear();
        _registered = false;
        DestroyPointer();
        base.Release();
    }

    protected override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        Refresh();
    }

    /// <summary>Whether the guide is where a step is played.</summary>
    public bool IsAt(TutorialPlace place) => place switch
    {
        TutorialPlace.Anywhere => _place != TutorialPlace.Count,
        TutorialPlace.Home => _place == TutorialPlace.Home || (_place == TutorialPlace.Anywhere && HomeSceneController.Instance != null),
        _ => _place == place,
    };

    /// <summary>Brings the hint bar, the comic and the tile pointer in line with the current step.</summary>
    public void Refresh()
    {
        var (row, plan) = Current();
        bool here = plan != null && IsAt(plan.place);
        if (plan != null && plan.comic && here)
        {
            OpenComic();
        }

        // A dungeon lesson seen from home: the way in is the Descend button.
        bool callDown = plan != null && plan.place == TutorialPlace.Dungeon && IsAt(TutorialPlace.Home);
        if (callDown)
        {
            plan = TutorialSetup.EnterDungeonPlan;
            here = true;
        }

        bool showBar = here && !plan.comic && (!string.IsNullOrEmpty(plan.hintKey) || !string.IsNullOrEmpty(plan.buttonKey));
        if (hintBar != null && hintBar.ActiveSelf != showBar)
        {
            hintBar.SetActive(showBar);
        }

        if (showBar)
        {
            SetText(hintText, string.IsNullOrEmpty(plan.hintKey) ? string.Empty : L10n.Table[plan.hintKey]);
            bool withButton = !string.IsNullOrEmpty(plan.buttonKey);
            hintText.RectTransform.StretchToParent(24, withButton ? 200 : 24, 6, 6);
            if (actionButton != null && actionButton.GameObject.ActiveSelf != withButton)
            {
                actionButton.GameObject.SetActive(withButton);
            }

            if (withButton)
            {
                SetText(actionText, L10n.Table[plan.buttonKey]);
                if (actionSender != null)
                {
                    actionSender.eventName = plan.buttonEvent ?? string.Empty;
                }
            }
        }

        RingButton(here ? plan.pointAtButton : null);
        if (here && plan.pointAtTile)
        {
            EnsurePointer(plan);
        }
        else
        {
            DestroyPointer();
        }

        _ = row;
    }

    // ---- Events ----

    /// <summary>An event a step may wait for: the current step ends if it waits for this one.</summary>
    public bool OnAwaitedEvent(string name, EventArgs args)
    {
        var (row, plan) = Current();
        if (plan == null || !IsAt(plan.place))
        {
            return false;
        }

        if (name == EventNames.EnterFloor)
        {
            PassFloor(args.Int(0));
            return false;
        }

        // A floor turns its entrance over by itself: only a tile the player tapped counts as explored.
        bool tapped = name != EventNames.TileExplored || _tapStep == PlayerManager.Instance.Tutorial;
        if (tapped && Array.IndexOf(plan.awaitedEvents, name) >= 0)
        {
            _ = row;
            TutorialSteps.FinishCurrent();
        }

        return false;
    }

    /// <summary>
    /// A floor was entered: a step waiting for the way down ends once the player is below the step's own floor, and
    /// lessons meant for a floor above are passed over (the player went down before doing them).
    /// </summary>
    private static void PassFloor(int floor)
    {
        while (true)
        {
            var (row, plan) = Current();
            if (row == null || plan == null || plan.place != TutorialPlace.Dungeon)
            {
                return;
            }

            bool waitsForStairs = Array.IndexOf(plan.awaitedEvents, EventNames.EnterFloor) >= 0;
            bool done = waitsForStairs ? floor >= Math.Max(1, row.levelDepth) : row.levelDepth < floor;
            if (!done)
            {
                return;
            }

            TutorialSteps.FinishCurrent();
        }
    }

    /// <summary>"EnterDungeon": while a step belongs to a tutorial world, the way down leads into that world.</summary>
    public bool OnEnterDungeon(EventArgs args)
    {
        if (_redirecting)
        {
            return false;
        }

        var (row, _) = Current();
        if (row == null || row.tutorialLevel < 0)
        {
            return false;
        }

        if (args.Int(0) == row.tutorialLevel && args.Int(1) == row.levelDepth)
        {
            return false;
        }

        _redirecting = true;
        try
        {
            GameEventDispatcher.Instance?.Call(EventNames.EnterDungeon, new EventArgs3Int(row.tutorialLevel, row.levelDepth, 0));
        }
        finally
        {
            _redirecting = false;
        }

        return true;
    }

    /// <summary>"ClickCard" (seen first, never swallowed): the player tapped a tile during this step.</summary>
    public bool OnClickCard(EventArgs args)
    {
        _tapStep = PlayerManager.Instance?.Tutorial ?? -1;
        return false;
    }

    private bool SetPlace(TutorialPlace place)
    {
        _place = place;
        return false;
    }

    // ---- Pieces ----

    private void OpenComic()
    {
        int step = PlayerManager.Instance.Tutorial;
        if (_comicOpenedFor == step)
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui == null)
        {
            return;
        }

        _comicOpenedFor = step;
        if (!ui.HasUI(ComicController.UIName) || ui.DisplayUI(ComicController.UIName) == null)
        {
            // No comic in this build: the step has nothing to show.
            TutorialSteps.FinishCurrent();
        }
    }

    private void EnsurePointer(TutorialStepPlan plan)
    {
        var host = PointerHost;
        if (host != null)
        {
            var creator = host.GetComponent<TutorialObjectCreator>();
            var tile = creator?.controller;
            if (tile != null && !tile.GameObject.IsDestroyed && tile.IsExplorable)
            {
                return;
            }

            DestroyPointer();
        }

        var target = FindExplorableTile();
        if (target == null)
        {
            return;
        }

        _pointerHost = new GameObject(PointerHostName, target.Transform);
        var made = _pointerHost.AddComponent<TutorialObjectCreator>();
        made.controller = target;
        made.parent = target.Transform;
        made.tutorialKey = plan.key;
        made.UpdateTutorial(PlayerManager.Instance?.Tutorial ?? -1);
    }

    private void DestroyPointer()
    {
        if (_pointerHost != null && !_pointerHost.IsDestroyed)
        {
            GameObject.Destroy(_pointerHost);
        }

        _pointerHost = null;
    }

    /// <summary>The face-up, unexplored tile nearest the middle of the floor's tiles.</summary>
    public static TileController FindExplorableTile()
    {
        var scenes = EngineRuntime.Current?.Scenes;
        if (scenes == null)
        {
            return null;
        }

        TileController best = null;
        foreach (var scene in scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy)
                {
                    continue;
                }

                foreach (var tile in root.GetComponentsInChildren<TileController>())
                {
                    if (tile.IsExplorable && (best == null || tile.Y < best.Y || (tile.Y == best.Y && tile.X < best.X)))
                    {
                        best = tile;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Puts a glowing halo around the named on-screen button (it shows round the button's edge), or hides it.</summary>
    private void RingButton(string name)
    {
        if (buttonRing == null)
        {
            return;
        }

        var target = string.IsNullOrEmpty(name) ? null : FindButton(name);
        var screen = target?.ScreenRect ?? UIRect.Empty;
        var canvasRect = buttonRing.RectTransform.ParentRect;
        bool shown = screen.Width > 0 && canvasRect != null && canvasRect.ScreenToLocal(screen.Center, out _);
        if (buttonRing.GameObject.ActiveSelf != shown)
        {
            buttonRing.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        canvasRect.ScreenToLocal(screen.Center, out var center);
        canvasRect.ScreenToLocal(new Vector2(screen.XMax, screen.YMax), out var corner);
        var half = Vector2.Abs(corner - center);
        var size = canvasRect.Size;
        var offset = center + (canvasRect.Pivot - new Vector2(0.5f, 0.5f)) * size;
        float pulse = 1.1f + 0.08f * MathF.Sin(Time.UnscaledTime * MathF.Tau / 1.2f);
        buttonRing.RectTransform.SizeDelta = half * 2 * pulse + new Vector2(140, 140);
        buttonRing.RectTransform.AnchorMin = buttonRing.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        buttonRing.RectTransform.AnchoredPosition = offset;
    }

    private RectTransform _ringTarget;

    /// <summary>The active button of that name on any loaded screen (kept while it stays up).</summary>
    private RectTransform FindButton(string name)
    {
        if (_ringTarget != null && !_ringTarget.GameObject.IsDestroyed && _ringTarget.GameObject.ActiveInHierarchy && _ringTarget.GameObject.Name == name)
        {
            return _ringTarget;
        }

        _ringTarget = null;
        var scenes = EngineRuntime.Current?.Scenes;
        if (scenes == null)
        {
            return null;
        }

        foreach (var scene in scenes.LoadedScenes.Append(scenes.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.ActiveInHierarchy)
                {
                    continue;
                }

                foreach (var button in root.GetComponentsInChildren<Button>())
                {
                    if (button.GameObject.Name == name && button.GameObject.ActiveInHierarchy)
                    {
                        return _ringTarget = button.GetComponent<RectTransform>();
                    }
                }
            }
        }

        return null;
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    private void Add(GameEventDispatcher events, string name, Func<EventArgs, bool> handler, int priority)
    {
        events.Register(name, handler, priority);
        _handlers.Add((name, handler));
    }

    private void BuildHintBar()
    {
        var canvas = UIFactory.CreateCanvas("TutorialCanvas", SortingOrder);
        canvas.Transform.SetParent(Transform, false);
        var frame = UITheme.Frame("TutorialHint", canvas.Transform, new Vector2(860, 84));
        frame.RaycastTarget = false;
        frame.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -96));
        hintText = UITheme.Text("Text", frame.Transform, string.Empty, 26, UITheme.Parchment);
        hintText.RectTransform.StretchToParent(24, 200, 6, 6);
        hintText.ResizeTextForBestFit = true;
        hintText.ResizeTextMinSize = 14;
        hintText.ResizeTextMaxSize = 26;
        actionButton = UITheme.TextButton("Action", frame.Transform, string.Empty, new Vector2(160, 60), null, true, false);
        actionButton.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-14, 0));
        actionText = actionButton.GetComponentInChildren<TextLabel>();
        actionSender = actionButton.GameObject.AddComponent<TutorialEventSender>();
        actionButton.OnClick.AddListener(() => actionSender.SendString(string.Empty));
        buttonRing = UIFactory.CreateImage("ButtonRing", canvas.Transform, new Vector2(100, 100), UITheme.Glow, UITheme.Gold);
        buttonRing.RaycastTarget = false;
        buttonRing.GameObject.SetActive(false);
        hintBar = frame.GameObject;
        hintBar.SetActive(false);
    }
}
