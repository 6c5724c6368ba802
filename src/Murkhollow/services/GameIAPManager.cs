/*
 * Runs a purchase from request to result. IniIap stores the callbacks and hooks up the Android
 * bridge, so it has to come before PayPurchase. PayPurchase asks AntiManager about the price and
 * then either starts the bridge's purchase or reports a failure. Success and failure both end in
 * Finish, which lowers the in-progress flag and calls the general callback, then the one given for
 * this purchase.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The game's store front for the channel's payment: remembers the result callback, starts purchases after the
/// spending-limit check and turns the bridge's mask into the loading panel events. Lives on the "GameManager" object.
/// </summary>
public class GameIAPManager : Behaviour
{
    public const string HostObjectName = "GameManager";

    private static GameIAPManager __inst;

    private IAPAndroidManager _iapAndroid;
    private Action<string, bool> _iapResultCall;
    private Action<string, bool> _iapFinishCall;
    private Action<string> _iapRestoreCall;
    private bool _curHandControl;

    public static GameIAPManager Instance
    {
        get
        {
            // A destroyed component is not reused; the getter then looks for the host object and
            // its component, and creates whichever is missing.
            if (Singleton.IsAlive(__inst))
            {
                return __inst;
            }

            var go = GameObject.Find(HostObjectName) ?? new GameObject(HostObjectName);
            __inst = go.GetComponent<GameIAPManager>() ?? go.AddComponent<GameIAPManager>();
            return __inst;
        }
    }

    public bool HaveIni => true;

    /// <summary>Set while a purchase is under way.</summary>
    public bool CurHandControl => _curHandControl;

    public IAPAndroidManager Android => _iapAndroid;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the current instance clears the field, so destroying a duplicate leaves the live
        // one registered.
        if (ReferenceEquals(__inst, this))
        {
            __inst = null;
        }
    }

    public void SetHandControlState(bool state) => _curHandControl = state;

    public void IniIap(Action<string, bool> resultCall, Action<string> restoreCall)
    {
        _iapResultCall = resultCall;
        _iapRestoreCall = restoreCall;
        // Later calls still replace the callbacks above but stop here. Subscribing to the bridge
        // twice would run Finish twice for one purchase.
        if (CONST.ChannelType != CONST.EnumChannelType.Android_Taptap || _iapAndroid != null)
        {
            return;
        }

        _iapAndroid = GameObject.GetComponent<IAPAndroidManager>() ?? GameObject.AddComponent<IAPAndroidManager>();
        _iapAndroid.IniManager();
        _iapAndroid.OnIAPMaskChange += OnChangeMaskState;
        _iapAndroid.OnIAPSuccess += OnSuccess;
        _iapAndroid.OnIAPFailed += OnFailed;
        _iapAndroid.OnIAPRestore += OnRestore;
    }

    public void PayPurchase(string iapKey, string iapName, float price, Action<string, bool> finishCall)
    {
        if (CONST.ChannelType != CONST.EnumChannelType.Android_Taptap)
        {
            Log.Warn("no channel payment for {0} ({1})", iapKey, iapName);
            return;
        }

        _iapFinishCall = finishCall;
        // Raised before the limit check, because a refusal goes through Finish, which must be what
        // lowers it last.
        _curHandControl = true;
        AntiManager.Instance.CheckPayLimit(price, allowed =>
        {
            // Without a bridge, an allowed purchase is reported as failed, so the flag and the
            // callback are still settled.
            if (allowed && _iapAndroid != null)
            {
                _iapAndroid.Purchase(iapKey);
            }
            else
            {
                OnFailed(iapKey);
            }
        });
    }

    public void OnSuccess(string iapKey) => Finish(iapKey, true);

    public void OnFailed(string iapKey) => Finish(iapKey, false);

    /// <summary>
    /// A restore leaves the in-progress flag and the purchase's own callback untouched.
    /// </summary>
    public void OnRestore(string iapKey) => _iapRestoreCall?.Invoke(iapKey);

    public void OnChangeMaskState(bool state) =>
        GameEventDispatcher.Instance?.Call(state ? EventNames.ShowIapLoadingPanel : EventNames.HideIapLoadingPanel, new EventArgs());

    private void Finish(string iapKey, bool ok)
    {
        _curHandControl = false;
        _iapResultCall?.Invoke(iapKey, ok);
        var finish = _iapFinishCall;
        // Cleared before the call, so a callback that starts another purchase keeps the new
        // callback it registers.
        _iapFinishCall = null;
        finish?.Invoke(iapKey, ok);
    }
}
