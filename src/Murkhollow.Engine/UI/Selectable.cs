/*
 * Gives the UI its pointer-driven widgets: a tinted base, a button, a toggle with its group, and a
 * slider, plus the listener lists they raise. Pointer callbacks set the hover and press flags in
 * Selectable; CurrentState is worked out from those flags and the canvas groups above, and
 * ApplyTint writes the matching colour to the target graphic. Toggle and Slider pass their changes
 * through a private Set, which stores the value and updates the visuals before it raises the
 * event. A toggle that turns on tells its group, which turns the others off through the same Set.
 */
using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>A list of callbacks a widget raises (button clicks, value changes).</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>
    /// Takes out the first equal delegate, so a listener added twice needs two removals; one that
    /// is not in the list is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Runs over a copy, so a listener may add or remove listeners while it runs; one removed
    /// during the round is still called in it. An exception is logged and the remaining listeners
    /// still run.
    /// </summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
            }
        }
    }
}

/// <summary>
/// Follows the same rules as the plain UIEvent, including the copied list and the logged
/// exceptions, and hands each listener the value.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
            }
        }
    }
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Tints of a selectable's target graphic in each state.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// The base of the pointer-driven widgets: an interactable flag (also switched off by canvas groups above),
/// and the hover/press/disabled tint of its target graphic.
/// A non-interactable widget still takes the pointer, so nothing behind it is hit; it just does nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic _targetGraphic;
    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic TargetGraphic
    {
        // The lookup is kept once it finds a graphic. While there is none, each read searches
        // again, so a graphic added later is picked up.
        get => _targetGraphic ??= GameObject?.GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>
    /// Reading this adds a rect transform when the object has none.
    /// </summary>
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>
    /// The order matters: disabled wins over everything, and pressed also needs hover. A press
    /// dragged off the widget therefore shows as normal, and shows as pressed again when the
    /// pointer returns before release.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// Stays true while a press is held outside the widget, unlike the Pressed state.
    /// </summary>
    protected bool IsPressedNow => _pressed;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
        {
            return false;
        }

        // Walks from the widget's own object to the root, so the nearest group decides first. A
        // group that is enabled and interactable with IgnoreParentGroups set ends the walk with
        // true, even if a group further up is switched off. Disabled groups count for nothing.
        for (var t = Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    protected override void Awake() => RectTransform.Of(GameObject);

    /// <summary>
    /// ExecuteEvents skips components that are not enabled, so the exit or up event may not arrive
    /// after this. Clearing both flags here keeps the widget from coming back hovered or pressed.
    /// </summary>
    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyTint();
    }

    /// <summary>
    /// Setting Interactable or Colors, or changing a canvas group above, does not apply the tint
    /// itself; this picks such changes up each frame.
    /// </summary>
    protected override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null)
        {
            return;
        }

        g.Tint = CurrentState switch
        {
            SelectionState.Disabled => Colors.DisabledColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Highlighted => Colors.HighlightedColor,
            _ => Colors.NormalColor,
        };
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressed = true;
            // The pressed state needs hover as well, so this shows it even if no enter event came
            // before the press.
            _hovered = true;
        }

        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared without asking IsInteractable, so a widget switched off in the middle of a press
        // does not stay pressed.
        _pressed = false;
        ApplyTint();
    }
}

/// <summary>Raises <see cref="OnClick"/> when tapped while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>An on/off switch; inside a group at most one is on (exactly one unless the group allows none).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup _group;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup Group
    {
        get => _group;
        // Leaves the old group before joining the new one; null just leaves. A toggle that is
        // already on then turns the others in the new group off.
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // Where the group allows none, the last toggle that is on refuses to go off: the state
        // stays as it is and no event is raised.
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this))
        {
            return;
        }

        // Must be stored before NotifyOn. If A is on and B turns on, the group then counts two, so
        // A passes the guard above and can go off; with the old value A would be the only one on
        // and would refuse.
        _isOn = value;
        if (Graphic != null)
        {
            Graphic.Enabled = value;
        }

        if (value)
        {
            // The others go off here, so their false events come before this toggle's own true
            // event.
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Covers a Graphic assigned after the state was set, since Set touches it only on a change.
    /// </summary>
    protected override void Start()
    {
        if (Graphic != null)
        {
            Graphic.Enabled = _isOn;
        }
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }
}

public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        // A toggle listed twice would count as two in IsOnlyOn, and the last one on could then be
        // switched off.
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    internal void NotifyOn(Toggle on)
    {
        // Works on a copy because switching a toggle off runs its listeners, which may change the
        // group's membership.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing toggles while looping over it
    /// throws, so copy it first if the loop does that.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Lifts the guard in Toggle.Set, which would otherwise keep the last toggle on. The
        // setting is put back after the loop, so listeners called meanwhile see AllowSwitchOff as
        // true.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            t.IsOn = false;
        }

        AllowSwitchOff = allow;
    }
}

/// <summary>
/// The first side named is where MinValue sits.
/// </summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by tapping or dragging along the slider's rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Stretched from the start up to the value (its anchors are set by the slider).</summary>
    public RectTransform FillRect { get; set; }

    /// <summary>Kept at the value (its anchors are set by the slider).</summary>
    public RectTransform HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        // Fits the current value to the new bound without raising the event: with a value of 0.2,
        // raising the minimum to 0.5 moves the value to 0.5 silently. Set the bounds before the
        // value, because 50 given while the maximum is still 1 is cut to 1.
        set
        {
            _min = value;
            Set(_value, false);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, false);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range of almost nothing gives 0 instead of a division by zero. A reversed range works
        // too: minimum 10, maximum 0 and value 7 give -3 / -10 = 0.3.
        get => Math.Abs(_max - _min) < 1e-6f ? 0 : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Value = MathUtil.LerpUnclamped(_min, _max, MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound is above the upper one, so the bounds are sorted
        // first.
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The value can stay the same while a bound has moved, which shifts its normalised
            // place, so the visuals are refreshed even without a change.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>
    /// Canvas y points up, so bottom-to-top is the plain vertical direction and top-to-bottom the
    /// mirrored one.
    /// </summary>
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Moves anchors only; SizeDelta and AnchoredPosition of both rects still add to the result. At
    /// 0.3 the fill spans 0 to 0.3 along the axis, or 0.7 to 1 when reversed. The handle has both
    /// anchors at 0.3 (0.7 when reversed), so its length along the axis is its own SizeDelta.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                Set(ref min, axis, 1 - n);
            }
            else
            {
                Set(ref max, axis, n);
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    protected override void Start() => UpdateVisuals();

    private void UpdateFromPointer(PointerEventData e)
    {
        if (!IsInteractable() || !RectTransform.ScreenToLocal(e.Position, out var local))
        {
            return;
        }

        // The handle's own area is not a dead zone at the ends: the bar's rectangle is the track.
        var r = RectTransform.Rect;
        // Local space starts at the pivot, so subtracting the rectangle's edge gives the distance
        // from the left or bottom. With width 200 and a centred pivot the edge is -100, and a
        // pointer at -40 gives 60 / 200 = 0.3. The small minimum avoids dividing by zero on a flat
        // rectangle.
        float t = Vertical ? (local.Y - r.Y) / MathF.Max(1e-3f, r.Height) : (local.X - r.X) / MathF.Max(1e-3f, r.Width);
        t = MathUtil.Clamp01(t);
        // Goes through Value, so a change made by the pointer raises OnValueChanged.
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base sets the pressed state first; the value then jumps to the pressed point without
        // waiting for a drag.
        base.OnPointerDown(eventData);
        UpdateFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => UpdateFromPointer(eventData);

    /// <summary>
    /// Positions beyond the track are clamped, so a drag past either end holds the value at that
    /// end.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => UpdateFromPointer(eventData);
}
