/*
 * Shows one recipe and sends craft or upgrade requests for it. Open stores the id and calls
 * Refresh, which looks the recipe up and fills the header, requirement, ingredient slots and
 * button. Craft and UpgradeRecipe raise an event with the id and then refresh, so the panel
 * reflects what the handlers changed. UICraftUpgradeDetail overrides Refresh to show costs and
 * also follows coin changes. Widgets may be missing: ingredient slots are reached through At and
 * the other references are null-checked.
 */
using System.Globalization;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The detail of one recipe: product, ingredients held against needed, requirement, and the craft button.</summary>
public class UICraftDetail : BehaviourEx
{
    public const string InventoryFullDialog = "dialog_inventory_full";

    public UGUIL10nComp _productionName;
    public Image _productionIcon;
    public Label[] _reagentCount = Array.Empty<Label>();
    public Label[] _reagentCount_uncond = Array.Empty<Label>();
    public Image[] _reagentIcon = Array.Empty<Image>();
    public Button _craftButton;
    public UGUIL10nComp _productDesc;
    public UGUIL10nComp _productDescDetail;
    public Label _attrRequireDesc;
    public Label _attrRequire_uncond;
    public GameObject[] _stars = Array.Empty<GameObject>();

    /// <summary>
    /// -1 means that no recipe has been opened; OnCraftItem ignores events while the id is
    /// negative.
    /// </summary>
    protected int _recipeId = -1;
    private bool _craftRegistered;

    public int RecipeId => _recipeId;

    /// <summary>
    /// Read from the button, so it repeats the state the button was last given and is false when
    /// the panel has no button.
    /// </summary>
    public bool Craftable => _craftButton != null && _craftButton.Interactable;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (!_craftRegistered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.CraftItem, OnCraftItem, 200);
            _craftRegistered = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_craftRegistered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.CraftItem, OnCraftItem);
            _craftRegistered = false;
        }

        base.OnDestroy();
    }

    public void Open(int recipe)
    {
        _recipeId = recipe;
        Refresh();
    }

    protected RecipeInfo Recipe => DataManager.Instance?.GetData<RecipeInfo>(_recipeId);

    protected int RecipeLevel => HudLinks.RecipeLevel(_recipeId);

    /// <summary>The product item of the recipe's current level, or null.</summary>
    protected InventoryItemInfo ProductOf(RecipeInfo info, int level)
    {
        var products = info?.products ?? Array.Empty<int>();
        // Levels past the end use the last product and negative ones the first: with three
        // products, level 5 picks index 2. The empty array is caught first, as Clamp would throw
        // with a maximum of -1.
        return products.Length == 0 ? null : HudLinks.Item(products[Math.Clamp(level, 0, products.Length - 1)]);
    }

    protected void ShowHeader(RecipeInfo info, int level)
    {
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i]?.SetActive(i < level);
        }

        var product = ProductOf(info, level);
        SetKey(_productionName, product?.name);
        if (_productionIcon != null)
        {
            _productionIcon.Sprite = product == null ? null : HudLinks.ToSprite(HudLinks.ItemIcon(product.icon));
        }
    }

    public virtual void Refresh()
    {
        var info = Recipe;
        if (info == null)
        {
            return;
        }

        int level = RecipeLevel;
        ShowHeader(info, level);
        // Starts as the skill check and is narrowed by each ingredient below, so one shortage is
        // enough to disable the button. Ingredients beyond the panel's slots still count, because
        // only the drawing depends on At.
        bool craftable = HudLinks.ProfileSkill(info.type) >= info.require;
        ShowRequirement(info, craftable);
        var ingredients = info.recipe ?? Array.Empty<IntIntPair>();
        for (int i = 0; i < ingredients.Length; i++)
        {
            var ingredient = ingredients[i];
            var icon = At(_reagentIcon, i);
            if (icon != null)
            {
                icon.Sprite = HudLinks.ItemSprite(ingredient.key);
            }

            // Without a level nothing counts as held. Holding 1 of 3 gives the text 1/3, which
            // goes to the unmet label with a minus sign in front; holding 3 goes to the met label
            // as 3/3.
            int held = HudLinks.Level()?.GetInventoryItemCount(ingredient.key) ?? 0;
            bool enough = held >= ingredient.val;
            string text = held.ToString(CultureInfo.InvariantCulture) + "/" + ingredient.val.ToString(CultureInfo.InvariantCulture);
            var met = At(_reagentCount, i);
            var unmet = At(_reagentCount_uncond, i);
            if (met != null)
            {
                met.GameObject.SetActive(enough);
                if (enough)
                {
                    met.Text = text;
                }
            }

            if (unmet != null)
            {
                unmet.GameObject.SetActive(!enough);
                if (!enough)
                {
                    unmet.Text = "\u2212 " + text;
                }
            }

            craftable &= enough;
        }

        if (_craftButton != null)
        {
            _craftButton.Interactable = craftable;
        }

        SetKey(_productDesc, ProductOf(info, level)?.desc);
    }

    /// <summary>The requirement line: shown as met or not met, with the value.</summary>
    protected void ShowRequirement(RecipeInfo info, bool met)
    {
        string value = info.require.ToString(CultureInfo.InvariantCulture);
        if (_attrRequireDesc != null)
        {
            _attrRequireDesc.Text = value;
            _attrRequireDesc.GameObject.SetActive(met);
        }

        if (_attrRequire_uncond != null)
        {
            _attrRequire_uncond.Text = "\u2715 " + value;
            _attrRequire_uncond.GameObject.SetActive(!met);
        }
    }

    public void Craft()
    {
        var bag = HudLinks.Level()?.Inventory;
        // A missing bag is treated like a full one: the dialog opens and no event is sent.
        // Otherwise Refresh runs after the call because the held counts may have changed.
        if (bag == null || !bag.CraftSpaceAvilable(_recipeId, RecipeLevel))
        {
            HudLinks.DisplayUI(InventoryFullDialog);
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.ClickCraft, new EventArgs1Int(_recipeId));
        Refresh();
    }

    public bool OnCraftItem(EventArgs args)
    {
        string key = DataManager.Instance?.GetKey<RecipeInfo>(_recipeId);
        // Several panels can listen for the same event, so the key in the first argument is
        // compared with the key of this panel's recipe, and only a match crafts and returns true.
        if (_recipeId < 0 || string.IsNullOrEmpty(key) || key != args.Str(0))
        {
            return false;
        }

        Craft();
        return true;
    }

    protected static void SetKey(UGUIL10nComp comp, string key)
    {
        if (comp == null)
        {
            return;
        }

        comp.SetKey(key ?? "");
        comp.Refresh();
    }

    /// <summary>
    /// Gives null for a missing array or an index outside it, which lets a recipe with more
    /// ingredients than the panel has slots be shown as far as they go.
    /// </summary>
    protected static T At<T>(T[] array, int i) where T : class => array != null && i >= 0 && i < array.Length ? array[i] : null;
}

/// <summary>The upgrade form of a recipe's detail: what the next level brings and its coin cost.</summary>
public class UICraftUpgradeDetail : UICraftDetail
{
    public const string ToShopDialog = "dialog_to_shop";

    public static readonly Color NotEnough = new(0.95f, 0.3f, 0.25f, 1f);

    public Label _coinCnt;
    /// <summary>
    /// Set by ColourCost and read by UpgradeRecipe, which does not look at the coins again itself.
    /// </summary>
    public bool isEnough = true;

    /// <summary>A mark beside the cost while the coins fall short (the red alone would not say it).</summary>
    public Label _costMark;

    private bool _coinRegistered;

    public override void Init(BehaviourExPool pool)
    {
        // This subscription is dropped in Release, whereas the one made by base.Init lasts until
        // OnDestroy; each has its own flag.
        if (!_coinRegistered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.PlayerCoinChanged, OnPlayerChangeCoin, 200);
            _coinRegistered = true;
        }

        base.Init(pool);
    }

    public override void Release()
    {
        if (_coinRegistered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.PlayerCoinChanged, OnPlayerChangeCoin);
            _coinRegistered = false;
        }

        base.Release();
    }

    public override void Refresh()
    {
        var info = Recipe;
        if (info == null)
        {
            return;
        }

        int level = RecipeLevel;
        ShowHeader(info, level);
        var product = ProductOf(info, level);
        var upgradeDesc = info.upgradeDesc ?? Array.Empty<string>();
        // The level is also the index of the next upgrade's text: with two texts, level 1 shows
        // the second and level 2 falls back to the product's own description.
        SetKey(_productDesc, level < upgradeDesc.Length ? upgradeDesc[level] : product?.desc);
        SetKey(_productDescDetail, product?.desc);
        ShowRequirement(info, HudLinks.ProfileSkill(info.type) >= info.require);
        var ingredients = info.recipe ?? Array.Empty<IntIntPair>();
        for (int i = 0; i < ingredients.Length; i++)
        {
            var icon = At(_reagentIcon, i);
            if (icon != null)
            {
                icon.Sprite = HudLinks.ItemSprite(ingredients[i].key);
            }

            var label = At(_reagentCount, i);
            if (label != null)
            {
                label.GameObject.SetActive(true);
                label.Text = ingredients[i].val.ToString(CultureInfo.InvariantCulture);
            }

            At(_reagentCount_uncond, i)?.GameObject.SetActive(false);
        }

        var costs = info.upgradeCosts ?? Array.Empty<int>();
        // Costs of 100 and 250 allow upgrades from levels 0 and 1; at level 2 none is left, so the
        // button disappears, and returning here avoids reading past the array.
        if (level >= costs.Length)
        {
            _craftButton?.GameObject.SetActive(false);
            return;
        }

        _craftButton?.GameObject.SetActive(true);
        int cost = costs[level];
        if (_coinCnt != null)
        {
            _coinCnt.Text = cost.ToString(CultureInfo.InvariantCulture);
        }

        ColourCost(cost);
    }

    public void UpgradeRecipe()
    {
        if (!isEnough)
        {
            HudLinks.DisplayUI(ToShopDialog);
            return;
        }

        GameEventDispatcher.Instance?.Call(EventNames.UpgradeRecipe, new EventArgs1Int(_recipeId));
        Refresh();
    }

    public bool OnPlayerChangeCoin(EventArgs args)
    {
        // The label's text is the only place this class keeps the cost between refreshes, so it
        // has to remain a plain integer; with a separator or unit added, the parse would fail and
        // the colour would no longer follow the coins.
        if (_coinCnt != null && int.TryParse(_coinCnt.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost))
        {
            ColourCost(cost);
        }

        return false;
    }

    private void ColourCost(int cost)
    {
        // Coins equal to the cost are enough.
        isEnough = HudLinks.ProfileCoin() >= cost;
        if (_coinCnt != null)
        {
            _coinCnt.Color = isEnough ? Color.White : NotEnough;
        }

        _costMark?.GameObject.SetActive(!isEnough);
    }
}
