/*
 * Shows the item of a chosen bag cell and turns its two buttons into events. ShowItemDetail fills
 * the box and remembers the slot; UseItem and DropItem hide the box and send that slot through the
 * dispatcher, leaving the bag itself untouched here. Two tutorial events drive the same methods,
 * so they follow the same path as direct calls.
 */
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The box describing the item of a bag cell, with its use and drop buttons.</summary>
public class UIItemDetail : BehaviourEx
{
    public Image icon;
    public UGUIL10nComp itemname;
    public UGUIL10nComp desc;
    public Button useItemBtn;
    public Button dropItemBtn;

    /// <summary>
    /// Slot last shown, or -1 before the first; hiding the box does not reset it.
    /// </summary>
    private int _slot = -1;
    private bool _registered;

    public int Slot => _slot;

    public bool Showing => GameObject.ActiveSelf;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Registers once even if Init runs again; OnDestroy undoes it.
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.TutorialClickItem, OnTutorialClickItem, 200);
            GameEventDispatcher.Instance.Register(EventNames.TutorialUseItem, OnTutorialUseItem, 200);
            _registered = true;
        }

        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.TutorialClickItem, OnTutorialClickItem);
            GameEventDispatcher.Instance?.Unregister(EventNames.TutorialUseItem, OnTutorialUseItem);
            _registered = false;
        }

        base.OnDestroy();
    }

    public void ShowItemDetail(int slot)
    {
        var level = HudLinks.Level();
        // While tile protection is above zero the request is ignored, and the box stays as it was,
        // open or closed.
        if (level != null && level.TileProtection > 0)
        {
            return;
        }

        var bag = level?.Inventory;
        // No level, no bag or a slot out of range counts as an empty cell, which hides the box.
        var cell = bag != null && slot >= 0 && slot < bag.Capacity ? bag[slot] : null;
        bool empty = cell == null || cell.Empty || cell.cnt <= 0;
        GameObject.SetActive(!empty);
        // Switched off before the empty check, so the button does not keep the previous item's
        // state when the method returns early.
        if (useItemBtn != null)
        {
            useItemBtn.Interactable = false;
        }

        if (empty)
        {
            return;
        }

        _slot = slot;
        // An item without a definition still opens the box, but with no icon and both buttons
        // disabled.
        var info = HudLinks.Item(cell.id);
        if (icon != null)
        {
            icon.Sprite = info == null ? null : HudLinks.ToSprite(HudLinks.ItemIcon(info.icon));
        }

        SetKey(itemname, info?.name);
        SetKey(desc, info?.desc);
        if (useItemBtn != null)
        {
            useItemBtn.Interactable = info != null && info.Usable;
        }

        if (dropItemBtn != null)
        {
            dropItemBtn.Interactable = info != null && info.removable;
        }
    }

    /// <summary>
    /// Hides the box before sending the event, so Showing is already false when handlers run.
    /// </summary>
    public void UseItem()
    {
        GameObject.SetActive(false);
        GameEventDispatcher.Instance?.Call(EventNames.UseItem, new EventArgs1Int(_slot));
    }

    public void DropItem()
    {
        GameObject.SetActive(false);
        GameEventDispatcher.Instance?.Call(EventNames.DropItem, new EventArgs1Int(_slot));
    }

    /// <summary>
    /// Hides the box without sending an event, and also drops the icon and disables both buttons.
    /// </summary>
    public void Close()
    {
        GameObject.SetActive(false);
        if (icon != null)
        {
            icon.Sprite = null;
        }

        if (useItemBtn != null)
        {
            useItemBtn.Interactable = false;
        }

        if (dropItemBtn != null)
        {
            dropItemBtn.Interactable = false;
        }
    }

    /// <summary>
    /// Opens the first bag cell, which a following OnTutorialUseItem then uses through the
    /// remembered slot.
    /// </summary>
    private bool OnTutorialClickItem(EventArgs args)
    {
        ShowItemDetail(0);
        return false;
    }

    private bool OnTutorialUseItem(EventArgs args)
    {
        UseItem();
        return false;
    }

    private static void SetKey(UGUIL10nComp comp, string key)
    {
        if (comp == null)
        {
            return;
        }

        // A missing name or description becomes an empty key, replacing the previous item's key.
        comp.SetKey(key ?? "");
        comp.Refresh();
    }
}
