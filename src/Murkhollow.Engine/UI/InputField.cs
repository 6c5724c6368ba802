/*
 * Implements two interactive controls, a one-line text box and a scrollable viewport, driven by
 * event handlers and per-frame hooks. In the text box, all changes of the text go through SetText,
 * which filters, stores, redraws and then notifies, while the focus flag follows the select and
 * deselect callbacks. In the scroll view, drags, wheel steps, glides and position setters go
 * through MoveContent, which converts canvas units to the content parent's units and then clamps.
 * LateUpdate runs the glide, clamps again and reports a changed normalised position.
 */
using System.Numerics;
using System.Text;

namespace Murkhollow.Engine.UI;

/// <summary>
/// IntegerNumber changes which characters are accepted; Password changes only what is displayed, so
/// the stored text and the event arguments stay unmasked.
/// </summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    Password,
}

/// <summary>
/// A one-line text box. Tapping it focuses it; typed characters go in, Backspace removes the last one,
/// Enter or a tap elsewhere ends the edit (<see cref="OnEndEdit"/>). Shows its text through a label and a
/// placeholder graphic while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    private bool _focused;
    /// <summary>
    /// Seconds since focus was gained, in unscaled time; only the fraction matters, for the caret
    /// blink.
    /// </summary>
    private float _caretTime;
    /// <summary>
    /// Seconds Backspace has been down, less 0.05 for each repeat already fired.
    /// </summary>
    private float _backspaceHeld;

    public Label TextComponent { get; set; }

    /// <summary>Shown while the text is empty and the field is not focused.</summary>
    public Graphic Placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// A new type does not re-filter the text already held; it applies from the next SetText on.
    /// </summary>
    public InputContentType ContentType { get; set; }

    public char AsteriskChar { get; set; } = '*';

    /// <summary>
    /// Raised after the text is stored and redrawn, and only if the filtered text differs from the
    /// old one.
    /// </summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>
    /// Raised once for each focus that ends, whether or not the text changed.
    /// </summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>
    /// Filters and redraws like the Text setter; only the event is left out.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Builds the accepted text rune by rune, so a surrogate pair counts as one character. Rejected
    /// characters do not use up the limit: with a limit of 3 and an integer field, "1a2b34" becomes
    /// "123".
    /// </summary>
    private void SetText(string value, bool notify)
    {
        value ??= "";
        var sb = new StringBuilder();
        int count = 0;
        foreach (var rune in value.EnumerateRunes())
        {
            if (CharacterLimit > 0 && count >= CharacterLimit)
            {
                break;
            }

            if (Accepts(rune.Value))
            {
                // An unpaired surrogate is enumerated as U+FFFD, so the stored text holds only
                // whole pairs, which the Backspace code relies on.
                sb.Append(rune.ToString());
                count++;
            }
        }

        string clean = sb.ToString();
        // The comparison uses the filtered text, so typing a rejected character raises no event.
        // It also ends the recursion when a handler writes the same text back.
        if (clean == _text)
        {
            Refresh();
            return;
        }

        _text = clean;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private bool Accepts(int cp)
    {
        // Drops control characters such as tab, line breaks and delete, which keeps the text on
        // one line.
        if (cp < 0x20 || cp == 0x7F)
        {
            return false;
        }

        return ContentType != InputContentType.IntegerNumber || (cp >= '0' && cp <= '9') || cp == '-';
    }

    /// <summary>The text as shown: masked for passwords, with a blinking caret while focused.</summary>
    public string DisplayText
    {
        get
        {
            // Masks per rune, not per char: an emoji stored as two chars shows one asterisk.
            string shown = ContentType == InputContentType.Password ? new string(AsteriskChar, CountRunes(_text)) : _text;
            // Visible for the first half of each second: at 1.3 s the remainder 0.3 shows the
            // caret, at 1.7 s it is hidden.
            bool caret = _focused && (_caretTime % 1f) < 0.5f;
            return caret ? shown + "|" : shown;
        }
    }

    private static int CountRunes(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes())
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Only asks for selection; the focus flag is set in OnSelect. Without a current event system
    /// nothing happens.
    /// </summary>
    public void ActivateInputField() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    public void DeactivateInputField()
    {
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelected == GameObject)
        {
            es.SetSelectedGameObject(null);
        }
        else
        {
            // The selection is elsewhere or there is no event system, so the edit is ended
            // directly; OnDeselect returns at once if the field has no focus.
            OnDeselect();
        }
    }

    public void OnSelect()
    {
        // A field that is not interactable can be selected but gains no focus, so Update ignores
        // typing.
        if (!IsInteractable())
        {
            return;
        }

        _focused = true;
        // Restarts the blink so that the caret is visible straight away.
        _caretTime = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        // This guard keeps OnEndEdit to one call per focus, however many paths lead here.
        if (!_focused)
        {
            return;
        }

        // Cleared before the event, so a handler sees IsFocused as false and a nested deactivation
        // stops at the guard.
        _focused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && !_focused)
        {
            ActivateInputField();
        }
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling the field in mid-edit still ends the edit and raises OnEndEdit.
        if (_focused)
        {
            DeactivateInputField();
        }
    }

    /// <summary>
    /// Handles typed text, then Backspace, then Enter, so characters typed in the same frame as
    /// Enter are part of the text passed to OnEndEdit.
    /// </summary>
    protected override void Update()
    {
        if (!_focused)
        {
            return;
        }

        _caretTime += Time.UnscaledDeltaTime;
        var st = Input.State;
        if (st.TypedText.Count > 0)
        {
            // The frame's characters are joined before filtering, so the two halves of a surrogate
            // pair meet, and the typing raises at most one change event.
            var sb = new StringBuilder(_text);
            foreach (char c in st.TypedText)
            {
                sb.Append(c);
            }

            SetText(sb.ToString(), true);
        }

        bool backspace = Input.GetKeyDown(Key.Backspace);
        if (Input.GetKey(Key.Backspace))
        {
            _backspaceHeld += Time.UnscaledDeltaTime;
            if (_backspaceHeld > 0.5f)
            {
                // Held down: repeat about twenty times a second.
                backspace = true;
                // Falls back below the threshold, so the next repeat waits for another 0.05 s:
                // 0.51 becomes 0.46. At most one character is removed per frame.
                _backspaceHeld -= 0.05f;
            }
        }
        else
        {
            _backspaceHeld = 0;
        }

        if (backspace && _text.Length > 0)
        {
            int cut = _text.Length - 1;
            // Removes both halves of a pair: "a" plus an emoji has length 3, cut goes from 2 to 1,
            // and "a" is left.
            if (cut > 0 && char.IsLowSurrogate(_text[cut]))
            {
                cut--;
            }

            SetText(_text[..cut], true);
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
        }

        // Needed even when the text is unchanged, because the caret blinks with time.
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            // Typed markup must appear literally instead of being read as colour tags.
            TextComponent.SupportRichText = false;
            TextComponent.Text = DisplayText;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0 && !_focused;
        }
    }
}

/// <summary>
/// Clamped pulls the content back to the viewport's edges after each move; Unrestricted turns that
/// off.
/// </summary>
public enum MovementType
{
    Unrestricted,
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the mouse wheel, clipped to the viewport.
/// Normalised positions run from 0 (left / bottom) to 1 (right / top).
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform _viewport;
    /// <summary>
    /// Canvas units per second with y up; fed by drags and used up by the glide in LateUpdate.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// NaN compares unequal to everything, so the first LateUpdate with content raises
    /// OnValueChanged.
    /// </summary>
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform Content { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>The visible area; this object's own rectangle when not set. It clips the content.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Of(GameObject);
        set
        {
            _viewport = value;
            EnsureClip();
        }
    }

    /// <summary>
    /// Gates drags and the wheel only; the normalised position setters move the content regardless.
    /// </summary>
    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>Keeps moving after a drag is let go, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity => _velocity;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    protected override void Awake() => EnsureClip();

    private void EnsureClip()
    {
        var vp = Viewport;
        // An existing mask of either kind is kept, so repeated calls add nothing.
        if (vp != null && vp.GameObject.GetComponent<RectMask2D>() == null && vp.GameObject.GetComponent<Mask>() == null)
        {
            vp.GameObject.AddComponent<RectMask2D>();
        }
    }

    private UIRect ViewRect => Viewport.CanvasRect;

    private UIRect ContentRect => Content.CanvasRect;

    /// <summary>
    /// Screen pixels per canvas unit, used to turn pointer movement into canvas units; 1 when no
    /// canvas transform is available.
    /// </summary>
    private float CanvasScale
    {
        get
        {
            var c = Viewport.RootCanvas;
            return c != null && c.TryGetCanvasToScreen(out var m) ? MathF.Abs(m.ScaleX) : 1f;
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            var v = ViewRect;
            var c = ContentRect;
            float range = c.Width - v.Width;
            // Content 300 wide in a view of 100 has a range of 200; shifted 50 to the left it
            // reads 0.25. Content that fits has no range to divide by, so the answer is just 0 or
            // 1.
            return range <= 0.001f ? (v.X > c.X ? 1 : 0) : MathUtil.Clamp01((v.X - c.X) / range);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var v = ViewRect;
            var c = ContentRect;
            float range = MathF.Max(0, c.Width - v.Width);
            // The inverse of the getter: 0.25 of a range of 200 puts the content's left edge 50
            // left of the view's. With no range the left edges meet.
            float wantX = v.X - MathUtil.Clamp01(value) * range;
            MoveContent(new Vector2(wantX - c.X, 0));
        }
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            var v = ViewRect;
            var c = ContentRect;
            float range = c.Height - v.Height;
            // Measured from the top edges, so 1 is the top: with a range of 300 and the content's
            // top 75 above the view's, the result is 0.75.
            return range <= 0.001f ? (c.YMax > v.YMax ? 0 : 1) : MathUtil.Clamp01(1 - (c.YMax - v.YMax) / range);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var v = ViewRect;
            var c = ContentRect;
            float range = MathF.Max(0, c.Height - v.Height);
            float wantTop = v.YMax + (1 - MathUtil.Clamp01(value)) * range;
            MoveContent(new Vector2(0, wantTop - c.YMax));
        }
    }

    /// <summary>Moves the content by canvas units, then keeps it inside the limits.</summary>
    private void MoveContent(Vector2 canvasDelta)
    {
        if (Content == null)
        {
            return;
        }

        // AnchoredPosition is in the parent's units: a canvas move of 30 under a scale of 2 adds
        // 15. A zero scale is replaced by 1 to avoid dividing by zero.
        var parentScale = Content.ParentRect?.GetLocalToCanvas() ?? UIAffine.Identity;
        float sx = parentScale.ScaleX == 0 ? 1 : parentScale.ScaleX;
        float sy = parentScale.ScaleY == 0 ? 1 : parentScale.ScaleY;
        Content.AnchoredPosition += new Vector2(canvasDelta.X / sx, canvasDelta.Y / sy);
        Clamp();
    }

    /// <summary>How far the content must move (canvas units) to sit inside the limits.</summary>
    private Vector2 ClampOffset()
    {
        var v = ViewRect;
        var c = ContentRect;
        var d = Vector2.Zero;
        // Content that fits is pinned to the left. Wider content can leave a gap on one side only,
        // so the branches exclude each other.
        if (c.Width <= v.Width)
        {
            d.X = v.X - c.X;
        }
        else if (c.X > v.X)
        {
            d.X = v.X - c.X;
        }
        else if (c.XMax < v.XMax)
        {
            d.X = v.XMax - c.XMax;
        }

        // Content that fits is pinned to the top. Otherwise a gap is closed: a view from 0 to 100
        // with content from -50 to 90 gives an offset of 10.
        if (c.Height <= v.Height)
        {
            d.Y = v.YMax - c.YMax;
        }
        else if (c.YMax < v.YMax)
        {
            d.Y = v.YMax - c.YMax;
        }
        else if (c.Y > v.Y)
        {
            d.Y = v.Y - c.Y;
        }

        return d;
    }

    private void Clamp()
    {
        if (MovementType != MovementType.Clamped || Content == null)
        {
            return;
        }

        var d = ClampOffset();
        if (d != Vector2.Zero)
        {
            var parentScale = Content.ParentRect?.GetLocalToCanvas() ?? UIAffine.Identity;
            float sx = parentScale.ScaleX == 0 ? 1 : parentScale.ScaleX;
            float sy = parentScale.ScaleY == 0 ? 1 : parentScale.ScaleY;
            Content.AnchoredPosition += new Vector2(d.X / sx, d.Y / sy);
            // Hitting a limit stops the glide on that axis only; the other axis keeps its speed.
            if (d.X != 0)
            {
                _velocity.X = 0;
            }

            if (d.Y != 0)
            {
                _velocity.Y = 0;
            }
        }
    }

    private Vector2 Allowed(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        // Grabbing the content stops a running glide.
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        float s = CanvasScale;
        // The pointer's y delta is negated because canvas y runs upwards.
        var delta = Allowed(new Vector2(eventData.Delta.X / s, -eventData.Delta.Y / s));
        MoveContent(delta);
        // The 1 ms floor prevents a division by zero in a frame without elapsed time.
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        // Averages old and new speed to smooth out jitter: from rest, 10 units in 0.02 s gives
        // 250, and the same again 375.
        _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
    }

    /// <summary>
    /// Leaves the velocity alone, as the glide starts from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.ScrollDelta;
        // A wheel on a sideways-only list scrolls it sideways.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        MoveContent(Allowed(move) * ScrollSensitivity);
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        if (!_dragging && Inertia && _velocity != Vector2.Zero)
        {
            float dt = Time.UnscaledDeltaTime;
            // The power of dt makes the slowdown independent of frame rate: two half-second steps
            // slow it as much as one full second.
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.Length() < 1f)
            {
                _velocity = Vector2.Zero;
            }

            MoveContent(_velocity * dt);
        }
        else
        {
            // Also clamps without a glide, since the content or viewport may have been resized.
            Clamp();
        }

        // Comparing here also reports changes made through the setters or by resizing, at most
        // once per LateUpdate.
        var n = NormalizedPosition;
        if (n != _lastNormalized)
        {
            _lastNormalized = n;
            OnValueChanged.Invoke(n);
        }
    }
}
