using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// A pooled list of elements cloned from a hidden template element. Elements handed back are parked and
/// given out again; with a content area and a grid the content grows to hold every row.
/// </summary>
public class UIList : BehaviourEx
{
    public UIListElement templateItem;
    public RectTransform content;
    public GridLayoutGroup grid;

    protected readonly List<UIListElement> _itemList = new();
    protected readonly List<UIListElement> _freeList = new();

    public IReadOnlyList<UIListElement> Items => _itemList;

    public int FreeCount => _freeList.Count;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        templateItem?.GameObject.SetActive(false);
        _itemList.Clear();
    }

    public UIListElement GetItem()
    {
        if (templateItem == null)
        {
            Log.Error("list {0} has no template element", Name);
            return null;
        }

        var parent = templateItem.Transform.Parent;
        if (_freeList.Count == 0)
        {
            _freeList.Add(Clone(parent));
        }

        var ele = _freeList[^1];
        _freeList.RemoveAt(_freeList.Count - 1);
        ele.Transform.SetParent(parent, false);
        _itemList.Add(ele);
        ele.OnActive(this);
        ele.GameObject.SetActive(true);
        FitContent();
        return ele;
    }

    public void FreeItem(UIListElement ele)
    {
        if (ele == null)
        {
            return;
        }

        ele.GameObject.SetActive(false);
        _itemList.Remove(ele);
        ele.OnFree();
        if (!_freeList.Contains(ele))
        {
            _freeList.Add(ele);
        }
    }

    public virtual void ReleaseItem(UIListElement ele) => FreeItem(ele);

    public void Clear()
    {
        foreach (var ele in _itemList)
        {
            ele.GameObject.SetActive(false);
            ele.OnFree();
            _freeList.Add(ele);
        }

        _itemList.Clear();
    }

    public void OpenUI(string uiname) => UIManager.Instance?.DisplayUI(uiname);

    /// <summary>Content height = (row spacing + cell height) x rows + vertical padding; hidden children count too.</summary>
    protected void FitContent()
    {
        if (content == null || grid == null)
        {
            return;
        }

        int columns = Math.Max(1, grid.ConstraintCount);
        int children = grid.Transform.ChildCount;
        int rows = (children + columns - 1) / columns;
        float height = (grid.Spacing.Y + grid.CellSize.Y) * rows + grid.Padding.Vertical;
        content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, height);
    }

    private UIListElement Clone(Transform parent)
    {
        // Elements are copies of the template's object tree, built by the template's own recipe.
        var recipe = templateItem.Recipe;
        GameObject go;
        if (recipe != null)
        {
            go = GameObject.Instantiate(recipe, parent, false);
        }
        else
        {
            Log.Error("list element {0} has no recipe to copy", templateItem.Name);
            go = new GameObject(templateItem.Name, parent);
            go.AddComponent<UIListElement>();
        }

        go.SetActive(false);
        var ele = go.GetComponent<UIListElement>();
        return ele;
    }
}

/// <summary>An element of a <see cref="UIList"/>.</summary>
public class UIListElement : BehaviourEx
{
    protected UIList _parent;

    /// <summary>How copies of this element are built (set on the template).</summary>
    public Prefab Recipe { get; set; }

    public UIList ParentList => _parent;

    public virtual void OnActive(UIList parent) => _parent = parent;

    public virtual void OnFree()
    {
    }
}
