/*
 * Builds the small game that the UI manager tests run in: a SpineFixture for the host, an event
 * dispatcher, and a UIManager whose list holds one template per kind of screen. Tests open screens
 * through Manager or raise events on Events, then move time on with Settle or PressBack and
 * compare OpenNames. The templates are built by delegates and start inactive. Disposing the
 * fixture disposes the SpineFixture beneath it.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.UI;

/// <summary>
/// A headless game with the event bus and a UI manager over a few plain templates: panels with the stock fades,
/// a plain action dialog, an event dialog, an overlapping screen and a screen with no component at all.
/// </summary>
internal sealed class UIFixture : IDisposable
{
    public const string PanelA = "panel_a";
    public const string PanelB = "panel_b";
    public const string Plain = "plain";
    public const string Overlay = "overlay";
    public const string Dialog = "dialog";
    public const string EventDialogName = "event";
    /// <summary>
    /// Has to match the name the manager opens on a CloudDownload event, because the test raises
    /// that event and then looks for this screen.
    /// </summary>
    public const string CloudChoice = "iCloud_Sync_dialog1";

    public UIFixture()
    {
        Spine = new SpineFixture();
        Events = new GameObject("GameEventDispatcher").AddComponent<GameEventDispatcher>();
        var go = new GameObject("UIManager");
        // The manager is added to an inactive object and switched on only after its root and list
        // are filled, so it never becomes active without them.
        go.SetActive(false);
        Manager = go.AddComponent<UIManager>();
        Manager._uiRoot = new GameObject("UIRoot").Transform;
        Manager._uiList = new[]
        {
            Info(PanelA, () => Hidden(PanelA, g => g.AddComponent<UIPanel>(), fades: true)),
            Info(PanelB, () => Hidden(PanelB, g => g.AddComponent<UIPanel>(), fades: true)),
            Info(Plain, () => Hidden(Plain, _ => { })),
            Info(Overlay, () => Hidden(Overlay, g => g.AddComponent<UIPanel>()), overlapped: true),
            Info(Dialog, () => Hidden(Dialog, g => g.AddComponent<RecordingDialog>(), fades: true)),
            Info(EventDialogName, () => Hidden(EventDialogName, g => g.AddComponent<UIEventDialog>(), fades: true)),
            Info(UIManager.QuitDialog, () => Hidden(UIManager.QuitDialog, g => g.AddComponent<UIQuitGame>())),
            Info(UIManager.AskPanel, BuildAsk),
            Info(CloudChoice, () => Hidden(CloudChoice, _ => { })),
        };
        go.SetActive(true);
    }

    public SpineFixture Spine { get; }

    public GameEventDispatcher Events { get; }

    public UIManager Manager { get; }

    public HeadlessHost Host => Spine.Host;

    /// <summary>
    /// Names come in the order of CurrentUIs, which the tests compare as a sequence; the oldest
    /// open screen is first.
    /// </summary>
    public IEnumerable<string> OpenNames => Manager.CurrentUIs.Select(u => u.Name);

    /// <summary>Runs long enough for any fade to finish and destroyed objects to go.</summary>
    public void Settle() => Host.RunFrames(15);

    /// <summary>One frame with the back key pressed.</summary>
    public void PressBack()
    {
        // The second BeginFrame, after the frame has run, ends the press. Without it the frames of
        // a following Settle could see the key again and close another screen.
        Input.State.BeginFrame();
        Input.State.KeysDown.Add(Key.Escape);
        Host.RunFrame();
        Input.State.BeginFrame();
    }

    public void Dispose() => Spine.Dispose();

    /// <summary>
    /// Wraps a builder and not a finished object, so opening one name several times gives separate
    /// objects, as the close-by-name test needs.
    /// </summary>
    private static UIManager.UIInfo Info(string name, Func<GameObject> build, bool overlapped = false) =>
        new(new Prefab(name, build), overlapped);

    /// <summary>
    /// Returns the object still inactive, with any fades added before setup puts the screen's own
    /// component on it. Templates without fades close with no animation to wait for.
    /// </summary>
    private static GameObject Hidden(string name, Action<GameObject> setup, bool fades = false)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (fades)
        {
            UIAnimations.AddFades(go);
        }

        setup(go);
        return go;
    }

    private static GameObject BuildAsk()
    {
        var go = Hidden(UIManager.AskPanel, _ => { });
        // The component is added here and not in the setup delegate because its label and buttons
        // are children that need the finished object as their parent.
        var ask = go.AddComponent<UIAskPanel>();
        ask._content = new GameObject("Content", go.Transform).AddComponent<TextLabel>();
        ask._leftButton = new GameObject("Left", go.Transform).AddComponent<Murkhollow.Engine.UI.Button>();
        ask._rightButton = new GameObject("Right", go.Transform).AddComponent<Murkhollow.Engine.UI.Button>();
        ask._midButton = new GameObject("Mid", go.Transform).AddComponent<Murkhollow.Engine.UI.Button>();
        return go;
    }
}

/// <summary>An action dialog that records what it was asked to show.</summary>
internal sealed class RecordingDialog : ActionDialog
{
    /// <summary>
    /// Static because each dialog is destroyed when it closes while the record must span several of
    /// them. It also carries over between tests, so a test clears it before use.
    /// </summary>
    public static readonly List<string> Shown = new();

    public string Content { get; private set; }

    public override void FormatArguments(string content, EventArgs args)
    {
        Content = content;
        Shown.Add(content);
    }
}
