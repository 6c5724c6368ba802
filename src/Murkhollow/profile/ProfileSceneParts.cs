using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>Adds the profile and daily task managers to the "game" scene and plugs them into the game manager's hooks.</summary>
public static class ProfileSceneParts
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
        var hooks = GameManager.Hooks;
        hooks.TutorialFinished ??= TutorialFinished;
        hooks.CloudOn ??= () => PlayerManager.Instance?.Cloud ?? false;
        hooks.SetCloudOn ??= SetCloudOn;
    }

    /// <summary>The profile manager and the task manager under the scene's root object.</summary>
    public static void AddManagers(GameObject root)
    {
        new GameObject(nameof(PlayerManager), root.Transform).AddComponent<PlayerManager>();
        new GameObject(nameof(TasksManager), root.Transform).AddComponent<TasksManager>();
    }

    private static bool TutorialFinished()
    {
        var player = PlayerManager.Instance;
        return player == null || player.Tutorial >= (DataManager.Instance?.TutorialListCount ?? 0);
    }

    private static void SetCloudOn(bool on)
    {
        var player = PlayerManager.Instance;
        if (on)
        {
            player?.EnableCloud();
        }
        else
        {
            player?.DisableCloud();
        }
    }
}
