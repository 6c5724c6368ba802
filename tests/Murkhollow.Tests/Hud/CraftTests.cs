/*
 * Tests the crafting screens from the player's side. A setup callback seeds items and recipes
 * before the HUD is shown; a test then opens the HUD's alchemy list through its action, or builds
 * and activates a table from CraftTemplates. Entries, detail panel, bag and dialogs are read after
 * each step. Bag, skills and recipe levels are changed behind the screen's back, so a test must
 * reopen the list, refresh the panel or raise an event before it expects a new look.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests go through static state such
/// as GameAction.Instance and HudLinks.RecipeLevel, which tests running side by side would
/// overwrite for each other.
/// </summary>
[Collection("Log")]
public class CraftTests
{
    private static void Recipes(RunFixture r)
    {
        // Alchemy, the first skill, is 1: recipes that require 0 are in reach and r_tonic, which
        // requires 3, is not.
        r.Profile.skills = [1, 0, 2];
        r.Item("herb", stack: 9);
        r.Item("water", stack: 9);
        r.Item("ore", stack: 9);
        r.Item("potion", stack: 9);
        r.Item("potion2", stack: 9);
        // A stack of 1 makes each stone take a whole cell, which is how the full-bag test fills
        // the bag.
        r.Item("blade", stack: 1);
        r.Item("stone", stack: 1);
        // Two costs allow two upgrades: the first is priced at 10, and at level 2 no further one
        // is left.
        Recipe(r, "r_potion", PlayerSkill.Alchemy, 0, [new("herb", 2)], ["potion", "potion2"], [10, 20], ["up_potion"]);
        Recipe(r, "r_tonic", PlayerSkill.Alchemy, 3, [new("herb", 1), new("water", 1), new("ore", 1)], ["potion"]);
        Recipe(r, "r_blade", PlayerSkill.Blacksmith, 0, [new("ore", 1)], ["blade"]);
        Recipe(r, "r_elixir", PlayerSkill.Alchemy, 0, [new("water", 1)], ["potion2"]);
    }

    /// <summary>
    /// Leaving out costs or descs stores empty arrays, not null, so such a recipe simply has no
    /// upgrades.
    /// </summary>
    private static void Recipe(RunFixture r, string key, PlayerSkill type, int require, StrIntPair[] ingredients, string[] products, int[] costs = null, string[] descs = null) =>
        r.Content.RecipeList.AddItem(new RecipeItem
        {
            key = key,
            type = type,
            require = require,
            recipe = ingredients,
            products = products,
            upgradeCosts = costs ?? [],
            upgradeDesc = descs ?? [],
        });

    /// <summary>
    /// Goes through the action the HUD registers while it is alive, so the fixture must already be
    /// shown. Opened this way, the list includes recipes beyond the player's skill.
    /// </summary>
    private static UICraftList OpenAlchemy(HudFixture fx)
    {
        GameAction.Instance.RunAction(UIDungeonController.CraftOpenedAction, new EventArgs1Str("alchemy"), null);
        return fx.Hud.craftLists[0];
    }

    /// <summary>
    /// Turns a recipe key into its id, so that tests don't depend on the order in which recipes
    /// were added.
    /// </summary>
    private static int Recipe(HudFixture fx, string key) => fx.Run.Id<RecipeInfo>(key);

    /// <summary>
    /// Single throws when the recipe is missing or listed twice, so each lookup also checks that it
    /// has exactly one entry.
    /// </summary>
    private static UICraftItem Entry(UICraftList list, HudFixture fx, string key) => list.Items.Single(i => i.RecipeId == Recipe(fx, key));

    [Fact]
    public void A_card_lists_every_recipe_of_its_skill_the_table_only_those_in_reach_and_both_keep_them()
    {
        using var fx = new HudFixture(Recipes).Show();

        var list = OpenAlchemy(fx);
        // Entries come in the order the recipes were added. r_tonic is listed although it requires
        // 3 and the skill is 1; r_blade is absent because it belongs to Blacksmith.
        Assert.Equal(["r_potion", "r_tonic", "r_elixir"], list.Items.Select(i => fx.Run.Data.GetKey<RecipeInfo>(i.RecipeId)));
        Assert.Same(list._detailPanels[0], list.ShownDetail);
        // Opening a second time must leave three entries, not append the same ones again.
        list.Open(PlayerSkill.Alchemy, true);
        Assert.Equal(3, list.Items.Count);

        var table = CraftTemplates.BuildTable();
        // The table's list is read only after activation. With a skill of 1 it leaves out r_tonic,
        // where the HUD's list kept it.
        table.SetActive(true);
        var reach = table.GetComponent<UICraftTable>().craftLists[0];
        Assert.Equal(["r_potion", "r_elixir"], reach.Items.Select(i => fx.Run.Data.GetKey<RecipeInfo>(i.RecipeId)));
    }

    [Fact]
    public void The_table_lists_every_recipe_of_a_tab_when_told_to()
    {
        using var fx = new HudFixture(Recipes).Show();
        var ui = CraftTemplates.BuildUpgradeTable();
        ui.SetActive(true);
        var table = ui.GetComponent<UICraftTable>();

        Assert.Equal(0, table.CurrentList);
        // Unlike the plain table, the upgrade table counts r_tonic too, hence three and not two.
        Assert.Equal(3, table.craftLists[0].Items.Count);
        Assert.All(table.craftLists[0].Items, i => Assert.IsType<UICraftUpgradeItem>(i));
        Assert.Equal([true, false, false], table.craftLists.Select(l => l.GameObject.ActiveSelf));

        table.OnClickTab(1);
        fx.Frames(1);
        Assert.Equal([false, true, false], table.craftLists.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal([false, true, false], table.tabAnimators.Select(a => a.GetBool("active")));
        // r_blade is the one Blacksmith recipe.
        Assert.Single(table.craftLists[1].Items);

        fx.Events.CallInversely(EventNames.EscapeKey, new EventArgs());
        Assert.True(table.IsClosing);
    }

    [Fact]
    public void Entries_are_dark_out_of_reach_grey_when_short_and_white_when_makeable()
    {
        using var fx = new HudFixture(Recipes).Show();
        var list = OpenAlchemy(fx);
        var potion = Entry(list, fx, "r_potion");
        var elixir = Entry(list, fx, "r_elixir");
        // The skill is enough, but the recipe takes two herbs and the bag is empty.
        Assert.Equal(UICraftItem.Short, potion.Tint);
        Assert.True(potion.stateMark.GameObject.ActiveSelf);

        fx.Run.Level.AddItemToInventory(fx.Run.Id<InventoryItemInfo>("herb"), 2);
        // A skill of 0 exactly meets a requirement of 0, so two herbs make the potion makeable.
        // The elixir stays grey for want of water. The entries are recoloured by opening the list
        // again.
        fx.ProfileSkills[0] = 0;
        list.Open(PlayerSkill.Alchemy, false);
        Assert.Equal(Color.White, potion.Tint);
        Assert.False(potion.stateMark.GameObject.ActiveSelf);
        Assert.Equal(UICraftItem.Short, elixir.Tint);

        // At -1 the skill falls below the requirement of 0. The herbs are still in the bag, so
        // being out of reach outranks having the ingredients.
        fx.ProfileSkills[0] = -1;
        list.Open(PlayerSkill.Alchemy, false);
        Assert.Equal(UICraftItem.Unavailable, potion.Tint);
    }

    [Fact]
    public void The_detail_panel_matches_the_number_of_ingredients_and_shows_what_is_short()
    {
        using var fx = new HudFixture(r =>
        {
            // Must run before the next assignment, because Recipes sets the skills itself. Alchemy
            // 3 then just meets what r_tonic requires.
            Recipes(r);
            r.Profile.skills = [3, 0, 2];
        }).Show();
        var list = OpenAlchemy(fx);
        fx.Run.Level.AddItemToInventory(fx.Run.Id<InventoryItemInfo>("herb"), 1);

        list.DisplayRecipeDetail(Recipe(fx, "r_tonic"));
        // The panel's index is the ingredient count: three for r_tonic, one for r_potion, and
        // panel 0 while no recipe is chosen.
        Assert.Same(list._detailPanels[3], list.ShownDetail);

        list.DisplayRecipeDetail(Recipe(fx, "r_potion"));
        var detail = list.ShownDetail;
        Assert.Same(list._detailPanels[1], detail);
        // Each ingredient has two count labels. While it is short, the _uncond one is shown in
        // place of the other; with one herb of two it ends in 1/2.
        Assert.False(detail._reagentCount[0].GameObject.ActiveSelf);
        Assert.True(detail._reagentCount_uncond[0].GameObject.ActiveSelf);
        Assert.EndsWith("1/2", detail._reagentCount_uncond[0].Text, StringComparison.Ordinal);
        Assert.False(detail.Craftable);

        fx.Run.Level.AddItemToInventory(fx.Run.Id<InventoryItemInfo>("herb"), 1);
        // The second herb reaches the panel through this refresh, which moves the count to the
        // normal label.
        detail.Refresh();
        Assert.Equal("2/2", detail._reagentCount[0].Text);
        Assert.True(detail.Craftable);
    }

    [Fact]
    public void Crafting_makes_the_product_and_recolours_the_list()
    {
        using var fx = new HudFixture(Recipes).Show();
        var list = OpenAlchemy(fx);
        int herb = fx.Run.Id<InventoryItemInfo>("herb");
        fx.Run.Level.AddItemToInventory(herb, 2);
        // Brings the entry to white before crafting, so the grey expected afterwards must come
        // from Craft itself, with no further Open.
        list.Open(PlayerSkill.Alchemy, false);
        var potion = Entry(list, fx, "r_potion");
        list.DisplayRecipeDetail(potion.RecipeId);
        Assert.Equal(Color.White, potion.Tint);

        list.ShownDetail.Craft();

        // Two herbs go in and one potion comes out. With none left, the recipe is short again.
        Assert.Equal(0, fx.Run.Level.GetInventoryItemCount(herb));
        Assert.Equal(1, fx.Run.Level.GetInventoryItemCount(fx.Run.Id<InventoryItemInfo>("potion")));
        Assert.Equal(UICraftItem.Short, potion.Tint);
        Assert.False(list.ShownDetail.Craftable);
    }

    [Fact]
    public void Crafting_into_a_bag_full_of_other_things_asks_for_room_and_makes_nothing()
    {
        using var fx = new HudFixture(Recipes).Show();
        var list = OpenAlchemy(fx);
        int stone = fx.Run.Id<InventoryItemInfo>("stone");
        // One stone per cell, so as many stones as the capacity leave no free cell and no stack to
        // join.
        for (int i = 0; i < fx.Run.Level.Inventory.Capacity; i++)
        {
            fx.Run.Level.AddItemToInventory(stone, 1);
        }

        Assert.True(fx.Run.Level.Inventory.IsFull);
        list.DisplayRecipeDetail(Recipe(fx, "r_elixir"));
        // Filling the bag raises events of its own; clearing them makes the empty record below
        // speak for Craft alone.
        fx.Run.Raised.Clear();

        list.ShownDetail.Craft();

        // The bag holds no water either, yet the expected dialog is the one about room.
        Assert.Equal([UICraftDetail.InventoryFullDialog], fx.Shown);
        Assert.Empty(fx.Run.Raised);
    }

    [Fact]
    public void The_tutorial_picks_a_recipe_by_key_in_the_list_that_has_it()
    {
        using var fx = new HudFixture(Recipes).Show();
        var list = OpenAlchemy(fx);

        fx.Events.Call(EventNames.ClickCraftItem, new EventArgs1Str("r_elixir"));
        Assert.Equal(Recipe(fx, "r_elixir"), list.ShownDetail.RecipeId);

        // r_blade is not in the alchemy list, so the handler answers false.
        Assert.False(list.OnClickCraftItem(new EventArgs1Str("r_blade")));
    }

    [Fact]
    public void Seven_entries_three_to_a_row_size_the_content_for_three_rows()
    {
        using var fx = new HudFixture(r =>
        {
            Recipes(r);
            for (int i = 0; i < 5; i++)
            {
                // With r_potion and r_elixir these make seven entries. r_tonic stays out because
                // the list is opened below with false; opening through the action would have
                // listed it as an eighth.
                Recipe(r, "extra" + i, PlayerSkill.Alchemy, 0, [new("ore", 1)], ["potion"]);
            }
        }).Show();
        var list = fx.Hud.craftLists[0];
        list.grid.ConstraintCount = 3;

        list.GameObject.SetActive(true);
        list.Open(PlayerSkill.Alchemy, false);

        Assert.Equal(7, list.Items.Count);
        var g = list.grid;
        // Seven entries at three to a row need three rows (3 + 3 + 1). Each row counts one cell
        // plus one gap, the last row included, and the padding is added once.
        Assert.Equal((g.Spacing.Y + g.CellSize.Y) * 3 + g.Padding.top + g.Padding.bottom, list.content.SizeDelta.Y);
    }

    [Fact]
    public void Upgrading_checks_the_coins_and_hides_at_the_top_level()
    {
        using var fx = new HudFixture(Recipes).Show();
        var ui = CraftTemplates.BuildUpgradeTable();
        ui.SetActive(true);
        var list = ui.GetComponent<UICraftTable>().craftLists[0];
        int potion = Recipe(fx, "r_potion");
        var upgrades = new List<int>();
        // Records the id from each upgrade request, so the test can tell a refused click from an
        // accepted one.
        fx.Events.Register(EventNames.UpgradeRecipe, a =>
        {
            upgrades.Add(a.Int(0));
            return false;
        }, 200);

        // Five coins against a first cost of 10: the click must lead to the shop dialog and raise
        // no upgrade event.
        fx.ProfileCoin = 5;
        list.DisplayRecipeDetail(potion);
        var detail = (UICraftUpgradeDetail)list.ShownDetail;
        Assert.Equal("10", detail._coinCnt.Text);
        Assert.False(detail.isEnough);
        Assert.Equal(UICraftUpgradeDetail.NotEnough, detail._coinCnt.Color);
        Assert.True(detail._costMark.GameObject.ActiveSelf);
        detail.UpgradeRecipe();
        Assert.Equal([UICraftUpgradeDetail.ToShopDialog], fx.Shown);
        Assert.Empty(upgrades);

        fx.ProfileCoin = 12;
        // The event makes the open panel compare again: 12 is the new total and 7 the gain over 5.
        // Twelve covers the cost of 10.
        fx.Events.Call(EventNames.PlayerCoinChanged, new EventArgs2Int(12, 7));
        Assert.True(detail.isEnough);
        Assert.Equal(Color.White, detail._coinCnt.Color);
        Assert.False(detail._costMark.GameObject.ActiveSelf);
        detail.UpgradeRecipe();
        Assert.Equal([potion], upgrades);

        // Level 2 has used up both costs of r_potion, so the button goes away.
        HudLinks.RecipeLevel = _ => 2;
        detail.Refresh();
        Assert.False(detail._craftButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_entry_redraws_its_stars_only_for_its_own_recipe()
    {
        using var fx = new HudFixture(Recipes).Show();
        var ui = CraftTemplates.BuildUpgradeTable();
        ui.SetActive(true);
        var items = ui.GetComponent<UICraftTable>().craftLists[0].Items;
        int potion = Recipe(fx, "r_potion");
        // The level changes before the event is raised, because the entry looks it up when it
        // redraws. Level 2 lights the first two of three stars.
        HudLinks.RecipeLevel = id => id == potion ? 2 : 0;

        fx.Events.Call(EventNames.RecipeUpgraded, new EventArgs1Int(potion));

        var entry = items.Single(i => i.RecipeId == potion);
        Assert.Equal([true, true, false], entry.stars.Select(s => s.ActiveSelf));
        Assert.All(items.Where(i => i != entry), i => Assert.All(i.stars, s => Assert.False(s.ActiveSelf)));
    }
}
