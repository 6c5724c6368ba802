using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>
/// Turns this frame's pointer input into widget events. Each frame (before the components' updates) it finds the
/// top-most graphic under the pointer over every canvas (screen canvases above world ones, higher sorting order
/// above lower, and within a canvas the last one drawn), then sends enter/exit, down, up, click, drag and scroll
/// to the handlers on that object or the nearest parent that has them.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private readonly PointerEventData _data = new();
    private Vector2 _lastPosition;
    private bool _hasLast;
    private bool _eligibleForClick;
    private GameObject _lastClicked;
    private float _lastClickTime = -10f;
    private GameObject _selected;

    public int Order => -100;

    /// <summary>The event system of the running engine, or null when the UI is not installed.</summary>
    public static EventSystem Current => EngineRuntime.HasCurrent ? EngineRuntime.Current.GetSystem<EventSystem>() : null;

    /// <summary>True when the pointer is over a widget that takes it; game code skips its own picking then.</summary>
    public static bool IsPointerOverUI => Current?.PointerOverUI ?? false;

    public bool PointerOverUI { get; private set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move with the button held before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds between two clicks that still count as one double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    public PointerEventData PointerData => _data;

    /// <summary>The selected object (a focused input field), or null.</summary>
    public GameObject CurrentSelected => _selected != null && !_selected.IsDestroyed ? _selected : null;

    public void SetSelectedGameObject(GameObject go)
    {
        if (go == _selected)
        {
            return;
        }

        var old = _selected;
        _selected = go;
        if (old != null)
        {
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect());
        }

        if (go != null)
        {
            ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect());
        }
    }

    /// <summary>The object of the top-most graphic under a window pixel, or null.</summary>
    public static GameObject Raycast(Vector2 screen)
    {
        var canvases = CanvasRegistry.Current.InDrawOrder();
        var visitor = new HitVisitor(screen);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            visitor.Best = null;
            UITraversal.Walk(canvases[i], visitor);
            if (visitor.Best != null)
            {
                return visitor.Best.GameObject;
            }
        }

        return null;
    }

    public void PreUpdate(EngineRuntime runtime)
    {
        if (Enabled)
        {
            Process(runtime.Time.UnscaledDeltaTime, runtime.Time.UnscaledTime);
        }
    }

    public void PostUpdate(EngineRuntime runtime)
    {
    }

    private void Process(float dt, float now)
    {
        var st = Input.State;
        var pos = st.PointerPosition;
        _data.PointerId = 0;
        _data.Delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _data.Position = pos;
        _data.ScrollDelta = Vector2.Zero;
        _lastPosition = pos;
        _hasLast = true;

        var hit = Raycast(pos);
        _data.PointerCurrentRaycast = hit;
        PointerOverUI = hit != null;

        if (st.PointerDown)
        {
            Press(hit, pos, now);
        }
        else if (_data.IsPressed)
        {
            _data.HoldTime += dt;
        }

        UpdateHover(hit);

        if (_data.IsPressed && Alive(_data.PointerDrag))
        {
            ProcessDrag(pos);
        }

        if (st.PointerUp && _data.IsPressed)
        {
            Release(hit, now);
        }
        else if (_data.IsPressed && !st.PointerHeld && !st.PointerDown)
        {
            // The button was let go without an up event (focus lost): end the press quietly.
            Release(null, now);
        }

        if (st.Wheel != 0)
        {
            _data.ScrollDelta = new Vector2(0, st.Wheel);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_data));
        }
    }

    private static bool Alive(GameObject go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    private void Press(GameObject hit, Vector2 pos, float now)
    {
        _data.Used = false;
        _data.IsPressed = true;
        _data.Dragging = false;
        _data.HoldTime = 0;
        _data.PressPosition = pos;
        _data.RawPointerPress = hit;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != CurrentSelected)
        {
            SetSelectedGameObject(selectable);
        }

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(_data))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        _data.ClickCount = press != null && press == _lastClicked && now - _lastClickTime < MultiClickTime ? _data.ClickCount + 1 : 1;
        _data.PointerPress = press;
        _data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        _eligibleForClick = true;
    }

    private void ProcessDrag(Vector2 pos)
    {
        if (!_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _data.Dragging = true;
            ExecuteEvents.Execute<IBeginDragHandler>(_data.PointerDrag, h => h.OnBeginDrag(_data));
            if (_data.PointerDrag != _data.PointerPress)
            {
                // Something else drags (a scroll view around a button): the press is over, no click follows.
                ExecuteEvents.Execute<IPointerUpHandler>(_data.PointerPress, h => h.OnPointerUp(_data));
                _eligibleForClick = false;
                _data.PointerPress = null;
            }
        }

        if (_data.Dragging && _data.Delta != Vector2.Zero)
        {
            ExecuteEvents.Execute<IDragHandler>(_data.PointerDrag, h => h.OnDrag(_data));
        }
    }

    private void Release(GameObject hit, float now)
    {
        var press = _data.PointerPress;
        ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press != null && press == clickHandler && _eligibleForClick)
        {
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_data));
            _lastClicked = press;
            _lastClickTime = now;
        }

        if (_data.Dragging)
        {
            if (hit != null)
            {
                ExecuteEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(_data));
            }

            ExecuteEvents.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        }

        _data.IsPressed = false;
        _data.Dragging = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.RawPointerPress = null;
        _data.HoldTime = 0;
        _eligibleForClick = false;
    }

    private void UpdateHover(GameObject hit)
    {
        var old = _data.PointerEnter;
        if (old == hit)
        {
            return;
        }

        var oldChain = Chain(old);
        var newChain = Chain(hit);
        _data.PointerEnter = hit;
        foreach (var go in oldChain)
        {
            if (!newChain.Contains(go))
            {
                ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(_data));
            }
        }

        foreach (var go in newChain)
        {
            if (!oldChain.Contains(go))
            {
                ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(_data));
            }
        }
    }

    private static List<GameObject> Chain(GameObject go)
    {
        var list = new List<GameObject>();
        for (var t = go?.Transform; t != null && !go.IsDestroyed; t = t.Parent)
        {
            list.Add(t.GameObject);
        }

        return list;
    }

    private sealed class HitVisitor : IUIVisitor
    {
        private readonly Vector2 _point;

        public HitVisitor(Vector2 point)
        {
            _point = point;
        }

        public Graphic Best;

        public void Visit(Graphic graphic, in UIPaintArgs args)
        {
            if (graphic.RaycastTarget && args.BlocksRaycasts && args.ScreenRect.Contains(_point) && args.Clip.Contains(_point)
                && graphic.IsRaycastLocationValid(_point, args))
            {
                Best = graphic;
            }
        }

        public void PushClip(UIRect clip)
        {
        }

        public void PopClip()
        {
        }
    }
}
