using System.Numerics;
using Raylib_cs;

namespace Murkhollow.Engine;

/// <summary>Window settings of a <see cref="WindowHost"/>.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Start as a borderless window covering the monitor.</summary>
    public bool Fullscreen { get; set; }

    public string Title { get; set; } = "Murkhollow";

    public bool Resizable { get; set; } = true;

    public bool VSync { get; set; }

    /// <summary>Lets audio sources open the sound device the first time they need it.</summary>
    public bool EnableAudio { get; set; } = true;
}

/// <summary>
/// Runs the engine loop in a real window: polls input, ticks the runtime with the measured frame time,
/// and inside the runtime's render step draws every enabled camera (by depth) and then every render pass.
/// F11 and Alt+Enter toggle fullscreen. The frame rate is capped at the runtime's target frame rate.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static WindowHost __current;

    private readonly SceneRenderer _scene = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<string> _screenshots = new();
    private int _appliedFps = int.MinValue;
    private bool _firstFrame = true;

    public WindowHost(EngineRuntime runtime, WindowHostOptions options = null)
    {
        Runtime = runtime;
        Options = options ?? new WindowHostOptions();
    }

    /// <summary>The host whose window is open, if any.</summary>
    public static WindowHost Current => __current;

    public EngineRuntime Runtime { get; }

    public WindowHostOptions Options { get; }

    public bool IsOpen { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool IsFullscreen { get; private set; }

    /// <summary>The window's mouse and keyboard; <see cref="Open"/> installs it as <see cref="Input.Provider"/> if none is set.</summary>
    public RaylibInputProvider InputProvider { get; } = new();

    /// <summary>Frames run since the window opened.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Size of the window's drawing area in pixels (the last frame's).</summary>
    public Vector2 WindowSize => Camera.ScreenSize;

    /// <summary>False when the lit shader did not build and surfaces are drawn unlit.</summary>
    public bool LitShaderLoaded => _scene.LitShaderLoaded;

    /// <summary>Meshes drawn by the last camera of the last frame.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    /// <summary>Raised with the full path of every screenshot written.</summary>
    public event Action<string> ScreenshotTaken;

    /// <summary>Opens the window; false if no window could be created (no display).</summary>
    public bool Open()
    {
        if (IsOpen)
        {
            return true;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title ?? "Murkhollow");
        if (!Raylib.IsWindowReady())
        {
            EngineConsole.LogError("The window could not be opened.");
            return false;
        }

        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        IsOpen = true;
        __current = this;
        Texture2D.WindowGeneration++;
        RenderPasses.WindowOpen = true;
        _scene.Init();
        Input.Provider ??= InputProvider;
        if (Options.EnableAudio)
        {
            AudioDevice.Allow();
        }

        if (Options.Fullscreen)
        {
            ToggleFullscreen();
        }

        Runtime.Render += OnRender;
        _firstFrame = true;
        FramesRun = 0;
        return true;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Saves a PNG of the next drawn frame to exactly <paramref name="path"/>, creating its folders.</summary>
    public void RequestScreenshot(string path)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            _screenshots.Add(Path.GetFullPath(path));
        }
    }

    /// <summary>Resizes the window (while not fullscreen); remembered for the next open.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (width < 320 || height < 240)
        {
            return;
        }

        Options.Width = width;
        Options.Height = height;
        if (IsOpen && !IsFullscreen)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>Puts text on the system clipboard (while the window is open).</summary>
    public void SetClipboardText(string text)
    {
        if (IsOpen && text != null)
        {
            Raylib.SetClipboardText(text);
        }
    }

    public void ToggleFullscreen()
    {
        if (!IsOpen)
        {
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    /// <summary>Runs one frame; false once the window is closed or a quit was requested.</summary>
    public bool RunFrame()
    {
        if (QuitRequested || (!IsOpen && !Open()))
        {
            return false;
        }

        if (Raylib.WindowShouldClose())
        {
            QuitRequested = true;
            return false;
        }

        int fps = Runtime.Time.TargetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }

        Camera.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
        }

        Input.Update();
        float dt = _firstFrame ? 1f / Math.Max(1, fps <= 0 ? 60 : fps) : Raylib.GetFrameTime();
        _firstFrame = false;
        Runtime.Tick(dt);
        FramesRun++;
        return !QuitRequested;
    }

    /// <summary>Runs frames until the window closes, a quit is requested or <paramref name="shouldQuit"/> says so.</summary>
    public void Run(Func<bool> shouldQuit = null)
    {
        while (RunFrame())
        {
            if (shouldQuit != null && shouldQuit())
            {
                break;
            }
        }
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        int ran = 0;
        while (ran < frames && RunFrame())
        {
            ran++;
        }

        return ran;
    }

    private void OnRender()
    {
        Raylib.BeginDrawing();
        _cameras.Clear();
        foreach (var c in Camera.AllCameras)
        {
            if (c.IsActiveAndEnabled)
            {
                _cameras.Add(c);
            }
        }

        // Stable by depth: equal depths keep the order they were enabled in.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }

        // The first camera's own clear covers the screen when its viewport does; otherwise start from black.
        var first = _cameras.Count > 0 ? _cameras[0] : null;
        if (first == null || !first.ClearColor || first.Rect != new Vector4(0, 0, 1, 1))
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }

        float time = Runtime.Time.Time;
        foreach (var cam in _cameras)
        {
            try
            {
                _scene.DrawCamera(cam, time);
            }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
            }
        }

        var passes = RenderPasses.All;
        for (int i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i].Draw(Runtime);
            }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
            }
        }

        if (_screenshots.Count > 0)
        {
            SaveScreenshots();
        }

        Raylib.EndDrawing();
    }

    private unsafe void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8)
            {
                data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            }

            if (data == null || size <= 0)
            {
                EngineConsole.LogError("The screenshot could not be encoded.");
                return;
            }

            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            foreach (var path in _screenshots)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    File.WriteAllBytes(path, bytes);
                    ScreenshotTaken?.Invoke(path);
                }
                catch (Exception ex)
                {
                    EngineConsole.LogError($"Screenshot {path} could not be written: {ex.Message}");
                }
            }
        }
        finally
        {
            _screenshots.Clear();
            Raylib.UnloadImage(image);
        }
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        Runtime.Render -= OnRender;
        AudioDevice.Shutdown();
        _scene.Dispose();
        if (Input.Provider == InputProvider)
        {
            Input.Provider = null;
        }

        Raylib.CloseWindow();
        RenderPasses.WindowOpen = false;
        IsOpen = false;
        if (__current == this)
        {
            __current = null;
        }
    }

    public void Dispose() => Close();
}
