/*
 * Fills a grid with one skill's recipes and shows a detail panel for the chosen one. Open builds
 * the entries through AddRecipe and GetItem, then refreshes their tints; clicks and the
 * ClickCraftItem event both end in DisplayRecipeDetail. An entry sits either in _itemList, in use,
 * or in _freeItemList, hidden and waiting for reuse, and FreeItem moves it from the first to the
 * second.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The recipes of one skill as a grid of entries, with the detail panel of the one selected.</summary>
public class UICraftList : BehaviourEx
{
    public UICraftDetail[] _detailPanels = Array.Empty<UICraftDetail>();
    public UICraftItem craftItem;
    public RectTransform content;
    public GridLayoutGroup grid;

    /// <summary>How a new entry is built; the entry template's look.</summary>
    public Prefab entryTemplate;

    private readonly List<UICraftItem> _itemList = new();
    private readonly List<UICraftItem> _freeItemList = new();
    private bool _registered;

    public IReadOnlyList<UICraftItem> Items => _itemList;

    /// <summary>The detail panel shown now (null when none is).</summary>
    public UICraftDetail ShownDetail => _detailPanels.FirstOrDefault(p => p != null && p.GameObject.ActiveSelf);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The scene's own entry only marks where copies go, since GetItem uses its parent, so it
        // is hidden and never joins the lists here.
        craftItem?.GameObject.SetActive(false);
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.ClickCraftItem, OnClickCraftItem, 200);
            GameEventDispatcher.Instance.Register(EventNames.ClickCraft, OnClickCraft, 250);
            _registered = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.ClickCraftItem, OnClickCraftItem);
            GameEventDispatcher.Instance?.Unregister(EventNames.ClickCraft, OnClickCraft);
            _registered = false;
        }

        base.OnDestroy();
    }

    public void Open(PlayerSkill type, bool allRecipe)
    {
        HideDetails();
        // Panel 0 is the one shown before a recipe is chosen.
        At(0)?.GameObject.SetActive(true);
        // Entries are built only while the list is empty. Opening again keeps them and just
        // refreshes tints, so newly reachable recipes, or another type or allRecipe value, take
        // effect only after Clear.
        if (_itemList.Count == 0)
        {
            var recipes = DataManager.Instance?.Content?.RecipeList;
            int count = recipes?.Count ?? 0;
            int skill = HudLinks.Level()?.GetSkillAttribute(type) ?? 0;
            for (int id = 0; id < count; id++)
            {
                // Instance needs no null check here: without it count is 0 and the loop body never
                // runs.
                var info = DataManager.Instance.GetData<RecipeInfo>(id);
                if (info != null && info.type == type && (allRecipe || skill >= info.require))
                {
                    AddRecipe(id);
                }
            }
        }

        foreach (var item in _itemList)
        {
            item.CheckAvilable();
        }
    }

    public void AddRecipe(int id)
    {
        var item = GetItem();
        if (item == null)
        {
            return;
        }

        _itemList.Add(item);
        if (content != null && grid != null)
        {
            int columns = Math.Max(1, grid.ConstraintCount);
            // Rounds up to whole rows: 7 entries in 3 columns give (7 + 2) / 3 = 3 rows. The
            // content height follows from that, with one spacing counted per row, and a column
            // count below 1 is raised to 1 to avoid dividing by zero.
            int rows = (_itemList.Count + columns - 1) / columns;
            float height = (grid.Spacing.Y + grid.CellSize.Y) * rows + grid.Padding.top + grid.Padding.bottom;
            content.SizeDelta = new Vector2(content.SizeDelta.X, height);
        }

        item.SetRecipeInfo(id, this);
    }

    /// <summary>
    /// Returns a visible entry, reused if possible, but does not put it in _itemList; AddRecipe
    /// does that. Null means there is no template or the template lacks a UICraftItem.
    /// </summary>
    public UICraftItem GetItem()
    {
        UICraftItem item;
        if (_freeItemList.Count > 0)
        {
            item = _freeItemList[^1];
            _freeItemList.RemoveAt(_freeItemList.Count - 1);
        }
        else
        {
            if (entryTemplate == null)
            {
                return null;
            }

            var parent = craftItem != null ? craftItem.Transform.Parent : (content != null ? content.Transform : Transform);
            var copy = GameObject.Instantiate(entryTemplate, parent, false);
            item = copy.GetComponent<UICraftItem>();
            if (item == null)
            {
                return null;
            }
        }

        item.GameObject.SetActive(true);
        return item;
    }

    public void FreeItem(UICraftItem item)
    {
        item.GameObject.SetActive(false);
        _itemList.Remove(item);
        _freeItemList.Add(item);
    }

    public void Clear()
    {
        // Walks a copy because FreeItem removes from _itemList, and changing a list during its own
        // foreach throws.
        foreach (var item in _itemList.ToArray())
        {
            FreeItem(item);
        }
    }

    public void DisplayRecipeDetail(int id)
    {
        HideDetails();
        var info = DataManager.Instance?.GetData<RecipeInfo>(id);
        // The panel is picked by ingredient count: a recipe with two ingredients uses
        // _detailPanels[2]. An unknown recipe falls to panel 0, and a count past the array shows
        // no panel.
        var panel = At(info?.recipe?.Length ?? 0);
        if (panel == null)
        {
            return;
        }

        panel.GameObject.SetActive(true);
        panel.Open(id);
    }

    public bool OnClickCraftItem(EventArgs args)
    {
        // Without a data manager the id is -1, which matches none of the entries Open creates, as
        // their ids start at 0.
        int id = DataManager.Instance?.GetId<RecipeInfo>(args.Str(0)) ?? -1;
        foreach (var item in _itemList)
        {
            if (item.RecipeId == id)
            {
                DisplayRecipeDetail(id);
                return true;
            }
        }

        return false;
    }

    public bool OnClickCraft(EventArgs args)
    {
        // A hidden list skips the work, because Open refreshes the tints when it is shown through
        // a tab.
        if (GameObject.ActiveInHierarchy)
        {
            foreach (var item in _itemList)
            {
                item.CheckAvilable();
            }
        }

        return false;
    }

    private void HideDetails()
    {
        foreach (var p in _detailPanels)
        {
            p?.GameObject.SetActive(false);
        }
    }

    private UICraftDetail At(int i) => i >= 0 && i < _detailPanels.Length ? _detailPanels[i] : null;
}
