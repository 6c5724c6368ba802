using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>
/// The engine's window host behind <see cref="IGameHost"/>. The window host polls the input itself each frame;
/// the final screenshot is asked for so that the last drawn frame carries it, also when a script quits.
/// </summary>
public sealed class WindowGameHost : IGameHost
{
    private readonly WindowHost _window;
    private readonly IInputProvider _input;
    private string _finalScreenshot;
    private bool _finalScreenshotAsked;
    private bool _finalScreenshotWritten;
    private int _startFrame;

    private WindowGameHost(WindowHost window, IInputProvider input)
    {
        _window = window;
        _input = input;
        _window.ScreenshotTaken += OnScreenshotTaken;
    }

    /// <summary>Opens the window; throws when it cannot be opened (no display).</summary>
    public static WindowGameHost Open(EngineRuntime runtime, DesktopSettings settings)
    {
        if (!DisplayAvailable(Environment.GetEnvironmentVariable))
        {
            // The windowing library brings the process down when it has no display; say so and stop cleanly.
            throw new InvalidOperationException(
                "there is no display (DISPLAY and WAYLAND_DISPLAY are unset); use --headless or run under xvfb-run");
        }

        var window = new WindowHost(runtime, new WindowHostOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            Fullscreen = settings.Fullscreen,
        });
        if (!window.Open())
        {
            window.Dispose();
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        // The settings panel's window rows act on this window; the stored choice applies unless the command line gave one.
        var display = new WindowDisplaySettings(window);
        DisplaySettings.Current = display;
        Clipboard.Backend = window.SetClipboardText;
        bool commandLineChose = settings.Fullscreen
            || settings.WindowWidth != DesktopSettings.DefaultWindowWidth
            || settings.WindowHeight != DesktopSettings.DefaultWindowHeight;
        if (!commandLineChose)
        {
            DisplaySettings.ApplyStored(display);
        }

        // The window host installs the mouse and keyboard when it opens; the composition lays a script over it.
        return new WindowGameHost(window, Engine.Input.Provider);
    }

    /// <summary>False on Linux and the BSDs when no X or Wayland display is named; other systems always have one.</summary>
    public static bool DisplayAvailable(Func<string, string> environment) =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    public EngineRuntime Runtime => _window.Runtime;

    public bool HasWindow => true;

    public Vector2 WindowSize => Camera.ScreenSize;

    public IInputProvider Input => _input;

    public int FramesRun => Runtime.Time.FrameCount - _startFrame;

    public void Run(int? maxFrames, string finalScreenshot)
    {
        _finalScreenshot = string.IsNullOrEmpty(finalScreenshot) ? null : finalScreenshot;
        _startFrame = Runtime.Time.FrameCount;
        while (maxFrames == null || FramesRun < maxFrames.Value)
        {
            if (maxFrames != null && FramesRun == maxFrames.Value - 1)
            {
                AskFinalScreenshot();
            }

            if (!_window.RunFrame())
            {
                break;
            }
        }

        if (_finalScreenshot != null && !_finalScreenshotWritten)
        {
            EngineConsole.LogWarning($"The window closed before its last frame was drawn; '{_finalScreenshot}' was not written.");
        }
    }

    public void RequestScreenshot(string path) => _window.RequestScreenshot(path);

    public void RequestQuit()
    {
        // A quit from the script comes while the input is polled, before this frame is drawn: the picture is of it.
        AskFinalScreenshot();
        _window.RequestQuit();
    }

    public void Dispose()
    {
        DisplaySettings.Current = null;
        Clipboard.Backend = null;
        _window.ScreenshotTaken -= OnScreenshotTaken;
        _window.Dispose();
    }

    private void AskFinalScreenshot()
    {
        if (_finalScreenshot != null && !_finalScreenshotAsked)
        {
            _finalScreenshotAsked = true;
            _window.RequestScreenshot(_finalScreenshot);
        }
    }

    private void OnScreenshotTaken(string path)
    {
        if (_finalScreenshot != null && path == Path.GetFullPath(_finalScreenshot))
        {
            _finalScreenshotWritten = true;
        }
    }
}
