/*
 * Switches between recipe lists, one per tab, and closes on the escape event while registered.
 * Init opens the first tab, and OpenTab then shows the chosen list, sets the tab animators and has
 * the list fill itself.
 */
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The crafting table: one tab per skill (Alchemy, Blacksmith, Survival), each a recipe list.</summary>
public class UICraftTable : UIPanel
{
    public UICraftList[] craftLists = Array.Empty<UICraftList>();
    public Animator[] tabAnimators = Array.Empty<Animator>();
    public bool allRecipes;

    /// <summary>
    /// Starts at -1 so that the first OpenTab(0) is not taken for the tab already open.
    /// </summary>
    private int _currentList = -1;
    private bool _registered;

    public int CurrentList => _currentList;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.EscapeKey, OnEscape, 200);
            _registered = true;
        }

        OpenTab(0);
    }

    public override void Release()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.EscapeKey, OnEscape);
            _registered = false;
        }

        base.Release();
    }

    public void OnClickTab(int index) => OpenTab(index);

    public void OpenTab(int index)
    {
        if (index == _currentList || index < 0 || index >= craftLists.Length)
        {
            return;
        }

        _currentList = index;
        for (int i = 0; i < craftLists.Length; i++)
        {
            craftLists[i]?.GameObject.SetActive(i == index);
        }

        for (int i = 0; i < tabAnimators.Length; i++)
        {
            tabAnimators[i]?.SetBool("active", i == index);
        }

        // The tab index is cast straight to PlayerSkill, so the order of craftLists must match
        // that enum's values. The list is activated before it is opened.
        craftLists[index]?.Open((PlayerSkill)index, allRecipes);
    }

    private bool OnEscape(EventArgs args)
    {
        Close();
        return true;
    }
}
