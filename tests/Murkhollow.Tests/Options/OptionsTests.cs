/*
 * Checks that each option takes effect as soon as it is set, survives a reload of the store and
 * returns to its default. Setting a GameOptions property both saves the value and pushes it into
 * static places such as AudioListener, OptionsTiming, GravityStabler and Navigation, or into live
 * objects such as canvases and labels. The tests therefore set a property and look at the far end,
 * not only at the property. Because those places are static, Dispose puts them back by hand before
 * the fixture goes.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Options;

public sealed class OptionsTests : IDisposable
{
    private readonly SpineFixture _f = new();

    public void Dispose()
    {
        // Whatever a test sets in these static members would leak into later tests, so a new
        // option with a static effect needs a line here too.
        AudioListener.Volume = 1f;
        OptionsTiming.Speed = AnimationSpeed.Normal;
        GravityStabler.GravitySource = GravityStabler.PointerGravity;
        Navigation.Bindings = new KeyBindings();
        DisplaySettings.Current = null;
        OptionsPalette.HighContrast = false;
        _f.Dispose();
    }

    [Fact]
    public void VolumesReachTheListenerTheEffectVoicesAndTheMusic()
    {
        var bgm = AudioSetup.Create(new GameObject("Root").Transform, 3);
        GameOptions.MasterVolume = 0.5f;
        GameOptions.SoundVolume = 0.3f;
        GameOptions.MusicVolume = 0.4f;
        GameOptions.ApplyMusic(bgm);

        Assert.Equal(0.5f, AudioListener.Volume);
        // The voices hold their own volume of 0.3, not 0.5 * 0.3 = 0.15; the master volume is
        // applied once, at the listener.
        Assert.All(SfxManager.Instance._sfx, v => Assert.Equal(0.3f, v.Volume));
        Assert.Equal(0.4f, bgm.audioSource.Volume);
        // A piece started later fades in to the music volume, not to full.
        Assert.Equal(0.4f, bgm.fadeinTime.Keys[^1].Value);
        Assert.Equal(0f, bgm.fadeinTime.Keys[0].Value);
    }

    /// <summary>
    /// Fast halves a wait and doubles the playing speed. Instant drops waits to zero, but players
    /// get a large finite speed.
    /// </summary>
    [Theory]
    [InlineData(AnimationSpeed.Normal, 1.2f, 1f)]
    [InlineData(AnimationSpeed.Fast, 0.6f, 2f)]
    [InlineData(AnimationSpeed.Instant, 0f, 1000f)]
    public void AnimationSpeedScalesWaitsAndAnimationPlayers(AnimationSpeed speed, float wait, float playerSpeed)
    {
        // Created before the option changes, to show that players already in the scene are
        // reached.
        var player = new GameObject("Popup").AddComponent<AnimationPlayer>();
        GameOptions.AnimationSpeed = speed;

        Assert.Equal(wait, OptionsTiming.Scale(1.2f), 4);
        Assert.Equal(playerSpeed, player.Speed);
    }

    [Fact]
    public void UIScaleReachesTheCanvasScalerAndTextScaleTheLabels()
    {
        var canvas = UIFactory.CreateCanvas("ui");
        var scaler = canvas.GetComponent<CanvasScaler>();
        var label = UIFactory.CreateLabel("Caption", canvas.Transform, "Hello", 20);
        label.ResizeTextMaxSize = 30;
        var screen = new Vector2(1280, 720);
        float before = scaler.ComputeScaleFactor(screen);

        GameOptions.UIScale = 1.25f;
        GameOptions.TextScale = 1.5f;
        // The option multiplies the factor the scaler works out from the screen size; it does not
        // replace it.
        Assert.Equal(before * 1.25f, scaler.ComputeScaleFactor(screen), 3);
        // 20 * 1.5 = 30 for the size and 30 * 1.5 = 45 for the upper limit of the automatic fit.
        Assert.Equal(30f, label.FontSize, 3);
        Assert.Equal(45f, label.ResizeTextMaxSize, 3);

        // The game resizes the label meanwhile: that size is the new base and the scale stays on top of it.
        label.FontSize = 10;
        GameOptions.TextScale = 1.2f;
        // 10 * 1.2 = 12. Scaling from the old base would give 24, and scaling on top of the old
        // factor would give a third result.
        Assert.Equal(12f, label.FontSize, 3);

        GameOptions.UIScale = 1f;
        GameOptions.TextScale = 1f;
        Assert.Equal(before, scaler.ComputeScaleFactor(screen), 3);
        // The way back leads to 10, the size set in between, while the limit returns to its
        // untouched 30.
        Assert.Equal(10f, label.FontSize, 3);
        Assert.Equal(30f, label.ResizeTextMaxSize, 3);
    }

    [Fact]
    public void ALargeUIScaleShrinksADialogPanelToFitTheWindowAndANormalOneRestoresIt()
    {
        var canvas = UIFactory.CreateCanvas("ui");
        var (root, panel) = UITemplates.DialogFrame("big", new Vector2(1120, 660));
        root.Transform.SetParent(canvas.Transform, false);
        root.GameObject.SetActive(true);

        GameOptions.UIScale = 1.2f;
        float fit = panel.Transform.LocalScale.X;
        // A larger interface scale leaves less room in canvas units, so the panel shrinks, but
        // only as far as needed.
        Assert.InRange(fit, 0.8f, 0.99f);
        Assert.True(panel.RectTransform.Size.X * fit <= canvas.RectTransform.Size.X, "the panel is wider than the window");

        GameOptions.UIScale = 1f;
        // Compared without tolerance: a panel that fits must sit at exactly 1.
        Assert.Equal(1f, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void ReducedMotionHoldsTheViewLevelAndSoftensFullScreenFlashes()
    {
        var canvas = UIFactory.CreateCanvas("ui");
        var fx = new GameObject("Effect_hurt", canvas.Transform).AddComponent<UIPlayerEffect>();
        // Kept to prove at the end that the same curve object comes back, not a softened copy.
        var own = fx.alphaAnim;

        GameOptions.ReducedMotion = true;
        // With reduced motion, gravity points straight down instead of following the pointer.
        Assert.Equal(new Vector3(0, -1, 0), GravityStabler.GravitySource());
        // Samples the curve from 0 to 0.6 in steps of 0.01 to find its peak. The next check makes
        // sure that only the strength changes, not the length.
        float peak = Enumerable.Range(0, 61).Max(i => fx.alphaAnim.Evaluate(i / 100f));
        Assert.True(peak <= 0.25f, $"the flash still peaks at {peak}");
        Assert.Equal(own.LastTime, fx.alphaAnim.LastTime, 3);

        GameOptions.ReducedMotion = false;
        Assert.Same(own, fx.alphaAnim);
    }

    [Fact]
    public void HighContrastSwitchesTheStylesColours()
    {
        // The style has to look its colours up on each read; a value cached at start-up would not
        // follow the switch.
        var normal = HudStyle.Good;
        GameOptions.HighContrast = true;
        Assert.Equal(OptionsPalette.Good, HudStyle.Good);
        Assert.Equal(OptionsPalette.TextDim, UITheme.TextDim);
        GameOptions.HighContrast = false;
        Assert.Equal(normal, HudStyle.Good);
    }

    [Fact]
    public void OptionsAreStoredClampedAndResetToDefaults()
    {
        // Starts fullscreen at a size other than the default, so that the reset has something to
        // undo.
        var display = new FakeDisplay { IsFullscreen = true, WindowSize = (1920, 1080) };
        DisplaySettings.Current = display;
        PlayerPrefs.SetInt(DisplaySettings.FullscreenKey, 1);
        GameOptions.MasterVolume = 0.2f;
        // 3 and 0.1 lie outside the allowed ranges and must be stored as the nearest limit.
        GameOptions.UIScale = 3f;
        GameOptions.TextScale = 0.1f;
        GameOptions.AnimationSpeed = AnimationSpeed.Instant;
        GameOptions.ReducedMotion = true;
        GameOptions.HighContrast = true;
        var keys = new KeyBindings();
        keys.Set(InputAction.Confirm, 0, Key.F);
        GameOptions.SetKeyBindings(keys);

        // After the reload the values have to come from what was stored.
        PlayerPrefs.Reload();
        Assert.Equal(0.2f, GameOptions.MasterVolume);
        Assert.Equal(GameOptions.MaxUIScale, GameOptions.UIScale);
        Assert.Equal(GameOptions.MinTextScale, GameOptions.TextScale);
        Assert.Equal(AnimationSpeed.Instant, GameOptions.AnimationSpeed);
        Assert.Equal(Key.F, GameOptions.KeyBindings.Get(InputAction.Confirm, 0));
        Assert.Equal(new Vector3(0, -1, 0), GravityStabler.GravitySource());

        GameOptions.ResetToDefaults();

        // A reset removes the entries instead of saving defaults; the key itself is passed as the
        // message to name the culprit.
        Assert.All(GameOptions.Keys, k => Assert.False(PlayerPrefs.HasKey(k), k));
        Assert.False(PlayerPrefs.HasKey(DisplaySettings.FullscreenKey));
        Assert.Equal(1f, GameOptions.MasterVolume);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, GameOptions.UIScale);
        Assert.Equal(AnimationSpeed.Normal, OptionsTiming.Speed);
        Assert.False(GameOptions.ReducedMotion);
        Assert.False(GameOptions.HighContrast);
        Assert.Equal(Key.Enter, Navigation.Bindings.Get(InputAction.Confirm, 0));
        Assert.False(display.IsFullscreen);
        Assert.Equal(GameOptions.DefaultWindowSize, display.WindowSize);
        // Compares the methods behind the delegates, so it does not matter whether the delegate
        // object is the same one.
        Assert.Equal(((Func<Vector3>)GravityStabler.PointerGravity).Method, GravityStabler.GravitySource.Method);
    }

    [Fact]
    public void BrokenStoredValuesReadAsDefaults()
    {
        // 7 is no defined speed and "loud" is no number. In the key map the unknown name costs
        // only its own slot: Confirm keeps Enter there, while the valid W for Up is still read.
        PlayerPrefs.SetInt(GameOptions.AnimationSpeedKey, 7);
        PlayerPrefs.SetString(GameOptions.MasterVolumeKey, "loud");
        PlayerPrefs.SetString(GameOptions.KeyBindingsKey, "Confirm=Nope,Space;Up=W,Up");

        Assert.Equal(AnimationSpeed.Normal, GameOptions.AnimationSpeed);
        Assert.Equal(1f, GameOptions.MasterVolume);
        Assert.Equal(Key.Enter, GameOptions.KeyBindings.Get(InputAction.Confirm, 0));
        Assert.Equal(Key.W, GameOptions.KeyBindings.Get(InputAction.Up, 0));
    }

    /// <summary>
    /// The cases are a plain step up, both limits, and a value off the grid: one step down from
    /// 1.14 ends on the even tenth 1.0, not on 1.04.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1.1f)]
    [InlineData(1.5f, 1, 1.5f)]
    [InlineData(0.8f, -1, 0.8f)]
    [InlineData(1.14f, -1, 1f)]
    public void ScaleStepsAreTenPerCentWithinTheRange(float from, int step, float to) =>
        Assert.Equal(to, UIOptions.StepScale(from, step), 4);

    /// <summary>
    /// Keeps the last mode and size in memory, so a reset can be checked without touching a real
    /// window.
    /// </summary>
    private sealed class FakeDisplay : IDisplaySettings
    {
        public bool IsFullscreen { get; set; }

        public (int Width, int Height) WindowSize { get; set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

        public void SetWindowSize(int width, int height) => WindowSize = (width, height);
    }
}
