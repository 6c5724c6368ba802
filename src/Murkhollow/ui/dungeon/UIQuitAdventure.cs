using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The "leave the dungeon now?" dialog; its confirm button opens the run's result screen.</summary>
public class UIQuitAdventure : UIPanel
{
    private GameObject _ui_result;

    public GameObject ResultUI => _ui_result;

    public void QuitOpenUI()
    {
        if (_ui_result != null && !_ui_result.IsDestroyed)
        {
            return;
        }

        bool task = HudLinks.Level()?.Quest != null;
        _ui_result = HudLinks.DisplayUI(task ? "taskresult" : "dead");
    }
}
