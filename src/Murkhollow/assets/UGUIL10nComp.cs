using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Puts a key's text on the label beside it, and again whenever the language changes. With
/// <see cref="_autoRefresh"/> off the key's text is a format filled with the values given to <see cref="SetText"/>.
/// </summary>
public class UGUIL10nComp : BehaviourEx
{
    public string _key = "";
    public bool _autoRefresh = true;
    public Label _text;
    private string[] _params = Array.Empty<string>();

    /// <summary>The label; the one on the same object when none was set.</summary>
    public Label TextComp => _text ??= GameObject.GetComponent<Label>();

    public string Key => _key;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (_autoRefresh)
        {
            Refresh();
        }

        GameEventDispatcher.Instance?.Register(AssetEvents.LanguageChanged, OnLanguageChanged, 200);
    }

    public override void Release()
    {
        GameEventDispatcher.Instance?.Unregister(AssetEvents.LanguageChanged, OnLanguageChanged);
        base.Release();
    }

    public void SetKey(string key) => _key = key ?? "";

    public void SetText(params object[] values)
    {
        _params = values == null
            ? Array.Empty<string>()
            : values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "").ToArray();
        Refresh();
    }

    public void Refresh()
    {
        var label = TextComp;
        if (label == null)
        {
            return;
        }

        string text = L10n.Table[_key];
        if (_autoRefresh)
        {
            label.Text = text;
            return;
        }

        try
        {
            label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, _params);
        }
        catch (FormatException)
        {
            Log.Error("text of {0} needs more values than the {1} given", _key, _params.Length);
            label.Text = text;
        }
    }

    public bool OnLanguageChanged(EventArgs args)
    {
        Refresh();
        return false;
    }
}
