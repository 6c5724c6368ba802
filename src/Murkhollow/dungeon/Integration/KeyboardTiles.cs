using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Plays the floor without a pointer: the direction keys (or the pad) move a highlight over the tiles, confirm
/// taps the highlighted tile exactly as a tap would ("ClickCard" with its x, y and whether it may be picked),
/// holding the detail key shows the tile's detail until it is let go, and the slot keys open the bag's slots.
/// Nothing happens while a dialog is open over the HUD or a button has the keyboard focus.
/// </summary>
public sealed class KeyboardTiles
{
    /// <summary>One tile as the highlight sees it: its map place, whether it may be picked, and where it is on screen (top-left origin).</summary>
    public readonly record struct KeyTile(int X, int Y, bool Selectable, Vector2 Screen);

    /// <summary>The screens that lie under the floor rather than over it.</summary>
    public static readonly HashSet<string> BaseScreens = new(StringComparer.Ordinal) { DungeonTemplates.Dungeon };

    private RectTransform _marker;
    private int _tileScan = -1;
    private IReadOnlyList<KeyTile> _tiles = Array.Empty<KeyTile>();
    private bool _detailOpen;
    private bool _keysInUse;

    /// <summary>The tiles of the floor shown now; by default the scene's tile components.</summary>
    public Func<IReadOnlyList<KeyTile>> TileSource { get; set; }

    /// <summary>True while the floor must not answer the keys; by default while a dialog is open or a widget has the focus.</summary>
    public Func<bool> Blocked { get; set; } = DefaultBlocked;

    public bool HasHighlight { get; private set; }

    public int X { get; private set; }

    public int Y { get; private set; }

    /// <summary>Called once a frame (by the options system).</summary>
    public void Update()
    {
        _tiles = TileSource != null ? TileSource() ?? Array.Empty<KeyTile>() : SceneTiles();
        if (_tiles.Count == 0)
        {
            HasHighlight = false;
            ShowMarker(false);
            return;
        }

        if (!HasHighlight || IndexOf(X, Y) < 0)
        {
            PlaceAtStart();
        }

        // The detail the key opened closes when the key is let go, even though its own screen now lies on top.
        if (_detailOpen && !Navigation.GetAction(InputAction.Detail))
        {
            _detailOpen = false;
            GameEventDispatcher.Instance?.Call(EventNames.CloseTileDetail, new EventArgs2Int(X, Y));
        }

        if (Blocked?.Invoke() == true)
        {
            ShowMarker(false);
            return;
        }

        // The highlight shows from the first key on the floor until the mouse is used again.
        if (Input.GetMouseButtonDown(0))
        {
            _keysInUse = false;
        }

        var (dx, dy) = Navigation.DirectionDown();
        if (dx != 0 || dy != 0)
        {
            _keysInUse = true;
            Move(dx, dy);
        }

        if (Navigation.GetActionDown(InputAction.Confirm))
        {
            _keysInUse = true;
            Click();
        }

        if (Navigation.GetActionDown(InputAction.Detail))
        {
            _detailOpen = true;
            GameEventDispatcher.Instance?.Call(EventNames.TileDetail, new EventArgs3Int(X, Y, -1));
        }

        for (var a = InputAction.Slot1; a <= InputAction.Slot4; a++)
        {
            if (Navigation.GetActionDown(a))
            {
                OpenSlot(a - InputAction.Slot1);
            }
        }

        ShowMarker(_keysInUse);
    }

    /// <summary>Moves the highlight to the nearest tile that lies that way on screen (dy +1 is up).</summary>
    public bool Move(int dx, int dy)
    {
        int at = IndexOf(X, Y);
        if (at < 0)
        {
            return false;
        }

        var from = _tiles[at].Screen;
        var dir = new Vector2(dx, -dy);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var d = _tiles[i].Screen - from;
            float along = Vector2.Dot(d, dir);
            if (i == at || along <= 0.01f)
            {
                continue;
            }

            float across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        if (best < 0)
        {
            return false;
        }

        X = _tiles[best].X;
        Y = _tiles[best].Y;
        return true;
    }

    /// <summary>Taps the highlighted tile.</summary>
    public void Click()
    {
        int at = IndexOf(X, Y);
        if (at >= 0)
        {
            GameEventDispatcher.Instance?.Call(EventNames.ClickCard, new EventArgs3Int(X, Y, _tiles[at].Selectable ? 1 : 0));
        }
    }

    public void SetHighlight(int x, int y)
    {
        X = x;
        Y = y;
        HasHighlight = true;
    }

    private int IndexOf(int x, int y)
    {
        for (int i = 0; i < _tiles.Count; i++)
        {
            if (_tiles[i].X == x && _tiles[i].Y == y)
            {
                return i;
            }
        }

        return -1;
    }

    private void PlaceAtStart()
    {
        var map = MapManager.Instance;
        int start = map != null ? IndexOf(map.CurrentTileX, map.CurrentTileY) : -1;
        var tile = _tiles[start >= 0 ? start : 0];
        SetHighlight(tile.X, tile.Y);
    }

    /// <summary>The tile components of the live map, placed on screen by the level camera (or by their map place without one).</summary>
    private IReadOnlyList<KeyTile> SceneTiles()
    {
        var map = MapManager.Instance;
        if (!Singleton.IsAlive(map) || !EngineRuntime.HasCurrent)
        {
            return Array.Empty<KeyTile>();
        }

        // The tiles change only with the floor: look for them again every half second.
        int frame = Engine.Time.FrameCount;
        if (_tileScan >= 0 && frame - _tileScan < 15 && _tiles.Count > 0)
        {
            return _tiles;
        }

        _tileScan = frame;
        var finder = LevelAssetFinder.Instance;
        var cam = finder != null ? finder.LevelCamera : null;
        var list = new List<KeyTile>();
        var scenes = EngineRuntime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var tile in root.GetComponentsInChildren<TileController>(false))
                {
                    if (tile.X < 0 || tile.Y < 0 || map.GetTileModel(tile.X, tile.Y) == null)
                    {
                        continue;
                    }

                    var world = map.GetTilePos(tile.X, tile.Y);
                    var screen = cam != null ? cam.WorldToScreenPoint(world) : new Vector3(tile.X * 100f, -tile.Y * 100f, 1f);
                    list.Add(new KeyTile(tile.X, tile.Y, tile.Selectable, new Vector2(screen.X, screen.Y)));
                }
            }
        }

        return list;
    }

    private static void OpenSlot(int slot)
    {
        if (!EngineRuntime.HasCurrent)
        {
            return;
        }

        foreach (var canvas in CanvasRegistry.Current.All)
        {
            if (canvas == null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var cell in canvas.GameObject.GetComponentsInChildren<UIInventorySlot>(false))
            {
                if (cell.inventorySlot != slot)
                {
                    continue;
                }

                var button = cell.GetComponent<Button>() ?? cell.GetComponentInChildren<Button>(false);
                if (button != null && button.IsInteractable())
                {
                    button.OnClick.Invoke();
                    return;
                }
            }
        }
    }

    /// <summary>A dialog over the HUD or a focused widget takes the keys.</summary>
    public static bool DefaultBlocked()
    {
        var es = EventSystem.Current;
        if (es?.CurrentSelected != null && es.CurrentSelected.ActiveInHierarchy)
        {
            return true;
        }

        var ui = UIManager.Instance;
        if (ui == null)
        {
            return false;
        }

        foreach (var open in ui.CurrentUIs)
        {
            if (open != null && !open.IsDestroyed && open.ActiveInHierarchy && !BaseScreens.Contains(open.Name))
            {
                return true;
            }
        }

        return false;
    }

    private void ShowMarker(bool show)
    {
        if (!show)
        {
            if (_marker != null && !_marker.GameObject.IsDestroyed)
            {
                _marker.GameObject.SetActive(false);
            }

            return;
        }

        if (_marker == null || _marker.GameObject.IsDestroyed)
        {
            var canvas = UIFactory.CreateCanvas("KeyboardHighlight", 40);
            var ring = UIFactory.CreateImage("Ring", canvas.Transform, new Vector2(120, 120), HudStyle.Ring, HudStyle.Gold.WithAlpha(0.9f));
            ring.RaycastTarget = false;
            _marker = ring.RectTransform;
        }

        int at = IndexOf(X, Y);
        if (at < 0)
        {
            return;
        }

        _marker.GameObject.SetActive(true);
        var rt = _marker;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        if (rt.ParentRect is RectTransform parent && parent.ScreenToLocal(_tiles[at].Screen, out var local))
        {
            var size = parent.Size;
            rt.AnchoredPosition = local + (parent.Pivot * size);
        }
    }
}
