/*
 * Fills a panel with a card's title and description and places it next to a tile. SetRoomDetail
 * looks the card up by id, while SetLayout projects the tile to the screen and passes the point
 * through LayoutFor to get the anchored position. Between Init and OnDestroy the panel listens for
 * CloseTileDetail and closes itself when that event arrives.
 */
using System.Numerics;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The card detail shown beside a tile held down on the floor.</summary>
public class UIRoomDetail : UIPanel
{
    public UGUIL10nComp title;
    public UGUIL10nComp desc;
    public float offset = 24f;

    private bool _registered;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // The flag keeps a second Init from registering the handler twice, and stays false when no
        // dispatcher exists, so OnDestroy then has nothing to undo.
        if (!_registered && GameEventDispatcher.Instance != null)
        {
            GameEventDispatcher.Instance.Register(EventNames.CloseTileDetail, OnClosePanel, 200);
            _registered = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_registered)
        {
            GameEventDispatcher.Instance?.Unregister(EventNames.CloseTileDetail, OnClosePanel);
            _registered = false;
        }

        base.OnDestroy();
    }

    public void SetRoomDetail(int cardId)
    {
        var card = DataManager.Instance?.GetData<CardInfo>(cardId);
        SetKey(title, card?.name);
        SetKey(desc, card?.desc);
    }

    /// <summary>Places the panel beside the tile, on the side of it nearer the screen's centre.</summary>
    public void SetLayout(int x, int y)
    {
        var p = HudLinks.WorldToScreen(HudLinks.TilePosition(x, y));
        var rt = RectTransform.Of(GameObject);
        var size = rt.Size;
        var screen = HudSpace.CanvasSize(rt);
        Place(rt, p, size, screen);
    }

    /// <summary>The anchored position for a tile at screen point <paramref name="p"/> (−1 … 1).</summary>
    public Vector2 LayoutFor(Vector3 p, Vector2 size, Vector2 screen)
    {
        // With a screen 1000 wide, a panel 200 wide and offset 24, p.X = -0.5 gives 24 - 250 + 100
        // = -126, to the right of the tile, and p.X = 0.5 gives 126, to its left; 0 is handled
        // like the left half.
        float px = p.X <= 0
            ? offset + p.X * 0.5f * screen.X + size.X * 0.5f
            : p.X * 0.5f * screen.X - offset - size.X * 0.5f;
        float py = p.Y <= 0
            ? offset + p.Y * 0.5f * screen.Y + size.Y * 0.5f
            : p.Y * 0.5f * screen.Y - offset - size.Y * 0.5f;
        return new Vector2(px, py);
    }

    public bool OnClosePanel(EventArgs args)
    {
        Close();
        return false;
    }

    private void Place(RectTransform rt, Vector3 p, Vector2 size, Vector2 screen)
    {
        // Positions are measured from the screen's centre.
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = LayoutFor(p, size, screen);
    }

    private static void SetKey(UGUIL10nComp comp, string key)
    {
        if (comp == null)
        {
            return;
        }

        // A missing card or key arrives here as null and is replaced by an empty key, so an
        // earlier card's key is not kept.
        comp.SetKey(key ?? "");
        comp.Refresh();
    }
}
