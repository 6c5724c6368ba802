/*
 * Provides four independent UI components that change over time and share no state. The scroller
 * and the counting bar advance in LocalUpdate, the typewriter runs as a coroutine, and the number
 * effect hands its motion to an animation player. Where Init is overridden it puts the component
 * back into its starting state, and the work then begins by itself or through calls such as
 * SetValue, StartPlay or BeginEffect.
 */
using System.Collections;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>Scrolls its view on its own (wrapping round) until the player drags it, and again after.</summary>
public class UIAutoScrollRect : BehaviourEx, IBeginDragHandler, IEndDragHandler
{
    public ScrollRect scrollView;
    /// <summary>
    /// Divided by the viewport's size, not the content's: at 30, a viewport 300 wide runs through
    /// the whole scroll range in ten seconds, however long the content is.
    /// </summary>
    public float autoScrollSpeed = 30f;

    protected bool _autoScrolling;

    public bool AutoScrolling => _autoScrolling;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        scrollView ??= GetComponent<ScrollRect>();
        _autoScrolling = true;
    }

    public void OnBeginDrag(PointerEventData eventData) => _autoScrolling = false;

    public void OnEndDrag(PointerEventData eventData) => _autoScrolling = true;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (!_autoScrolling || scrollView == null)
        {
            return;
        }

        // Falls back to the scroll view's own size without a viewport. The checks for a positive
        // size below avoid dividing by zero.
        var size = scrollView.Viewport != null ? scrollView.Viewport.Size : scrollView.RectTransform.Size;
        if (scrollView.Horizontal && size.X > 0)
        {
            scrollView.HorizontalNormalizedPosition = Wrap(scrollView.HorizontalNormalizedPosition + autoScrollSpeed * deltaTime / size.X);
        }

        if (scrollView.Vertical && size.Y > 0)
        {
            scrollView.VerticalNormalizedPosition = Wrap(scrollView.VerticalNormalizedPosition + autoScrollSpeed * deltaTime / size.Y);
        }
    }

    /// <summary>
    /// Corrects by one range at most, so a single step has to stay below 1: 1.03 becomes 0.03,
    /// while exactly 0 or 1 is left alone.
    /// </summary>
    private static float Wrap(float v)
    {
        if (v < 0f)
        {
            v += 1f;
        }
        else if (v > 1f)
        {
            v -= 1f;
        }

        return v;
    }
}

/// <summary>A bar and a number that walk one unit at a time toward the value they are given.</summary>
public class UISliderAnimation : BehaviourEx
{
    public Slider slider;
    public Label label;
    /// <summary>
    /// Seconds per unit, so a long way takes proportionally longer: 50 units need about five
    /// seconds at 0.1.
    /// </summary>
    public float updateTime = 0.1f;
    /// <summary>
    /// The target; cur is the number on display, and the walk goes on until the two are equal.
    /// </summary>
    public int value;
    public int cur;
    public float timer;

    public int Value => value;

    public int Shown => cur;

    public void SetMax(int max)
    {
        if (slider != null)
        {
            slider.MaxValue = max;
        }
    }

    /// <summary>Jumps to <paramref name="v"/> at once.</summary>
    public void Reset(int v)
    {
        value = v;
        cur = v;
        timer = 0f;
        Show();
    }

    /// <summary>Aims at <paramref name="v"/>; the first step comes on the next frame.</summary>
    public void SetValue(int v)
    {
        value = v;
        // A full timer makes the next update step at once instead of waiting out an interval.
        timer = updateTime;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (cur == value)
        {
            return;
        }

        timer += deltaTime;
        if (timer >= updateTime)
        {
            // Moves one unit up or down, at most once per update. Time beyond the interval is
            // dropped by the reset below, so a slow frame doesn't cause a jump.
            cur += Math.Sign(value - cur);
            Show();
            timer = 0f;
        }
    }

    private void Show()
    {
        // Set without notifying, so the animation doesn't set off the slider's change listeners.
        slider?.SetValueWithoutNotify(cur);
        if (label != null)
        {
            label.Text = cur.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Types a text into its label one unit at a time.</summary>
public class UITextTypeWriter : BehaviourEx
{
    public float delay;
    /// <summary>
    /// Used as the seconds between letters, so 0.05 gives about twenty letters a second.
    /// </summary>
    public float letterPerSec = 0.05f;
    public bool autoStart;

    protected Label _text;
    private Coroutine _typing;

    public bool IsTyping => _typing != null;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _text = GetComponent<Label>();
    }

    protected override void Start()
    {
        base.Start();
        if (autoStart && _text != null)
        {
            // The label's own text is passed on as an argument before Type blanks the label.
            StartPlay(_text.Text, null);
        }
    }

    public void StartPlay(string text, Action callback)
    {
        // A new text replaces one still being typed, whose callback is then not called.
        if (_typing != null)
        {
            StopCoroutine(_typing);
            _typing = null;
        }

        _typing = StartCoroutine(Type(text ?? "", callback));
    }

    private IEnumerator Type(string text, Action callback)
    {
        _text ??= GetComponent<Label>();
        if (_text != null)
        {
            _text.Text = "";
        }

        // Due times are counted from the start, so waiting whole frames does not add up to a drift.
        float elapsed = 0f;
        float due = delay;
        // Runs one pass beyond the last letter, so the callback comes one interval after it.
        // Several letters can appear in one frame: with no delay, 0.05 per letter and a frame of
        // 0.12, the second and third come together.
        for (int i = 0; i <= text.Length; i++)
        {
            while (elapsed < due)
            {
                yield return null;
                elapsed += Engine.Time.DeltaTime;
            }

            if (i == text.Length)
            {
                break;
            }

            if (_text != null)
            {
                _text.Text = text.Substring(0, i + 1);
            }

            due += letterPerSec;
        }

        // Cleared before the callback, so that a callback starting another text doesn't stop the
        // coroutine it is running in.
        _typing = null;
        callback?.Invoke();
    }
}

/// <summary>A number that floats up (gains) or down (losses) from an anchor and fades.</summary>
public class UINumberChangeEffect : BehaviourEx
{
    public AnimationPlayer _animator;
    public Label _label;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Undoes what an earlier run may have left: rotation, scale and the old number. The
        // animator stays disabled until BeginEffect.
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        _animator ??= GetComponent<AnimationPlayer>();
        if (_animator != null)
        {
            _animator.Enabled = false;
        }

        if (_label != null)
        {
            _label.Text = "";
        }
    }

    public void BeginEffect(int number, Transform parent, Transform anchor)
    {
        // Parented first, because the anchored position set below is relative to the parent.
        Transform.SetParent(parent, false);
        var rt = GetComponent<RectTransform>();
        var anchorRect = anchor?.GameObject.GetComponent<RectTransform>();
        if (rt != null && anchorRect != null)
        {
            // Copied without conversion, so it matches the anchor's place when both have the same
            // parent and anchor settings. Otherwise the world position is used, and a null anchor
            // leaves the position as it is.
            rt.AnchoredPosition = anchorRect.AnchoredPosition;
        }
        else if (anchor != null)
        {
            Transform.Position = anchor.Position;
        }

        if (_animator != null)
        {
            _animator.Enabled = true;
        }

        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Zero counts as a gain and shows as "+0". A negative number already brings its own minus
        // sign.
        if (number < 0)
        {
            SetLabel(text);
            _animator?.Play(UIAnimations.GoDown);
        }
        else
        {
            SetLabel("+" + text);
            _animator?.Play(UIAnimations.GoUp);
        }
    }

    private void SetLabel(string text)
    {
        if (_label != null)
        {
            _label.Text = text;
        }
    }
}
