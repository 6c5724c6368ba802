using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The desktop stand-in for the device host: the host activity's channel login and payment, the sandbox
/// advertisement, the share sheet and the cloud document plug-in over a chosen folder. Every answer goes back as a
/// queued message to a named scene object.
/// </summary>
public sealed class DesktopHost
{
    private static DesktopHost __current;

    private DesktopHost(string folder)
    {
        Accounts = new LocalAccounts(folder);
        Cloud = new CloudFolderPlugin();
    }

    /// <summary>The installed host, or null.</summary>
    public static DesktopHost Current => __current;

    public LocalAccounts Accounts { get; }

    public CloudFolderPlugin Cloud { get; }

    /// <summary>The window the host has open, if any (tests press its buttons).</summary>
    public HostSignInWindow SignInWindow { get; private set; }

    public HostPurchaseWindow PurchaseWindow { get; private set; }

    /// <summary>Registers the host's methods and entry points; <paramref name="folder"/> holds the accounts (the persistent folder by default).</summary>
    public static DesktopHost Install(string folder = null)
    {
        HostBridge.Reset();
        AntiManager.ForgetHost();
        var host = new DesktopHost(folder);
        __current = host;
        string activity = HostBridge.ActivityClassName;
        HostBridge.RegisterStatic(activity, "channelLogin", _ => host.ChannelLogin());
        HostBridge.RegisterStatic(activity, "channelLogout", _ => host.ChannelLogout());
        HostBridge.RegisterStatic(activity, "channelPay", a => host.ChannelPay(a.Length > 0 ? a[0] as string : null));
        host.Cloud.Register();
        return host;
    }

    /// <summary>Per-frame work of the host: the cloud query's reports.</summary>
    public void Tick(float deltaTime) => Cloud.Tick(deltaTime);

    private object ChannelLogin()
    {
        if (SignInWindow != null && !SignInWindow.IsDestroyed)
        {
            return null;
        }

        // Only the channels that ask for an account show the sign-in window; the others are signed in as they are.
        if (Accounts.SignedIn != null || !ChannelNeedsAccount(CONST.ChannelType))
        {
            HostBridge.SendMessage(AntiManager.HostObjectName, "loginSucc", "true");
            return null;
        }

        SignInWindow = HostSignInWindow.Open(Accounts, ok =>
        {
            SignInWindow = null;
            HostBridge.SendMessage(AntiManager.HostObjectName, "loginSucc", ok ? "true" : "false");
        });
        return null;
    }

    public static bool ChannelNeedsAccount(CONST.EnumChannelType channel) =>
        channel == CONST.EnumChannelType.Android_Taptap || channel == CONST.EnumChannelType.NormalIOS;

    private object ChannelLogout()
    {
        Accounts.SignOut();
        return null;
    }

    private object ChannelPay(string product)
    {
        if (PurchaseWindow != null && !PurchaseWindow.IsDestroyed)
        {
            // One purchase at a time: a second request is refused at once.
            PurchaseLedger.Append(product, "refused");
            HostBridge.SendMessage(GameIAPManager.HostObjectName, "channelPayFail", product ?? string.Empty);
            return null;
        }

        PurchaseWindow = HostPurchaseWindow.Open(product, paid =>
        {
            PurchaseWindow = null;
            PurchaseLedger.Append(product, paid ? "paid" : "cancelled");
            HostBridge.SendMessage(GameIAPManager.HostObjectName, paid ? "channelPaySucc" : "channelPayFail", product ?? string.Empty);
        });
        return null;
    }
}
