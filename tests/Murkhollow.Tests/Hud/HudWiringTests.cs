/*
 * Runs the dungeon HUD under a real UIManager, so that opening, stacking and closing are read from
 * the manager's CurrentUIs list. Game boots a run, gives the manager the screen templates as
 * prefabs and sets the links the HUD reads. The first test then enters the dungeon and goes
 * through card detail, back key, quit dialog and craft table, running frames between the steps so
 * the manager can catch up. The second test only checks that registration adds the screens to the
 * UI templates.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

/// <summary>The HUD as the game opens it: through the UI manager when a dungeon is entered.</summary>
[Collection("Log")]
public class HudWiringTests
{
    /// <summary>
    /// The screens the manager can open in these tests, each name paired with the builder that its
    /// prefab calls.
    /// </summary>
    private static readonly (string Name, Func<GameObject> Build)[] __screens =
    [
        (DungeonTemplates.Dungeon, DungeonTemplates.BuildDungeon),
        (DungeonTemplates.RoomDetail, DungeonTemplates.BuildRoomDetail),
        (DungeonTemplates.QuitNow, DungeonTemplates.BuildQuitNow),
        (DungeonTemplates.CharacterDetail, DungeonTemplates.BuildCharacterDetail),
        (CraftTemplates.Craft, CraftTemplates.BuildTable),
    ];

    /// <summary>
    /// Only boots the run, so the HUD opens when the test enters the dungeon. The caller owns the
    /// returned run and also has to reset HudLinks.
    /// </summary>
    private static (RunFixture Run, UIManager Manager) Game()
    {
        var run = new RunFixture();
        var card = run.Card("a");
        card._title = "card_a";
        run.Boot();
        var canvas = UIFactory.CreateCanvas("UIRoot");
        var go = new GameObject("UIManager");
        // Kept inactive until the root and the screen list are set, so the manager does not wake
        // up without them.
        go.SetActive(false);
        var manager = go.AddComponent<UIManager>();
        manager._uiRoot = canvas.Transform;
        manager._uiList = __screens.Select(s => new UIManager.UIInfo(new Prefab(s.Name, s.Build))).ToArray();
        go.SetActive(true);
        // DisplayUI and CloseUI are left as Reset leaves them, because here the screens must go
        // through the manager and not through a recorder.
        HudLinks.Reset();
        HudLinks.Level = () => run.Level;
        HudLinks.ItemIcon = _ => null;
        HudLinks.SuitModel = _ => null;
        HudLinks.WorldToScreen = p => p;
        // Only tile (1, 1) has a card, and that is the tile whose detail the test asks for.
        HudLinks.TileCard = (x, y) => x == 1 && y == 1 ? run.Id<CardInfo>("a") : -1;
        return (run, manager);
    }

    [Fact]
    public void Entering_a_dungeon_opens_the_hud_on_the_run_and_the_back_key_reaches_panels_first()
    {
        var (run, manager) = Game();
        // Disposed when the method ends, after the finally block has reset the links that read the
        // run.
        using var _ = run;
        try
        {
            run.Enter();
            run.Host.RunFrames(2);

            Assert.Equal([DungeonTemplates.Dungeon], manager.CurrentUIs.Select(u => u.Name));
            var hud = manager.CurrentUIs[0].GetComponent<UIDungeonController>();
            Assert.Equal(25, hud.hpSlider.Value);
            run.Level.ChangeLight(-5);
            Assert.True(hud.LightWarningOn);

            run.Events.Call(EventNames.TileDetail, new EventArgs3Int(1, 1, 0));
            run.Host.RunFrames(2);
            Assert.Equal([DungeonTemplates.Dungeon, DungeonTemplates.RoomDetail], manager.CurrentUIs.Select(u => u.Name));

            run.Events.CallInversely(EventNames.EscapeKey, new EventArgs());
            // More frames than in the other steps, because the panel leaves the list only once it
            // has finished closing.
            run.Host.RunFrames(15);
            Assert.Equal([DungeonTemplates.Dungeon], manager.CurrentUIs.Select(u => u.Name));

            // With no panel left above the HUD, the same key now opens the quit dialog.
            run.Events.CallInversely(EventNames.EscapeKey, new EventArgs());
            run.Host.RunFrames(2);
            Assert.Equal([DungeonTemplates.Dungeon, DungeonTemplates.QuitNow], manager.CurrentUIs.Select(u => u.Name));

            hud.OpenCraft();
            run.Host.RunFrames(2);
            // The quit dialog is still open, so the craft table is looked up as the last entry.
            // Opened without a skill, it starts on list 0.
            var table = manager.CurrentUIs[^1].GetComponent<UICraftTable>();
            Assert.Equal(0, table.CurrentList);
        }
        finally
        {
            HudLinks.Reset();
        }
    }

    [Fact]
    public void The_dungeon_screens_join_the_ui_templates()
    {
        DungeonScreens.Register();

        // The name doubles as the assertion message, so a failure tells which template is missing.
        Assert.All(
            [DungeonTemplates.Dungeon, DungeonTemplates.RoomDetail, DungeonTemplates.CharacterDetail, DungeonTemplates.QuitNow,
             DungeonTemplates.InventoryFull, DungeonTemplates.ToShop, CraftTemplates.Craft, CraftTemplates.CraftUpgrade],
            n => Assert.True(UITemplates.IsRegistered(n), n));
    }
}
