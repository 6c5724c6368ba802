/*
 * Lets the engine's display settings read and change the open window by forwarding to its host.
 */
using Murkhollow.Engine;

namespace Murkhollow.Desktop;

/// <summary>The settings panel's window rows, acting on the real window.</summary>
internal sealed class WindowDisplaySettings : IDisplaySettings
{
    private readonly WindowHost _window;

    public WindowDisplaySettings(WindowHost window) => _window = window;

    public bool IsFullscreen => _window.IsFullscreen;

    public (int Width, int Height) WindowSize => (_window.Options.Width, _window.Options.Height);

    public void SetFullscreen(bool fullscreen)
    {
        // The change is made by a toggle, so asking for the state already in force must do
        // nothing.
        if (fullscreen != _window.IsFullscreen)
        {
            _window.ToggleFullscreen();
        }
    }

    public void SetWindowSize(int width, int height) => _window.SetWindowSize(width, height);
}
