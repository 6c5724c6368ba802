namespace Murkhollow;

// The profile side of the game manager: the profile and daily task managers of the game scene, and the boot's
// wait for the profile. A hook set in GameManager.Hooks takes precedence over the managers found here.
public partial class GameManager
{
    private PlayerManager _playerManager;
    private TasksManager _tasksManager;

    /// <summary>The profile manager: the one set with <see cref="SetProfileManagers"/>, else the game scene's.</summary>
    public PlayerManager PlayerManager => _playerManager ??= GetComponentInChildren<PlayerManager>(true) ?? PlayerManager.Instance;

    /// <summary>The daily task manager: the one set with <see cref="SetProfileManagers"/>, else the game scene's.</summary>
    public TasksManager TasksManager => _tasksManager ??= GetComponentInChildren<TasksManager>(true) ?? TasksManager.Instance;

    /// <summary>Wires the profile's managers when they do not sit under the game manager's object.</summary>
    public void SetProfileManagers(PlayerManager playerManager, TasksManager tasksManager)
    {
        _playerManager = playerManager;
        _tasksManager = tasksManager;
    }

    /// <summary>True once the profile is there: the hook's answer, else the profile manager's account (no manager: at once).</summary>
    private bool ProfileReady()
    {
        var hook = Hooks.ProfileReady;
        if (hook != null)
        {
            return hook();
        }

        var player = PlayerManager;
        return player == null || player.Account != null;
    }

    private void InitDailyTasks()
    {
        var hook = Hooks.InitDailyTasks;
        if (hook != null)
        {
            hook();
            return;
        }

        TasksManager?.InitTasks();
    }
}
