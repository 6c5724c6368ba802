using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// A dungeon event dialog shown from the UI manager's queue: it fills its text from a key and the step's
/// arguments, fades in, and when closed runs its callback once (which shows the next queued dialog).
/// </summary>
public class ActionDialog : BehaviourEx
{
    public AnimationPlayer _animator;

    protected Action _callback;
    private bool _closing;
    private bool _escapeRegistered;

    public bool IsClosing => _closing;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _closing = false;
        _animator ??= GetComponent<AnimationPlayer>();
        UIFade.Listen(_animator, OnClipEnded);

        UIFade.ListenToEscape(ref _escapeRegistered, OnEscapeKey);
    }

    public override void Release()
    {
        UIFade.Release(ref _escapeRegistered, OnEscapeKey, _animator, OnClipEnded);

        base.Release();
    }

    /// <summary>Fills the dialog from a text key and the step's arguments.</summary>
    public virtual void FormatArguments(string content, EventArgs args)
    {
    }

    /// <summary>Forgets what <see cref="FormatArguments"/> put up.</summary>
    public virtual void Clear()
    {
    }

    public void Open(string content, EventArgs args, Action callback)
    {
        _callback = callback;
        _closing = false;
        FormatArguments(content, args);
        _animator?.Play(UIAnimations.FadeIn);
    }

    public void Close() => UIFade.Close(ref _closing, _animator, OnCloseAnimationFinished);

    public void OnCloseAnimationFinished()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        Clear();
        UIFade.CloseUI(GameObject);
    }

    public bool OnEscapeKey(EventArgs args) =>
        UIFade.CloseOnEscape(GameObject, Close);

    private void OnClipEnded(string clip) => UIFade.ClipEnded(clip, _closing, OnCloseAnimationFinished);
}

/// <summary>A card's message with a go-on button that explores the current card.</summary>
public class ExplorerDialog : ActionDialog
{
    public UGUIL10nComp text;

    /// <summary>The current card's column and row; the floor map's unless replaced.</summary>
    public static Func<(int X, int Y)> CurrentCard { get; set; } = MapCurrentCard;

    public override void FormatArguments(string content, EventArgs args)
    {
        if (text == null)
        {
            return;
        }

        text._autoRefresh = true;
        text.SetKey(content);
        text.Refresh();
    }

    private static (int X, int Y) MapCurrentCard()
    {
        var map = MapManager.Instance;
        return map != null ? (map.CurrentTileX, map.CurrentTileY) : (-1, -1);
    }

    /// <summary>Explores the current card and closes.</summary>
    public void Pass()
    {
        var (x, y) = CurrentCard?.Invoke() ?? (-1, -1);
        GameEventDispatcher.Instance?.Call(EventNames.ForceExplorTile, new EventArgs2Int(x, y));
        Close();
    }
}

/// <summary>A message about a changed value: the key's text with the two integers of the step.</summary>
public class ValueChangeDialog : ActionDialog
{
    public UGUIL10nComp text;

    public override void FormatArguments(string content, EventArgs args)
    {
        if (text == null)
        {
            return;
        }

        text._autoRefresh = args == null;
        text.SetKey(content);
        if (args != null)
        {
            text.SetText(args.Int(0), args.Int(1));
        }
        else
        {
            text.Refresh();
        }
    }
}

/// <summary>A message listing items: each integer of the step is an inventory item shown in a slot and named in the text.</summary>
public class ItemListDialog : ActionDialog
{
    public UGUIL10nComp text;
    public GameObject itemText;
    public GameObject noItemText;
    public GameObject[] items = Array.Empty<GameObject>();
    public Image[] textures = Array.Empty<Image>();

    /// <summary>An inventory item's icon by id; the asset layer's item icons unless replaced.</summary>
    public static Func<int, Texture2D> ItemIcon { get; set; } = DefaultItemIcon;

    /// <summary>An inventory item's localised name by id.</summary>
    public static Func<int, string> ItemName { get; set; } = DefaultItemName;

    public override void FormatArguments(string content, EventArgs args)
    {
        foreach (var slot in items)
        {
            slot?.SetActive(false);
        }

        int count = args?.IntLen() ?? 0;
        if (count > 0)
        {
            count = Math.Min(count, items.Length);
            var names = new object[count];
            for (int i = 0; i < count; i++)
            {
                int id = args.Int(i);
                items[i]?.SetActive(true);
                if (i < textures.Length && textures[i] != null)
                {
                    var icon = ItemIcon?.Invoke(id);
                    textures[i].Sprite = icon != null ? new Sprite(icon.Name, icon) : null;
                }

                names[i] = ItemName?.Invoke(id) ?? "";
            }

            if (text != null)
            {
                text._autoRefresh = false;
                text.SetKey(content);
                text.SetText(names);
            }

            itemText?.SetActive(true);
            noItemText?.SetActive(false);
        }
        else
        {
            itemText?.SetActive(false);
            noItemText?.SetActive(true);
        }
    }

    public override void Clear()
    {
        foreach (var image in textures)
        {
            if (image != null)
            {
                image.Sprite = null;
            }
        }
    }

    private static Texture2D DefaultItemIcon(int id)
    {
        var info = DataLookup.GetData<InventoryItemInfo>(id);
        return info != null ? AssetBundleLoader.GetItemIcon(info.icon) : null;
    }

    private static string DefaultItemName(int id)
    {
        var info = DataLookup.GetData<InventoryItemInfo>(id);
        return info != null ? L10n.Table[info.name] : "";
    }
}
