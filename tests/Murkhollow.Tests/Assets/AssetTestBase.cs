using Murkhollow.Engine;

namespace Murkhollow.Tests.Assets;

/// <summary>A fresh engine, a log capture and clean asset statics for each test; everything is torn down after.</summary>
[Collection("Assets")]
public abstract class AssetTestBase : IDisposable
{
    internal readonly EngineRuntime runtime;
    internal readonly HeadlessHost host;
    internal readonly Capture capture;
    private readonly Action<string, Action> _pushScene = AssetBundleLoader.PushScene;

    protected AssetTestBase()
    {
        runtime = new EngineRuntime();
        host = new HeadlessHost(runtime);
        capture = new Capture();
        L10n.Reset();
    }

    /// <summary>Extra teardown of a test class, run before the engine is shut down.</summary>
    protected virtual void Cleanup()
    {
    }

    public void Dispose()
    {
        Cleanup();
        capture.Dispose();
        runtime.Shutdown();
        L10n.Reset();
        AssetBundleLoader.PushScene = _pushScene;
        GC.SuppressFinalize(this);
    }
}
