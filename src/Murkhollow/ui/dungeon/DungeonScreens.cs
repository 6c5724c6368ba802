/*
 * Ties each screen name to the method that builds it, so that a screen can be requested by name
 * alone. Register hands over the builder methods themselves, not finished objects. A name used to
 * open one of these screens must be the same constant that is registered here.
 */
namespace Murkhollow;

/// <summary>Registers the dungeon's screens and the crafting screens with the UI templates.</summary>
public static class DungeonScreens
{
    public static void Register()
    {
        UITemplates.Register(DungeonTemplates.Dungeon, DungeonTemplates.BuildDungeon);
        UITemplates.Register(DungeonTemplates.RoomDetail, DungeonTemplates.BuildRoomDetail);
        UITemplates.Register(DungeonTemplates.CharacterDetail, DungeonTemplates.BuildCharacterDetail);
        UITemplates.Register(DungeonTemplates.QuitNow, DungeonTemplates.BuildQuitNow);
        UITemplates.Register(DungeonTemplates.InventoryFull, DungeonTemplates.BuildInventoryFull);
        UITemplates.Register(DungeonTemplates.ToShop, DungeonTemplates.BuildToShop);
        UITemplates.Register(CraftTemplates.Craft, CraftTemplates.BuildTable);
        UITemplates.Register(CraftTemplates.CraftUpgrade, CraftTemplates.BuildUpgradeTable);
    }
}
