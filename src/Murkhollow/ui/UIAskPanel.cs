using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The generic question: a text and either a left and a right button, or one middle button.</summary>
public class UIAskPanel : UIPanel
{
    public Label _content;
    public Button _leftButton;
    public Button _rightButton;
    public Button _midButton;
    public Label _leftLabel;
    public Label _rightLabel;
    public Label _midLabel;

    private Action _leftCall;
    private Action _rightCall;
    private Action _midCall;

    public void IniAskShow(string content, string left, string right, Action leftCall, Action rightCall)
    {
        SetText(_content, content);
        SetText(_leftLabel, left);
        SetText(_rightLabel, right);
        _leftCall = leftCall;
        _rightCall = rightCall;
        _midCall = null;
        Show(_leftButton, true);
        Show(_rightButton, true);
        Show(_midButton, false);
    }

    public void IniAskShow(string content, string mid, Action midCall)
    {
        SetText(_content, content);
        SetText(_midLabel, mid);
        _midCall = midCall;
        _leftCall = null;
        _rightCall = null;
        Show(_leftButton, false);
        Show(_rightButton, false);
        Show(_midButton, true);
    }

    /// <summary>Runs the left action, then closes.</summary>
    public void ClickLeft()
    {
        _leftCall?.Invoke();
        CloseAsk();
    }

    /// <summary>Closes, then runs the right action.</summary>
    public void ClickRight()
    {
        var call = _rightCall;
        CloseAsk();
        call?.Invoke();
    }

    /// <summary>Runs the middle action, then closes.</summary>
    public void ClickMid()
    {
        _midCall?.Invoke();
        CloseAsk();
    }

    public void ClickClose() => CloseAsk();

    private void CloseAsk()
    {
        var manager = UIManager.Instance;
        if (manager != null && manager.CurrentUIs.Contains(GameObject))
        {
            manager.CloseUI(GameObject);
        }
        else
        {
            manager?.CloseUI(UIManager.AskPanel);
        }
    }

    private static void SetText(Label label, string text)
    {
        if (label != null)
        {
            // Texts are localisation keys; anything else (a key the table lacks) shows as given.
            label.Text = string.IsNullOrEmpty(text) ? "" : L10n.Table[text];
        }
    }

    private static void Show(Button button, bool show) => button?.GameObject.SetActive(show);
}
