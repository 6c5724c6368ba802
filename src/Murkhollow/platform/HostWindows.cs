/*
 * Builds the host's small modal windows in code, all parented to one shared canvas that is made
 * again when it has gone. Each window class has a static Open that calls HostWindows.Window, adds
 * itself as a component to the returned root and then wires its controls. Since the component sits
 * on the root, destroying its own GameObject removes the dim, the panel and the controls together.
 * Windows that report back hold the callback in _done, clear it, destroy themselves and only then
 * call it, so one window answers at most once.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The host's own windows (sign-in, test-store purchase, sandbox advertisement, share sheet), drawn above every
/// game screen on a canvas of their own that survives scene loads.
/// </summary>
public static class HostWindows
{
    public const string CanvasName = "HostWindows";
    public const int SortingOrder = 30000;

    /// <summary>
    /// May still point at a destroyed canvas, so read it through the Canvas property, which checks
    /// it first.
    /// </summary>
    private static Canvas __canvas;

    /// <summary>The top-most canvas, made on first use.</summary>
    public static Canvas Canvas
    {
        get
        {
            // The null test has to come first because the other tests read members of the canvas.
            // Any one of them being true leads to a fresh canvas, so a caller does not get one
            // that is already destroyed.
            if (__canvas == null || __canvas.IsDestroyed || __canvas.GameObject.IsDestroyed || !Singleton.IsAlive(__canvas))
            {
                __canvas = UIFactory.CreateCanvas(CanvasName, SortingOrder);
                GameObject.DontDestroyOnLoad(__canvas.GameObject);
            }

            return __canvas;
        }
    }

    /// <summary>A window: a dim over the screen, a framed panel with a title and a body text.</summary>
    public static (RectTransform Root, RectTransform Panel, Label Body) Window(string name, string title, string body, Vector2 size)
    {
        var root = RectTransform.Create(name, Canvas.Transform);
        root.StretchToParent();
        var dim = UIFactory.CreateImage("Dim", root, Vector2.Zero, null, new Color(0, 0, 0, 0.7f));
        dim.RectTransform.StretchToParent();
        var panel = UIFactory.CreateImage("Panel", root, size, null, new Color(0.1f, 0.1f, 0.12f, 0.98f)).RectTransform;
        var heading = UIFactory.CreateLabel("Title", panel, title, 30, TextAnchor.UpperCenter);
        heading.RectTransform.StretchToParent(20, 20, 16, 16);
        heading.Color = new Color(0.95f, 0.85f, 0.55f);
        var text = UIFactory.CreateLabel("Body", panel, body, 22, TextAnchor.UpperCenter);
        // The insets keep the body clear of the title above and the buttons below: a button starts
        // 24 from the bottom and is 54 high, so it ends at 78, inside the 90 left free.
        text.RectTransform.StretchToParent(30, 30, 64, 90);
        text.Color = Color.White;
        return (root, panel, text);
    }

    /// <summary>A button along the bottom of a panel, <paramref name="x"/> from its centre.</summary>
    public static Button AddButton(RectTransform panel, string name, string caption, float x, Action onClick)
    {
        // With a fixed width of 200, neighbours need x values more than 200 apart: -110 and 110
        // leave a gap of 20.
        var button = UIFactory.CreateButton(name, panel, caption, new Vector2(200, 54), null, onClick);
        button.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(x, 24));
        return button;
    }

    /// <summary>A text field at a height from the top of a panel.</summary>
    public static InputField AddField(RectTransform panel, string name, string placeholder, float top, InputContentType type)
    {
        var field = UIFactory.CreateInputField(name, panel, new Vector2(360, 48), placeholder);
        // Upwards is positive, so a distance from the top is negated: a top of 80 becomes an
        // offset of -80.
        field.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -top));
        field.ContentType = type;
        // A default for short entries; a caller that needs more raises it afterwards, as the cloud
        // folder window does.
        field.CharacterLimit = 64;
        return field;
    }
}

/// <summary>The host's sign-in window: name and password; the account is made the first time a name is used.</summary>
public sealed class HostSignInWindow : Behaviour
{
    public InputField nameField;
    public InputField passwordField;
    public Label message;

    private LocalAccounts _accounts;
    private Action<bool> _done;

    /// <summary>
    /// Calls done with true after a sign-in or a new account and with false on Cancel. A refused
    /// attempt keeps the window open and does not call it.
    /// </summary>
    public static HostSignInWindow Open(LocalAccounts accounts, Action<bool> done)
    {
        var (root, panel, body) = HostWindows.Window("HostSignIn", "Sign in", "", new Vector2(520, 380));
        var w = root.GameObject.AddComponent<HostSignInWindow>();
        w._accounts = accounts;
        w._done = done;
        w.nameField = HostWindows.AddField(panel, "Name", "Player name", 80, InputContentType.Standard);
        w.passwordField = HostWindows.AddField(panel, "Password", "Password", 144, InputContentType.Password);
        // The password field ends at 144 + 48 = 192 from the top, so the body moves down to 210
        // and serves as the message line.
        body.RectTransform.StretchToParent(30, 30, 210, 90);
        w.message = body;
        w.message.Text = "A new name makes a new local account.";
        // A lambda is needed because Submit returns a result, while the button takes an Action;
        // Cancel returns nothing and can be passed directly.
        HostWindows.AddButton(panel, "SignIn", "Sign in", -110, () => w.Submit());
        HostWindows.AddButton(panel, "Cancel", "Cancel", 110, w.Cancel);
        return w;
    }

    public SignInResult Submit() => Submit(nameField.Text, passwordField.Text);

    public SignInResult Submit(string name, string password)
    {
        var result = _accounts.SignIn(name, password);
        switch (result)
        {
            case SignInResult.SignedIn:
            case SignInResult.Created:
                // The accounts object has already set its SignedIn name here, so the callback can
                // read it.
                Finish(true);
                break;
            case SignInResult.WrongPassword:
                // Only the password is emptied; the name stays for the next try.
                passwordField?.SetTextWithoutNotify("");
                message.Text = "That name and password do not match.";
                break;
            case SignInResult.Waiting:
                // Rounded up, so 1.2 seconds left reads as 2 and the player is not told to come
                // back too early.
                message.Text = $"Too many tries. Wait {Math.Ceiling(_accounts.WaitSeconds)} s.";
                break;
            default:
                message.Text = $"Give a name (up to {LocalAccounts.MaxNameLength} letters) and a password of {LocalAccounts.MinPasswordLength} or more characters.";
                break;
        }

        return result;
    }

    public void Cancel() => Finish(false);

    /// <summary>
    /// The callback is taken out of the field before it runs, so a second click, or a callback that
    /// closes the window again, finds null and reports nothing.
    /// </summary>
    private void Finish(bool signedIn)
    {
        var done = _done;
        _done = null;
        GameObject.Destroy(GameObject);
        done?.Invoke(signedIn);
    }
}

/// <summary>The test store's purchase window: no money is taken; Pay or Cancel.</summary>
public sealed class HostPurchaseWindow : Behaviour
{
    private Action<bool> _done;

    public string Product { get; private set; }

    /// <summary>
    /// The window only asks: done gets true for Pay and false for Cancel, and acting on the answer
    /// is left to the caller.
    /// </summary>
    public static HostPurchaseWindow Open(string product, Action<bool> done)
    {
        var (root, panel, _) = HostWindows.Window("HostPurchase", "Test store",
            $"Product: {product}\n\nThis is a test store. No money is taken.", new Vector2(560, 320));
        var w = root.GameObject.AddComponent<HostPurchaseWindow>();
        w.Product = product;
        w._done = done;
        HostWindows.AddButton(panel, "Pay", "Pay", -110, w.Pay);
        HostWindows.AddButton(panel, "Cancel", "Cancel", 110, w.Cancel);
        return w;
    }

    public void Pay() => Finish(true);

    public void Cancel() => Finish(false);

    private void Finish(bool paid)
    {
        var done = _done;
        _done = null;
        GameObject.Destroy(GameObject);
        done?.Invoke(paid);
    }
}

/// <summary>The sandbox advertisement: a few seconds of a placeholder, then a completed view.</summary>
public sealed class HostAdOverlay : Behaviour
{
    /// <summary>
    /// Open does not apply this by itself; the caller passes the length it wants.
    /// </summary>
    public const float DefaultSeconds = 3f;

    private Label _body;
    /// <summary>
    /// Counts down in Update and can end slightly below zero on the last frame.
    /// </summary>
    private float _left;
    private Action _done;

    public float SecondsLeft => _left;

    /// <summary>
    /// There is no button, so the countdown is the only way this class ends the view. With zero or
    /// negative seconds it ends on the first Update.
    /// </summary>
    public static HostAdOverlay Open(float seconds, Action done)
    {
        var (root, _, body) = HostWindows.Window("HostAd", "Sandbox advertisement", "", new Vector2(560, 300));
        var w = root.GameObject.AddComponent<HostAdOverlay>();
        w._body = body;
        w._left = seconds;
        w._done = done;
        // Fills in the text at once; otherwise the body would stay empty until the first Update.
        w.Show();
        return w;
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running while the game's time scale is zero.
        _left -= Engine.Time.UnscaledDeltaTime;
        if (_left > 0)
        {
            Show();
            return;
        }

        var done = _done;
        // Should Update run again before the object is gone, the cleared field keeps done from
        // being called twice.
        _done = null;
        GameObject.Destroy(GameObject);
        done?.Invoke();
    }

    /// <summary>
    /// Rounds up, so 2.4 shows 3 and 0.2 shows 1. The lower bound matters for the call from Open,
    /// which may be given a negative length.
    /// </summary>
    private void Show() => _body.Text = $"Nothing is being advertised.\n\n{Math.Max(0, Math.Ceiling(_left))}";
}

/// <summary>The share sheet: the text to the clipboard, or the picture's folder in the file manager. Nothing is sent.</summary>
public sealed class HostShareSheet : Behaviour
{
    public string text;
    public string picture;

    /// <summary>
    /// Takes no callback: the opener is not told which button was used or when the sheet closes.
    /// </summary>
    public static HostShareSheet Open(string text, string picture)
    {
        var (root, panel, body) = HostWindows.Window("HostShare", "Share", text, new Vector2(640, 360));
        // The notice is added to the body only; the text field keeps the bare text, which is what
        // Copy hands over.
        body.Text = text + "\n\nNothing is sent from here: copy the text or open the picture's folder.";
        var w = root.GameObject.AddComponent<HostShareSheet>();
        w.text = text;
        w.picture = picture;
        HostWindows.AddButton(panel, "Copy", "Copy text", -215, w.CopyText);
        HostWindows.AddButton(panel, "Folder", "Open folder", 0, w.OpenFolder);
        HostWindows.AddButton(panel, "Close", "Close", 215, w.Close);
        return w;
    }

    public void CopyText() => Clipboard.SetText(text);

    public void OpenFolder()
    {
        // The result is null for a null or root path and empty for a bare file name. In those
        // cases, and when the folder does not exist, the click does nothing.
        string folder = Path.GetDirectoryName(picture);
        if (!string.IsNullOrEmpty(folder) && Directory.Exists(folder))
        {
            FolderOpener.Open?.Invoke(folder);
        }
    }

    public void Close() => GameObject.Destroy(GameObject);
}

/// <summary>The host's cloud folder choice: a folder a sync program keeps in step between machines.</summary>
public sealed class HostCloudFolderWindow : Behaviour
{
    public InputField pathField;
    public Label message;

    private CloudFolderPlugin _plugin;
    private Action<bool> _done;

    /// <summary>
    /// The callback's value tells whether a folder is in use once the window closes, not which
    /// button was pressed.
    /// </summary>
    public static HostCloudFolderWindow Open(CloudFolderPlugin plugin, Action<bool> done)
    {
        var (root, panel, body) = HostWindows.Window("HostCloudFolder", "Cloud folder", "", new Vector2(760, 400));
        var w = root.GameObject.AddComponent<HostCloudFolderWindow>();
        w._plugin = plugin;
        w._done = done;
        w.pathField = HostWindows.AddField(panel, "Path", "Full path of the synced folder", 80, InputContentType.Standard);
        // AddField's size and limit suit names, not paths. A width of 660 in a panel of 760 leaves
        // 50 on either side.
        w.pathField.RectTransform.SizeDelta = new Vector2(660, 48);
        w.pathField.CharacterLimit = 1024;
        w.pathField.SetTextWithoutNotify(plugin.Folder ?? "");
        // The path field ends at 80 + 48 = 128, so the message starts below it at 150.
        body.RectTransform.StretchToParent(30, 30, 150, 90);
        w.message = body;
        w.message.Text = "Pick a folder that a sync program keeps the same on all your machines. The profile is kept there as " + PlayerManager.DocFileName + ".";
        HostWindows.AddButton(panel, "Use", "Use folder", -220, () => w.Use());
        HostWindows.AddButton(panel, "None", "No folder", 0, w.NoFolder);
        HostWindows.AddButton(panel, "Cancel", "Cancel", 220, w.Cancel);
        return w;
    }

    public bool Use() => Use(pathField.Text);

    /// <summary>
    /// Outer spaces are trimmed, as pasted paths often carry them. A refused path leaves the window
    /// open with a message, and done is not called.
    /// </summary>
    public bool Use(string path)
    {
        if (!_plugin.ChooseFolder(path?.Trim()))
        {
            message.Text = "That is not an existing folder. Give its full path.";
            return false;
        }

        Finish(true);
        return true;
    }

    public void NoFolder()
    {
        // While the cloud is the profile's store, saves would have nowhere to go: the local document takes over first.
        if (PlayerManager.Instance?.Cloud == true)
        {
            PlayerManager.Instance.DisableCloud();
        }

        // The folder is cleared before Finish, so the callback already sees the plugin without
        // one.
        _plugin.ClearFolder();
        Finish(false);
    }

    /// <summary>
    /// Changes nothing and reports the present state: with a folder chosen earlier, Cancel answers
    /// true, unlike Cancel in the other windows.
    /// </summary>
    public void Cancel() => Finish(_plugin.Folder != null);

    private void Finish(bool chosen)
    {
        var done = _done;
        _done = null;
        GameObject.Destroy(GameObject);
        done?.Invoke(chosen);
    }
}
