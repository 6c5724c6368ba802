using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Brings the asset layer into the game: the bundle manager and the start-up loader in the base scene.</summary>
public static class AssetSetup
{
    /// <summary>Adds the bundle manager and the loader under the front end's object.</summary>
    public static void Install(GameObject frontEnd)
    {
        var managerObject = new GameObject("AssetBundles", frontEnd.Transform);
        var manager = managerObject.AddComponent<AssetBundles>();
        var loaderObject = new GameObject("AssetBundleLoader", frontEnd.Transform);
        loaderObject.SetActive(false);
        var loader = loaderObject.AddComponent<AssetBundleLoader>();
        loader.Manager = manager;
        manager._assetBundleLoader = loader;
        loaderObject.SetActive(true);
    }

    /// <summary>Makes the shell's base scene bring up the asset front end.</summary>
    public static void Wire() => GameScenes.AssetFrontEnd = Install;
}
