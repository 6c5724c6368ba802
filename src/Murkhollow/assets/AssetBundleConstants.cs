/*
 * Pairs each kind of asset with the bundle that holds it and the full path inside that bundle.
 * Each path method returns the path and hands the bundle name back through its out parameter, so
 * that callers such as the getters of AssetBundleLoader can pass both to one load call. The paths
 * are plain concatenation: nothing is checked here, and a null name just leaves an empty segment.
 */
namespace Murkhollow;

/// <summary>Turns a short asset name from the content into its bundle and full asset path.</summary>
public static class AssetBundleConstants
{
    public const string Events = "events";
    public const string UiItems = "ui_items";
    public const string Skills = "skills";
    public const string UiArtifacts = "ui_artifacts";
    public const string UiShards = "ui_shards";
    public const string UiSuit = "ui_suit";
    public const string UiPrefabs = "ui_prefabs";
    public const string Loot = "loot";
    public const string Sound = "sound";
    public const string Layouts = "layouts";
    public const string Data = "data";

    public static string EventModelPath(string path, out string bundle)
    {
        bundle = Events;
        return "Assets/Events/events/" + path + ".prefab";
    }

    public static string ItemIconPath(string path, out string bundle)
    {
        bundle = UiItems;
        return "Assets/UI/Items/" + path + ".png";
    }

    /// <summary>
    /// Shares folder and bundle with EventModelPath; only the extension tells an event's icon from
    /// its model.
    /// </summary>
    public static string EventIconPath(string path, out string bundle)
    {
        bundle = Events;
        return "Assets/Events/events/" + path + ".png";
    }

    public static string SkillIconPath(string path, out string bundle)
    {
        bundle = Skills;
        return "Assets/UI/Skills/" + path + ".png";
    }

    public static string ArtifactIconPath(string path, out string bundle)
    {
        bundle = UiArtifacts;
        return "Assets/UI/Artifacts/" + path + ".png";
    }

    public static string ShardIconPath(string path, out string bundle)
    {
        bundle = UiShards;
        return "Assets/UI/Shards/" + path + ".png";
    }

    public static string SuitIconPath(string path, out string bundle)
    {
        bundle = UiSuit;
        return "Assets/UI/Suit/" + path + ".png";
    }

    /// <summary>
    /// Suit templates come from the shared prefab bundle, not from the one that holds the suit
    /// icons.
    /// </summary>
    public static string SuitTemplatePath(string path, out string bundle)
    {
        bundle = UiPrefabs;
        return "Assets/UI/Prefabs/Suit/" + path + ".prefab";
    }

    public static string LootObjectPath(out string bundle)
    {
        bundle = Loot;
        return "Assets/Maps/Loot/loot.prefab";
    }

    /// <summary>
    /// Adds no extension, so the caller's path must carry it: "Music/TitleTheme.ogg" gives
    /// "Assets/Sound/Music/TitleTheme.ogg".
    /// </summary>
    public static string AudioClipPath(string path, out string bundle)
    {
        bundle = Sound;
        return "Assets/Sound/" + path;
    }

    /// <summary>A floor layout template.</summary>
    public static string LayoutPath(string layout, out string bundle)
    {
        bundle = Layouts;
        return "Assets/Layouts/" + layout + ".prefab";
    }

    /// <summary>The tile builder of a map style, in that style's own bundle.</summary>
    public static string TileBuilderPath(string style, out string bundle)
    {
        // The bundle name is built from the style, so style "crypt" gives bundle "crypt_tiles" and
        // path "Assets/Maps/crypt/tiles/builder.asset".
        bundle = style + "_tiles";
        return "Assets/Maps/" + style + "/tiles/builder.asset";
    }
}
