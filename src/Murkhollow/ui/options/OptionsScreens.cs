/*
 * Builds the widget trees of two dialogs in code and puts their builders into the template
 * registry by name, along with a wrapper that adds an options button to the settings panel. Each
 * dialog builder creates the frame, adds a component to its root, then lays out rows at fixed
 * panel coordinates, storing widgets in the component's fields and binding their events to its
 * methods. The component must therefore exist before the first row is made. Value labels start
 * empty here, and the builders read no settings, so filling in current values is left to the
 * component.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>Builders of the options screen ("options") and the key map screen ("options_keys").</summary>
public static class OptionsScreens
{
    /// <summary>
    /// Serves both as the template name given to Register and as the name handed to DialogFrame, so
    /// the two stay equal.
    /// </summary>
    public const string Options = "options";
    public const string Keys = "options_keys";
    /// <summary>
    /// Object name of the added button, also used to look for an existing one; it differs from the
    /// template name only by its capital letter.
    /// </summary>
    public const string OptionsButton = "Options";

    /// <summary>
    /// Step is the row height plus a gap of 7, so raising RowH alone above 57 makes rows overlap.
    /// </summary>
    private const float RowH = 50;
    private const float Step = 57;

    public static void Register()
    {
        UITemplates.Register(Options, BuildOptions);
        UITemplates.Register(Keys, BuildKeys);
        // Settings must already be registered when this runs; otherwise the condition is false and
        // the settings panel gets no options button.
        if (UITemplates.IsRegistered(SettingsScreens.Settings))
        {
            UITemplates.Register(SettingsScreens.Settings, BuildSettingsWithOptions);
        }
    }

    /// <summary>The settings panel as its family builds it, with a button under its left column that opens the options.</summary>
    public static GameObject BuildSettingsWithOptions()
    {
        // Calls the settings builder directly: going through the template name would lead back to
        // this method once Register has replaced the entry.
        var root = SettingsScreens.BuildSettings();
        var panel = root.Transform.Find("Panel");
        // Without a child called "Panel", or with the button already there, the settings root is
        // returned with nothing added.
        if (panel != null && panel.Find(OptionsButton) == null)
        {
            var more = UITheme.TextButton(OptionsButton, panel, "settings_options", new Vector2(340, 44), () => OptionsSystem.OpenOptions(), false);
            SettingsScreens.Place(more.RectTransform, 40, 510);
        }

        return root;
    }

    public static GameObject BuildOptions()
    {
        // Two columns of 500 fit the width of 1120 with 40 at each side and 40 between them: 40 to
        // 540 and 580 to 1080.
        var size = new Vector2(1120, 660);
        var (root, panel) = UITemplates.DialogFrame(Options, size);
        var ui = root.GameObject.AddComponent<UIOptions>();
        ui._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;
        SettingsScreens.Heading(p, size, "options_title");

        // Left column: the volumes, the sizes, then the desktop's window rows.
        const float left = 40;
        const float right = 580;
        const float w = 500;
        float y = 96;
        ui.master = SliderRow(p, "Master", "options_master_volume", left, y, w, out ui.masterValue, ui.OnMaster);
        y += Step;
        ui.music = SliderRow(p, "MusicVolume", "options_music_volume", left, y, w, out ui.musicValue, ui.OnMusic);
        y += Step;
        ui.sound = SliderRow(p, "SoundVolume", "options_sound_volume", left, y, w, out ui.soundValue, ui.OnSound);
        y += Step;
        ui.uiScale = StepperRow(p, "UIScale", "options_ui_scale", left, y, w, ui.OnUIScale);
        y += Step;
        ui.textScale = StepperRow(p, "TextScale", "options_text_size", left, y, w, ui.OnTextScale);
        y += Step;
        // The container covers the whole panel, so its rows use the same coordinates as the
        // others, while one object holds both window rows. They come last in the column, so hiding
        // them leaves no hole between other rows.
        var desktop = RectTransform.Create("Desktop", p);
        desktop.StretchToParent();
        ui.desktopRows = desktop.GameObject;
        ui.fullscreen = SettingsScreens.SwitchRow(desktop, "Fullscreen", "settings_fullscreen", left, y, w, RowH, ui.OnFullscreen);
        y += Step;
        ui.windowSize = StepperRow(desktop, "WindowSize", "settings_window_size", left, y, w, ui.OnWindowSize);

        // Right column: motion and colour, the two switches of the settings panel, the keys and the reset.
        y = 96;
        ui.animSpeed = StepperRow(p, "AnimSpeed", "options_anim_speed", right, y, w, ui.OnAnimSpeed);
        y += Step;
        ui.reducedMotion = SettingsScreens.SwitchRow(p, "ReducedMotion", "options_reduced_motion", right, y, w, RowH, ui.OnReducedMotion);
        y += Step;
        ui.highContrast = SettingsScreens.SwitchRow(p, "HighContrast", "options_high_contrast", right, y, w, RowH, ui.OnHighContrast);
        // Advances by 52 instead of 57 to tuck the hint 2 below its row. With the switch at 210
        // the hint starts at 262, is 44 high, and the next row follows at 312.
        y += RowH + 2;
        var hint = UITheme.LocalizedText("ContrastHint", p, "options_high_contrast_hint", 18, UITheme.TextDim, TextAnchor.MiddleLeft);
        UITemplates.PlaceText(hint, new Vector2(right + 8, y), new Vector2(w - 16, 44));
        hint.ResizeTextForBestFit = true;
        hint.ResizeTextMaxSize = 18;
        hint.ResizeTextMinSize = 10;
        y += 50;
        ui.musicOn = SettingsScreens.SwitchRow(p, "MusicOn", "settings_music", right, y, w, RowH, ui.OnMusicOn);
        y += Step;
        ui.soundOn = SettingsScreens.SwitchRow(p, "SoundOn", "settings_sound", right, y, w, RowH, ui.OnSoundOn);
        y += Step;
        var keys = UITheme.TextButton("Controls", p, "options_controls", new Vector2(w, RowH), ui.OnControls, false);
        SettingsScreens.Place(keys.RectTransform, right, y);
        y += Step;
        var reset = UITheme.TextButton("Reset", p, "options_reset", new Vector2(w, RowH), ui.OnReset, false);
        SettingsScreens.Place(reset.RectTransform, right, y);

        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(240, 56), ui.Close), 0, 24);
        return root.GameObject;
    }

    public static GameObject BuildKeys()
    {
        var size = new Vector2(1120, 660);
        var (root, panel) = UITemplates.DialogFrame(Keys, size);
        var ui = root.GameObject.AddComponent<UIKeyBindings>();
        ui._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;
        SettingsScreens.Heading(p, size, "options_keys_title");

        // Casting Count to a number and looping below it relies on the actions being numbered from
        // 0 without gaps, with Count after the last one.
        int count = (int)InputAction.Count;
        // Rounds up, so an odd action goes to the left column: 11 actions give 6 on the left and 5
        // on the right.
        int perColumn = (count + 1) / 2;
        const float w = 500;
        const float h = 46;
        ui.rows = new UIKeyBindings.Row[count];
        for (int i = 0; i < count; i++)
        {
            float x = i < perColumn ? 40 : 580;
            // The remainder restarts the right column at the top: with 6 per column, action 6
            // lands at y 96 beside action 0, and action 7 at 148.
            float y = 96 + ((i % perColumn) * 52);
            var action = (InputAction)i;
            var row = UITheme.Frame("Action" + i, p, new Vector2(w, h), UITheme.ButtonDark);
            row.RaycastTarget = false;
            SettingsScreens.Place(row.RectTransform, x, y);
            var caption = UITheme.LocalizedText("Label", row.Transform, UIKeyBindings.ActionKey(action), 22, UITheme.Parchment, TextAnchor.MiddleLeft);
            caption.RectTransform.StretchToParent(18, (w * 0.5f) + 10, 0, 0);
            caption.ResizeTextForBestFit = true;
            caption.ResizeTextMaxSize = 22;
            caption.ResizeTextMinSize = 11;
            caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
            var r = new UIKeyBindings.Row { action = action, keys = new Button[KeyBindings.SlotsPerAction], labels = new TextLabel[KeyBindings.SlotsPerAction] };
            for (int s = 0; s < KeyBindings.SlotsPerAction; s++)
            {
                // The click handler needs its own copy, since a for loop's variable is shared by
                // all its lambdas and would hold the final count by the time of a click.
                int slot = s;
                var b = UITheme.TextButton("Key" + s, row.Transform, "", new Vector2((w * 0.25f) - 8, h - 8), () => ui.BeginRebind(action, slot), s == 0, false);
                // Slot 0 gets offset -131 and slot 1 gets -6, side by side in the right half. The
                // formula suits two slots; a third would get +119, beyond the row's right edge.
                b.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-6 - ((1 - s) * w * 0.25f), 0));
                r.keys[s] = b;
                r.labels[s] = b.GetComponentInChildren<TextLabel>(true);
            }

            // The row's index equals its action's number, so rows can be looked up by casting the
            // action.
            ui.rows[i] = r;
        }

        ui.message = UITheme.Text("Message", p, "", 22, UITheme.Gold, TextAnchor.MiddleCenter);
        // Sits 4 below the row grid, so each further row per column pushes it down by 52 while the
        // panel height stays 660.
        UITemplates.PlaceText(ui.message, new Vector2(40, 96 + (perColumn * 52) + 4), new Vector2(size.X - 80, 60));
        ui.message.ResizeTextForBestFit = true;
        ui.message.ResizeTextMaxSize = 22;
        ui.message.ResizeTextMinSize = 11;

        UITemplates.AtBottom(UITheme.TextButton("Defaults", p, "options_keys_defaults", new Vector2(260, 56), ui.OnDefaults, false), -150, 24);
        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(260, 56), ui.Close), 150, 24);
        return root.GameObject;
    }

    /// <summary>A row with a caption over most of it and a value stepped with two arrows (-1 and +1); returns the value label.</summary>
    private static TextLabel StepperRow(Transform parent, string name, string key, float x, float y, float w, Action<int> stepped)
    {
        var row = UITheme.Frame(name, parent, new Vector2(w, RowH), UITheme.ButtonDark);
        row.RaycastTarget = false;
        SettingsScreens.Place(row.RectTransform, x, y);
        const float valueW = 220;
        var caption = UITheme.LocalizedText("Label", row.Transform, key, 24, UITheme.Parchment, TextAnchor.MiddleLeft);
        // Ends the caption 12 before the back arrow: in a row of 500 it runs from 20 to 268, and
        // the arrow starts at 280.
        caption.RectTransform.StretchToParent(20, valueW + 12, 0, 0);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMaxSize = 24;
        caption.ResizeTextMinSize = 11;
        float arrow = RowH - 14;
        var back = UITheme.TextButton("Back", row.Transform, "\u2039", new Vector2(arrow, arrow), () => stepped(-1), true, false);
        // The arrow is 36 wide, so this offset of -184 puts its left edge at the start of the 220
        // wide value area.
        back.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-(valueW - arrow), 0));
        var next = UITheme.TextButton("Next", row.Transform, "\u203a", new Vector2(arrow, arrow), () => stepped(1), true, false);
        next.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-8, 0));
        var value = UITheme.Text("Value", row.Transform, "", 21, UITheme.Gold);
        // Fills the space between the arrows with 4 spare on each side: for a width of 500 it
        // spans 320 to 452, between arrows at 280 to 316 and 456 to 492.
        value.RectTransform.StretchToParent(w - valueW + arrow + 4, arrow + 12, 0, 0);
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = 21;
        value.ResizeTextMinSize = 10;
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return value;
    }

    /// <summary>A row with a caption, a slider and the slider's value in per cent.</summary>
    private static Slider SliderRow(Transform parent, string name, string key, float x, float y, float w, out TextLabel value, Action<float> changed)
    {
        var row = UITheme.Frame(name, parent, new Vector2(w, RowH), UITheme.ButtonDark);
        row.RaycastTarget = false;
        SettingsScreens.Place(row.RectTransform, x, y);
        var caption = UITheme.LocalizedText("Label", row.Transform, key, 24, UITheme.Parchment, TextAnchor.MiddleLeft);
        caption.RectTransform.StretchToParent(20, w * 0.5f, 0, 0);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMaxSize = 24;
        caption.ResizeTextMinSize = 11;
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The range is 0 to 1, so one keyboard step of 0.05 from FocusNavigator moves the volume
        // by five per cent. At a row width of 500 the slider is 160 wide, which leaves room for
        // the value at its right.
        var slider = UIFactory.CreateSlider("Slider", row.Transform, new Vector2((w * 0.5f) - 90, 14), 0, 1, 1);
        slider.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-78, 0));
        slider.GameObject.GetComponent<Image>().Color = new Color(0.05f, 0.04f, 0.035f);
        slider.FillRect.GameObject.GetComponent<Image>().Color = UITheme.GoldDim;
        slider.HandleRect.GameObject.GetComponent<Image>().Color = UITheme.Parchment;
        slider.HandleRect.SizeDelta = new Vector2(14, 28);
        value = UITheme.Text("Value", row.Transform, "", 21, UITheme.Gold, TextAnchor.MiddleRight);
        // Leaves a strip 60 wide at the right end, from 428 to 488 in a row of 500, starting 6
        // after the slider.
        value.RectTransform.StretchToParent(w - 72, 12, 0, 0);
        value.ResizeTextForBestFit = true;
        value.ResizeTextMaxSize = 21;
        value.ResizeTextMinSize = 10;
        // Attached last, so creating the slider with its starting value does not call the handler
        // while the dialog is still being built.
        slider.OnValueChanged.AddListener(changed);
        return slider;
    }
}
