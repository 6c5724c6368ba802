using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// What the tiles ask of the rest of the game: the battle manager's monster queries, sounds, icons, the loot
/// template and texts. Each has a working default (no monsters, no sound, the asset layer's loaders), so the
/// tiles run on their own; the owners of those systems set them when they start.
/// </summary>
public static class TileHooks
{
    /// <summary>No monster on (x, y) and a living monster on an orthogonal neighbour.</summary>
    public static Func<int, int, bool> CheckBlock { get; set; } = (_, _) => false;

    /// <summary>A living monster stands on (x, y).</summary>
    public static Func<int, int, bool> IsEnemyInCell { get; set; } = (_, _) => false;

    /// <summary>Plays a sound effect by its content key (empty keys are not passed on).</summary>
    public static Action<string> PlaySfx { get; set; }

    /// <summary>The card model template of a model key.</summary>
    public static Func<string, Prefab> EventModel { get; set; } = AssetBundleLoader.GetEventModel;

    /// <summary>The face-up picture of a card that has no model (its icon), or none.</summary>
    public static Func<CardInfo, Texture2D> CardIcon { get; set; } = DefaultCardIcon;

    /// <summary>The icon of an item id.</summary>
    public static Func<int, Texture2D> ItemIcon { get; set; } = DefaultItemIcon;

    /// <summary>The icon of a skill key (none for an empty key).</summary>
    public static Func<string, Texture2D> SkillIcon { get; set; } = key => string.IsNullOrEmpty(key) ? null : AssetBundleLoader.GetSkillIcon(key);

    /// <summary>The loot object template; the stand-in when the content has none.</summary>
    public static Func<Prefab> LootTemplate { get; set; } = DefaultLootTemplate;

    /// <summary>A localised text.</summary>
    public static Func<string, string> Localise { get; set; } = key => L10n.Table[key];

    /// <summary>The camera the tiles' world-space interfaces are drawn with.</summary>
    public static Func<Camera> LevelCamera { get; set; } = () => LevelAssetFinder.Instance?.LevelCamera ?? Camera.Main;

    /// <summary>
    /// Pressure of the touch with a finger id as (pressure, maximum possible pressure), or none; only asked when
    /// the device reports touch pressure.
    /// </summary>
    public static Func<int, Vector2?> TouchPressure { get; set; } = _ => null;

    /// <summary>Back to the defaults (a new game, tests).</summary>
    public static void Reset()
    {
        CheckBlock = (_, _) => false;
        IsEnemyInCell = (_, _) => false;
        PlaySfx = null;
        EventModel = AssetBundleLoader.GetEventModel;
        CardIcon = DefaultCardIcon;
        ItemIcon = DefaultItemIcon;
        SkillIcon = key => string.IsNullOrEmpty(key) ? null : AssetBundleLoader.GetSkillIcon(key);
        LootTemplate = DefaultLootTemplate;
        Localise = key => L10n.Table[key];
        LevelCamera = () => LevelAssetFinder.Instance?.LevelCamera ?? Camera.Main;
        TouchPressure = _ => null;
    }

    private static Prefab DefaultLootTemplate() => AssetBundleLoader.GetLootObject() ?? TileLootStandIn.Template;

    private static Texture2D DefaultItemIcon(int itemId)
    {
        var info = DataLookup.GetData<InventoryItemInfo>(itemId);
        return info == null ? null : AssetBundleLoader.GetItemIcon(info.icon);
    }

    private static Texture2D DefaultCardIcon(CardInfo card) =>
        card == null || string.IsNullOrEmpty(card.model) ? null : AssetBundleLoader.GetEventIcon(card.model);
}

/// <summary>A loot object lying on a tile: shows an item's icon and plays its pop-up.</summary>
public interface ITileLoot
{
    void SetTexture(Texture2D texture);

    void PlayAnimation();
}

/// <summary>A tutorial step placed in a floor node; started when the node's card is turned up.</summary>
public interface ITileTutorial
{
    void StartTutorial();
}

/// <summary>The queue of pop-up texts over a tile.</summary>
public interface ITilePopupList
{
    void Play(Texture2D texture, Sprite sprite, string text, string extra);
}
