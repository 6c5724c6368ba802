namespace Murkhollow;

/// <summary>
/// Where the asset layer raises and hears its named events (loading progress, failures, language changes).
/// Everything goes through here so the layer has one place that talks to the game's event bus.
/// </summary>
public static class AssetEvents
{
    public const string StartLoading = "StartLoading";
    public const string AssetBundleLoading = "AssetBundleLoading";
    public const string AssetBundleFailed = "AssetBundleFailed";
    public const string EndLoading = "EndLoading";
    public const string LanguageChanged = "LanguageChanged";

    private static readonly Dictionary<string, List<(Func<object[], bool> Handler, int Priority)>> __handlers = new();

    /// <summary>Every event raised: the name and its values.</summary>
    public static event Action<string, object[]> Raised;

    public static void Raise(string name, params object[] values)
    {
        values ??= Array.Empty<object>();
        Raised?.Invoke(name, values);
        if (__handlers.TryGetValue(name, out var list))
        {
            foreach (var (h, _) in list.ToArray())
            {
                if (h(values))
                {
                    break;
                }
            }
        }
    }

    public static void Subscribe(string name, Func<object[], bool> handler, int priority)
    {
        if (!__handlers.TryGetValue(name, out var list))
        {
            list = new();
            __handlers[name] = list;
        }

        int i = 0;
        while (i < list.Count && list[i].Priority <= priority)
        {
            i++;
        }

        list.Insert(i, (handler, priority));
    }

    public static void Unsubscribe(string name, Func<object[], bool> handler)
    {
        if (__handlers.TryGetValue(name, out var list))
        {
            int i = list.FindIndex(e => e.Handler == handler);
            if (i >= 0)
            {
                list.RemoveAt(i);
            }
        }
    }
}
