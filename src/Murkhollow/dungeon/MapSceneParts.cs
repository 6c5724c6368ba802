using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Adds the map manager to the "game" scene and teaches the asset layer the stored layouts and tile builders.</summary>
public static class MapSceneParts
{
    private static bool __installed;

    /// <summary>Call once before the "game" scene is built.</summary>
    public static void Install()
    {
        if (__installed)
        {
            return;
        }

        __installed = true;
        GameScenes.GameSceneParts.Add(AddManagers);
    }

    /// <summary>The map manager under the scene's root object.</summary>
    public static void AddManagers(GameObject root)
    {
        FloorAssets.Register();
        new GameObject(nameof(MapManager), root.Transform).AddComponent<MapManager>();
    }
}
