using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The loading screen of the start-up, before the "game" scene (and with it the loading overlay) exists: a
/// caption and the bundle progress bar over the title hall, and one line a failed bundle ("loading_failed" with
/// the bundle's name and the reason). It goes away with "EndLoading"; while a bundle is missing the game stays
/// here and the lines say why.
/// </summary>
public class StartupLoadingPanel : BehaviourEx
{
    public const int SortingOrder = 490;
    public const float LineHeight = 30f;

    public Slider slider;
    public Transform failureRoot;
    public TextLabel caption;

    private readonly List<(string Name, Func<EventArgs, bool> Handler)> _handlers = new();
    private readonly List<TextLabel> _failures = new();
    private readonly List<string> _reasons = new();
    private LocalizationTable _startupTable;
    private bool _startupTableAsked;

    /// <summary>The failure lines shown, in the order the bundles failed.</summary>
    public IReadOnlyList<TextLabel> Failures => _failures;

    /// <summary>Builds the panel on its own canvas under <paramref name="parent"/>, shown.</summary>
    public static StartupLoadingPanel Create(Transform parent)
    {
        var canvas = UIFactory.CreateCanvas("StartupLoading", SortingOrder);
        var go = canvas.GameObject;
        go.SetActive(false);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        var panel = go.AddComponent<StartupLoadingPanel>();
        var caption = UITheme.Text("Caption", go.Transform, "", 26, UITheme.Parchment);
        caption.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 96));
        caption.RectTransform.SizeDelta = new Vector2(600, 40);

        var slider = UIFactory.CreateSlider("Progress", go.Transform, new Vector2(560, 14), 0, 100, 0);
        slider.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 64));
        slider.Interactable = false;
        if (slider.TargetGraphic is Image handle)
        {
            handle.Enabled = false;
        }

        var track = slider.GetComponent<Image>();
        track.Sprite = UITheme.Bar;
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.15f, 0.12f, 0.1f, 0.9f);
        if (slider.FillRect?.GameObject.GetComponent<Image>() is Image fill)
        {
            fill.Sprite = UITheme.Bar;
            fill.Type = ImageType.Sliced;
            fill.Color = UITheme.Gold;
        }

        var failures = RectTransform.Create("Failures", go.Transform);
        failures.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 140));
        failures.SizeDelta = new Vector2(1100, LineHeight);

        panel.slider = slider;
        panel.failureRoot = failures;
        panel.caption = caption;
        go.SetActive(true);
        return panel;
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _handlers.Clear();
        _handlers.Add((EventNames.AssetBundleLoading, OnAssetBundleLoading));
        _handlers.Add((AssetEvents.AssetBundleFailed, OnAssetBundleFailed));
        _handlers.Add((EventNames.EndLoading, OnEndLoading));
        _handlers.Add((EventNames.LanguageChanged, OnLanguageChanged));
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Register(name, handler, 200);
        }
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        foreach (var (name, handler) in _handlers)
        {
            events?.Unregister(name, handler);
        }

        _handlers.Clear();
        base.Release();
    }

    public bool OnAssetBundleLoading(EventArgs args)
    {
        slider?.SetValueWithoutNotify(Math.Clamp(args.Int(0), 0, 100));
        return false;
    }

    /// <summary>One line a bundle (a retried bundle keeps its line, with the latest reason).</summary>
    public bool OnAssetBundleFailed(EventArgs args)
    {
        string name = args.Str(0);
        string reason = args.Str(2);
        if (string.IsNullOrEmpty(reason))
        {
            reason = args.Str(1);
        }

        string text = FailureText(name, reason);
        int index = _failures.FindIndex(l => l.GameObject.Name == name);
        var line = index < 0 ? null : _failures[index];
        if (line == null && failureRoot != null)
        {
            _reasons.Add(reason);
            line = UITheme.Text(name, failureRoot, text, 20, UITheme.Ember);
            line.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, _failures.Count * LineHeight));
            line.RectTransform.SizeDelta = new Vector2(1100, LineHeight);
            line.GameObject.Name = name;
            _failures.Add(line);
        }

        if (index >= 0)
        {
            _reasons[index] = reason;
        }

        if (line != null)
        {
            SetText(line, text);
        }

        return false;
    }

    public bool OnLanguageChanged(EventArgs args)
    {
        Refresh();
        return false;
    }

    /// <summary>Writes the caption and every failure line again in the current language.</summary>
    public void Refresh()
    {
        SetText(caption, Localize("loading_title"));
        for (int i = 0; i < _failures.Count; i++)
        {
            SetText(_failures[i], FailureText(_failures[i].GameObject.Name, _reasons[i]));
        }
    }

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    public bool OnEndLoading(EventArgs args)
    {
        GameObject.SetActive(false);
        return false;
    }

    /// <summary>The localised failure line: "loading_failed" with the bundle's name and the reason.</summary>
    public string FailureText(string name, string reason)
    {
        string format = Localize("loading_failed");
        if (string.IsNullOrEmpty(format) || format == "loading_failed")
        {
            format = "{0}: {1}";
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, name, reason);
        }
        catch (FormatException)
        {
            return name + ": " + reason;
        }
    }

    /// <summary>
    /// A key's text. The game chooses its language only once the bundles are in; until then the panel reads the
    /// stored (or the system's) language's table on its own, without making it the game's.
    /// </summary>
    public string Localize(string key)
    {
        if (!string.IsNullOrEmpty(L10n.Table.Language))
        {
            return L10n.Table[key];
        }

        if (!_startupTableAsked)
        {
            _startupTableAsked = true;
            string code = PlayerPrefs.GetString(GameConstant.Language, "");
            if (string.IsNullOrEmpty(code))
            {
                code = GameManager.GetLanguageType();
            }

            _startupTable = L10n.TableLoader?.Invoke(code);
        }

        return _startupTable?[key] ?? key;
    }

    private static void SetText(TextLabel label, string text)
    {
        if (label == null)
        {
            return;
        }

        if (EngineRuntime.HasCurrent)
        {
            FontLibrary.Instance.Register(text);
        }

        label.Text = text;
    }
}
