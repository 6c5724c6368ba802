using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Base of the game's panels: fades in when shown, fades out and closes itself through the UI manager,
/// and answers the back key while it is the latest panel.
/// </summary>
public class UIPanel : BehaviourEx
{
    public AnimationPlayer _animator;

    protected int _3dTouchPointerId = -1;
    private bool _closing;
    private bool _escapeRegistered;

    /// <summary>Reads a touch's pressure as a share of its maximum (0..1), or null when the touch is gone.</summary>
    public static Func<int, float?> TouchPressure { get; set; }

    public bool IsClosing => _closing;

    public int TouchPointerId => _3dTouchPointerId;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _3dTouchPointerId = -1;
        _closing = false;
        _animator ??= GetComponent<AnimationPlayer>();
        UIFade.Listen(_animator, OnClipEnded);
        _animator?.Play(UIAnimations.FadeIn);
    }

    protected override void Start()
    {
        base.Start();
        UIFade.ListenToEscape(ref _escapeRegistered, OnEscapeKey);
    }

    public override void Release()
    {
        UIFade.Release(ref _escapeRegistered, OnEscapeKey, _animator, OnClipEnded);

        base.Release();
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_3dTouchPointerId < 0)
        {
            return;
        }

        float? p = TouchPressure?.Invoke(_3dTouchPointerId);
        if (p is not float pressure)
        {
            return;
        }

        pressure = Math.Clamp(pressure, 0f, 1f);
        Transform.LocalScale = new Vector3(pressure, pressure, 1f);
        if (pressure >= 1f)
        {
            _3dTouchPointerId = -1;
        }
    }

    /// <summary>Plays "fadeout"; the panel closes when it ends (at once without an animation).</summary>
    public virtual void Close() => UIFade.Close(ref _closing, _animator, OnCloseAnimationFinished);

    /// <summary>The close animation has ended: the UI manager closes this UI.</summary>
    public virtual void OnCloseAnimationFinished()
    {
        UIFade.CloseUI(GameObject);
    }

    /// <summary>Displays another UI (bound to buttons).</summary>
    public void OpenUI(string uiname) => UIManager.Instance?.DisplayUI(uiname);

    /// <summary>Follows a pressure touch: the panel's scale follows the pressure until it is full.</summary>
    public void Begin3DTouchEffect(int touchId)
    {
        if (!Input.TouchPressureSupported && TouchPressure == null)
        {
            return;
        }

        _3dTouchPointerId = touchId;
    }

    /// <summary>The back key closes the panel and stops there; a hidden panel lets it pass.</summary>
    public virtual bool OnEscapeKey(EventArgs args) =>
        UIFade.CloseOnEscape(GameObject, Close);

    private void OnClipEnded(string clip) => UIFade.ClipEnded(clip, _closing, OnCloseAnimationFinished);
}
