/*
 * Builds the home screens' object trees in code and opens some of them for the home controllers.
 * Install registers the scene, then each builder under its name, then a HomeScreens instance that
 * displays screens by those names. A builder makes a root, adds the screen's controller component,
 * creates the widgets and stores in the controller's fields the ones it must update later. Small
 * helpers place widgets from the top-left corner with y growing downwards, so most positions read
 * as plain offsets into a panel.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The home screens' templates, registered by name with the UI templates: the home screen over the building,
/// the hero card, the banner, the checkpoint select, the speed-up dialog, the hero select, the two share panels
/// and the hero detail. Laid out for 1280x720 canvas units: the building keeps the middle, the screens its sides.
/// </summary>
public static class HomeTemplates
{
    public const string Home = "home";
    public const string PlayerInfo = "playerinfo";
    public const string Banner = "banner";
    public const string SelectLevel = "selectLevel";
    public const string Speedup = "dialog_speedup";
    public const string Heroes = "Heroes";
    public const string BuildShare = "buildshare";
    public const string ArtifactSetShare = "artifactsetshare";
    public const string CharacterDetail = "characterDetail";
    /// <summary>
    /// This name and the next come from the screens' own classes, so the home button and
    /// OpenArtifactSelect follow a rename there.
    /// </summary>
    public const string ArtifactBook = UIArtifactSet.UIName;
    public const string SelectArtifact = UIArtifactList.UIName;

    /// <summary>Registers every home screen (and the task and result screens) with the UI templates.</summary>
    public static void Register()
    {
        UITemplates.Register(Home, BuildHome);
        UITemplates.Register(PlayerInfo, BuildPlayerInfo);
        UITemplates.Register(Banner, BuildBanner);
        UITemplates.Register(SelectLevel, BuildSelectLevel);
        UITemplates.Register(Speedup, BuildSpeedup);
        UITemplates.Register(Heroes, BuildHeroes);
        UITemplates.Register(BuildShare, BuildBuildShare);
        UITemplates.Register(ArtifactSetShare, BuildArtifactSetShare);
        UITemplates.Register(CharacterDetail, BuildCharacterDetail);
        TaskTemplates.Register();
    }

    /// <summary>Installs the home scene, the screens and the home controllers' way to open them.</summary>
    public static void Install(SceneManager scenes)
    {
        HomeScene.Register(scenes);
        Register();
        // Keeps a Screens object that was set earlier, so a caller can supply its own before
        // Install runs.
        HomeViews.Screens ??= new HomeScreens();
    }

    // ---- Small builders shared by the home, task and result screens ----

    internal static TextLabel Text(Transform parent, string key, float size, Color color, Vector2 topLeft, Vector2 box, TextAnchor align = TextAnchor.MiddleLeft, bool localize = true)
    {
        // With localize on, key is the text key and also the object's name. With it off, key is
        // the literal text to show, as with "0" or "1", and the object is named "Value".
        var label = localize ? UITheme.LocalizedText(key, parent, key, size, color, align) : UITheme.Text("Value", parent, key, size, color, align);
        UITemplates.PlaceText(label, topLeft, box);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = size;
        // Long text may shrink to 12, but a label asked for at less than 12 keeps its own size as
        // the minimum, so the minimum never exceeds the maximum: size 40 gives 12 to 40, size 10
        // gives 10 to 10.
        label.ResizeTextMinSize = MathF.Min(size, 12);
        return label;
    }

    /// <summary>
    /// Anchors and pivot all go to the parent's top-left corner, where the anchored y axis points
    /// up, hence the minus sign: (12, 8) becomes (12, -8), 8 units below the top edge. The size is
    /// left alone, so it must be set by the caller.
    /// </summary>
    internal static Image Place(Image image, Vector2 topLeft)
    {
        var rt = image.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return image;
    }

    internal static T PlaceAt<T>(T widget, Vector2 topLeft) where T : Selectable
    {
        var rt = widget.RectTransform;
        // The size is read before the anchors move and written back afterwards, so the widget
        // keeps it whatever the anchor change does to SizeDelta.
        var size = rt.SizeDelta;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return widget;
    }

    internal static Image Icon(Transform parent, Sprite sprite, Vector2 size, Vector2 topLeft, Color? color = null)
    {
        var image = UIFactory.CreateImage("Icon", parent, size, sprite, color ?? Color.White);
        // Decorative images are kept out of pointer hits throughout these screens, so that a click
        // lands on the button or frame they decorate.
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return Place(image, topLeft);
    }

    /// <summary>A red round mark with "!" at a corner of a button.</summary>
    internal static GameObject WarningMark(Transform parent)
    {
        var dot = UIFactory.CreateImage("Warning", parent, new Vector2(30, 30), UITheme.Glow, new Color(0.9f, 0.15f, 0.1f));
        dot.RaycastTarget = false;
        // The positive offset pushes the mark 8 units past the corner, so it overlaps the button's
        // edge instead of covering its caption.
        dot.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(8, 8));
        var bang = UITheme.Text("Bang", dot.Transform, "!", 24, Color.White);
        bang.OutlineColor = new Color(0, 0, 0, 0.7f);
        // Starts hidden. The caller keeps the returned object and shows it when there is something
        // to point out.
        dot.GameObject.SetActive(false);
        return dot.GameObject;
    }

    /// <summary>A close button in a panel's top-right corner.</summary>
    internal static Button CloseButton(Transform panel, Action close)
    {
        var button = UITheme.TextButton("Close", panel, "×", new Vector2(48, 48), close, false, false);
        button.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(-14, -14));
        return button;
    }

    /// <summary>A hero portrait while the heroes' pictures are missing: a hooded figure in the hero's colour.</summary>
    internal static GameObject Portrait(int heroId, Transform parent, Vector2 size)
    {
        var frame = UITheme.Frame("Portrait" + heroId, parent, size, UITheme.ButtonDark);
        frame.RaycastTarget = false;
        // Heroes 0 to 2 have their own colour, and any other id shares the last one.
        var tint = heroId switch
        {
            0 => new Color(0.75f, 0.55f, 0.3f),
            1 => new Color(0.35f, 0.6f, 0.4f),
            2 => new Color(0.45f, 0.45f, 0.8f),
            _ => new Color(0.7f, 0.35f, 0.5f),
        };
        var glow = UIFactory.CreateImage("Glow", frame.Transform, size * 0.9f, UITheme.Glow, tint.WithAlpha(0.4f));
        glow.RaycastTarget = false;
        // A square sized from the width alone: a portrait 150 wide gets a figure of 117 by 117,
        // whatever its height.
        var figure = UIFactory.CreateImage("Figure", frame.Transform, new Vector2(size.X * 0.78f, size.X * 0.78f), HudStyle.Hood, tint);
        figure.RaycastTarget = false;
        figure.PreserveAspect = true;
        figure.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 4));
        return frame.GameObject;
    }

    /// <summary>
    /// Counts rows from id 0 up to the first missing one, so rows behind a gap are not counted: ids
    /// 0, 1 and 3 give 2. It stops at 64, and gives 0 when no data can be read, which is why some
    /// callers raise the result to at least 1.
    /// </summary>
    private static int CountRows<T>() where T : DataInfo
    {
        int n = 0;
        while (n < 64 && DataLookup.GetData<T>(n) != null)
        {
            n++;
        }

        return n;
    }

    // ---- "home" ----

    private static GameObject BuildHome()
    {
        var root = UITheme.Root(Home);
        // Added before the buttons because their click handlers capture it, and the marks made
        // below are stored in its fields.
        var screen = root.GameObject.AddComponent<UIHomeScreen>();

        // Right column under the banner: the task board, the artifact book and the heroes, each with its mark.
        var column = UIFactory.CreateRect("Buttons", root, new Vector2(200, 200));
        column.AnchorTo(TextAnchor.UpperRight, new Vector2(-16, -84));
        var tasks = UITheme.TextButton("Tasks", column, "home_tasks", new Vector2(200, 56), () => screen.OpenUI(TaskTemplates.Tasks));
        // The three buttons are 56 high and step by 68, which leaves 12 between them: offsets 0,
        // -68 and -136. They take 192 of the column's 200 units.
        tasks.RectTransform.AnchorTo(TextAnchor.UpperCenter, Vector2.Zero);
        screen.taskMark = WarningMark(tasks.Transform);
        var book = UITheme.TextButton("Artifacts", column, "home_artifacts", new Vector2(200, 56), () => screen.OpenUI(ArtifactBook), false);
        book.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -68));
        screen.shardMark = WarningMark(book.Transform);
        var heroes = UITheme.TextButton("Heroes", column, "home_heroes", new Vector2(200, 56), () => screen.OpenUI(Heroes), false);
        heroes.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -136));
        screen.callMark = WarningMark(heroes.Transform);

        // The slider along the right edge, and the scrolled content it stands for.
        var slider = root.GameObject.AddComponent<UIHomeSlider>();
        var content = UIFactory.CreateRect("Content", root, UIFactory.ReferenceResolution);
        // Pins the content to the bottom-left corner with a zero offset, so its anchored position
        // directly measures how far it has been scrolled.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.Zero;
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        slider.content = content;
        slider.floorHeight = 200f;
        // Converts canvas units to world units: one floor is 200 units of content and
        // HomeLook.FloorHeight in the world. It is derived from floorHeight, so that field must be
        // set first.
        slider.screen2WorldScale = HomeLook.FloorHeight / slider.floorHeight;
        var bar = UIFactory.CreateSlider("Slider", root, new Vector2(26, 220), 0, 1, 0);
        bar.Direction = SliderDirection.BottomToTop;
        bar.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-40, -50));
        slider.bar = bar;
        StyleSlider(bar);

        // The deepest floor reached, under the hero card.
        var best = UITheme.Frame("BestFloors", root, new Vector2(210, 96));
        best.RaycastTarget = false;
        best.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(14, 24));
        Text(best.Transform, "home_best_floor", 18, UITheme.TextDim, new Vector2(12, 8), new Vector2(186, 28), TextAnchor.MiddleCenter);
        var bestValue = Text(best.Transform, "1", 40, UITheme.Gold, new Vector2(12, 36), new Vector2(186, 50), TextAnchor.MiddleCenter, false);
        // The label starts as "1", and this component receives it so that it can write the real
        // value.
        best.GameObject.AddComponent<HomeBestFloorLook>().value = bestValue;

        // The way into the dungeon.
        var play = UITheme.TextButton("Play", root, "home_play", new Vector2(230, 80), screen.ClickGame);
        play.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-24, 24));

        // Beside it, the run history and the compendium of what the player has met.
        var records = UITheme.TextButton("Records", root, "records_open", new Vector2(170, 36), () => screen.OpenUI(RecordsScreens.UIName), false);
        // The two small buttons stack to match Play's height: they run from 24 to 60 and from 68
        // to 104, and Play from 24 to 104. Play reaches 254 units in from the right edge, so 266
        // leaves a gap of 12.
        records.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-266, 68));
        var compendium = UITheme.TextButton("Compendium", root, "compendium_open", new Vector2(170, 36), () => screen.OpenUI(CompendiumScreens.UIName), false);
        compendium.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-266, 24));
        return root.GameObject;
    }

    private static void StyleSlider(Slider bar)
    {
        // The slider must carry an Image on its own object, because the result is used without a
        // null check.
        var track = bar.GameObject.GetComponent<Image>();
        track.Sprite = UITheme.ButtonDark;
        track.Type = ImageType.Sliced;
        track.Color = Color.White;
        // Finds the parts by object name, inactive ones included. An image called neither "Fill"
        // nor "Handle" is left as it was, so renaming those children would drop their styling
        // without an error.
        foreach (var image in bar.GameObject.GetComponentsInChildren<Image>(true))
        {
            if (image.GameObject.Name == "Fill")
            {
                image.Sprite = UITheme.Bar;
                image.Type = ImageType.Sliced;
                image.Color = UITheme.GoldDim.WithAlpha(0.8f);
            }
            else if (image.GameObject.Name == "Handle")
            {
                image.Sprite = HomeLook.Disk;
                image.Color = UITheme.Gold;
                image.RectTransform.SizeDelta = new Vector2(34, 34);
            }
        }
    }

    // ---- "playerinfo" ----

    private static GameObject BuildPlayerInfo()
    {
        var root = UITheme.Root(PlayerInfo);
        var size = new Vector2(210, 500);
        var card = UITheme.Frame("Card", root, size);
        card.RectTransform.AnchorTo(TextAnchor.UpperLeft, new Vector2(14, -80));
        var t = card.Transform;
        var info = root.GameObject.AddComponent<UIPlayerInfo>();
        var anchor = UIFactory.CreateRect("Model", t, new Vector2(150, 170));
        anchor.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -14));
        info.modelAnchor = anchor;
        // At least one model is prepared even when no hero rows can be read, so heroModels is
        // never empty.
        int heroes = Math.Max(CountRows<HeroInfo>(), 1);
        info.heroModels = new Prefab[heroes];
        for (int i = 0; i < heroes; i++)
        {
            // Each factory needs its own copy. A for loop has a single i shared by all lambdas, so
            // without the copy each factory that runs after the loop would build the portrait for
            // the final value of i.
            int id = i;
            info.heroModels[i] = new Prefab("hero" + i, () =>
            {
                // Built without a parent and set to stretch, so the portrait fills whatever anchor
                // it is later attached to.
                var p = Portrait(id, null, new Vector2(150, 170));
                RectTransform.Of(p).StretchToParent();
                return p;
            });
        }

        // A fully transparent image laid over the model area gives the button something to hit, so
        // clicking the hero does the same as the Change button at the bottom of the card.
        var change = UIFactory.CreateImage("ChangeHero", anchor, Vector2.Zero, null, new Color(1, 1, 1, 0));
        change.RectTransform.StretchToParent();
        change.GameObject.AddComponent<Button>().OnClick.AddListener(info.ChangeHero);

        // The model area ends at 14 + 170 = 184, and the rows start 12 below it. StatRow moves y
        // on by 38 each time, so four rows leave it at 348, and the suit caption and slots below
        // are placed from that value. Another row would push them towards the button, whose top is
        // at 444.
        float y = 196;
        info.lightMax = StatRow(t, "home_light", new Color(1f, 0.9f, 0.5f), ref y);
        info.hp = StatRow(t, "home_hp", new Color(0.9f, 0.25f, 0.2f), ref y);
        info.atk = StatRow(t, "home_atk", new Color(0.95f, 0.55f, 0.2f), ref y);
        info.def = StatRow(t, "home_def", new Color(0.35f, 0.55f, 0.95f), ref y);

        Text(t, "home_suit", 18, UITheme.TextDim, new Vector2(16, y + 4), new Vector2(size.X - 32, 24), TextAnchor.MiddleCenter);
        info.equipmentParents = new Transform[4];
        for (int slot = 0; slot < 4; slot++)
        {
            var well = UITheme.Frame("Slot" + slot, t, new Vector2(60, 60), UITheme.ButtonDark);
            well.RaycastTarget = false;
            well.Color = new Color(1, 1, 1, 0.6f);
            well.RectTransform.SizeDelta = new Vector2(44, 44);
            // The wells are 44 wide and step by 47, giving x of 13, 60, 107 and 154. The last ends
            // at 198, inside the card's 210.
            Place(well, new Vector2(13 + slot * 47, y + 34));
            info.equipmentParents[slot] = well.Transform;
        }

        var button = UITheme.TextButton("Change", t, "home_change_hero", new Vector2(180, 44), info.ChangeHero, false);
        button.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 12));
        return root.GameObject;
    }

    /// <summary>
    /// Builds a dot, a caption and a number at height y, then advances y for the next row. Only the
    /// number label is returned, for the controller to update.
    /// </summary>
    private static TextLabel StatRow(Transform card, string key, Color tint, ref float y)
    {
        var dot = UIFactory.CreateImage("Dot", card, new Vector2(18, 18), UITheme.Glow, tint);
        dot.RaycastTarget = false;
        Place(dot, new Vector2(16, y + 8));
        Text(card, key, 20, UITheme.Parchment, new Vector2(40, y), new Vector2(110, 34));
        var value = Text(card, "0", 24, UITheme.Gold, new Vector2(140, y), new Vector2(56, 34), TextAnchor.MiddleRight, false);
        y += 38;
        return value;
    }

    // ---- "banner" ----

    private static GameObject BuildBanner()
    {
        var root = UITheme.Root(Banner);
        var strip = UITheme.Frame("Strip", root, new Vector2(1280, 66));
        strip.RectTransform.AnchorMin = new Vector2(0, 1);
        strip.RectTransform.AnchorMax = new Vector2(1, 1);
        strip.RectTransform.Pivot = new Vector2(0.5f, 1);
        // With anchors at both sides, SizeDelta.X is relative to the parent's width: -16 leaves 8
        // units free at each end, so the strip is 1264 wide on a 1280 canvas. This replaces the
        // width passed to Frame.
        strip.RectTransform.SizeDelta = new Vector2(-16, 66);
        strip.RectTransform.AnchoredPosition = new Vector2(0, -6);
        var t = strip.Transform;
        var banner = root.GameObject.AddComponent<UIBanner>();
        // Chip places itself at x and moves it on by 142. Four chips take it from 14 to 582, the
        // extra 10 separates attributes from skills, and the last skill chip ends at 592 + 284 +
        // 136 = 1012. The purse begins at 1264 - 12 - 190 = 1062, so there is no room for an
        // eighth chip.
        float x = 14;
        banner.strengthAttr = Chip(t, "home_strength", ref x);
        banner.eduranceAttr = Chip(t, "home_endurance", ref x);
        banner.agileAttr = Chip(t, "home_agile", ref x);
        banner.luckAttr = Chip(t, "home_luck", ref x);
        x += 10;
        banner.alchemy = Chip(t, "home_alchemy", ref x);
        banner.blacksmith = Chip(t, "home_blacksmith", ref x);
        banner.survival = Chip(t, "home_survival", ref x);

        var purse = UITheme.Frame("Coins", t, new Vector2(190, 48), UITheme.ButtonDark);
        purse.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-12, 0));
        var coin = UIFactory.CreateImage("Coin", purse.Transform, new Vector2(32, 32), HomeLook.CoinIcon);
        coin.RaycastTarget = false;
        coin.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(12, 0));
        var amount = UITheme.Text("Amount", purse.Transform, "0", 28, UITheme.Gold, TextAnchor.MiddleRight);
        // The inset of 52 keeps the number clear of the coin, which ends at 12 + 32 = 44.
        amount.RectTransform.StretchToParent(52, 14, 0, 0);
        amount.ResizeTextForBestFit = true;
        amount.ResizeTextMaxSize = 28;
        amount.ResizeTextMinSize = 12;
        banner.coin = amount;
        return root.GameObject;
    }

    private static TextLabel Chip(Transform strip, string key, ref float x)
    {
        var chip = UITheme.Frame(key, strip, new Vector2(136, 48), UITheme.ButtonDark);
        chip.RaycastTarget = false;
        chip.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(x, 0));

        // One line: a long name shrinks rather than breaking inside a word.
        var name = Text(chip.Transform, key, 16, UITheme.TextDim, new Vector2(8, 13), new Vector2(94, 22));
        // Lowers the minimum of 12 that Text has just set, so it must come after that call.
        name.ResizeTextMinSize = 9;
        var value = Text(chip.Transform, "0", 24, UITheme.Parchment, new Vector2(100, 4), new Vector2(30, 40), TextAnchor.MiddleRight, false);
        x += 142;
        return value;
    }

    // ---- "selectLevel" ----

    private static GameObject BuildSelectLevel()
    {
        int rows = CountRows<CheckpointInfo>();
        // At most 8 checkpoints are shown, in two rows of four. The second row needs the taller
        // panel: 4 checkpoints use a height of 450 and 5 use 570. With no rows the dialog still
        // offers the seeded start and the start from the beginning.
        int shown = Math.Clamp(rows, 0, 8);
        var size = new Vector2(760, shown > 4 ? 570 : 450);
        var (root, panel) = UITemplates.DialogFrame(SelectLevel, size);
        var select = root.GameObject.AddComponent<UISelectLevel>();
        var t = panel.Transform;
        Text(t, "home_select_level", 32, UITheme.Gold, new Vector2(30, 20), new Vector2(size.X - 120, 48), TextAnchor.MiddleCenter);
        CloseButton(t, select.Close);
        var items = new UISelectLevel.PortalLevelInfo[shown];
        for (int i = 0; i < shown; i++)
        {
            // A copy for the click handler, which would otherwise see the loop's final index.
            int idx = i;
            var item = new UISelectLevel.PortalLevelInfo { savePoint = DataLookup.GetKey<CheckpointInfo>(i) ?? string.Empty };
            var button = UITheme.TextButton("Level" + i, t, "", new Vector2(160, 110), () => select.Click(idx), false, false);
            // Index 5 is column 1 of row 1, so it sits at (30 + 178, 90 + 124) = (208, 214). The
            // fourth column ends at 564 + 160 = 724, within the panel's 760.
            PlaceAt(button, new Vector2(30 + (i % 4) * 178, 90 + (i / 4) * 124));
            // Fetched before the tile gets labels of its own, so the search can only find the
            // button's built-in caption. That one is hidden because the two overlays below supply
            // the text.
            var caption = button.GetComponentInChildren<TextLabel>(true);
            caption.GameObject.SetActive(false);
            var reached = RectTransform.Create("Reached", button.Transform);
            reached.StretchToParent();
            Text(reached, "home_checkpoint", 18, UITheme.TextDim, new Vector2(8, 8), new Vector2(144, 26), TextAnchor.MiddleCenter);
            item.levelText = Text(reached, "1", 40, UITheme.Gold, new Vector2(8, 36), new Vector2(144, 60), TextAnchor.MiddleCenter, false);
            var locked = RectTransform.Create("NotReached", button.Transform);
            locked.StretchToParent();
            Text(locked, "home_checkpoint_locked", 18, UITheme.TextDim, new Vector2(8, 8), new Vector2(144, 94), TextAnchor.MiddleCenter);
            // Both overlays fill the same tile and both are left active here. The item holds them
            // so that one can be shown and the other hidden.
            item.reached = reached.GameObject;
            item.notReached = locked.GameObject;
            item.button = button;
            items[i] = item;
        }

        select._levelItems = items;
        select._seedField = UIFactory.CreateInputField("Seed", t, new Vector2(440, 50));
        select._seedField.CharacterLimit = 64;
        // Measured from the panel's bottom so that it fits both heights. The row ends at size.Y -
        // 104, and the start button's top is at size.Y - 88.
        HomeTemplates.Place(select._seedField.GetComponent<Image>(), new Vector2(30, size.Y - 154));
        PlaceAt(UITheme.TextButton("SeedStart", t, "seed_start", new Vector2(240, 50), select.ClickSeeded, false), new Vector2(490, size.Y - 154));
        // Passes -1, which no tile can send, since tile indexes start at 0, to ask for a start
        // with no checkpoint.
        UITemplates.AtBottom(UITheme.TextButton("Start", t, "home_start_beginning", new Vector2(300, 60), () => select.Click(-1)), 0, 28);
        return root.GameObject;
    }

    // ---- "dialog_speedup" ----

    private static GameObject BuildSpeedup()
    {
        var size = new Vector2(600, 340);
        var (root, panel) = UITemplates.DialogFrame(Speedup, size);
        var dialog = root.GameObject.AddComponent<UISpeedup>();
        var t = panel.Transform;
        dialog._title = Text(t, "home_speedup_room", 30, UITheme.Gold, new Vector2(30, 22), new Vector2(size.X - 110, 48), TextAnchor.MiddleCenter);
        CloseButton(t, dialog.Close);
        Text(t, "home_speedup_hint", 22, UITheme.Parchment, new Vector2(40, 84), new Vector2(size.X - 80, 70), TextAnchor.MiddleCenter);

        var coins = UITheme.TextButton("Coins", t, "", new Vector2(240, 96), dialog.CoinSpeedup, true, false);
        coins.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(-134, 34));
        // The built-in caption is hidden before other labels are added, so the search cannot pick
        // one of those. A heading, a coin and the price replace it.
        coins.GetComponentInChildren<TextLabel>(true).GameObject.SetActive(false);
        Text(coins.Transform, "home_speedup_coins", 20, UITheme.Parchment, new Vector2(10, 8), new Vector2(220, 30), TextAnchor.MiddleCenter);
        var coinIcon = UIFactory.CreateImage("Coin", coins.Transform, new Vector2(30, 30), HomeLook.CoinIcon);
        coinIcon.RaycastTarget = false;
        coinIcon.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(-40, 14));
        // The price starts at 110, clear of the coin, which is centred 40 left of the middle and
        // so covers 65 to 95 of the button's 240 units. The "0" is only a starting text; the
        // controller holds the label.
        dialog._coinCnt = Text(coins.Transform, "0", 28, UITheme.Gold, new Vector2(110, 46), new Vector2(110, 40), TextAnchor.MiddleLeft, false);
        dialog._coinSpeedup = coins;

        var video = UITheme.TextButton("Video", t, "home_speedup_video", new Vector2(240, 96), dialog.VideoSpeedup, false);
        // Centres at -134 and 134 with widths of 240 leave a gap of 28 between the two buttons.
        video.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(134, 34));
        dialog._videoSpeedup = video;
        return root.GameObject;
    }

    // ---- "Heroes" ----

    private static GameObject BuildHeroes()
    {
        int heroes = Math.Clamp(CountRows<HeroInfo>(), 1, 5);
        // Each hero takes 180 units, but the dialog is never narrower than 760: three heroes give
        // 600 and so 760, five give 960.
        var size = new Vector2(Math.Max(760, 60 + heroes * 180), 560);
        var (root, panel) = UITemplates.DialogFrame(Heroes, size);
        var select = root.GameObject.AddComponent<UIHeroSelect>();
        var t = panel.Transform;
        Text(t, "home_heroes", 32, UITheme.Gold, new Vector2(30, 20), new Vector2(size.X - 120, 48), TextAnchor.MiddleCenter);
        CloseButton(t, select.Close);

        var items = new UIHeroItem[heroes];
        // Centres the row. Tiles are 160 wide with gaps of 20, and the + 20 discounts the gap
        // after the last one: three heroes in 760 give (760 - 540 + 20) / 2 = 120, and the last
        // tile ends at 640, again 120 from the edge.
        float left = (size.X - heroes * 180 + 20) / 2;
        for (int i = 0; i < heroes; i++)
        {
            var frame = UITheme.Frame("Hero" + i, t, new Vector2(160, 220), UITheme.ButtonDark);
            Place(frame, new Vector2(left + i * 180, 84));
            var item = frame.GameObject.AddComponent<UIHeroItem>();
            item.parent = select;
            item.artifactSet = SetOfHero(i);
            // Larger than the tile by 8 units each way, so its edge can show around the tile when
            // the hero is selected.
            var highlight = UITheme.Frame("Selected", frame.Transform, new Vector2(168, 228), UITheme.ButtonFace);
            highlight.RaycastTarget = false;
            highlight.Color = new Color(1, 1, 1, 0.55f);
            item.selected = highlight.GameObject;
            var portrait = Portrait(i, frame.Transform, new Vector2(130, 150));
            RectTransform.Of(portrait).AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -12));
            var hero = DataLookup.GetData<HeroInfo>(i);
            var name = Text(frame.Transform, hero?.name ?? string.Empty, 20, UITheme.Parchment, new Vector2(8, 168), new Vector2(144, 44), TextAnchor.MiddleCenter);
            name.OutlineColor = new Color(0, 0, 0, 0.7f);
            var shut = UIFactory.CreateImage("Locked", frame.Transform, Vector2.Zero, null, new Color(0, 0, 0, 0.6f));
            shut.RaycastTarget = false;
            shut.RectTransform.StretchToParent(4, 4, 4, 4);
            var lockText = Text(shut.Transform, "home_hero_locked", 22, UITheme.Parchment, new Vector2(8, 118), new Vector2(136, 40), TextAnchor.MiddleCenter);
            lockText.OutlineColor = new Color(0, 0, 0, 0.9f);
            item.locked = shut.GameObject;
            // An empty object with nothing to draw; it gives the item a counterpart to its locked
            // object.
            item.unlocked = RectTransform.Create("Unlocked", frame.Transform).GameObject;
            item.warning_tip = WarningMark(frame.Transform);
            // The whole tile is the button. The highlight, the portrait's images and the locked
            // shade are all kept out of pointer hits, so they do not block it.
            frame.GameObject.AddComponent<Button>().OnClick.AddListener(item.OnClick);
            items[i] = item;
        }

        select._heroList = items;
        var detail = UIFactory.CreateRect("Detail", t, new Vector2(size.X - 60, 140));
        // The detail area is 140 high and starts 96 above the bottom, so its top is at 324, below
        // the tiles that end at 304. The Choose button's top is 84 above the bottom, which leaves
        // 12 beneath the area.
        detail.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 96));
        select._name = Text(detail, "", 26, UITheme.Gold, new Vector2(0, 0), new Vector2(size.X - 60, 34), TextAnchor.MiddleCenter, false);
        select._desc = Text(detail, "", 20, UITheme.Parchment, new Vector2(0, 36), new Vector2(size.X - 60, 60), TextAnchor.UpperCenter, false);
        // The two hints occupy the same box, so their texts would overlap if both were shown.
        var lockedHint = Text(detail, "home_hero_locked_hint", 18, new Color(0.95f, 0.45f, 0.35f), new Vector2(0, 100), new Vector2(size.X - 60, 30), TextAnchor.MiddleCenter);
        var readyHint = Text(detail, "home_hero_ready", 18, new Color(0.5f, 0.85f, 0.45f), new Vector2(0, 100), new Vector2(size.X - 60, 30), TextAnchor.MiddleCenter);
        foreach (var item in items)
        {
            // Every item shares the detail lines; the selected one switches them.
            item.detail_locked = lockedHint.GameObject;
            item.detail_unlocked = readyHint.GameObject;
        }

        select._btn = UITemplates.AtBottom(UITheme.TextButton("Choose", t, "home_hero_choose", new Vector2(240, 58), select.ChangeHero), 0, 26);
        return root.GameObject;
    }

    /// <summary>Key of the first artifact set whose completion unlocks hero <paramref name="heroId"/>; empty for hero 0.</summary>
    public static string SetOfHero(int heroId)
    {
        // Answered before the search, so a set whose player is 0 is never returned as a condition
        // for hero 0.
        if (heroId == 0)
        {
            return string.Empty;
        }

        for (int id = 0; id < (DataManager.Instance?.ArtifactSetCount ?? 0); id++)
        {
            if (DataLookup.GetData<ArtifactSetInfo>(id)?.player == heroId)
            {
                return DataLookup.GetKey<ArtifactSetInfo>(id) ?? string.Empty;
            }
        }

        // A hero that no set names also gets an empty key, so callers cannot tell it apart from
        // hero 0 by this result. The same happens when there is no data manager.
        return string.Empty;
    }

    // ---- Share panels ----

    private static (RectTransform Root, Transform Panel, TextLabel Title, TextLabel Content) ShareFrame(string name, Vector2 size, Action close, Action share)
    {
        // Lays out the part both share dialogs have in common and returns the labels empty, for
        // the caller to hand to its controller. The content box is measured from the bottom,
        // ending at size.Y - 110, above the buttons whose tops are at size.Y - 84, so the space
        // between title and content grows with the dialog's height and can take a picture.
        var (root, panel) = UITemplates.DialogFrame(name, size);
        var t = panel.Transform;
        var title = Text(t, "", 30, UITheme.Gold, new Vector2(30, 22), new Vector2(size.X - 110, 48), TextAnchor.MiddleCenter, false);
        CloseButton(t, close);
        var content = Text(t, "", 22, UITheme.Parchment, new Vector2(40, size.Y - 200), new Vector2(size.X - 80, 90), TextAnchor.MiddleCenter, false);
        content.LineSpacing = 1.1f;
        UITemplates.AtBottom(UITheme.TextButton("Share", t, "home_share", new Vector2(220, 58), share), -124, 26);
        UITemplates.AtBottom(UITheme.TextButton("Ok", t, "ids_ok", new Vector2(220, 58), close, false), 124, 26);
        return (root, t, title, content);
    }

    private static GameObject BuildBuildShare()
    {
        // The frame needs its handlers before the controller can exist, since the controller is
        // added to the frame's root. The lambdas read the variable when clicked, by which time it
        // is set; passing share.Close itself would fail here, while it is still null.
        UISharePanel share = null;
        var (root, t, title, content) = ShareFrame(BuildShare, new Vector2(640, 440), () => share.Close(), () => share.ShareBtnClick());
        share = root.GameObject.AddComponent<UISharePanel>();
        share._tTitle = title;
        share._tContent = content;
        var picture = UITheme.Frame("Picture", t, new Vector2(360, 140), UITheme.ButtonDark);
        picture.RaycastTarget = false;
        picture.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -84));
        var house = HomeLook.CoinIcon;
        var icon = UIFactory.CreateImage("Icon", picture.Transform, new Vector2(80, 80), house);
        icon.RaycastTarget = false;
        return root.GameObject;
    }

    private static GameObject BuildArtifactSetShare()
    {
        UIArtifactSharePanel share = null;
        var (root, t, title, content) = ShareFrame(ArtifactSetShare, new Vector2(640, 460), () => share.Close(), () => share.ShareBtnClick());
        share = root.GameObject.AddComponent<UIArtifactSharePanel>();
        share._tTitle = title;
        share._tContent = content;
        // One picture per artifact set: the hero its completion unlocks.
        int sets = DataManager.Instance?.ArtifactSetCount ?? 0;
        // Indexed by set id, not by hero id: if set 3 unlocks hero 2, heroUIs[3] holds the
        // portrait of hero 2. A set whose row cannot be read shows hero 0, and without a data
        // manager the array is empty.
        share.heroUIs = new GameObject[sets];
        for (int i = 0; i < sets; i++)
        {
            var portrait = Portrait(DataLookup.GetData<ArtifactSetInfo>(i)?.player ?? 0, t, new Vector2(130, 150));
            RectTransform.Of(portrait).AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -80));
            // All portraits share one position and start hidden, so one at a time is meant to be
            // switched on.
            portrait.SetActive(false);
            share.heroUIs[i] = portrait;
        }

        return root.GameObject;
    }

    // ---- "characterDetail" ----

    private static GameObject BuildCharacterDetail()
    {
        var size = new Vector2(620, 250);
        var (root, panel) = UITemplates.DialogFrame(CharacterDetail, size);
        var detail = root.GameObject.AddComponent<UICharacterDetail>();
        var t = panel.Transform;
        detail._panel = panel.RectTransform;
        detail._title = Text(t, "", 30, UITheme.Gold, new Vector2(30, 22), new Vector2(size.X - 110, 44), TextAnchor.MiddleCenter, false);
        CloseButton(t, detail.Close);
        detail._desc = Text(t, "", 22, UITheme.Parchment, new Vector2(36, 76), new Vector2(size.X - 72, 90), TextAnchor.UpperLeft, false);
        // Equals a marker's height of 36 plus the layout's spacing of 4, the space one more
        // visible marker takes. Change the three together, or the panel's growth will not match
        // its rows.
        detail._lineHeight = 40f;

        // A marker per buff type: shown (and one line taller) for each type the hero carries now.
        var list = UIFactory.CreateRect("Buffs", t, new Vector2(size.X - 72, 0));
        list.AnchorMin = new Vector2(0, 0);
        list.AnchorMax = new Vector2(1, 0);
        list.Pivot = new Vector2(0.5f, 0);
        // The bottom and top offsets are equal, so the list is a line of no height, 20 above the
        // panel's bottom and 36 in from each side.
        list.OffsetMin = new Vector2(36, 20);
        list.OffsetMax = new Vector2(-36, 20);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4;
        detail._levelBuffs = Markers<LevelBuffInfo>(list, b => b.type, b => b.buffname);
        detail._battleBuffs = Markers<BattleBuffInfo>(list, b => b.type, b => b.buffname);
        return root.GameObject;
    }

    /// <summary>
    /// Makes one hidden marker for each distinct type, in the order the types first appear in the
    /// data. Rows of types "a", "b", "a" give two markers, and the first "a" row supplies the
    /// label.
    /// </summary>
    private static GameObject[] Markers<T>(Transform list, Func<T, string> type, Func<T, string> name) where T : DataInfo
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var markers = new List<GameObject>();
        // Reads ids upwards and stops at the first missing row or after 256, so rows behind a gap
        // get no marker.
        for (int id = 0; id < 256; id++)
        {
            var row = DataLookup.GetData<T>(id);
            if (row == null)
            {
                break;
            }

            string kind = type(row);
            // Add returns false for a type already seen, so this one test drops repeats as well as
            // rows without a type. The comparison is ordinal, so types that differ only in case
            // count as two.
            if (string.IsNullOrEmpty(kind) || !seen.Add(kind))
            {
                continue;
            }

            // The object is named after the raw type, which is the only link from a marker back to
            // its type, since the returned array holds objects alone.
            var marker = UIFactory.CreateRect(kind, list, new Vector2(540, 36));
            marker.GameObject.AddComponent<LayoutElement>().PreferredHeight = 36;
            var dot = UIFactory.CreateImage("Dot", marker, new Vector2(16, 16), UITheme.Glow, UITheme.Ember);
            dot.RaycastTarget = false;
            dot.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(4, 0));
            // Only a null name falls back to the type as the lookup key; an empty name is looked
            // up as it is.
            var label = UITheme.Text("Name", marker, L10n.Table[name(row) ?? kind], 20, UITheme.Parchment, TextAnchor.MiddleLeft);
            label.RectTransform.StretchToParent(28, 0, 0, 0);
            marker.GameObject.SetActive(false);
            markers.Add(marker.GameObject);
        }

        return markers.ToArray();
    }
}

/// <summary>The home controllers' screens, opened through the UI manager.</summary>
public class HomeScreens : IHomeScreens
{
    /// <summary>Starts the home music; by default the game manager's background music.</summary>
    public static Action HomeMusic { get; set; } = () => GameManager.Instance?.Bgm?.PlayHomeMusic();

    /// <summary>
    /// Without a UI manager the request is dropped silently.
    /// </summary>
    public void OpenUI(string uiName) => UIManager.Instance?.DisplayUI(uiName);

    public void OpenSpeedup(int cost, int floor, int cell)
    {
        var ui = UIManager.Instance?.DisplayUI(HomeTemplates.Speedup);
        var dialog = ui?.GetComponent<UISpeedup>();
        // Covers both a screen that could not be displayed and one that has no UISpeedup on its
        // root object.
        if (dialog == null)
        {
            return;
        }

        // Cell 0 is a real cell; only a negative value selects the form without one, for a
        // speed-up that concerns the floor alone.
        if (cell >= 0)
        {
            dialog.SetSpeedupMode(cost, floor, cell);
        }
        else
        {
            dialog.SetSpeedupMode(cost, floor);
        }
    }

    public void OpenArtifactSelect(int floor, int cell, Account.ArtifactRecord current, IReadOnlyList<Account.ArtifactRecord> choices)
    {
        var ui = UIManager.Instance?.DisplayUI(HomeTemplates.SelectArtifact);
        // Passes the request to each component on the screen's object that implements the
        // interface. If the screen was not displayed, the empty list makes this do nothing.
        foreach (var setup in ui?.GetComponents<IArtifactSelectSetup>() ?? [])
        {
            setup.Setup(floor, cell, current, choices);
        }
    }

    public void PlayHomeMusic()
    {
        // The property can be set from outside, even to null, in which case the call is only
        // logged.
        if (HomeMusic == null)
        {
            Log.Debug("no music to play at home");
            return;
        }

        HomeMusic();
    }
}

/// <summary>The artifact list takes the room it is opened for through this.</summary>
public interface IArtifactSelectSetup
{
    /// <summary>
    /// Called after the screen has been displayed, so an implementer must be ready to take its
    /// floor, cell, current artifact and choices at that point, and again each time the selection
    /// is opened.
    /// </summary>
    void Setup(int floor, int cell, Account.ArtifactRecord current, IReadOnlyList<Account.ArtifactRecord> choices);
}
