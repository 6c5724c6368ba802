using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The player's options beside the music and sound switches: the three volumes, the UI and text scale, the
/// animation speed, reduced motion, the high-contrast palette and the key map. Each is kept in the stored
/// settings, applied the moment it changes, and every default is how the game plays without the option.
/// </summary>
public static class GameOptions
{
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string UIScaleKey = "UIScale";
    public const string TextScaleKey = "TextScale";
    public const string AnimationSpeedKey = "AnimationSpeed";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string HighContrastKey = "HighContrast";
    public const string KeyBindingsKey = "KeyBindings";

    /// <summary>The name of a dialog's framed panel (see the UI templates' dialog frame).</summary>
    public const string DialogPanelName = "Panel";

    public const float MinUIScale = 0.8f;
    public const float MaxUIScale = 1.5f;
    public const float MinTextScale = 0.8f;
    public const float MaxTextScale = 1.5f;

    /// <summary>The window size a reset goes back to.</summary>
    public static readonly (int Width, int Height) DefaultWindowSize = (1280, 720);

    private static readonly string[] __keys =
    {
        MasterVolumeKey, MusicVolumeKey, SoundVolumeKey, UIScaleKey, TextScaleKey, AnimationSpeedKey, ReducedMotionKey,
        HighContrastKey, KeyBindingsKey,
    };

    private static readonly ConditionalWeakTable<CanvasScaler, ScalerBase> __scalerBase = new();
    private static readonly ConditionalWeakTable<Label, LabelBase> __labelBase = new();
    private static readonly ConditionalWeakTable<RectTransform, StrongBox<float>> __panelFit = new();
    private static readonly ConditionalWeakTable<UIPlayerEffect, StrongBox<HudCurve>> __flashBase = new();
    private static readonly HudCurve __softFlash = new((0f, 0f), (0.3f, 0.22f), (0.6f, 0f));
    private static readonly Func<Vector3> __level = () => new Vector3(0f, -1f, 0f);

    /// <summary>Raised after any option changed and was applied (the options screen refreshes on it).</summary>
    public static event Action Changed;

    /// <summary>Every stored-settings key an option uses (the window's two keys are the settings panel's).</summary>
    public static IReadOnlyList<string> Keys => __keys;

    public static float MasterVolume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(MasterVolumeKey, 1f), 0f, 1f);
        set => Store(MasterVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public static float MusicVolume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(MusicVolumeKey, 1f), 0f, 1f);
        set => Store(MusicVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    public static float SoundVolume
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(SoundVolumeKey, 1f), 0f, 1f);
        set => Store(SoundVolumeKey, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The size of every screen, 0.8 to 1.5 of the normal size.</summary>
    public static float UIScale
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(UIScaleKey, 1f), MinUIScale, MaxUIScale);
        set => Store(UIScaleKey, Math.Clamp(value, MinUIScale, MaxUIScale));
    }

    /// <summary>The size of the text on top of the UI scale, 0.8 to 1.5.</summary>
    public static float TextScale
    {
        get => Math.Clamp(PlayerPrefs.GetFloat(TextScaleKey, 1f), MinTextScale, MaxTextScale);
        set => Store(TextScaleKey, Math.Clamp(value, MinTextScale, MaxTextScale));
    }

    public static AnimationSpeed AnimationSpeed
    {
        get
        {
            int v = PlayerPrefs.GetInt(AnimationSpeedKey, 0);
            return v >= 0 && v < (int)AnimationSpeed.Count ? (AnimationSpeed)v : AnimationSpeed.Normal;
        }

        set => StoreInt(AnimationSpeedKey, value is >= AnimationSpeed.Normal and < AnimationSpeed.Count ? (int)value : 0);
    }

    /// <summary>No tilt of the view, no screen shake and no flashing.</summary>
    public static bool ReducedMotion
    {
        get => PlayerPrefs.GetInt(ReducedMotionKey, 0) > 0;
        set => StoreInt(ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>The high-contrast palette (read by the screens' styles as they are built).</summary>
    public static bool HighContrast
    {
        get => PlayerPrefs.GetInt(HighContrastKey, 0) > 0;
        set => StoreInt(HighContrastKey, value ? 1 : 0);
    }

    /// <summary>A copy of the stored key map; store a changed one with <see cref="SetKeyBindings"/>.</summary>
    public static KeyBindings KeyBindings => Engine.KeyBindings.Parse(PlayerPrefs.GetString(KeyBindingsKey, ""));

    public static void SetKeyBindings(KeyBindings bindings)
    {
        string text = (bindings ?? new KeyBindings()).Serialize();
        if (text == new KeyBindings().Serialize())
        {
            PlayerPrefs.DeleteKey(KeyBindingsKey);
        }
        else
        {
            PlayerPrefs.SetString(KeyBindingsKey, text);
        }

        AfterChange();
    }

    /// <summary>Forgets every option (and the window's mode and size) and applies the defaults at once.</summary>
    public static void ResetToDefaults()
    {
        foreach (var key in __keys)
        {
            PlayerPrefs.DeleteKey(key);
        }

        var display = DisplaySettings.Current;
        PlayerPrefs.DeleteKey(DisplaySettings.FullscreenKey);
        PlayerPrefs.DeleteKey(DisplaySettings.WindowSizeKey);
        if (display != null)
        {
            if (display.IsFullscreen)
            {
                display.SetFullscreen(false);
            }

            display.SetWindowSize(DefaultWindowSize.Width, DefaultWindowSize.Height);
        }

        PlayerPrefs.Save();
        AfterChange();
    }

    /// <summary>Puts every option on the running game: audio, canvases, labels, animation players, the tilt and the key map.</summary>
    public static void Apply()
    {
        OptionsTiming.Speed = AnimationSpeed;
        OptionsPalette.HighContrast = HighContrast;
        Navigation.Bindings = KeyBindings;
        ApplyAudio();
        ApplyMotion();
        if (EngineRuntime.HasCurrent)
        {
            ApplyToScenes(EngineRuntime.Current);
        }
    }

    /// <summary>The master volume on the listener, the sound volume on the effect voices, the music volume on the music.</summary>
    public static void ApplyAudio()
    {
        AudioListener.Volume = MasterVolume;
        float sound = SoundVolume;
        var sfx = SfxManager.Instance;
        if (Singleton.IsAlive(sfx))
        {
            foreach (var source in sfx._sfx ?? Array.Empty<AudioSource>())
            {
                if (source != null && !source.IsDestroyed)
                {
                    source.Volume = sound;
                }
            }
        }

        var gm = GameManager.Instance;
        if (Singleton.IsAlive(gm))
        {
            ApplyMusic(gm.Bgm);
        }
    }

    /// <summary>The music piece fades in to the music volume; one playing now moves to it at once.</summary>
    public static void ApplyMusic(BackgroundMusic bgm)
    {
        if (bgm == null || bgm.IsDestroyed)
        {
            return;
        }

        float music = MusicVolume;
        float seconds = bgm.fadeinTime?.Duration ?? 1.5f;
        var keys = bgm.fadeinTime?.Keys;
        if (keys == null || keys.Count == 0 || Math.Abs(keys[^1].Value - music) > 1e-4f)
        {
            bgm.fadeinTime = AudioFadeCurve.Linear(seconds <= 0 ? 1.5f : seconds, 0f, music);
        }

        if (bgm.audioSource != null && !bgm.Switching)
        {
            bgm.audioSource.Volume = music;
        }
    }

    /// <summary>Reduced motion holds the tilt level; otherwise the pointer leans the view again.</summary>
    public static void ApplyMotion()
    {
        var source = GravityStabler.GravitySource;
        bool ours = source == null || source == __level || source.Method == ((Func<Vector3>)GravityStabler.PointerGravity).Method;
        if (ours)
        {
            GravityStabler.GravitySource = ReducedMotion ? __level : GravityStabler.PointerGravity;
        }
    }

    /// <summary>The UI scale on every canvas scaler, the text scale on every label and the speed on every animation player.</summary>
    public static void ApplyToScenes(EngineRuntime runtime)
    {
        if (runtime == null)
        {
            return;
        }

        float ui = UIScale;
        float text = TextScale;
        float speed = OptionsTiming.PlayerSpeed;
        bool reduced = ReducedMotion;
        foreach (var canvas in CanvasRegistry.Current.All)
        {
            if (canvas == null || canvas.IsDestroyed || !canvas.IsRootCanvas)
            {
                continue;
            }

            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                ScaleCanvas(scaler, ui);
            }

            foreach (var label in canvas.GameObject.GetComponentsInChildren<Label>(true))
            {
                ScaleLabel(label, text);
            }

            foreach (var fx in canvas.GameObject.GetComponentsInChildren<UIPlayerEffect>(true))
            {
                SoftenFlash(fx, reduced);
            }

            foreach (var rt in canvas.GameObject.GetComponentsInChildren<RectTransform>(false))
            {
                if (rt.GameObject.Name == DialogPanelName)
                {
                    FitPanel(rt, canvas.RectTransform.Size);
                }
            }
        }

        foreach (var scene in runtime.Scenes.LoadedScenes.Append(runtime.Scenes.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var player in root.GetComponentsInChildren<AnimationPlayer>(true))
                {
                    player.Speed = speed;
                }
            }
        }
    }

    /// <summary>A scaler at a UI scale: its reference resolution shrinks as the scale grows, so everything is drawn larger.</summary>
    public static void ScaleCanvas(CanvasScaler scaler, float scale)
    {
        scale = Math.Clamp(scale, MinUIScale, MaxUIScale);
        var b = __scalerBase.GetValue(scaler, s => new ScalerBase { Reference = s.ReferenceResolution, Applied = s.ReferenceResolution, Factor = s.ScaleFactor });
        // A reference the game set since the last pass becomes the new base.
        if (scaler.ReferenceResolution != b.Applied)
        {
            b.Reference = scaler.ReferenceResolution;
        }

        b.Applied = b.Reference / scale;
        if (scaler.ReferenceResolution != b.Applied)
        {
            scaler.ReferenceResolution = b.Applied;
        }
        if (scaler.UIScaleMode == ScaleMode.ConstantPixelSize)
        {
            scaler.ScaleFactor = b.Factor * scale;
        }
    }

    /// <summary>
    /// A dialog's panel shrunk (never grown) to fit the canvas, so that a large UI scale never pushes a dialog's
    /// buttons off the window. A panel whose scale something else has set is left alone.
    /// </summary>
    public static void FitPanel(RectTransform panel, Vector2 canvasSize)
    {
        var size = panel.Size;
        if (size.X <= 0 || size.Y <= 0 || canvasSize.X <= 0 || canvasSize.Y <= 0)
        {
            return;
        }

        float fit = MathF.Min(1f, MathF.Min(canvasSize.X * 0.98f / size.X, canvasSize.Y * 0.98f / size.Y));
        var b = __panelFit.GetValue(panel, _ => new StrongBox<float>(1f));
        var now = panel.Transform.LocalScale;
        if (Math.Abs(now.X - b.Value) > 1e-4f || Math.Abs(now.Y - b.Value) > 1e-4f || Math.Abs(b.Value - fit) < 1e-4f)
        {
            return;
        }

        b.Value = fit;
        panel.Transform.LocalScale = new Vector3(fit, fit, now.Z);
    }

    /// <summary>With reduced motion a full-screen effect glows up slowly and faintly instead of flashing; without, its own curve comes back.</summary>
    public static void SoftenFlash(UIPlayerEffect fx, bool reduced)
    {
        var b = __flashBase.GetValue(fx, f => new StrongBox<HudCurve>(f.alphaAnim));
        if (fx.alphaAnim != b.Value && fx.alphaAnim != __softFlash)
        {
            b.Value = fx.alphaAnim;
        }

        fx.alphaAnim = reduced ? __softFlash : b.Value;
    }

    /// <summary>A label's size at a text scale, from the size it was built with.</summary>
    public static void ScaleLabel(Label label, float scale)
    {
        if (label == null || label.IsDestroyed)
        {
            return;
        }

        var b = __labelBase.GetValue(label, l => new LabelBase { Size = l.FontSize, Max = l.ResizeTextMaxSize, AppliedSize = l.FontSize, AppliedMax = l.ResizeTextMaxSize });
        // A size the game set since the last pass is the size it means unscaled: that is the new base.
        if (Math.Abs(label.FontSize - b.AppliedSize) > 0.01f)
        {
            b.Size = label.FontSize;
        }

        if (Math.Abs(label.ResizeTextMaxSize - b.AppliedMax) > 0.01f)
        {
            b.Max = label.ResizeTextMaxSize;
        }

        b.AppliedSize = b.Size * scale;
        b.AppliedMax = b.Max * scale;
        if (label.FontSize != b.AppliedSize)
        {
            label.FontSize = b.AppliedSize;
        }

        if (label.ResizeTextMaxSize != b.AppliedMax)
        {
            label.ResizeTextMaxSize = b.AppliedMax;
        }
    }

    private static void Store(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        AfterChange();
    }

    private static void StoreInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        AfterChange();
    }

    private static void AfterChange()
    {
        Apply();
        Changed?.Invoke();
    }

    /// <summary>"80 %".</summary>
    public static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private sealed class ScalerBase
    {
        public Vector2 Reference;
        public Vector2 Applied;
        public float Factor;
    }

    private sealed class LabelBase
    {
        public float Size;
        public float Max;
        public float AppliedSize;
        public float AppliedMax;
    }
}
