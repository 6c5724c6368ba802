namespace Murkhollow;

/// <summary>
/// The named events the asset layer raises on the game's event bus, and the one place it raises them from.
/// </summary>
public static class AssetEvents
{
    public static readonly string StartLoading = EventNames.StartLoading;
    public static readonly string AssetBundleLoading = EventNames.AssetBundleLoading;
    public static readonly string EndLoading = EventNames.EndLoading;
    public static readonly string LanguageChanged = EventNames.LanguageChanged;

    /// <summary>A bundle did not load: <c>EventArgs3Str</c>(bundle name, result, reason), for the loading screen.</summary>
    public const string AssetBundleFailed = "AssetBundleFailed";

    /// <summary>Every event raised here, also when no bus exists yet (tools, tests).</summary>
    public static event Action<string, EventArgs> Raised;

    public static void Raise(string name, EventArgs args)
    {
        args ??= new EventArgs();
        Raised?.Invoke(name, args);
        GameEventDispatcher.Instance?.Call(name, args);
    }
}
