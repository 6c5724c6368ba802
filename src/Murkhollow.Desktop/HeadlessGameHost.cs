/*
 * Steps the engine frame by frame without a window, until a quit is requested or the frame limit
 * is reached. Run refreshes input, lets the wrapped host run the frame and then counts it;
 * screenshot requests end in one console warning.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>The engine's headless host behind <see cref="IGameHost"/>: fixed frames, no window, no pictures.</summary>
public sealed class HeadlessGameHost : IGameHost
{
    private readonly HeadlessHost _host;
    private readonly Vector2 _size;
    private bool _screenshotNoticeGiven;

    public HeadlessGameHost(EngineRuntime runtime, int width, int height)
    {
        _host = new HeadlessHost(runtime);
        _size = new Vector2(width, height);
    }

    public EngineRuntime Runtime => _host.Runtime;

    public bool HasWindow => false;

    public Vector2 WindowSize => _size;

    public IInputProvider Input => null;

    public int FramesRun { get; private set; }

    public bool QuitRequested => _host.QuitRequested;

    public void Run(int? maxFrames, string finalScreenshot)
    {
        // Both conditions are tested before a frame, so a limit of 0 runs nothing. FramesRun
        // carries over between calls, so the limit covers the total.
        while (!_host.QuitRequested && (maxFrames == null || FramesRun < maxFrames.Value))
        {
            // Input is refreshed before the frame that reads it. The Engine prefix is needed
            // because this class's Input property hides the engine's class.
            Engine.Input.Update();
            _host.RunFrame();
            FramesRun++;
        }

        if (!string.IsNullOrEmpty(finalScreenshot))
        {
            RequestScreenshot(finalScreenshot);
        }
    }

    public void RequestScreenshot(string path)
    {
        if (_screenshotNoticeGiven)
        {
            return;
        }

        _screenshotNoticeGiven = true;
        EngineConsole.LogWarning($"Headless run: there is no window, so no screenshot is written ('{path}').");
    }

    public void RequestQuit() => _host.QuitRequested = true;

    public void Dispose()
    {
    }
}
