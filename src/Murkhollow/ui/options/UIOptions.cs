/*
 * Keeps the option widgets and the stored settings in step, in both directions. A widget's handler
 * writes its new value to GameOptions, GameManager or the display, and Refresh reads the stored
 * values back into the widgets. Refresh runs from Init, on GameOptions.Changed, on a language
 * change, and directly after the window handlers, whose values live outside GameOptions. While it
 * runs, _refreshing makes the volume, accessibility and fullscreen handlers ignore calls, so
 * redrawing a value cannot store it again. Release must undo the subscriptions made in Init.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The options screen: the three volumes, the music and sound switches (the same ones as the settings panel),
/// the UI and text scale, the window, the animation speed, reduced motion, the high-contrast palette, the key
/// map and a reset of everything to the defaults. Every change is stored and applied at once.
/// </summary>
public class UIOptions : UIPanel
{
    /// <summary>
    /// StepScale rounds to whole tenths, so a smaller step would be lost: 1.0 + 0.05 rounds back to
    /// 1.0.
    /// </summary>
    public const float ScaleStep = 0.1f;

    public Slider master;
    public Slider music;
    public Slider sound;
    public TextLabel masterValue;
    public TextLabel musicValue;
    public TextLabel soundValue;
    public Toggle musicOn;
    public Toggle soundOn;
    public TextLabel uiScale;
    public TextLabel textScale;
    /// <summary>
    /// Refresh shows this group only while DisplaySettings.Current exists.
    /// </summary>
    public GameObject desktopRows;
    public Toggle fullscreen;
    public TextLabel windowSize;
    public TextLabel animSpeed;
    public Toggle reducedMotion;
    public Toggle highContrast;

    /// <summary>
    /// True only while Refresh is writing to the widgets.
    /// </summary>
    private bool _refreshing;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        GameOptions.Changed += Refresh;
        GameEventDispatcher.Instance?.Register(EventNames.LanguageChanged, OnLanguageChanged, 300);
        Refresh();
    }

    /// <summary>
    /// Changed is reached through the type, not an instance, so a handler left on it would go on
    /// calling Refresh on a released screen.
    /// </summary>
    public override void Release()
    {
        GameOptions.Changed -= Refresh;
        GameEventDispatcher.Instance?.Unregister(EventNames.LanguageChanged, OnLanguageChanged);
        base.Release();
    }

    public void OnMaster(float v)
    {
        if (!_refreshing)
        {
            GameOptions.MasterVolume = v;
        }
    }

    public void OnMusic(float v)
    {
        if (!_refreshing)
        {
            GameOptions.MusicVolume = v;
        }
    }

    public void OnSound(float v)
    {
        if (!_refreshing)
        {
            GameOptions.SoundVolume = v;
        }
    }

    /// <summary>
    /// Takes the new state from the toggle itself, and does nothing without a GameManager to hold
    /// it.
    /// </summary>
    public void OnMusicOn()
    {
        if (GameManager.Instance != null && musicOn != null)
        {
            GameManager.Instance.IsMusicOn = musicOn.IsOn;
        }
    }

    public void OnSoundOn()
    {
        if (GameManager.Instance != null && soundOn != null)
        {
            GameManager.Instance.IsSoundOn = soundOn.IsOn;
        }
    }

    /// <summary>
    /// The step is signed and counts tenths: from 1.0, -1 gives 0.9. StepScale then clamps to the
    /// limits, so a press at either end changes nothing.
    /// </summary>
    public void OnUIScale(int step) => GameOptions.UIScale = StepScale(GameOptions.UIScale, step);

    /// <summary>
    /// Shares StepScale, and so the UI scale's minimum and maximum.
    /// </summary>
    public void OnTextScale(int step) => GameOptions.TextScale = StepScale(GameOptions.TextScale, step);

    public void OnAnimSpeed(int step)
    {
        int n = (int)AnimationSpeed.Count;
        // Wraps round in both directions. The remainder of a negative number is negative in C#, so
        // n is added before the second remainder: with n = 3, stepping -1 from 0 gives -1, then 2.
        GameOptions.AnimationSpeed = (AnimationSpeed)((((int)GameOptions.AnimationSpeed + step) % n + n) % n);
    }

    public void OnReducedMotion()
    {
        if (!_refreshing && reducedMotion != null)
        {
            GameOptions.ReducedMotion = reducedMotion.IsOn;
        }
    }

    public void OnHighContrast()
    {
        if (!_refreshing && highContrast != null)
        {
            GameOptions.HighContrast = highContrast.IsOn;
        }
    }

    public void OnFullscreen()
    {
        var display = DisplaySettings.Current;
        if (_refreshing || display == null || fullscreen == null)
        {
            return;
        }

        // The window is touched only when its mode differs from the toggle, but the choice is
        // stored either way.
        if (display.IsFullscreen != fullscreen.IsOn)
        {
            display.SetFullscreen(fullscreen.IsOn);
        }

        PlayerPrefs.SetInt(DisplaySettings.FullscreenKey, fullscreen.IsOn ? 1 : 0);
        Refresh();
    }

    public void OnWindowSize(int step)
    {
        var display = DisplaySettings.Current;
        if (display == null)
        {
            return;
        }

        var sizes = DisplaySettings.WindowSizes;
        // Steps from the listed size nearest to the window's current one, which need not be in the
        // list. The index stops at both ends instead of wrapping, and the list must not be empty,
        // as Clamp throws when its maximum is below its minimum.
        var size = sizes[Math.Clamp(DisplaySettings.NearestSizeIndex(display.WindowSize) + step, 0, sizes.Length - 1)];
        display.SetWindowSize(size.Width, size.Height);
        PlayerPrefs.SetString(DisplaySettings.WindowSizeKey, DisplaySettings.Format(size));
        Refresh();
    }

    public void OnControls()
    {
        var ui = UIManager.Instance;
        if (ui != null && ui.HasUI(OptionsScreens.Keys))
        {
            ui.DisplayUI(OptionsScreens.Keys);
        }
    }

    /// <summary>Everything back to the defaults; the music and sound switches come back on too.</summary>
    public void OnReset()
    {
        var gm = GameManager.Instance;
        // These two switches belong to GameManager, so they are set apart from the GameOptions
        // reset, which runs even without a manager.
        if (gm != null)
        {
            gm.IsMusicOn = true;
            gm.IsSoundOn = true;
        }

        GameOptions.ResetToDefaults();
    }

    /// <summary>The 10 % steps of a scale between 80 % and 150 %.</summary>
    public static float StepScale(float value, int step) =>
        Math.Clamp(MathF.Round((value + (step * ScaleStep)) * 10f) / 10f, GameOptions.MinUIScale, GameOptions.MaxUIScale);

    public static string SpeedKey(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => "options_anim_fast",
        AnimationSpeed.Instant => "options_anim_instant",
        _ => "options_anim_normal",
    };

    public void Refresh()
    {
        _refreshing = true;
        // The finally block clears the flag even if a lookup throws; otherwise the guarded
        // handlers would ignore the player's changes from then on.
        try
        {
            SetSlider(master, masterValue, GameOptions.MasterVolume);
            SetSlider(music, musicValue, GameOptions.MusicVolume);
            SetSlider(sound, soundValue, GameOptions.SoundVolume);
            var gm = GameManager.Instance;
            // With no GameManager both switches are shown as on.
            musicOn?.SetIsOnWithoutNotify(gm == null || gm.IsMusicOn);
            soundOn?.SetIsOnWithoutNotify(gm == null || gm.IsSoundOn);
            if (uiScale != null)
            {
                uiScale.Text = GameOptions.Percent(GameOptions.UIScale);
            }

            if (textScale != null)
            {
                textScale.Text = GameOptions.Percent(GameOptions.TextScale);
            }

            if (animSpeed != null)
            {
                animSpeed.Text = L10n.Table[SpeedKey(GameOptions.AnimationSpeed)];
            }

            reducedMotion?.SetIsOnWithoutNotify(GameOptions.ReducedMotion);
            highContrast?.SetIsOnWithoutNotify(GameOptions.HighContrast);
            var display = DisplaySettings.Current;
            desktopRows?.SetActive(display != null);
            if (display != null)
            {
                fullscreen?.SetIsOnWithoutNotify(display.IsFullscreen);
                if (windowSize != null)
                {
                    var size = display.WindowSize;
                    windowSize.Text = size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " \u00d7 "
                        + size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>
    /// The animation speed's text is looked up by Refresh, so it would stay in the old language
    /// without this call.
    /// </summary>
    private bool OnLanguageChanged(EventArgs args)
    {
        Refresh();
        return false;
    }

    /// <summary>
    /// Slider and label are each optional; the label is filled even when there is no slider.
    /// </summary>
    private static void SetSlider(Slider slider, TextLabel label, float value)
    {
        slider?.SetValueWithoutNotify(value);
        if (label != null)
        {
            label.Text = GameOptions.Percent(value);
        }
    }
}
