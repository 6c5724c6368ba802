/*
 * Shows one recipe as a list entry and tells the owning list when it is clicked. SetRecipeInfo has
 * to run first: it stores the recipe id and sets the icon and stars, and CheckAvilable later reads
 * that id to choose a tint and mark, which it applies through SetState. UICraftUpgradeItem
 * replaces the check with one on skill alone and, between Init and Release, refreshes itself from
 * dispatcher events.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>A recipe in a craft list: its product's icon, tinted by whether it can be made, and level stars.</summary>
public class UICraftItem : BehaviourEx
{
    public static readonly Color Unavailable = new(0.1f, 0.1f, 0.1f, 1f);
    public static readonly Color Short = new(0.5f, 0.5f, 0.5f, 1f);

    public Image product;
    public GameObject[] stars = Array.Empty<GameObject>();

    /// <summary>A small mark beside the icon for the state the tint shows: a lock when out of reach, "−" when short.</summary>
    public Label stateMark;

    protected UICraftList _parent;
    protected int _recipe = -1;

    public int RecipeId => _recipe;

    public UICraftList Parent => _parent;

    public void SetRecipeInfo(int recipeId, UICraftList parent)
    {
        _parent = parent;
        _recipe = recipeId;
        int level = HudLinks.RecipeLevel(recipeId);
        ShowStars(level);
        var info = DataManager.Instance?.GetData<RecipeInfo>(recipeId);
        var products = info?.products ?? Array.Empty<int>();
        // The recipe's level picks the product, held to the last entry: with three products, level
        // 5 gives index 2. No products gives id -1.
        int id = products.Length == 0 ? -1 : products[Math.Clamp(level, 0, products.Length - 1)];
        if (product != null)
        {
            product.Sprite = HudLinks.ItemSprite(id);
        }
    }

    public void OnClick() => _parent?.DisplayRecipeDetail(_recipe);

    public virtual void CheckAvilable()
    {
        var info = DataManager.Instance?.GetData<RecipeInfo>(_recipe);
        if (info == null || product == null)
        {
            return;
        }

        if (HudLinks.ProfileSkill(info.type) < info.require)
        {
            SetState(Unavailable, "\u2715");
            return;
        }

        // Starts from the full tint; the first ingredient held in too small a number replaces it
        // and ends the check. Without a level or inventory the held count is taken as 0, so a need
        // of 1 or more marks the entry short.
        SetState(Color.White, "");
        var bag = HudLinks.Level()?.Inventory;
        foreach (var ingredient in info.recipe ?? Array.Empty<IntIntPair>())
        {
            if ((bag?.CheckItem(ingredient.key) ?? 0) < ingredient.val)
            {
                SetState(Short, "\u2212");
                return;
            }
        }
    }

    public Color Tint => product?.Color ?? Color.White;

    protected void ShowStars(int level)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            // Level 2 with three stars lights indexes 0 and 1; a level past the array's length
            // lights them all.
            stars[i]?.SetActive(i < level);
        }
    }

    protected void SetState(Color tint, string mark)
    {
        // Used without a null check, so callers must test product first, as both versions of
        // CheckAvilable do.
        product.Color = tint;
        if (stateMark != null)
        {
            stateMark.Text = mark;
            stateMark.GameObject.SetActive(mark.Length > 0);
        }
    }
}

/// <summary>A recipe in the upgrade form of the table: stars follow upgrades, no bag check.</summary>
public class UICraftUpgradeItem : UICraftItem
{
    private bool _registered;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The flag keeps a repeated Init from registering the handlers twice, and stays false when
        // there is no dispatcher yet, so a later Init can still register.
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.RecipeUpgraded, UpdateLevel, 200);
            GameEventDispatcher.Instance.Register(EventNames.EquipArtifact, UpdateAvaliable, 200);
            _registered = true;
        }
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.RecipeUpgraded, UpdateLevel);
            GameEventDispatcher.Instance?.Unregister(EventNames.EquipArtifact, UpdateAvaliable);
            _registered = false;
        }

        base.Release();
    }

    public bool UpdateLevel(EventArgs args)
    {
        // Argument 0 is the upgraded recipe's id; entries for other recipes leave their stars
        // alone and return false.
        if (args.Int(0) != _recipe)
        {
            return false;
        }

        ShowStars(HudLinks.RecipeLevel(_recipe));
        return true;
    }

    public bool UpdateAvaliable(EventArgs args)
    {
        CheckAvilable();
        return false;
    }

    public override void CheckAvilable()
    {
        var info = DataManager.Instance?.GetData<RecipeInfo>(_recipe);
        if (info == null || product == null)
        {
            return;
        }

        bool reach = HudLinks.ProfileSkill(info.type) >= info.require;
        SetState(reach ? Color.White : Unavailable, reach ? "" : "\u2715");
    }
}
