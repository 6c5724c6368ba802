using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>
/// What the composition needs from a host: run the engine's frames, the host's own input, the window size
/// (for scaling script positions), screenshots and quitting. One adapter a kind of host: headless, window.
/// </summary>
public interface IGameHost : IScriptHost, IDisposable
{
    EngineRuntime Runtime { get; }

    /// <summary>False when nothing is drawn (screenshots cannot be taken).</summary>
    bool HasWindow { get; }

    /// <summary>Size of the drawing area in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>The host's own input (mouse and keyboard); null when there is none.</summary>
    IInputProvider Input { get; }

    /// <summary>Frames run so far.</summary>
    int FramesRun { get; }

    /// <summary>
    /// Runs frames until a quit is asked for, the window is closed or <paramref name="maxFrames"/> have run.
    /// With <paramref name="finalScreenshot"/>, the window's picture is written just before closing.
    /// </summary>
    void Run(int? maxFrames, string finalScreenshot);
}
