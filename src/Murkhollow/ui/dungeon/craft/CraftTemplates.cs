/*
 * Assembles the crafting UI as object trees and wires the created widgets into the fields of the
 * components that run them. BuildTableOf makes a dialog with three tabs and a list under each, and
 * BuildCraftOverlay makes one list inside a full-size holder; both get their list from BuildList.
 * That method lays out the scrolling grid, creates the entry prefab with EntryTemplate and calls
 * BuildDetail once per possible ingredient count. No recipe data is read here: recipe labels and
 * icons start as placeholders for the attached components to update.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The crafting screens built in code: the table with a tab per skill ("craft"), the single-skill overlay a card
/// opens, and the upgrade form of the table. Each list is a grid of recipe entries with the selected recipe's detail
/// beside it; detail panels exist for 0 (nothing chosen) to <see cref="MaxIngredients"/> ingredients.
/// </summary>
public static class CraftTemplates
{
    public const string Craft = "craft";
    public const string CraftUpgrade = "craftUpgrade";
    public const int MaxIngredients = 4;
    public const int Columns = 4;
    public const float Cell = 96f;
    public const float Gap = 10f;

    /// <summary>
    /// Indexed by the tab number and by the numeric value of PlayerSkill, so its order has to agree
    /// with that enum and with SkillGlyph; a change to one alone would put a wrong caption or icon
    /// over a list.
    /// </summary>
    public static readonly string[] TabKeys = { "craft_alchemy", "craft_blacksmith", "craft_survival" };

    public static Sprite SkillGlyph(int skill) => skill switch
    {
        0 => HudStyle.Flask,
        1 => HudStyle.Anvil,
        _ => HudStyle.Leaf,
    };

    /// <summary>The crafting table: tabs for the three skills over their lists.</summary>
    public static GameObject BuildTable() => BuildTableOf(Craft, false);

    /// <summary>The upgrade form: the same table with upgrade entries and panels.</summary>
    public static GameObject BuildUpgradeTable() => BuildTableOf(CraftUpgrade, true);

    private static GameObject BuildTableOf(string name, bool upgrade)
    {
        var size = new Vector2(1000, 580);
        var (root, panel) = DungeonTemplates.DialogFrame(name, size);
        // The table opens its first tab when it starts, so it is added once its lists exist.
        var lists = new UICraftList[3];
        var tabs = new Animator[3];
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, upgrade ? "craft_upgrade_title" : "craft_title", 32, HudStyle.Gold, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(title, 30, 18, new Vector2(200, 50));
        // Declared before the buttons because their click handlers capture the variable, not its
        // present value; it is assigned near the end of the method, and until then the null checks
        // in the handlers make a click do nothing.
        UICraftTable table = null;
        for (int i = 0; i < 3; i++)
        {
            // A for loop has a single i shared by its closures, which is 3 once the loop ends; the
            // copy gives each button its own tab number.
            int tab = i;
            var button = HudStyle.Frame("Tab" + i, panel.Transform, new Vector2(182, 52), HudStyle.ButtonDark);
            // Tabs are 182 wide and 192 apart, leaving gaps of 10: they start at 240, 432 and 624,
            // and the last ends at 806, short of the close button, which begins at 1000 - 18 - 96
            // = 886.
            HudStyle.TopLeft(button, 240 + i * 192, 18);
            var b = button.GameObject.AddComponent<Button>();
            b.TargetGraphic = button;
            b.OnClick.AddListener(() => table?.OnClickTab(tab));
            var glyph = HudStyle.Icon("Glyph", button.Transform, SkillGlyph(i), 30, HudStyle.Gold);
            glyph.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(12, 0));
            var (caption, _) = HudStyle.LocalText("Caption", button.Transform, TabKeys[i], 22, HudStyle.Parchment, TextAnchor.MiddleLeft);
            caption.RectTransform.StretchToParent(50, 8, 4, 4);
            // The chosen tab is marked by a gold underline as well as by its brighter face.
            var line = UIFactory.CreateImage("Chosen", button.Transform, new Vector2(142, 4), null, HudStyle.Gold);
            line.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 4));
            line.RaycastTarget = false;
            tabs[i] = TabAnimator(button.GameObject, line.GameObject);

            var body = RectTransform.Create("List" + i, panel.Transform);
            // The inset of 84 keeps the list clear of the tab row, whose lower edge is at 18 + 52
            // = 70.
            body.StretchToParent(20, 20, 84, 20);
            lists[i] = BuildList(body, (PlayerSkill)i, upgrade);
            body.GameObject.SetActive(false);
        }

        var close = HudStyle.TextButton("Close", panel.Transform, "ids_close", new Vector2(96, 48), () => table?.Close(), false);
        close.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(-18, -20));

        table = root.GameObject.AddComponent<UICraftTable>();
        table._animator = root.GameObject.GetComponent<AnimationPlayer>();
        table.craftLists = lists;
        table.tabAnimators = tabs;
        table.allRecipes = upgrade;
        return root.GameObject;
    }

    /// <summary>One skill's list as an overlay of the HUD, hidden until a card opens it.</summary>
    public static UICraftList BuildCraftOverlay(RectTransform hudRoot, PlayerSkill skill)
    {
        var holder = RectTransform.Create("Craft_" + skill, hudRoot);
        holder.StretchToParent();
        HudStyle.Dim(holder);
        var size = new Vector2(1000, 560);
        var panel = HudStyle.Frame("Panel", holder, size, HudStyle.Panel);
        var glyph = HudStyle.Icon("Glyph", panel.Transform, SkillGlyph((int)skill), 40, HudStyle.Gold);
        HudStyle.TopLeft(glyph, 28, 22);
        var (title, _) = HudStyle.LocalText("Title", panel.Transform, TabKeys[(int)skill], 32, HudStyle.Gold, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(title, 80, 18, new Vector2(400, 50));
        var body = RectTransform.Create("List", panel.Transform);
        body.StretchToParent(20, 20, 84, 20);
        // Passing the holder as owner puts the UICraftList on the overlay's outermost object, so
        // the returned component's GameObject includes the dimmed backdrop and the frame;
        // activating it shows the whole overlay, and the close button hides the same object.
        var list = BuildList(body, skill, false, holder.GameObject);
        var close = HudStyle.TextButton("Close", panel.Transform, "ids_close", new Vector2(96, 48), () => holder.GameObject.SetActive(false), false);
        close.RectTransform.AnchorTo(TextAnchor.UpperRight, new Vector2(-18, -20));
        holder.GameObject.SetActive(false);
        return list;
    }

    /// <summary>
    /// Builds a two-state switch driven by the flag "active": true leads from off to on, false
    /// leads back. Each clip sets the underline through a callback and tints the tab. The default
    /// state is off, so a tab is unmarked until the flag is raised. The state names recur in the
    /// transitions and the default, so they must be renamed as a set.
    /// </summary>
    private static Animator TabAnimator(GameObject tab, GameObject line)
    {
        var animator = tab.AddComponent<Animator>();
        animator.Player.AddClip(new AnimationClip("on").Call((go, t) => line.SetActive(true), 0.01f).Tint(new Color(1.2f, 1.1f, 0.95f), 0.15f));
        animator.Player.AddClip(new AnimationClip("off").Call((go, t) => line.SetActive(false), 0.01f).Tint(new Color(0.75f, 0.72f, 0.7f), 0.15f));
        animator.AddState("off");
        animator.AddState("on");
        animator.AddTransition("off", "on").When("active");
        animator.AddTransition("on", "off").When("active", false);
        animator.DefaultState = "off";
        return animator;
    }

    /// <summary>A recipe grid on the left of <paramref name="body"/> and the detail panels on its right.</summary>
    private static UICraftList BuildList(RectTransform body, PlayerSkill skill, bool upgrade, GameObject owner = null)
    {
        var listObject = owner ?? body.GameObject;
        var list = listObject.AddComponent<UICraftList>();

        // Four columns of 96, three gaps of 10 and 24 for the grid's padding of 12 on both sides
        // give 438, so the columns fit exactly. A change to the padding below has to be matched
        // here.
        float viewWidth = Columns * Cell + (Columns - 1) * Gap + 24;
        var view = HudStyle.Frame("Recipes", body, new Vector2(viewWidth, 0), HudStyle.PanelSoft);
        var vrt = view.RectTransform;
        vrt.AnchorMin = new Vector2(0, 0);
        vrt.AnchorMax = new Vector2(0, 1);
        vrt.Pivot = new Vector2(0, 0.5f);
        vrt.SizeDelta = new Vector2(viewWidth, 0);
        vrt.AnchoredPosition = Vector2.Zero;
        view.GameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view.Transform);
        // The content hangs from the top edge of the view and starts with no height; being pivoted
        // at the top, it extends downwards as it grows and the first row stays in place.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Cell, Cell);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.Padding = new RectOffset(12, 12, 12, 12);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = true;
        scroll.Horizontal = false;

        // One prefab serves twice: as entryTemplate for the list, and as the source of an instance
        // under the content whose component becomes craftItem. That instance is made inactive so
        // that it does not show up as an empty recipe in the grid.
        var entry = EntryTemplate(upgrade);
        var template = GameObject.Instantiate(entry, content, false);
        template.SetActive(false);
        list.craftItem = template.GetComponent<UICraftItem>();
        list.entryTemplate = entry;
        list.content = content;
        list.grid = grid;

        // The array index equals the ingredient count of the panel stored there, so the panel for
        // two ingredients is details[2] and index 0 holds the hint; the array therefore needs one
        // slot more than MaxIngredients.
        var details = new UICraftDetail[MaxIngredients + 1];
        for (int n = 0; n <= MaxIngredients; n++)
        {
            details[n] = BuildDetail(body, viewWidth + 16, n, upgrade);
        }

        list._detailPanels = details;
        return list;
    }

    private static Prefab EntryTemplate(bool upgrade) => new(upgrade ? "craftUpgradeItem" : "craftItem", () =>
    {
        var frame = HudStyle.Frame("Recipe", null, new Vector2(Cell, Cell), HudStyle.Slot);
        frame.GameObject.SetActive(false);
        var icon = HudStyle.Icon("Product", frame.Transform, null, Cell - 24, Color.White);
        icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 6));
        var stars = new GameObject[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = HudStyle.Icon("Star" + i, frame.Transform, HudStyle.Star, 18, HudStyle.Gold);
            star.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2((i - 1) * 20, 4));
            star.GameObject.SetActive(false);
            stars[i] = star.GameObject;
        }

        var mark = HudStyle.Text("State", frame.Transform, "", 22, HudStyle.Bad, TextAnchor.UpperRight);
        mark.RectTransform.StretchToParent(4, 8, 2, 4);
        mark.GameObject.SetActive(false);
        // Both choices are held as UICraftItem, so the wiring below is shared; BuildList also asks
        // for UICraftItem and relies on that lookup finding the derived upgrade type.
        UICraftItem item = upgrade ? frame.GameObject.AddComponent<UICraftUpgradeItem>() : frame.GameObject.AddComponent<UICraftItem>();
        item.product = icon;
        item.stars = stars;
        item.stateMark = mark;
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(item.OnClick);
        return frame.GameObject;
    });

    /// <summary>
    /// Builds the panel for one ingredient count, inset by left so that it clears the recipe grid;
    /// the caller passes the grid's width plus 16, which is 454. The component type follows the
    /// upgrade flag, and the references set here are the ones its Refresh later writes to. The
    /// panel is returned inactive, as all panels of a list share one area.
    /// </summary>
    private static UICraftDetail BuildDetail(RectTransform body, float left, int ingredients, bool upgrade)
    {
        var panel = HudStyle.Frame("Detail" + ingredients, body, Vector2.Zero, HudStyle.PanelSoft);
        var rt = panel.RectTransform;
        rt.StretchToParent(left, 0, 0, 0);
        UICraftDetail detail = upgrade ? panel.GameObject.AddComponent<UICraftUpgradeDetail>() : panel.GameObject.AddComponent<UICraftDetail>();
        // The empty panel stops here with its component's fields unset. UICraftDetail tolerates
        // that: it checks single references for null, and its arrays start empty.
        if (ingredients == 0)
        {
            var glyph = HudStyle.Icon("Hint", panel.Transform, HudStyle.Star, 64, HudStyle.GoldDim);
            glyph.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 50));
            var (hint, _) = HudStyle.LocalText("Hint", panel.Transform, "craft_pick", 24, HudStyle.TextDim);
            hint.RectTransform.StretchToParent(30, 30, 240, 120);
            panel.GameObject.SetActive(false);
            return detail;
        }

        var iconFrame = HudStyle.Frame("ProductFrame", panel.Transform, new Vector2(100, 100), HudStyle.Slot);
        HudStyle.TopLeft(iconFrame, 18, 18);
        var icon = HudStyle.Icon("Product", iconFrame.Transform, null, 84, Color.White);
        icon.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
        detail._productionIcon = icon;
        var (name, nameComp) = HudStyle.LocalText("Name", panel.Transform, "", 26, HudStyle.Gold, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(name, 132, 16, new Vector2(260, 38));
        detail._productionName = nameComp;
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var star = HudStyle.Icon("Star" + i, panel.Transform, HudStyle.Star, 20, HudStyle.Gold);
            HudStyle.TopLeft(star, 134 + i * 24, 58);
            star.GameObject.SetActive(false);
            stars[i] = star.GameObject;
        }

        detail._stars = stars;
        var (req, _) = HudStyle.LocalText("Requires", panel.Transform, "craft_requires", 18, HudStyle.TextDim, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(req, 132, 84, new Vector2(150, 28));
        // Both labels occupy the same rectangle, one in the good and one in the bad colour;
        // ShowRequirement activates one and hides the other, so they do not overlap on screen.
        var met = HudStyle.Text("RequireMet", panel.Transform, "0", 20, HudStyle.Good, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(met, 286, 84, new Vector2(100, 28));
        var unmet = HudStyle.Text("RequireUnmet", panel.Transform, "0", 20, HudStyle.Bad, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(unmet, 286, 84, new Vector2(100, 28));
        detail._attrRequireDesc = met;
        detail._attrRequire_uncond = unmet;

        var (desc, descComp) = HudStyle.LocalText("Desc", panel.Transform, "", 19, HudStyle.Parchment, TextAnchor.UpperLeft);
        // The upgrade form needs room for a second text: 128 + 56 = 184 ends just above it at 186,
        // and that one ends at 226, before the ingredients heading at 228. Without it the
        // description can take 70 and end at 198.
        HudStyle.TopLeft(desc, 20, 128, new Vector2(380, upgrade ? 56 : 70));
        detail._productDesc = descComp;
        if (upgrade)
        {
            var (more, moreComp) = HudStyle.LocalText("DescDetail", panel.Transform, "", 16, HudStyle.TextDim, TextAnchor.UpperLeft);
            HudStyle.TopLeft(more, 20, 186, new Vector2(380, 40));
            detail._productDescDetail = moreComp;
        }

        var (need, _) = HudStyle.LocalText("Ingredients", panel.Transform, "craft_ingredients", 18, HudStyle.TextDim, TextAnchor.MiddleLeft);
        HudStyle.TopLeft(need, 20, 228, new Vector2(200, 26));
        var icons = new Image[ingredients];
        var counts = new Label[ingredients];
        var short_ = new Label[ingredients];
        for (int i = 0; i < ingredients; i++)
        {
            // Cells of 72 stand 94 apart, at 20, 114, 208 and 302 for four ingredients. The count
            // labels are 84 wide and start 6 further left, half the difference of 12, which
            // centres them under the cell.
            float x = 20 + i * 94;
            var cell = HudStyle.Frame("Ingredient" + i, panel.Transform, new Vector2(72, 72), HudStyle.Slot);
            HudStyle.TopLeft(cell, x, 258);
            var ic = HudStyle.Icon("Icon", cell.Transform, null, 60, Color.White);
            ic.RectTransform.AnchorTo(TextAnchor.MiddleCenter);
            icons[i] = ic;
            var ok = HudStyle.Text("Held", panel.Transform, "", 18, HudStyle.Good);
            HudStyle.TopLeft(ok, x - 6, 332, new Vector2(84, 24));
            var no = HudStyle.Text("Short", panel.Transform, "", 18, HudStyle.Bad);
            HudStyle.TopLeft(no, x - 6, 332, new Vector2(84, 24));
            no.GameObject.SetActive(false);
            counts[i] = ok;
            short_[i] = no;
        }

        detail._reagentIcon = icons;
        detail._reagentCount = counts;
        detail._reagentCount_uncond = short_;

        if (upgrade)
        {
            // Cannot be null here, since the same flag made the component a UICraftUpgradeDetail
            // above.
            var up = detail as UICraftUpgradeDetail;
            var button = HudStyle.TextButton("Upgrade", panel.Transform, "craft_upgrade", new Vector2(220, 56), () => up.UpgradeRecipe());
            button.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-18, 16));
            var coin = HudStyle.Icon("Coin", button.Transform, HudStyle.Coin, 24, HudStyle.Gold);
            coin.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(-120, 0));
            var cost = HudStyle.Text("Cost", panel.Transform, "0", 24, Color.White, TextAnchor.MiddleLeft);
            HudStyle.TopLeft(cost, 20, 0, new Vector2(140, 56));
            // TopLeft gave the label its size; anchors and pivot then move to the lower left
            // corner, so the position counts from the panel's bottom edge. Its x of 60 leaves room
            // for the coin, which ends at 24 + 28 = 52.
            cost.RectTransform.AnchorMin = new Vector2(0, 0);
            cost.RectTransform.AnchorMax = new Vector2(0, 0);
            cost.RectTransform.Pivot = new Vector2(0, 0);
            cost.RectTransform.AnchoredPosition = new Vector2(60, 16);
            var costCoin = HudStyle.Icon("CostCoin", panel.Transform, HudStyle.Coin, 28, HudStyle.Gold);
            costCoin.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(24, 30));
            coin.GameObject.SetActive(false);
            var mark = HudStyle.Text("CostMark", panel.Transform, "\u2715", 22, HudStyle.Bad, TextAnchor.MiddleLeft);
            mark.RectTransform.AnchorMin = Vector2.Zero;
            mark.RectTransform.AnchorMax = Vector2.Zero;
            mark.RectTransform.Pivot = Vector2.Zero;
            mark.RectTransform.SizeDelta = new Vector2(30, 56);
            mark.RectTransform.AnchoredPosition = new Vector2(150, 16);
            mark.GameObject.SetActive(false);
            up._costMark = mark;
            up._coinCnt = cost;
            detail._craftButton = button;
        }
        else
        {
            var button = HudStyle.TextButton("Craft", panel.Transform, "craft_make", new Vector2(220, 56), () => detail.Craft());
            button.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-18, 16));
            detail._craftButton = button;
        }

        panel.GameObject.SetActive(false);
        return detail;
    }
}
