using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// A card's event dialog: a text, an optional icon and one of two button groups (failure or success). The button
/// pressed, or -1 when it was closed another way, goes to the callback once the close animation has ended.
/// </summary>
public class UIEventDialog : BehaviourEx
{
    public AnimationPlayer _animator;
    public Label _content;
    public Image _icon;
    public GameObject _displayGroup0;
    public GameObject _displayGroup1;

    /// <summary>Where the text starts from the left with and without an icon beside it (optional layout).</summary>
    public RectTransform _contentRect;
    public float _contentLeftWithIcon;
    public float _contentLeftWithoutIcon;

    protected int _clickedButtonID = -1;
    protected Action<int> _callback;
    private bool _closing;
    private bool _escapeRegistered;

    public int ClickedButtonID => _clickedButtonID;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _displayGroup0?.SetActive(false);
        _displayGroup1?.SetActive(false);
        _animator ??= GetComponent<AnimationPlayer>();
        UIFade.Listen(_animator, OnClipEnded);

        UIFade.ListenToEscape(ref _escapeRegistered, OnEscapeKey);
    }

    public override void Release()
    {
        UIFade.Release(ref _escapeRegistered, OnEscapeKey, _animator, OnClipEnded);

        base.Release();
    }

    public void Open(string content, Texture2D texture, bool group0, bool group1, Action<int> callback)
    {
        _displayGroup0?.SetActive(group0);
        _displayGroup1?.SetActive(group1);
        if (_content != null)
        {
            _content.Text = content ?? "";
        }

        if (_icon != null)
        {
            _icon.Sprite = texture != null ? new Sprite(texture.Name, texture) : null;
            _icon.Enabled = texture != null;
        }

        if (_contentRect != null)
        {
            float left = texture != null && _icon != null ? _contentLeftWithIcon : _contentLeftWithoutIcon;
            var pos = _contentRect.AnchoredPosition;
            float right = pos.X + _contentRect.SizeDelta.X;
            _contentRect.AnchoredPosition = new System.Numerics.Vector2(left, pos.Y);
            _contentRect.SizeDelta = new System.Numerics.Vector2(right - left, _contentRect.SizeDelta.Y);
        }

        _clickedButtonID = -1;
        _callback = callback;
        _closing = false;
        _animator?.Play(UIAnimations.FadeIn);
    }

    /// <summary>A button of the dialog: remembers which (when someone waits for it) and closes.</summary>
    public void OnButtonClicked(int idx)
    {
        if (_closing)
        {
            return;
        }

        if (_callback != null)
        {
            _clickedButtonID = idx;
        }

        Close();
    }

    public void Close() => UIFade.Close(ref _closing, _animator, OnCloseAnimationFinished);

    public void OnCloseAnimationFinished()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(_clickedButtonID);
        if (_icon != null)
        {
            _icon.Sprite = null;
        }

        UIFade.CloseUI(GameObject);
    }

    public bool OnEscapeKey(EventArgs args) =>
        UIFade.CloseOnEscape(GameObject, Close);

    private void OnClipEnded(string clip) => UIFade.ClipEnded(clip, _closing, OnCloseAnimationFinished);
}
