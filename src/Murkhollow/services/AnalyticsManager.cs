namespace Murkhollow;

/// <summary>
/// The one entry point of analytics: every call goes to each service adapter in order
/// (the engine's own analytics first, then the attribution service). Before the component is
/// initialised, or after it is destroyed, sends do nothing.
/// </summary>
public class AnalyticeManager : BehaviourEx
{
    private static List<AnalyticeInstance> __analytizers;

    /// <summary>The adapters in use, or null when the manager is not up.</summary>
    public static IReadOnlyList<AnalyticeInstance> Analytizers => __analytizers;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        __analytizers = new List<AnalyticeInstance> { new EngineAnalyticsInstance(), new AppsflyerInstance() };
        foreach (var a in __analytizers)
        {
            a.Init();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (__analytizers != null)
        {
            foreach (var a in __analytizers)
            {
                a.Destory();
            }

            __analytizers.Clear();
            __analytizers = null;
        }
    }

    public static void SendEvent(string eventName)
    {
        var list = __analytizers;
        if (list == null)
        {
            return;
        }

        foreach (var a in list)
        {
            a.SendEvent(eventName);
        }
    }

    public static void SendEvent(string eventName, object param)
    {
        var list = __analytizers;
        if (list == null)
        {
            return;
        }

        foreach (var a in list)
        {
            a.SendEvent(eventName, param);
        }
    }

    public static void SendEvent(string eventName, List<AnalyticeEventParam> parameters)
    {
        var list = __analytizers;
        if (list == null)
        {
            return;
        }

        foreach (var a in list)
        {
            a.SendEvent(eventName, parameters);
        }
    }
}
