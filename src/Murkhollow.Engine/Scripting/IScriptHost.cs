namespace Murkhollow.Engine;

/// <summary>What an input script asks of the host: a picture of the window, and the end of the run.</summary>
public interface IScriptHost
{
    void RequestScreenshot(string path);

    void RequestQuit();
}
