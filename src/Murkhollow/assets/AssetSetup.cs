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

    /// <summary>Makes the shell's base scene bring up the asset front end, until the answer is disposed.</summary>
    public static IDisposable Wire()
    {
        var previous = GameScenes.AssetFrontEnd;
        GameScenes.AssetFrontEnd = Install;
        return new Restore(previous);
    }

    private sealed class Restore : IDisposable
    {
        private readonly Action<GameObject> _previous;
        private bool _done;

        public Restore(Action<GameObject> previous) => _previous = previous;

        public void Dispose()
        {
            if (!_done && GameScenes.AssetFrontEnd == Install)
            {
                GameScenes.AssetFrontEnd = _previous;
            }

            _done = true;
        }
    }
}
