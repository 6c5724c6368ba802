/*
 * Builds the object trees of the settings panel, the cloud, age-rating and purchase failure
 * dialogs, and the opening comic entirely in code. Register hands each builder to UITemplates
 * under its screen name. A builder makes the root, adds the component that runs the screen, binds
 * that component's methods to the controls, stores the controls it needs in its fields and returns
 * the root object. Live state comes later, for example from UISettings.Init, so values set here
 * are only starting values. Layout is fixed arithmetic inside each panel's size, so moving one
 * element means rechecking its neighbours. The helpers near the end build the shared rows,
 * messages and shapes.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Builders of the settings family of screens: the settings panel ("setting"), the two cloud dialogs, the
/// age-rating notice ("realNameTips"), the purchase failure dialog and the opening comic.
/// </summary>
public static class SettingsScreens
{
    public const string Settings = "setting";
    public const string CloudChoice = "iCloud_Sync_dialog1";
    /// <summary>
    /// Taken from UISettings because the settings panel and UICloudDialog open the dialog by that
    /// constant and RetryCloud closes it by the same one; a separate literal here could drift and
    /// leave them asking for an unregistered name.
    /// </summary>
    public const string CloudSync = UISettings.CloudSyncDialog;
    public const string RealNameTips = "realNameTips";
    public const string IapFail = "dialog_iap_fail";

    /// <summary>Registers every screen of the family with the UI templates.</summary>
    public static void Register()
    {
        // Passes the builder itself rather than its result, so registering creates no objects.
        UITemplates.Register(Settings, BuildSettings);
        UITemplates.Register(CloudChoice, BuildCloudChoice);
        UITemplates.Register(CloudSync, BuildCloudSync);
        UITemplates.Register(RealNameTips, BuildRealNameTips);
        UITemplates.Register(IapFail, BuildIapFail);
        UITemplates.Register(ComicController.UIName, BuildComic);
    }

    /// <summary>
    /// Fills a 1040 by 640 panel with two columns. The fields assigned here are the ones UISettings
    /// reads and refreshes, and it guards most of them with null checks, so a forgotten assignment
    /// shows up as a control that does nothing rather than as an error.
    /// </summary>
    public static GameObject BuildSettings()
    {
        var size = new Vector2(1040, 640);
        var (root, panel) = UITemplates.DialogFrame(Settings, size);
        var settings = root.GameObject.AddComponent<UISettings>();
        // The player is looked up, not added, so it has to come with the root that DialogFrame
        // returns. BuildComic, which uses a bare root, adds its own.
        settings._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;
        UITemplates.Heading(p, size, "title_settings");

        // Left column: the switches and the language, then the desktop's window rows.
        const float left = 40;
        const float rowW = 470;
        const float rowH = 56;
        // A row's 56 plus a gap of 12. Starting from 100, the six rows land at 100, 168, 236, 304,
        // 372 and 440, and the last one ends at 496.
        const float step = 68;
        float y = 100;
        // The handler reads settings.music when it runs, not when it is bound. That works although
        // the field is assigned only after SwitchRow returns, because SwitchRow sets the first
        // state without notifying.
        settings.music = SwitchRow(p, "Music", "settings_music", left, y, rowW, rowH, settings.OnClickMusic);
        y += step;
        settings.sound = SwitchRow(p, "Sound", "settings_sound", left, y, rowW, rowH, settings.OnClickSound);
        y += step;
        settings.cloud = SwitchRow(p, "Cloud", "settings_cloud", left, y, rowW, rowH, settings.OnClickCloud);
        // The upload button sits in the cloud row, before the switch, while cloud save is on.
        var upload = UITheme.TextButton("Upload", settings.cloud.Transform, "settings_upload_short", new Vector2(124, rowH - 16), settings.OnClickUpload, false);
        // The switch takes up 22 to 98 from the row's right edge, so an offset of 110 leaves a gap
        // of 12 before it.
        upload.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-110, 0));
        SingleLine(upload);
        // UISettings shows and hides this object with the cloud state, in Init and again on each
        // cloud event.
        settings.upload = upload.GameObject;
        // Widens the caption's right inset from SwitchRow's 120 to 244: the button's offset of
        // 110, its width of 124 and a gap of 10. "Label" must match the name SwitchRow gives the
        // caption; if it is not found, the chain skips the change silently and the text can run
        // under the button.
        settings.cloud.Transform.Find("Label")?.GameObject.GetComponent<TextLabel>()?.RectTransform.StretchToParent(22, 244, 0, 0);
        y += step;

        var language = StepperRow(p, "Language", "settings_language", left, y, rowW, rowH, settings.OnClickLanguage);
        settings.languageName = language;
        // StepperRow returns only the value label, whose direct parent is the row, so this reaches
        // the whole row that OfferLanguage shows or hides. Wrapping the label in another object
        // would make it hide the wrong thing.
        settings.languageRow = language.Transform.Parent.GameObject;
        y += step;
        // One container for both window rows, so UISettings can hide them with a single SetActive
        // when there is no desktop window. It is stretched over the whole panel so that its
        // top-left corner matches the panel's and the same left and y values still apply.
        var desktop = RectTransform.Create("Desktop", p);
        desktop.StretchToParent();
        settings.desktopRows = desktop.GameObject;
        settings.fullscreen = SwitchRow(desktop, "Fullscreen", "settings_fullscreen", left, y, rowW, rowH, settings.OnClickFullscreen);
        y += step;
        settings.windowSize = StepperRow(desktop, "WindowSize", "settings_window_size", left, y, rowW, rowH, settings.OnClickWindowSize);

        // Right column: the credits, then the links.
        const float right = 550;
        // The left column ends at 40 + 470 = 510, which leaves a gutter of 40 before 550. This
        // column ends at 1000, keeping the same 40 to the panel's right edge.
        const float colW = 450;
        var creditsTitle = UITheme.LocalizedText("CreditsTitle", p, "settings_credits", 26, UITheme.Gold, TextAnchor.MiddleLeft);
        UITemplates.PlaceText(creditsTitle, new Vector2(right + 4, 96), new Vector2(colW, 34));
        var scroll = UIFactory.CreateScrollList("Credits", p, new Vector2(colW, 252), true, 0);
        // The list runs from 134 to 386. The mail button follows at 404 and ends at 454, and the
        // two link buttons start 12 below it at 466.
        Place(scroll.RectTransform, right, 134);
        scroll.GameObject.GetComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var group = scroll.Content.GameObject.GetComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(16, 16, 12, 12);
        var creditsText = UITheme.LocalizedText("Text", scroll.Content, "settings_credits_text", 19, UITheme.Parchment, TextAnchor.UpperLeft);
        // Anchored to both top corners with a width delta of 0, the text takes the content's full
        // width. The height of 40 is only a starting value; vertical overflow lets longer credits
        // run past it instead of being cut off.
        creditsText.RectTransform.AnchorMin = new Vector2(0, 1);
        creditsText.RectTransform.AnchorMax = new Vector2(1, 1);
        creditsText.RectTransform.SizeDelta = new Vector2(0, 40);
        creditsText.VerticalOverflow = VerticalWrapMode.Overflow;
        creditsText.LineSpacing = 1.1f;
        settings.credits = scroll;

        var mail = UITheme.TextButton("Mail", p, "settings_feedback", new Vector2(colW, rowH - 6), settings.OnClickMail, false);
        Place(mail.RectTransform, right, 404);
        SingleLine(mail);
        // Despite its name, the handler opens the privacy policy page in the browser, not the
        // RealNameTips screen built below. Each link button is (450 - 12) / 2 = 219 wide.
        var privacy = UITheme.TextButton("Privacy", p, "settings_privacy", new Vector2((colW - 12) / 2, rowH - 6), settings.OnClickRealNameTips, false);
        Place(privacy.RectTransform, right, 466);
        SingleLine(privacy);
        var terms = UITheme.TextButton("Terms", p, "settings_terms", new Vector2((colW - 12) / 2, rowH - 6), settings.OnClickUseTips, false);
        // Half the column plus half the gap: 550 + 231 = 781, so this button starts 12 after its
        // neighbour and ends at 1000, flush with the mail button.
        Place(terms.RectTransform, right + (colW + 12) / 2, 466);
        SingleLine(terms);

        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(240, 56), settings.Close), 0, 26);
        return root.GameObject;
    }

    /// <summary>
    /// Offers two answers and no close button. Both handlers go through UICloudDialog.Download,
    /// which shows the sync dialog if it is registered and then raises CloudDownload with 0 for the
    /// device's profile or 1 for the cloud's.
    /// </summary>
    public static GameObject BuildCloudChoice()
    {
        var size = new Vector2(680, 340);
        var (root, panel) = UITemplates.DialogFrame(CloudChoice, size);
        var dialog = root.GameObject.AddComponent<UICloudDialog>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        Message(panel.Transform, size, "settings_cloud_choose");
        // Centres 300 apart and widths of 280 leave a gap of 20 between the two buttons.
        UITemplates.AtBottom(UITheme.TextButton("Local", panel.Transform, "settings_cloud_use_local", new Vector2(280, 60), dialog.UseLocalWhenInit, false), -150, 32);
        UITemplates.AtBottom(UITheme.TextButton("Cloud", panel.Transform, "settings_cloud_use_cloud", new Vector2(280, 60), dialog.UseCloudWhenInit), 150, 32);
        return root.GameObject;
    }

    /// <summary>
    /// Uses the same UICloudDialog component as the choice dialog, bound to its other methods:
    /// Retry closes this dialog by name and turns cloud save on, and Restart asks the game manager
    /// to restart.
    /// </summary>
    public static GameObject BuildCloudSync()
    {
        var size = new Vector2(680, 340);
        var (root, panel) = UITemplates.DialogFrame(CloudSync, size);
        var dialog = root.GameObject.AddComponent<UICloudDialog>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        Message(panel.Transform, size, "settings_cloud_sync");
        // Three buttons of 190 with centres 205 apart leave gaps of 15.
        UITemplates.AtBottom(UITheme.TextButton("Retry", panel.Transform, "settings_cloud_retry", new Vector2(190, 60), dialog.RetryCloud, false), -205, 32);
        UITemplates.AtBottom(UITheme.TextButton("Restart", panel.Transform, "settings_restart", new Vector2(190, 60), dialog.RestartGame), 0, 32);
        UITemplates.AtBottom(UITheme.TextButton("Close", panel.Transform, "ids_close", new Vector2(190, 60), dialog.Close, false), 205, 32);
        return root.GameObject;
    }

    public static GameObject BuildRealNameTips()
    {
        var size = new Vector2(760, 460);
        var (root, panel) = UITemplates.DialogFrame(RealNameTips, size);
        var tips = root.GameObject.AddComponent<UIRealNameTips>();
        tips._animator = root.GameObject.GetComponent<AnimationPlayer>();
        UITemplates.Heading(panel.Transform, size, "settings_age_title");
        var body = UITheme.LocalizedText("Body", panel.Transform, "settings_age_text", 24, UITheme.Parchment, TextAnchor.UpperLeft);
        // The body starts at 100, under the heading, and keeps 110 free at the bottom for the
        // Close button: 460 - 100 - 110 = 250 high and 760 - 96 = 664 wide. Best fit shrinks
        // longer translations from 24 down to 13 to stay inside it.
        UITemplates.PlaceText(body, new Vector2(48, 100), new Vector2(size.X - 96, size.Y - 100 - 110));
        body.ResizeTextForBestFit = true;
        body.ResizeTextMaxSize = 24;
        body.ResizeTextMinSize = 13;
        body.LineSpacing = 1.15f;
        UITemplates.AtBottom(UITheme.TextButton("Close", panel.Transform, "ids_close", new Vector2(220, 58), tips.Close), 0, 30);
        return root.GameObject;
    }

    public static GameObject BuildIapFail()
    {
        var size = new Vector2(620, 340);
        var (root, panel) = UITemplates.DialogFrame(IapFail, size);
        var dialog = root.GameObject.AddComponent<UIIapFailDialog>();
        dialog._animator = root.GameObject.GetComponent<AnimationPlayer>();
        UITemplates.Heading(panel.Transform, size, "settings_iap_fail_title");
        // Created empty and without a text key, because SetInfo writes the product and the reason
        // at run time. Both labels must be stored in the component, since SetInfo skips a null
        // one.
        dialog._item = UITheme.Text("Item", panel.Transform, "", 26, UITheme.Gold);
        UITemplates.PlaceText(dialog._item, new Vector2(36, 96), new Vector2(size.X - 72, 40));
        dialog._item.ResizeTextForBestFit = true;
        dialog._item.ResizeTextMaxSize = 26;
        dialog._info = UITheme.Text("Info", panel.Transform, "", 22, UITheme.Parchment);
        // Leaves 340 - 140 - 110 = 90 for the reason, between the product line, which ends at 136,
        // and the Ok button.
        UITemplates.PlaceText(dialog._info, new Vector2(36, 140), new Vector2(size.X - 72, size.Y - 140 - 110));
        dialog._info.ResizeTextForBestFit = true;
        dialog._info.ResizeTextMaxSize = 22;
        dialog._info.ResizeTextMinSize = 12;
        UITemplates.AtBottom(UITheme.TextButton("Ok", panel.Transform, "ids_ok", new Vector2(220, 58), dialog.Close), 0, 30);
        return root.GameObject;
    }

    /// <summary>The opening comic: four panels read left to right, each with its picture and caption.</summary>
    public static GameObject BuildComic()
    {
        var root = UITheme.Root(ComicController.UIName);
        var back = UIFactory.CreateImage("Back", root, Vector2.Zero, null, new Color(0.015f, 0.012f, 0.01f, 0.97f));
        back.RectTransform.StretchToParent();
        // The backdrop fills the screen and is itself the skip button, so a tap anywhere on it
        // calls OnClickSkip. The panel frames and scenes turn RaycastTarget off so that taps on
        // them reach it too.
        var skip = back.GameObject.AddComponent<Button>();
        skip.TargetGraphic = back;
        // The same white for each button state keeps the dark backdrop from changing tint when it
        // is touched.
        skip.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        var comic = root.GameObject.AddComponent<ComicController>();
        skip.OnClick.AddListener(comic.OnClickSkip);

        const int count = 4;
        // Time between the starts of two panels: they begin to fade in at 0, 2.2, 4.4 and 6.6,
        // each over 0.6.
        const float perPanel = 2.2f;
        var size = new Vector2(286, 470);
        comic.panels = new GameObject[count];
        var clip = new AnimationClip(ComicController.ComicClip);
        for (int i = 0; i < count; i++)
        {
            var frame = UITheme.Frame("Panel" + i, root, size);
            frame.RaycastTarget = false;
            // Centres the row whatever the count. With four panels, i - 1.5 times 302 gives -453,
            // -151, 151 and 453, leaving 16 between frames of 286.
            frame.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2((i - (count - 1) / 2f) * (size.X + 16), 10));
            var group = frame.GameObject.AddComponent<CanvasGroup>();
            // Panels start invisible; SetAlpha raises this group's alpha, which fades the frame,
            // picture and caption together.
            group.Alpha = 0f;
            DrawScene(frame.Transform, i, new Vector2(size.X - 28, 300));
            // Text keys count from 1 while panels count from 0, so Panel0 shows settings_comic_1.
            // Adding a panel needs a further key as well as a larger count.
            var caption = UITheme.LocalizedText("Caption", frame.Transform, "settings_comic_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 21, UITheme.Parchment, TextAnchor.UpperCenter);
            // The picture starts 14 down and is 300 high, so it ends at 314 and the caption begins
            // 16 below it. What is left is 470 - 330 - 16 = 124 high.
            UITemplates.PlaceText(caption, new Vector2(18, 330), new Vector2(size.X - 36, size.Y - 330 - 16));
            caption.ResizeTextForBestFit = true;
            caption.ResizeTextMaxSize = 21;
            caption.ResizeTextMinSize = 12;
            caption.LineSpacing = 1.1f;
            comic.panels[i] = frame.GameObject;
            string path = "Panel" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The path has to equal the name the frame was given above, as it is how the clip
            // finds the panel to fade. The last fade ends at 7.2; the empty call after the loop,
            // at 4 * 2.2 + 0.8 = 9.6, only makes the clip longer.
            clip.Call((go, t) => SetAlpha(go, t), 0.6f, Ease.OutQuad, i * perPanel, path);
        }

        // The last panel stays up a moment before the comic ends.
        clip.Call((_, _) => { }, 0.01f, Ease.Linear, count * perPanel + 0.8f);
        var hint = UITheme.LocalizedText("Hint", root, "settings_comic_tap", 18, UITheme.TextDim, TextAnchor.LowerRight);
        hint.RectTransform.StretchToParent(24, 24, 24, 18);
        // The player sits on the root because the clip's paths name the root's direct children.
        // Nothing here starts the clip; it is only added and handed to the controller.
        var player = root.GameObject.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        comic.animator = player;
        return root.GameObject;
    }

    /// <summary>A panel's picture drawn from the theme's shapes: a glow of torchlight over a dark ground.</summary>
    private static void DrawScene(Transform panel, int index, Vector2 size)
    {
        // Parent of the shapes below, whose positions count from its centre with y pointing up. It
        // measures 258 by 300, so they should stay within about 129 sideways and 150 up or down.
        var scene = UIFactory.CreateImage("Scene", panel, size, null, new Color(0.05f, 0.04f, 0.05f, 1f));
        scene.RaycastTarget = false;
        scene.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -14));
        var glowColor = new Color(0.95f, 0.6f, 0.25f, 0.85f);
        // Indexes 0 to 2 have their own pictures and any other gets the last one, so a fifth panel
        // would repeat it until a case is added.
        switch (index)
        {
            case 0:
                // A lone torch at the mouth of the hollow.
                Blob(scene.Transform, new Vector2(0, -20), new Vector2(220, 220), glowColor);
                Blob(scene.Transform, new Vector2(0, -20), new Vector2(40, 60), new Color(1f, 0.9f, 0.6f));
                Bar(scene.Transform, new Vector2(0, -100), new Vector2(10, 110), new Color(0.3f, 0.2f, 0.12f));
                break;
            case 1:
                // Face-down cards waiting in the dark.
                for (int r = 0; r < 3; r++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        var card = UITheme.Frame("Card", scene.Transform, new Vector2(62, 80), UITheme.ButtonDark);
                        card.RaycastTarget = false;
                        // Steps of 74 and 92 are the card's 62 by 80 plus 12 each way, centred on
                        // the middle card. Row 0 is the top one, as (1 - 0) * 92 is positive; the
                        // whole grid is 210 by 264.
                        card.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2((c - 1) * 74, (1 - r) * 92));
                    }
                }

                Blob(scene.Transform, new Vector2(0, 0), new Vector2(90, 90), glowColor.WithAlpha(0.5f));
                break;
            case 2:
                // The torch burns low; eyes in the dark.
                Blob(scene.Transform, new Vector2(-50, -60), new Vector2(110, 110), glowColor.WithAlpha(0.55f));
                Blob(scene.Transform, new Vector2(60, 70), new Vector2(14, 14), new Color(0.9f, 0.15f, 0.1f));
                Blob(scene.Transform, new Vector2(86, 70), new Vector2(14, 14), new Color(0.9f, 0.15f, 0.1f));
                break;
            default:
                // Shards brought home, a relic taking shape.
                Blob(scene.Transform, new Vector2(0, 10), new Vector2(200, 200), UITheme.Gold.WithAlpha(0.55f));
                for (int k = 0; k < 5; k++)
                {
                    // Spaces five shards evenly, 72 degrees apart, on a circle of radius 80 around
                    // the relic's centre at (0, 10). The first is at (80, 10), the second at about
                    // (25, 86).
                    float a = k * MathF.Tau / 5;
                    Blob(scene.Transform, new Vector2(MathF.Cos(a) * 80, 10 + MathF.Sin(a) * 80), new Vector2(22, 22), new Color(0.6f, 0.85f, 1f));
                }

                Bar(scene.Transform, new Vector2(0, 10), new Vector2(44, 70), UITheme.Gold);
                break;
        }
    }

    /// <summary>
    /// Adds a tinted glow centred at an offset from the parent's middle. It ignores raycasts so
    /// that it cannot take the tap meant for the skip button.
    /// </summary>
    private static void Blob(Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var glow = UIFactory.CreateImage("Glow", parent, size, UITheme.Glow, color);
        glow.RaycastTarget = false;
        glow.RectTransform.AnchorTo(TextAnchor.MiddleCenter, at);
    }

    private static void Bar(Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var bar = UITheme.Frame("Bar", parent, size, UITheme.Bar);
        bar.Color = color;
        bar.RaycastTarget = false;
        bar.RectTransform.AnchorTo(TextAnchor.MiddleCenter, at);
    }

    /// <summary>
    /// Run by the comic's clip with the eased progress as the alpha. Clamping keeps a value outside
    /// 0 to 1 from reaching the group, so 1.2 becomes 1, and an object without a CanvasGroup is
    /// left alone.
    /// </summary>
    private static void SetAlpha(GameObject go, float a)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = Math.Clamp(a, 0f, 1f);
        }
    }

    /// <summary>A screen's heading with a gold rule under it (the UI templates' heading; other screen families call it here).</summary>
    internal static void Heading(Transform panel, Vector2 panelSize, string key) => UITemplates.Heading(panel, panelSize, key);

    /// <summary>
    /// The text block of both cloud dialogs. In their 680 by 340 panels it gets 600 by 184, the
    /// bottom 116 being kept for the buttons; longer translations shrink from 27 down to 13.
    /// </summary>
    private static void Message(Transform panel, Vector2 size, string key)
    {
        var text = UITheme.LocalizedText("Content", panel, key, 27, UITheme.Parchment);
        UITemplates.PlaceText(text, new Vector2(40, 40), new Vector2(size.X - 80, size.Y - 40 - 116));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = 27;
        text.ResizeTextMinSize = 13;
        text.LineSpacing = 1.1f;
    }

    /// <summary>A button caption kept on one line, shrinking to fit.</summary>
    internal static void SingleLine(Button button)
    {
        var caption = button.GetComponentInChildren<TextLabel>(true);
        if (caption != null)
        {
            // Only wrapping is turned off here; the size is not touched, so shrinking depends on
            // the fit settings the caption already has.
            caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>A button caption read as plain text (an arrow is not the start of a markup tag).</summary>
    internal static void PlainCaption(Button button)
    {
        var caption = button.GetComponentInChildren<TextLabel>(true);
        if (caption != null)
        {
            caption.SupportRichText = false;
        }
    }

    /// <summary>Places an element by its top-left corner, measured from its parent's top-left.</summary>
    internal static void Place(RectTransform rt, float x, float y) => rt.AnchorTo(TextAnchor.UpperLeft, new Vector2(x, -y));

    /// <summary>A row with a caption and an on/off switch; the switch's changes call <paramref name="changed"/>.</summary>
    internal static Toggle SwitchRow(Transform parent, string name, string key, float x, float y, float w, float h, Action changed)
    {
        // The row itself is the toggle's target and the parts of the switch ignore raycasts, so a
        // tap on the switch counts as a tap on the row.
        var row = UITheme.Frame(name, parent, new Vector2(w, h), UITheme.ButtonDark);
        Place(row.RectTransform, x, y);
        var caption = UITheme.LocalizedText("Label", row.Transform, key, 26, UITheme.Parchment, TextAnchor.MiddleLeft);
        // The right inset of 120 clears the switch, which ends 98 from the edge, with 22 to spare.
        caption.RectTransform.StretchToParent(22, 120, 0, 0);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMaxSize = 26;
        caption.ResizeTextMinSize = 13;

        // A switch: a dark track, lit gold with its knob to the right while on.
        var box = UITheme.Frame("Background", row.Transform, new Vector2(76, 34), UITheme.Bar);
        box.Color = new Color(0.05f, 0.04f, 0.035f);
        box.RaycastTarget = false;
        box.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-22, 0));
        var off = UITheme.Frame("Off", box.Transform, new Vector2(26, 26), UITheme.Bar);
        off.Color = UITheme.TextDim.WithAlpha(0.6f);
        off.RaycastTarget = false;
        off.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(4, 0));
        var on = UITheme.Frame("Checkmark", box.Transform, new Vector2(76, 34), UITheme.Bar);
        on.Color = UITheme.GoldDim;
        on.RaycastTarget = false;
        // A child of the lit track, so the right-hand knob appears and disappears with it, while
        // the dim left-hand knob is a separate object. Both are 26 high in a track of 34, which
        // leaves 4 around them.
        var dot = UITheme.Frame("Knob", on.Transform, new Vector2(26, 26), UITheme.Bar);
        dot.Color = UITheme.Parchment;
        dot.RaycastTarget = false;
        dot.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-4, 0));

        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        // Set before the listener is added and without notifying, so building a row never runs its
        // handler. The owner must set the real state afterwards, as UISettings.Init does.
        toggle.SetIsOnWithoutNotify(true);
        var look = row.GameObject.AddComponent<UISwitchLook>();
        look.toggle = toggle;
        look.on = on.GameObject;
        look.off = off.GameObject;
        // The new value is dropped, so handlers read the toggle themselves. Code that corrects a
        // switch should use SetIsOnWithoutNotify, as OnClickCloud does, or it would call its own
        // handler again.
        toggle.OnValueChanged.AddListener(_ => changed());
        return toggle;
    }

    /// <summary>A row with a caption and a value stepped with two arrows (-1 and +1); returns the value label.</summary>
    internal static TextLabel StepperRow(Transform parent, string name, string key, float x, float y, float w, float h, Action<int> stepped)
    {
        // Unlike a switch row, this row ignores taps and only its arrows react. It knows nothing
        // of the values: the handler gets -1 or 1 and decides what happens at the ends, where
        // languages wrap round and window sizes stop.
        var row = UITheme.Frame(name, parent, new Vector2(w, h), UITheme.ButtonDark);
        row.RaycastTarget = false;
        Place(row.RectTransform, x, y);
        var caption = UITheme.LocalizedText("Label", row.Transform, key, 26, UITheme.Parchment, TextAnchor.MiddleLeft);
        caption.RectTransform.StretchToParent(22, w * 0.55f, 0, 0);
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMaxSize = 26;
        caption.ResizeTextMinSize = 13;

        // Arrows are square with 7 free above and below, so a row of 56 gets arrows of 42.
        float arrow = h - 14;
        var back = UITheme.TextButton("Back", row.Transform, "<", new Vector2(arrow, arrow), () => stepped(-1), true, false);
        // Puts the arrow's left edge 12 past the row's middle. For a row of 470 by 56 the offset
        // is 235 - 42 - 12 = 181, so the arrow covers 247 to 289 from the left, clear of the
        // caption, which ends at about 211.
        back.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-(w * 0.5f - arrow - 12), 0));
        var next = UITheme.TextButton("Next", row.Transform, ">", new Vector2(arrow, arrow), () => stepped(1), true, false);
        PlainCaption(back);
        PlainCaption(next);
        next.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-8, 0));
        var value = UITheme.Text("Value", row.Transform, "", 23, UITheme.Gold);
        // Fills the space between the arrows: with the same row the insets are 291 and 56, which
        // leaves 123 for the value. Longer names shrink from 23 down to 12.
        value.RectTransform.StretchToParent(w * 0.5f + arrow + 14, arrow + 14, 0, 0);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = 23;
        value.ResizeTextMinSize = 12;
        // The label is still empty here; the caller keeps it and writes the value, as
        // UISettings.RefreshDesktopRows does.
        return value;
    }
}
