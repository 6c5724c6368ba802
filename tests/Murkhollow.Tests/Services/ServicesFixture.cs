using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Services;

/// <summary>A headless game with the event bus, the desktop host and its message delivery, and a "GameManager" object.</summary>
internal sealed class ServicesFixture : IDisposable
{
    private readonly CONST.EnumChannelType _channel = CONST.ChannelType;

    public ServicesFixture()
    {
        Spine = new SpineFixture();
        new GameObject("GameEventDispatcher").AddComponent<GameEventDispatcher>();
        HostMessageSystem.Ensure(Spine.Runtime);
        Host = DesktopHost.Install();
        IAPAndroidManager.ForgetHost();
        GameManagerObject = new GameObject("GameManager");
    }

    public SpineFixture Spine { get; }

    public DesktopHost Host { get; }

    public GameObject GameManagerObject { get; }

    /// <summary>Posts a host answer and runs the frame that delivers it.</summary>
    public void Reply(string target, string method, string payload)
    {
        HostBridge.SendMessage(target, method, payload);
        Spine.Host.RunFrame();
    }

    public void Dispose()
    {
        CONST.ChannelType = _channel;
        IMBAD.SandboxForced = false;
        HostBridge.Reset();
        AntiManager.ForgetHost();
        IAPAndroidManager.ForgetHost();
        Spine.Dispose();
    }
}
