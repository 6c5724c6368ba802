using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Adds the battle manager to the "game" scene and plugs the battle into the profile's hero skills, the tiles'
/// monster queries and the run controller's battle view.
/// </summary>
public static class BattleSceneParts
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
        GameScenes.GameSceneParts.Add(AddManager);
        PlayerManager.HeroSkillReader ??= HeroSkill.ReadSkill;
        TileHooks.CheckBlock = (x, y) => BattleLinks.CurrentBattle?.CheckBlock(x, y) ?? false;
        TileHooks.IsEnemyInCell = (x, y) => BattleLinks.CurrentBattle?.IsEnemyInCell(x, y) ?? false;
    }

    /// <summary>The battle manager under the scene's root object, connected to a run controller already there.</summary>
    public static void AddManager(GameObject root)
    {
        var battle = new GameObject(nameof(BattleManager), root.Transform).AddComponent<BattleManager>();
        Connect(root.GetComponentInChildren<LevelManager>(true), battle);
    }

    /// <summary>Gives the run controller this battle manager as its battle, unless it has one.</summary>
    public static void Connect(LevelManager level, BattleManager battle)
    {
        if (level != null && battle != null)
        {
            level.Services.Battle ??= battle;
        }
    }
}
