using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// What the dungeon screens ask of the game around them: the run, the profile, the floor map, the battle unit,
/// the screen and the sounds. Each answer has a default that reads the running game; whoever builds the game scene
/// (or a test) may replace any of them. <see cref="Reset"/> puts every default back.
/// </summary>
public static class HudLinks
{
    static HudLinks() => Reset();

    /// <summary>The running dungeon's controller.</summary>
    public static Func<LevelManager> Level { get; set; }

    /// <summary>The profile's current hero id.</summary>
    public static Func<int> HeroId { get; set; }

    /// <summary>The profile's coins (not the run's).</summary>
    public static Func<int> ProfileCoin { get; set; }

    /// <summary>The profile's value of a skill (artifacts included).</summary>
    public static Func<PlayerSkill, int> ProfileSkill { get; set; }

    /// <summary>The profile's level of a recipe, by recipe id.</summary>
    public static Func<int, int> RecipeLevel { get; set; }

    /// <summary>The profile's suit level.</summary>
    public static Func<int> SuitLevel { get; set; }

    /// <summary>The card id on a node of the floor (below 0: no tile there).</summary>
    public static Func<int, int, int> TileCard { get; set; }

    /// <summary>The world position of a node of the floor.</summary>
    public static Func<int, int, Vector3> TilePosition { get; set; }

    /// <summary>The world position of the tile the hero stands on.</summary>
    public static Func<Vector3> CurrentTilePosition { get; set; }

    /// <summary>A world position as a point of the screen, x and y in −1 … 1 from the centre.</summary>
    public static Func<Vector3, Vector3> WorldToScreen { get; set; }

    /// <summary>(battle buff id, count) of every buff on the hero's battle unit.</summary>
    public static Func<IEnumerable<(int id, int count)>> BattleBuffs { get; set; }

    /// <summary>Screen width ÷ height.</summary>
    public static Func<float> Aspect { get; set; }

    public static Action<string> PlaySfx { get; set; }

    public static Func<string, Texture2D> ItemIcon { get; set; }

    public static Func<string, Texture2D> EventIcon { get; set; }

    public static Func<string, Texture2D> SkillIcon { get; set; }

    /// <summary>The suit model of a name (a slot's default look).</summary>
    public static Func<string, Prefab> SuitModel { get; set; }

    /// <summary>Displays a named UI and returns it (null when it cannot be shown).</summary>
    public static Func<string, GameObject> DisplayUI { get; set; }

    /// <summary>Closes an open UI.</summary>
    public static Action<GameObject> CloseUI { get; set; }

    public static void Reset()
    {
        Level = () => GameManager.Instance?.LevelManager;
        HeroId = () => PlayerManager.Instance?.HeroId ?? 0;
        ProfileCoin = () => PlayerManager.Instance?.Account?.coin ?? 0;
        ProfileSkill = DefaultProfileSkill;
        RecipeLevel = DefaultRecipeLevel;
        SuitLevel = () => PlayerManager.Instance?.SuitLevel ?? Level()?.Services.Profile?.SuitLevel ?? 0;
        TileCard = (x, y) => MapManager.Instance?.GetTile(x, y) ?? -1;
        TilePosition = (x, y) => MapManager.Instance?.GetTilePos(x, y) ?? Vector3.Zero;
        CurrentTilePosition = () => MapManager.Instance?.GetCurrentTilePos() ?? Vector3.Zero;
        WorldToScreen = DefaultWorldToScreen;
        BattleBuffs = DefaultBattleBuffs;
        Aspect = DefaultAspect;
        PlaySfx = name => Level()?.Services.Presentation?.PlaySfx(name);
        ItemIcon = AssetBundleLoader.GetItemIcon;
        EventIcon = AssetBundleLoader.GetEventIcon;
        SkillIcon = AssetBundleLoader.GetSkillIcon;
        SuitModel = AssetBundleLoader.GetSuitTemplate;
        DisplayUI = name => UIManager.Instance != null && UIManager.Instance.HasUI(name) ? UIManager.Instance.DisplayUI(name) : null;
        CloseUI = ui =>
        {
            if (ui == null || ui.IsDestroyed)
            {
                return;
            }

            if (UIManager.Instance != null)
            {
                UIManager.Instance.CloseUI(ui);
            }
            else
            {
                GameObject.Destroy(ui);
            }
        };
    }

    /// <summary>An inventory item's record.</summary>
    public static InventoryItemInfo Item(int id) => id < 0 ? null : DataManager.Instance?.GetData<InventoryItemInfo>(id);

    /// <summary>An item's icon as a sprite, or null.</summary>
    public static Sprite ItemSprite(int id)
    {
        var info = Item(id);
        return info == null ? null : ToSprite(ItemIcon(info.icon));
    }

    public static Sprite ToSprite(Texture2D tex) => tex == null ? null : new Sprite(tex.Name, tex);

    /// <summary>The current daily task's record in a task dungeon, or null outside one.</summary>
    public static TaskItemInfo CurrentTask()
    {
        var quest = Level()?.Quest;
        return quest == null ? null : DataManager.Instance?.GetData<TaskItemInfo>(quest.TaskId);
    }

    private static int DefaultProfileSkill(PlayerSkill skill)
    {
        var skills = PlayerManager.Instance?.GetSkillAttribute();
        int i = (int)skill;
        return skills != null && i >= 0 && i < skills.Length ? skills[i] : Level()?.GetSkillAttribute(skill) ?? 0;
    }

    private static IEnumerable<(int id, int count)> DefaultBattleBuffs()
    {
        var hero = BattleManager.Active?.Hero;
        if (hero == null)
        {
            yield break;
        }

        foreach (var buff in hero.BattleBuff)
        {
            if (buff?.Info != null)
            {
                yield return (buff.Info.id, buff.Cost);
            }
        }
    }

    private static int DefaultRecipeLevel(int recipeId)
    {
        IRunProfile profile = PlayerManager.Instance;
        profile ??= Level()?.Services.Profile;
        string key = DataManager.Instance?.GetKey<RecipeInfo>(recipeId);
        return profile == null || string.IsNullOrEmpty(key) ? 0 : profile.RecipeLevel(key);
    }

    private static Vector3 DefaultWorldToScreen(Vector3 world) =>
        UIManager.Instance != null ? UIManager.Instance.WorldPosToScreen(world) : Vector3.Zero;

    private static float DefaultAspect()
    {
        var size = Camera.ScreenSize;
        return size.Y <= 0 ? 16f / 9f : size.X / size.Y;
    }
}
