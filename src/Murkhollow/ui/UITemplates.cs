/*
 * Keeps a static table from UI name to builder function, and holds the builders for the stock
 * dialogs. Registration stores only delegates, and ToUIList wraps each one in a prefab entry for
 * the manager. A dialog builder starts from DialogFrame, adds its dialog component to the still
 * inactive root, then creates the texts and buttons, assigns them to the component's fields and
 * returns the root. The component is added before the buttons because their click handlers capture
 * it. Sizes and positions are fixed numbers that depend on one another, so changing a panel's size
 * or margins means checking the rows beside it.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The named UI templates the UI manager clones. The composition root (and each screen family) registers a
/// builder per name; <see cref="ToUIList"/> turns the registry into the manager's UI list. Builders return
/// their root hidden, with every field set, so that the components start fully wired when shown.
/// </summary>
public static class UITemplates
{
    /// <summary>
    /// These names serve as registry keys and also as the names of the root objects, since the
    /// builders pass them on to DialogFrame.
    /// </summary>
    public const string EventDialog = "dialog_event";
    public const string ExplorerDialogName = "dialog_explorer";
    public const string ValueChangeDialogName = "dialog_value_change";
    public const string ItemListDialogName = "dialog_item_list";
    public const string Help = "help";

    /// <summary>
    /// Keys compare ordinally, so names that differ in case are different UIs. Registering a name
    /// again replaces both its builder and its overlapped flag.
    /// </summary>
    private static readonly Dictionary<string, (Func<GameObject> Build, bool Overlapped)> __builders = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view of the keys, not a snapshot: it follows later Register and Clear calls, so don't
    /// register new names while enumerating it.
    /// </summary>
    public static IReadOnlyCollection<string> Names => __builders.Keys;

    /// <summary>Adds or replaces the builder of a UI.</summary>
    public static void Register(string name, Func<GameObject> build, bool overlapped = false) => __builders[name] = (build, overlapped);

    public static bool IsRegistered(string name) => __builders.ContainsKey(name);

    public static void Clear() => __builders.Clear();

    /// <summary>
    /// The names the game's stock screens and the dungeon's screens register under (what the game's interface
    /// installs), read without building any of them: registering only keeps the builders. The registry is left
    /// as it was. Content checks use it to tell whether a dialog name opens anything.
    /// </summary>
    public static IReadOnlyCollection<string> GameTemplateNames()
    {
        // A separate copy with the same comparer, so clearing the registry below leaves the saved
        // entries intact.
        var saved = new Dictionary<string, (Func<GameObject> Build, bool Overlapped)>(__builders, StringComparer.Ordinal);
        try
        {
            // Emptied first so that names registered by other callers don't end up in the answer.
            __builders.Clear();
            RegisterDefaults();
            DungeonScreens.Register();
            // The names are copied into a new set before the finally block runs, so restoring the
            // registry doesn't change the result.
            return new SortedSet<string>(__builders.Keys, StringComparer.Ordinal);
        }
        finally
        {
            // Runs even when a registration throws. The clear drops names that were added only for
            // this query; writing the saved entries back alone would leave those behind.
            __builders.Clear();
            foreach (var (name, entry) in saved)
            {
                __builders[name] = entry;
            }
        }
    }

    /// <summary>The UI list for the manager: one template per registered name.</summary>
    public static UIManager.UIInfo[] ToUIList() =>
        __builders.Select(kv => new UIManager.UIInfo(new Prefab(kv.Key, kv.Value.Build), kv.Value.Overlapped)).ToArray();

    /// <summary>The game's stock screens: the title, the question and quit dialogs, settings, help and the dungeon's dialogs.</summary>
    public static void RegisterDefaults()
    {
        Register(GameScenes.TitleScene, TitleScreen.Build);
        Register(UIManager.AskPanel, BuildAskPanel);
        Register(UIManager.QuitDialog, BuildQuitDialog);
        SettingsScreens.Register();
        ArtifactScreens.Register();
        Register(Help, BuildHelp);
        Register(EventDialog, BuildEventDialog);
        // The lambda supplies the name and the flag, because the registry takes builders without
        // parameters. The flag has to agree with the type argument, as BuildMessageDialog casts on
        // the strength of it.
        Register(ExplorerDialogName, () => BuildMessageDialog<ExplorerDialog>(ExplorerDialogName, true));
        Register(ValueChangeDialogName, () => BuildMessageDialog<ValueChangeDialog>(ValueChangeDialogName, false));
        Register(ItemListDialogName, BuildItemListDialog);
    }

    /// <summary>A dialog's frame: a UI root with fades, a dim behind and a centred panel.</summary>
    public static (RectTransform Root, Image Panel) DialogFrame(string name, Vector2 size)
    {
        // The root comes back inactive. The dim is created before the panel so that it lies behind
        // it, and the fades go on the root, whose canvas group covers dim and panel together.
        var root = UITheme.Root(name);
        UITheme.Dim(root);
        var panel = UITheme.Frame("Panel", root, size);
        UIAnimations.AddFades(root.GameObject);
        return (root, panel);
    }

    /// <summary>A block of text placed in a panel: from the top-left corner, of a size.</summary>
    public static TextLabel PlaceText(TextLabel label, Vector2 topLeft, Vector2 size)
    {
        // Both anchors meet in the parent's top-left corner, which makes SizeDelta the real size
        // and undoes the stretch that UITheme.Text applied. Callers measure Y downward while the
        // layout's Y points up, hence the minus: (36, 40) becomes the anchored position (36, -40).
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return label;
    }

    /// <summary>Puts a button at a point measured from the bottom centre of its parent.</summary>
    public static T AtBottom<T>(T button, float x, float y) where T : Selectable
    {
        // Here Y is measured upward, unlike PlaceText. Two buttons 220 wide at -130 and 130 have a
        // gap of 40 between them.
        button.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(x, y));
        return button;
    }

    /// <summary>
    /// Fills the panel between a top and a bottom margin, with 36 at each side. For a 620 by 320
    /// panel with margins 40 and 110 the text gets 548 by 170, and the bottom 110 stays free for
    /// the buttons.
    /// </summary>
    private static TextLabel Body(Transform panel, Vector2 panelSize, float top, float bottom, float fontSize = 28)
    {
        var label = UITheme.Text("Content", panel, "", fontSize, UITheme.Parchment);
        PlaceText(label, new Vector2(36, top), new Vector2(panelSize.X - 72, panelSize.Y - top - bottom));
        // A long text shrinks down to 14, while a short one doesn't grow past the requested size.
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 14;
        label.ResizeTextMaxSize = fontSize;
        label.LineSpacing = 1.1f;
        return label;
    }

    /// <summary>A screen's heading with a gold rule under it.</summary>
    internal static void Heading(Transform panel, Vector2 panelSize, string key)
    {
        // The heading occupies 22 to 70 below the panel's top and the rule sits at 78, so a
        // screen's content has to start lower; the help text starts at 100.
        var heading = UITheme.LocalizedText("Heading", panel, key, 34, UITheme.Gold);
        PlaceText(heading, new Vector2(30, 22), new Vector2(panelSize.X - 60, 48));
        heading.ResizeTextForBestFit = true;
        heading.ResizeTextMinSize = 16;
        heading.ResizeTextMaxSize = 34;
        var rule = UIFactory.CreateImage("Rule", panel, new Vector2(panelSize.X * 0.6f, 2), null, UITheme.GoldDim.WithAlpha(0.8f));
        rule.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -78));
        rule.RaycastTarget = false;
    }

    private static GameObject BuildAskPanel()
    {
        // The captions are created empty and unlocalised, and their labels are handed to the
        // component to fill in. The middle button overlaps both side buttons, so it can only be
        // shown in place of them.
        var size = new Vector2(620, 320);
        var (root, panel) = DialogFrame(UIManager.AskPanel, size);
        var ask = root.GameObject.AddComponent<UIAskPanel>();
        ask._content = Body(panel.Transform, size, 40, 110);
        var left = AtBottom(UITheme.TextButton("Left", panel.Transform, "", new Vector2(220, 62), () => ask.ClickLeft(), true, false), -130, 34);
        var right = AtBottom(UITheme.TextButton("Right", panel.Transform, "", new Vector2(220, 62), () => ask.ClickRight(), false, false), 130, 34);
        var mid = AtBottom(UITheme.TextButton("Mid", panel.Transform, "", new Vector2(240, 62), () => ask.ClickMid(), true, false), 0, 34);
        ask._leftButton = left;
        ask._rightButton = right;
        ask._midButton = mid;
        // The root is still inactive at this point, so the search is told to include inactive
        // objects.
        ask._leftLabel = left.GetComponentInChildren<TextLabel>(true);
        ask._rightLabel = right.GetComponentInChildren<TextLabel>(true);
        ask._midLabel = mid.GetComponentInChildren<TextLabel>(true);
        return root.GameObject;
    }

    private static GameObject BuildQuitDialog()
    {
        // The text box is 508 by 120 and ends 168 below the top, which leaves 132 for the buttons.
        // Their captions are localisation keys, unlike those of the ask panel.
        var size = new Vector2(580, 300);
        var (root, panel) = DialogFrame(UIManager.QuitDialog, size);
        var quit = root.GameObject.AddComponent<UIQuitGame>();
        var text = UITheme.LocalizedText("Content", panel.Transform, "dialog_quit_game", 32);
        PlaceText(text, new Vector2(36, 48), new Vector2(size.X - 72, 120));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 32;
        AtBottom(UITheme.TextButton("Quit", panel.Transform, "dialog_quit_now", new Vector2(220, 62), () => quit.QuitGame()), -125, 36);
        AtBottom(UITheme.TextButton("Cancel", panel.Transform, "ids_cancel", new Vector2(220, 62), () => quit.Cancel(), false), 125, 36);
        return root.GameObject;
    }

    private static GameObject BuildHelp()
    {
        // The plain UIPanel is enough here, as the close button only needs its Close. The body
        // gets 724 by 310: 100 is kept for the heading and 110 for the button.
        var size = new Vector2(820, 520);
        var (root, panel) = DialogFrame(Help, size);
        var help = root.GameObject.AddComponent<UIPanel>();
        Heading(panel.Transform, size, "help_title");
        var body = UITheme.LocalizedText("Body", panel.Transform, "help_body", 26, UITheme.Parchment, TextAnchor.UpperLeft);
        PlaceText(body, new Vector2(48, 100), new Vector2(size.X - 96, size.Y - 100 - 110));
        body.ResizeTextForBestFit = true;
        body.ResizeTextMaxSize = 26;
        body.ResizeTextMinSize = 14;
        body.LineSpacing = 1.15f;
        AtBottom(UITheme.TextButton("Close", panel.Transform, "ids_close", new Vector2(220, 58), () => help.Close()), 0, 30);
        return root.GameObject;
    }

    private static GameObject BuildEventDialog()
    {
        // The icon spans 40 to 168 from the left, and the text starts at 190 and is 450 wide,
        // which leaves 40 at the right.
        var size = new Vector2(680, 380);
        var (root, panel) = DialogFrame(EventDialog, size);
        var dialog = root.GameObject.AddComponent<UIEventDialog>();
        var icon = UIFactory.CreateImage("Icon", panel.Transform, new Vector2(128, 128), null, Color.White);
        icon.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(40, -40));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        dialog._icon = icon;
        var text = UITheme.Text("Content", panel.Transform, "", 26);
        PlaceText(text, new Vector2(190, 40), new Vector2(size.X - 230, size.Y - 40 - 110));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 26;
        text.ResizeTextMinSize = 14;
        dialog._content = text;
        dialog._contentRect = text.RectTransform;
        // The two left edges the dialog is given for its text. The first has to match the X passed
        // to PlaceText above, and the second equals the icon's own left edge.
        dialog._contentLeftWithIcon = 190;
        dialog._contentLeftWithoutIcon = 40;
        // Both groups put their buttons in the same places, so only one of them can be shown at a
        // time.
        dialog._displayGroup0 = ButtonGroup(panel.Transform, "Group0", dialog, "dialog_event_leave", "dialog_event_try");
        dialog._displayGroup1 = ButtonGroup(panel.Transform, "Group1", dialog, "dialog_event_leave", "dialog_event_go_on");
        return root.GameObject;
    }

    /// <summary>
    /// Builds a pair of buttons that report 0 for back and 1 for go. The groups differ only in
    /// captions, so the dialog gets the same numbers from either. The group is stretched over the
    /// panel so that the buttons' bottom-centre positions are measured from the panel's edge.
    /// </summary>
    private static GameObject ButtonGroup(Transform panel, string name, UIEventDialog dialog, string backKey, string goKey)
    {
        var group = RectTransform.Create(name, panel);
        group.StretchToParent();
        AtBottom(UITheme.TextButton("Back", group, backKey, new Vector2(220, 60), () => dialog.OnButtonClicked(0), false), -130, 32);
        AtBottom(UITheme.TextButton("Go", group, goKey, new Vector2(220, 60), () => dialog.OnButtonClicked(1)), 130, 32);
        return group.GameObject;
    }

    /// <summary>
    /// Shared by the one-button dialogs. Passing true for explorer requires T to be ExplorerDialog;
    /// otherwise the cast fails when OK is clicked, not while building.
    /// </summary>
    private static GameObject BuildMessageDialog<T>(string name, bool explorer) where T : ActionDialog, new()
    {
        var size = new Vector2(620, 320);
        var (root, panel) = DialogFrame(name, size);
        var dialog = root.GameObject.AddComponent<T>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var text = Body(panel.Transform, size, 40, 110);
        var l10n = text.GameObject.AddComponent<UGUIL10nComp>();
        l10n._text = text;
        // The text field is set through the concrete type, so another T would need its own branch
        // here to get its text wired.
        if (dialog is ExplorerDialog ex)
        {
            ex.text = l10n;
        }
        else if (dialog is ValueChangeDialog vc)
        {
            vc.text = l10n;
        }

        // The cast goes through object because C# doesn't allow a direct cast from a type
        // parameter to a derived class.
        Action ok = explorer ? () => ((ExplorerDialog)(object)dialog).Pass() : dialog.Close;
        AtBottom(UITheme.TextButton("Ok", panel.Transform, "ids_ok", new Vector2(220, 60), ok), 0, 32);
        return root.GameObject;
    }

    private static GameObject BuildItemListDialog()
    {
        // The item text gets 608 by 124 and ends 160 below the top, just above the slots, which
        // start at about 178.
        var size = new Vector2(680, 400);
        var (root, panel) = DialogFrame(ItemListDialogName, size);
        var dialog = root.GameObject.AddComponent<ItemListDialog>();
        var text = Body(panel.Transform, size, 36, 240, 26);
        var l10n = text.GameObject.AddComponent<UGUIL10nComp>();
        l10n._text = text;
        dialog.text = l10n;
        dialog.itemText = text.GameObject;
        var none = UITheme.LocalizedText("NoItem", panel.Transform, "dialog_no_item", 26, UITheme.TextDim);
        // Starts at the same corner as the item text and reaches down over the slots, so it has to
        // be an alternative to them. Both text objects are handed to the dialog for that.
        PlaceText(none, new Vector2(36, 36), new Vector2(size.X - 72, size.Y - 36 - 110));
        dialog.noItemText = none.GameObject;

        const int slots = 4;
        dialog.items = new GameObject[slots];
        dialog.textures = new Image[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = UITheme.Frame("Slot" + i, panel.Transform, new Vector2(104, 104), UITheme.ButtonDark);
            // Centres the row: for four slots the offsets are -186, -62, 62 and 186, with gaps of
            // 20. The 2f matters, since integer division would turn 1.5 into 1 and shift the row
            // to the right.
            slot.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2((i - (slots - 1) / 2f) * 124, -30));
            var icon = UIFactory.CreateImage("Icon", slot.Transform, new Vector2(84, 84), null, Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The two arrays run in parallel: textures[i] is the icon inside items[i].
            dialog.items[i] = slot.GameObject;
            dialog.textures[i] = icon;
        }

        AtBottom(UITheme.TextButton("Ok", panel.Transform, "ids_ok", new Vector2(220, 60), dialog.Close), 0, 32);
        return root.GameObject;
    }
}

/// <summary>Shows a switch's on or off face, whichever way its toggle was set.</summary>
public class UISwitchLook : BehaviourEx
{
    public Toggle toggle;
    public GameObject on;
    public GameObject off;

    /// <summary>
    /// Compares the faces with the toggle on each update instead of listening for changes, so a
    /// value set without notification shows too.
    /// </summary>
    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // A missing toggle counts as off.
        bool isOn = toggle != null && toggle.IsOn;
        if (on != null && on.ActiveSelf != isOn)
        {
            on.SetActive(isOn);
        }

        // Equality means the off face is in the wrong state, as it must be the opposite of the
        // toggle.
        if (off != null && off.ActiveSelf == isOn)
        {
            off.SetActive(!isOn);
        }
    }
}
