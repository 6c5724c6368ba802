/*
 * Builds the widget trees of the two artifact dialogs in code and wires them to their controllers.
 * Register hands both builders to UITemplates; each builder makes a dialog frame, adds its
 * controller to the frame's root and stores the labels, images and objects the controller works
 * with in the controller's public fields. Labels for run-time values start empty, and parts that
 * depend on state start hidden or are left for the controller to switch. The static icon
 * delegates, bonus keys and tints are shared with UIArtifactItem and UIArtifactElement, which read
 * them when they refresh.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The artifact screens' templates ("artifactset", the book; "select_artifact", a room's choice) and what they ask
/// of the rest of the game: the artifact and shard icons.
/// </summary>
public static class ArtifactScreens
{
    /// <summary>
    /// BuildItem adds the glow clip under this name and UIArtifactItem plays it by the same name,
    /// so both must use the constant.
    /// </summary>
    public const string ShineClip = "shine";
    public const string ExchangeTextKey = "artifact_exchange_ask";

    /// <summary>Localisation keys of the bonus kinds, in icon order.</summary>
    public static readonly string[] BonusKeys =
    {
        "artifact_bonus_strength", "artifact_bonus_endurance", "artifact_bonus_agile", "artifact_bonus_luck",
        "artifact_bonus_alchemy", "artifact_bonus_blacksmith", "artifact_bonus_survival",
    };

    /// <summary>Tints of the bonus kinds' small icons.</summary>
    public static readonly Color[] BonusColors =
    {
        new(0.9f, 0.35f, 0.25f), new(0.45f, 0.75f, 0.4f), new(0.4f, 0.7f, 0.95f), new(0.95f, 0.85f, 0.35f),
        new(0.7f, 0.45f, 0.9f), new(0.85f, 0.55f, 0.3f), new(0.55f, 0.8f, 0.7f),
    };

    /// <summary>The picture of an artifact.</summary>
    public static Func<ArtifactInfo, Texture2D> ArtifactIcon { get; set; } = info => AssetBundleLoader.GetArtifactIcon(info.texture);

    /// <summary>The picture of a shard kind.</summary>
    public static Func<ShardInfo, Texture2D> ShardIcon { get; set; } = info => AssetBundleLoader.GetShardIcon(info.texture);

    /// <summary>
    /// Passes the build methods themselves rather than finished objects, under the name constants
    /// of the controller classes.
    /// </summary>
    public static void Register()
    {
        UITemplates.Register(UIArtifactSet.UIName, BuildArtifactSet);
        UITemplates.Register(UIArtifactList.UIName, BuildArtifactList);
    }

    /// <summary>Shows a texture on an image; with none, a soft glow stands in so the slot does not look broken.</summary>
    public static void SetIcon(Image image, Texture2D texture)
    {
        // A null image is accepted because UIArtifactItem.Clear and UIArtifactElement.OnFree pass
        // their fields on without checking them.
        if (image == null)
        {
            return;
        }

        // Only the sprite is assigned. The tint stays the caller's business, and
        // UIArtifactItem.Refresh sets it right after this call.
        image.Sprite = texture == null ? UITheme.Glow : new Sprite(texture.Name, texture);
    }

    /// <summary>
    /// Lays the book out on a panel 1180 wide in two columns: artifacts and clue from x 30 to 690,
    /// hero and shard buttons from 720 to 1150. Most positions are worked out by hand from these
    /// numbers, so changing one size means checking its neighbours.
    /// </summary>
    public static GameObject BuildArtifactSet()
    {
        var size = new Vector2(1180, 660);
        var (root, panel) = UITemplates.DialogFrame(UIArtifactSet.UIName, size);
        var book = root.GameObject.AddComponent<UIArtifactSet>();
        // The player is looked up, not added, so this relies on the dialog frame having put one on
        // the root.
        book.animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;

        // The set's name between the two page arrows.
        book.artifactSetName = UITheme.Text("SetName", p, "", 34, UITheme.Gold);
        // Starting at 120 and being 240 narrower than the panel keeps the name centred and clear
        // of the arrows, the left of which ends at 30 + 64 = 94.
        UITemplates.PlaceText(book.artifactSetName, new Vector2(120, 22), new Vector2(size.X - 240, 52));
        book.artifactSetName.ResizeTextForBestFit = true;
        book.artifactSetName.ResizeTextMaxSize = 34;
        book.artifactSetName.ResizeTextMinSize = 16;
        book.leftArrow = UITheme.TextButton("Left", p, "<", new Vector2(64, 56), book.OnClickLeft, true, false);
        SettingsScreens.Place(book.leftArrow.RectTransform, 30, 20);
        book.rightArrow = UITheme.TextButton("Right", p, ">", new Vector2(64, 56), book.OnClickRight, true, false);
        SettingsScreens.PlainCaption(book.leftArrow);
        SettingsScreens.PlainCaption(book.rightArrow);
        // Mirrors the left arrow: 30 is the same margin and 64 the button's own width, which gives
        // x = 1086.
        SettingsScreens.Place(book.rightArrow.RectTransform, size.X - 30 - 64, 20);
        var rule = UIFactory.CreateImage("Rule", p, new Vector2(size.X * 0.6f, 2), null, UITheme.GoldDim.WithAlpha(0.8f));
        // Offsets given to AnchorTo count upwards, unlike those of Place, so -86 is 86 below the
        // top edge: under the name, which ends at 74, and above the slots, which start at 110.
        rule.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -86));
        rule.RaycastTarget = false;

        // The artifacts of the page.
        int slots = SlotCount();
        const float areaX = 30;
        const float areaW = 660;
        const float slotGap = 18;
        // Shares the width left after the gaps. Three slots get (660 - 36) / 3 = 208 each and six
        // get (660 - 90) / 6 = 95. The cap of 210 would only matter with fewer than three slots.
        float slotW = Math.Min(210, (areaW - slotGap * (slots - 1)) / slots);
        // Half of any width the slots leave over goes to the left, which centres the row. Three
        // slots of 208 with two gaps fill 660 exactly, so the row then starts at 30.
        float rowLeft = areaX + (areaW - (slotW * slots + slotGap * (slots - 1))) / 2;
        book.items = new UIArtifactItem[slots];
        for (int i = 0; i < slots; i++)
        {
            // The slots end at 110 + 248 = 358, which leaves the same 18 above the clue box at 376
            // as between the slots.
            book.items[i] = BuildItem(p, book, i, new Vector2(rowLeft + i * (slotW + slotGap), 110), new Vector2(slotW, 248));
        }

        // The clue: the chosen artifact's or hero's story.
        var clueBox = UITheme.Frame("Clue", p, new Vector2(areaW, 180), UITheme.ButtonDark);
        clueBox.RaycastTarget = false;
        SettingsScreens.Place(clueBox.RectTransform, areaX, 376);
        book.clueTitle = UITheme.Text("ClueTitle", clueBox.Transform, "", 26, UITheme.Gold, TextAnchor.MiddleLeft);
        UITemplates.PlaceText(book.clueTitle, new Vector2(22, 12), new Vector2(areaW - 44, 36));
        book.clueTitle.ResizeTextForBestFit = true;
        book.clueTitle.ResizeTextMaxSize = 26;
        book.clueTitle.ResizeTextMinSize = 14;
        book.clue = UITheme.Text("Clue", clueBox.Transform, "", 21, UITheme.Parchment, TextAnchor.UpperLeft);
        // The story starts below the title, which ends at 48, and is 114 high, so 14 stays free at
        // the bottom of the box.
        UITemplates.PlaceText(book.clue, new Vector2(22, 52), new Vector2(areaW - 44, 180 - 52 - 14));
        // Stories differ in length, so the text shrinks from 21 down to 12 to fit its fixed area.
        book.clue.ResizeTextForBestFit = true;
        book.clue.ResizeTextMaxSize = 21;
        book.clue.ResizeTextMinSize = 12;
        book.clue.LineSpacing = 1.1f;
        var hint = UITheme.LocalizedText("Hint", clueBox.Transform, "artifact_clue_hint", 19, UITheme.TextDim, TextAnchor.MiddleCenter);
        // The hint lies over the same area as the title and story, so it must be hidden while they
        // have text. The component added below sees to that.
        hint.RectTransform.StretchToParent(22, 22, 40, 20);
        // The component sits on the box and not on the hint it toggles, so hiding the hint does
        // not deactivate the object that runs the check.
        var clueHint = clueBox.GameObject.AddComponent<UIArtifactClueHint>();
        clueHint.hint = hint.GameObject;
        clueHint.title = book.clueTitle;

        // The set's hero.
        const float rightX = 720;
        // The right column starts 30 after the left one ends at 690, and 720 + 430 = 1150 leaves
        // the same 30 at the panel's right edge.
        const float rightW = 430;
        var heroFrame = UITheme.Frame("Hero", p, new Vector2(rightW, 288), UITheme.ButtonDark);
        SettingsScreens.Place(heroFrame.RectTransform, rightX, 110);
        var heroButton = heroFrame.GameObject.AddComponent<Button>();
        heroButton.TargetGraphic = heroFrame;
        heroButton.OnClick.AddListener(book.ClickeHero);
        // The frame is 12 wider and 12 taller than the hero frame (300 against 288) and centred on
        // it, so 6 of it shows on each side as a border.
        var selected = UITheme.Frame("Selected", heroFrame.Transform, new Vector2(rightW + 12, 300), UITheme.Panel);
        selected.Color = UITheme.Gold.WithAlpha(0.7f);
        selected.RaycastTarget = false;
        selected.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        book.heroSelected = selected.GameObject;
        // The set count is read once, while the dialog is built, so the data must be loaded by
        // then to get a figure for each set. Without data, or with no sets, one pair of figures is
        // still made and the arrays are not empty.
        int sets = Math.Max(1, DataManager.Instance?.ArtifactSetCount ?? 1);
        book.lockedCharacters = new GameObject[sets];
        book.unlockedCharacters = new GameObject[sets];
        for (int i = 0; i < sets; i++)
        {
            // Both arrays are indexed by set. The two figures of a set lie on the same spot and
            // start hidden, so the book can show the one that fits.
            book.lockedCharacters[i] = BuildFigure(heroFrame.Transform, i, false);
            book.unlockedCharacters[i] = BuildFigure(heroFrame.Transform, i, true);
        }

        var heroCaption = UITheme.LocalizedText("Caption", heroFrame.Transform, "artifact_hero", 20, UITheme.TextDim, TextAnchor.LowerCenter);
        heroCaption.RectTransform.StretchToParent(12, 12, 12, 10);

        // Putting shards in, or selling them once the set is complete.
        var use = UITheme.TextButton("UseShard", p, "artifact_use_shard", new Vector2(rightW, 72), book.OnClickShard);
        // The use and sell buttons share this spot, 16 below the hero frame (110 + 288 + 16). The
        // book gets both objects so that it can show one in place of the other.
        SettingsScreens.Place(use.RectTransform, rightX, 414);
        book.tileButton = use;
        book.tileButtonObj = use.GameObject;
        // Done before the badge is added, while the caption is the only label made here: Nudge
        // takes the first label it finds, and ShardBadge adds another one for the count.
        Nudge(use, 70, 90);
        var useShard = ShardBadge(use.Transform, out book.tileInfo);
        var sell = UITheme.TextButton("Exchange", p, "artifact_sell", new Vector2(rightW, 72), book.OnClickExchange);
        SettingsScreens.Place(sell.RectTransform, rightX, 414);
        book.exchangeButton = sell;
        book.exchangeButtonObj = sell.GameObject;
        // Keeps 150 free on the right for the coin amount, where the use button needs only 90.
        Nudge(sell, 70, 150);
        var sellShard = ShardBadge(sell.Transform, out book.exchangeShardCnt);
        var coin = UITheme.Text("Coins", sell.Transform, "", 24, UITheme.Gold, TextAnchor.MiddleRight);
        // Covers x 290 to 410 of the 430 wide button. The caption was moved to end at 280, so the
        // two do not overlap.
        coin.RectTransform.StretchToParent(rightW - 140, 20, 8, 8);
        coin.ResizeTextForBestFit = true;
        coin.ResizeTextMaxSize = 24;
        coin.ResizeTextMinSize = 12;
        book.exchangeCoinCnt = coin;
        // The order is the use button's badge first, then the sell button's.
        book.shardImages = new[] { useShard, sellShard };
        // The note about where shards go belongs to the use button: it goes when the set is complete.
        var shardNote = UITheme.LocalizedText("ShardNote", use.Transform, "artifact_shard_note", 18, UITheme.TextDim, TextAnchor.UpperCenter);
        // The button is 72 high, so a top of 82 puts the note 10 below the button's lower edge
        // although it is a child of it.
        UITemplates.PlaceText(shardNote, new Vector2(0, 82), new Vector2(rightW, 64));
        shardNote.ResizeTextForBestFit = true;
        shardNote.ResizeTextMaxSize = 18;
        shardNote.ResizeTextMinSize = 11;

        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(240, 56), book.Close), 0, 26);

        // The sell confirmation over the page.
        var confirm = RectTransform.Create("Exchange", p);
        // Stretched over the panel and made after its other children, so that the dimming and the
        // box come on top of the page.
        confirm.StretchToParent();
        UITheme.Dim(confirm, 0.55f);
        var box = UITheme.Frame("Box", confirm, new Vector2(600, 280));
        box.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        book.exchangeText = UITheme.Text("Text", box.Transform, "", 26, UITheme.Parchment);
        // The text is 134 high and ends at 170. The buttons below reach up to 32 + 60 = 92 from
        // the bottom, that is 188 from the top, so 18 stays between them.
        UITemplates.PlaceText(book.exchangeText, new Vector2(36, 36), new Vector2(600 - 72, 280 - 36 - 110));
        book.exchangeText.ResizeTextForBestFit = true;
        book.exchangeText.ResizeTextMaxSize = 26;
        book.exchangeText.ResizeTextMinSize = 13;
        // With a width of 220, centres at -125 and 125 leave a gap of 30 between Yes and No.
        UITemplates.AtBottom(UITheme.TextButton("Yes", box.Transform, "ids_yes", new Vector2(220, 60), book.ShardToCion), -125, 32);
        // No goes through the book's own method with 0 instead of hiding the box here, which
        // leaves the dialog's state to the book. The lambda is there to supply that argument.
        UITemplates.AtBottom(UITheme.TextButton("No", box.Transform, "ids_no", new Vector2(220, 60), () => book.ShowExchangeDialog(0), false), 125, 32);
        // Hidden until the book switches it on through exchangeObj.
        confirm.GameObject.SetActive(false);
        book.exchangeObj = confirm.GameObject;
        return root.GameObject;
    }

    /// <summary>
    /// Lays out the room's current artifact on the left and a scrolling grid of choices on the
    /// right. Both come from BuildElement, so they look alike and differ only in whether they can
    /// be tapped.
    /// </summary>
    public static GameObject BuildArtifactList()
    {
        var size = new Vector2(900, 600);
        var (root, panel) = UITemplates.DialogFrame(UIArtifactList.UIName, size);
        var list = root.GameObject.AddComponent<UIArtifactList>();
        list.animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;
        UITemplates.Heading(p, size, "artifact_select_title");

        // The room's current artifact and the take-down button.
        var current = RectTransform.Create("Current", p);
        current.StretchToParent();
        var currentTitle = UITheme.LocalizedText("Title", current, "artifact_current", 22, UITheme.TextDim, TextAnchor.MiddleLeft);
        UITemplates.PlaceText(currentTitle, new Vector2(40, 100), new Vector2(200, 30));
        var currentElement = BuildElement(current, new Vector2(40, 134), false);
        list._unequipElement = currentElement;
        var unequip = UITheme.TextButton("Unequip", current, "artifact_take_down", new Vector2(200, 56), list.OnUnequip, false);
        // Follows the current element: its top at 134, its height of 200 and a gap of 16 give 350.
        SettingsScreens.Place(unequip.RectTransform, 40, 134 + 200 + 16);
        // Despite the field's name this is the whole group, so switching it off hides the title,
        // the picture and the button together.
        list._unequipButton = current.GameObject;

        // The choices.
        const float gridX = 280;
        // The view is 900 - 280 - 40 = 580 wide. Three columns need 3 * 170 + 2 * 14 + 2 * 14 =
        // 566, so a fourth column or wider cells would not fit.
        var view = UIFactory.CreateImage("Choices", p, new Vector2(size.X - gridX - 40, 400), null, new Color(0, 0, 0, 0.3f));
        SettingsScreens.Place(view.RectTransform, gridX, 100);
        var content = RectTransform.Create("Content", view.Transform);
        // Anchors and pivot on the top edge keep the first row in place and let added height
        // extend downwards. The width follows the view, as the size delta's X is 0.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 400);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(170, 200);
        grid.Spacing = new Vector2(14, 14);
        grid.Padding = new RectOffset(14, 14, 14, 14);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        list.content = content;
        list.grid = grid;
        var template = BuildElement(content, Vector2.Zero, true);
        // Further elements are built from scratch by the same method, without a parent.
        // BuildElement leaves such elements inactive, while the template itself is made under the
        // content.
        template.Recipe = new Prefab("ArtifactElement", () => BuildElement(null, Vector2.Zero, true).GameObject);
        list.templateItem = template;

        // Attached to the view and not to the content, so the note neither takes a grid cell nor
        // scrolls away.
        var empty = UITheme.LocalizedText("Empty", scroll.Transform, "artifact_select_empty", 22, UITheme.TextDim);
        empty.RectTransform.StretchToParent(30, 30, 30, 30);
        empty.ResizeTextForBestFit = true;
        empty.ResizeTextMaxSize = 22;
        list.emptyNote = empty.GameObject;

        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(240, 56), list.Close), 0, 26);
        return root.GameObject;
    }

    /// <summary>
    /// Finds the largest artifact count of the sets, so that one row of slots can serve every page,
    /// and keeps it between 3 and 6. Sets of 2, 5 and 4 give 5 slots, and a set of 8 gives 6. A
    /// missing set or artifact array counts as 0, and without data the result is 3.
    /// </summary>
    private static int SlotCount()
    {
        var data = DataManager.Instance;
        int most = 3;
        for (int i = 0; data != null && i < data.ArtifactSetCount; i++)
        {
            most = Math.Max(most, data.GetData<ArtifactSetInfo>(i)?.artifacts?.Length ?? 0);
        }

        return Math.Min(most, 6);
    }

    private static UIArtifactItem BuildItem(Transform parent, UIArtifactSet book, int index, Vector2 at, Vector2 size)
    {
        var frame = UITheme.Frame("Item" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent, size, UITheme.ButtonDark);
        SettingsScreens.Place(frame.RectTransform, at.X, at.Y);
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        // The lambda captures this call's own parameter, so each button keeps its own slot number.
        // Capturing the caller's loop variable would give them all the final one.
        button.OnClick.AddListener(() => book.ClickItem(index));
        var item = frame.GameObject.AddComponent<UIArtifactItem>();

        // Stands out 6 on each side of the slot as a border. It starts hidden and is switched by
        // UIArtifactItem.Select.
        var highlight = UITheme.Frame("Highlight", frame.Transform, size + new Vector2(12, 12), UITheme.Panel);
        highlight.Color = UITheme.Gold.WithAlpha(0.75f);
        highlight.RaycastTarget = false;
        highlight.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        highlight.GameObject.SetActive(false);
        item.highlight = highlight.GameObject;

        var halo = UIFactory.CreateImage("Shine", frame.Transform, new Vector2(size.X, size.X), UITheme.Glow, UITheme.Gold.WithAlpha(0f));
        halo.RaycastTarget = false;
        halo.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, 0));
        var shine = frame.GameObject.AddComponent<AnimationPlayer>();
        // As t goes from 0 to 1 the alpha follows half a sine wave: 0 at the start, 0.9 at t = 0.5
        // and 0 again at the end. The halo therefore fades out by itself and needs no reset.
        shine.AddClip(new AnimationClip(ShineClip).Call((_, t) => halo.Color = UITheme.Gold.WithAlpha(0.9f * MathF.Sin(t * MathF.PI)), 0.8f, Ease.OutQuad));
        item.shine = shine;

        // A slot 208 wide gets the full 150, while one 95 wide gets 55, so the icon keeps 20 free
        // on each side.
        float iconSize = Math.Min(size.X - 40, 150);
        var icon = UIFactory.CreateImage("Icon", frame.Transform, new Vector2(iconSize, iconSize), UITheme.Glow, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -22));
        item.icon = icon;

        var track = UITheme.Frame("Track", frame.Transform, new Vector2(size.X - 40, 10), UITheme.Bar);
        track.Color = new Color(0.05f, 0.04f, 0.035f);
        track.RaycastTarget = false;
        track.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 62));
        var fill = UITheme.Frame("Fill", track.Transform, new Vector2(size.X - 40, 10), UITheme.Bar);
        fill.Color = UITheme.Gold;
        fill.RaycastTarget = false;
        // Held at the left end, so a narrower fill empties from the right. The full width given
        // here is what UIArtifactItem measures as 100 percent.
        fill.RectTransform.AnchorTo(TextAnchor.MiddleLeft);
        item.progressBar = fill;

        item.count = UITheme.Text("Count", frame.Transform, "", 26, UITheme.Parchment);
        item.count.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 14));
        item.count.RectTransform.SizeDelta = new Vector2(size.X - 20, 40);
        return item;
    }

    /// <summary>A set hero's figure: a dark silhouette while locked, lit gold once the set is complete.</summary>
    private static GameObject BuildFigure(Transform parent, int set, bool unlocked)
    {
        var figure = RectTransform.Create((unlocked ? "Unlocked" : "Locked") + set.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        figure.StretchToParent();
        var light = UIFactory.CreateImage("Light", figure, new Vector2(260, 260), UITheme.Glow, unlocked ? UITheme.Gold.WithAlpha(0.6f) : new Color(0.25f, 0.3f, 0.45f, 0.35f));
        light.RaycastTarget = false;
        light.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 10));
        var head = UITheme.Frame("Head", figure, new Vector2(62, 62), UITheme.Bar);
        head.Color = unlocked ? UITheme.Parchment : new Color(0.06f, 0.05f, 0.06f);
        head.RaycastTarget = false;
        head.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 60));
        var body = UITheme.Frame("Body", figure, new Vector2(120, 120), UITheme.Bar);
        body.Color = unlocked ? UITheme.GoldDim : new Color(0.06f, 0.05f, 0.06f);
        body.RaycastTarget = false;
        body.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, -40));
        // Only the locked silhouette carries a question mark.
        if (!unlocked)
        {
            var mark = UITheme.Text("Mark", figure, "?", 64, UITheme.TextDim.WithAlpha(0.8f));
            mark.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, -30));
            mark.RectTransform.SizeDelta = new Vector2(120, 90);
        }

        // Figures start hidden in both states, because those of all sets are stacked in the same
        // frame.
        figure.GameObject.SetActive(false);
        return figure.GameObject;
    }

    /// <summary>Moves a button's caption off its left part (where the shard badge sits).</summary>
    private static void Nudge(Button button, float left, float right)
    {
        // The argument includes inactive children, so the caption is found even while it is
        // hidden.
        var caption = button.GetComponentInChildren<TextLabel>(true);
        // The extra 10 keeps the caption off the picture: a left of 70 becomes 80, and the badge's
        // picture ends at 14 + 54 = 68.
        caption?.RectTransform.StretchToParent(left + 10, right, 4, 4);
    }

    /// <summary>The shard's picture with a count over its corner, at a button's left end.</summary>
    private static Image ShardBadge(Transform button, out TextLabel count)
    {
        var icon = UIFactory.CreateImage("Shard", button, new Vector2(54, 54), UITheme.Glow, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(14, 0));
        count = UITheme.Text("Count", button, "", 22, UITheme.Parchment);
        // The number overlaps the picture, so a dark outline keeps it readable on bright shards.
        count.OutlineColor = new Color(0, 0, 0, 0.85f);
        count.OutlineWidth = 2f;
        count.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(44, -18));
        count.RectTransform.SizeDelta = new Vector2(46, 28);
        return icon;
    }

    /// <summary>One artifact choice (or the room's current artifact): picture, main bonus and, for choices, a tap to place it.</summary>
    private static UIArtifactElement BuildElement(Transform parent, Vector2 at, bool choice)
    {
        // Must match the grid's cell size in BuildArtifactList, which also counts on this height
        // when it places the take-down button.
        var size = new Vector2(170, 200);
        var frame = UITheme.Frame("ArtifactElement", parent, size, UITheme.ButtonDark);
        // Only the current artifact is placed by hand. Choices get their position from the grid,
        // and recipe copies have no parent yet.
        if (parent != null && !choice)
        {
            SettingsScreens.Place(frame.RectTransform, at.X, at.Y);
        }

        var element = frame.GameObject.AddComponent<UIArtifactElement>();
        if (choice)
        {
            var button = frame.GameObject.AddComponent<Button>();
            button.TargetGraphic = frame;
            button.OnClick.AddListener(element.OnClick);
        }
        else
        {
            // The current artifact only shows what is there. It is taken down with the separate
            // button, so it ignores taps.
            frame.RaycastTarget = false;
        }

        var texture = UIFactory.CreateImage("Texture", frame.Transform, new Vector2(120, 120), UITheme.Glow, Color.White);
        texture.PreserveAspect = true;
        texture.RaycastTarget = false;
        texture.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -14));
        element.texture = texture;
        var attribute = UIFactory.CreateImage("Attribute", frame.Transform, new Vector2(30, 30), UITheme.Glow, Color.White);
        attribute.RaycastTarget = false;
        attribute.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(12, 16));
        element.attribute = attribute;
        // All elements share this one array, so changing an entry through one of them changes the
        // tint for the rest.
        element.attributeColors = BonusColors;
        var name = UITheme.Text("Bonus", frame.Transform, "", 18, UITheme.Parchment, TextAnchor.MiddleLeft);
        name.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(48, 14));
        name.RectTransform.SizeDelta = new Vector2(size.X - 58, 34);
        name.ResizeTextForBestFit = true;
        name.ResizeTextMaxSize = 18;
        name.ResizeTextMinSize = 10;
        element.attributeName = name;
        // No parent means a copy made by the recipe, which must not show before it is put to use.
        if (parent == null)
        {
            frame.GameObject.SetActive(false);
        }

        return element;
    }
}

/// <summary>Shows the book's "tap an artifact" hint while no clue is shown.</summary>
public class UIArtifactClueHint : BehaviourEx
{
    public GameObject hint;
    public TextLabel title;

    /// <summary>
    /// Checks the title on each update, so code that sets or clears the clue does not have to tell
    /// the hint.
    /// </summary>
    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // A missing title counts as empty, which leaves the hint visible.
        bool empty = title == null || string.IsNullOrEmpty(title.Text);
        // SetActive is called only when the state really changes, not on each update.
        if (hint != null && hint.ActiveSelf != empty)
        {
            hint.SetActive(empty);
        }
    }
}
