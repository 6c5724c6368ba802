using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The outcome of a purchase made through the publisher's payment.</summary>
public enum PurchaseResult
{
    Success = 0,
    Failure = 1,
    Cancel = 2,
    Wait = 3,
}

/// <summary>A store bridge: initialised once, then purchases by product id with mask, success, failure and restore callbacks.</summary>
public class IAPBase : Behaviour
{
    public bool haveIni;

    public event Action<bool> OnIAPMaskChange;

    public event Action<string> OnIAPSuccess;

    public event Action<string> OnIAPFailed;

    public event Action<string> OnIAPRestore;

    public virtual void IniManager() => haveIni = true;

    public virtual void Purchase(string iapKey)
    {
    }

    protected void RaiseMask(bool state) => OnIAPMaskChange?.Invoke(state);

    protected void RaiseSuccess(string iapKey) => OnIAPSuccess?.Invoke(iapKey);

    protected void RaiseFailed(string iapKey) => OnIAPFailed?.Invoke(iapKey);

    protected void RaiseRestore(string iapKey) => OnIAPRestore?.Invoke(iapKey);
}

/// <summary>The channel's payment through the host activity's "channelPay"; the host answers to channelPaySucc / channelPayFail.</summary>
public class IAPAndroidManager : IAPBase
{
    private static HostClass __activity;

    public override void IniManager()
    {
        MakeActivity();
        base.IniManager();
    }

    public override void Purchase(string iapKey)
    {
        MakeActivity();
        RaiseMask(true);
        if (__activity == null)
        {
            channelPayFail(iapKey);
            return;
        }

        try
        {
            __activity.CallStatic("channelPay", iapKey);
        }
        catch (HostBridgeException ex)
        {
            Log.Error("System initialize Failed. Reason:{0}", ex.Message);
            channelPayFail(iapKey);
        }
    }

    /// <summary>Drops the activity handle (a new host was installed).</summary>
    public static void ForgetHost() => __activity = null;

    private static void MakeActivity()
    {
        if (__activity != null)
        {
            return;
        }

        try
        {
            __activity = HostBridge.GetClass(HostBridge.ActivityClassName);
        }
        catch (HostBridgeException ex)
        {
            Log.Error("System initialize Failed. Reason:{0}", ex.Message);
        }
    }

    /// <summary>The host's success answer: the product id is the first of its comma-separated pieces.</summary>
    private void channelPaySucc(string para)
    {
        RaiseMask(false);
        string product = (para ?? string.Empty).Split(',')[0];
        RaiseSuccess(product);
    }

    private void channelPayFail(string para)
    {
        RaiseMask(false);
        RaiseFailed(para ?? string.Empty);
    }
}
