using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Fills the content tables from the "data" bundle once the bundles are in, and puts the data manager into the
/// "game" scene ahead of the managers that query it.
/// </summary>
public static class DataBundleReader
{
    public const string DataBundle = "data";

    private static bool __installed;

    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;
        GameScenes.GameSceneParts.Insert(0, AddDataManager);
    }

    public static void AddDataManager(GameObject root)
    {
        if (DataManager.Instance == null)
        {
            new GameObject(nameof(DataManager), root.Transform).AddComponent<DataManager>();
        }
    }

    /// <summary>Reads every table of the data bundle into the start-up content; problems are logged, never thrown.</summary>
    public static DataContent ReadTables(BaseAssetBundlesManager bundles)
    {
        if (bundles == null)
        {
            return null;
        }

        var texts = bundles.LoadTexts(DataBundle, DataJson.IsTableAsset);
        if (texts == null || texts.Count == 0)
        {
            Log.Error("no content tables in asset bundle {0}", DataBundle);
            return null;
        }

        var errors = new List<DataError>();
        var content = DataJson.Read(texts, errors);
        foreach (var e in errors)
        {
            Log.Error("content table problem: {0}", e.ToString());
        }

        DataManager.StartupContent = content;
        DataManager.Instance?.SetContent(content);
        return content;
    }
}
