using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The floor's map: deals the deck onto the layout's nodes, keeps one <see cref="Tile"/> per playable node,
/// opens the entrances and explores tiles, turning up their neighbours. Lives for the whole game; the map is
/// rebuilt for every floor.
/// </summary>
public class MapManager : BehaviourEx
{
    public const string AllExploredCondition = "AllExplored";

    /// <summary>A grid position.</summary>
    public class Coord
    {
        public int x;
        public int y;

        public Coord(int xx, int yy)
        {
            x = xx;
            y = yy;
        }

        public override string ToString() => "(" + x + ", " + y + ")";
    }

    private static MapManager __inst;

    private AAMap<Tile> _map;
    private readonly List<Coord> _entries = new();
    private int _currentCardx;
    private int _currentCardy;
    private int _tileExplored;
    private int _tilesInCurrentFloor;
    private int _exploredTilesInCurrentFloor;
    private bool _registered;

    public static MapManager Instance => __inst;

    public int CurrentTileX => _currentCardx;

    public int CurrentTileY => _currentCardy;

    public int ExploredTile => _tileExplored;

    /// <summary>Playable nodes of the current floor.</summary>
    public int TilesInCurrentFloor => _tilesInCurrentFloor;

    /// <summary>Tiles explored on the current floor.</summary>
    public int ExploredTilesInCurrentFloor => _exploredTilesInCurrentFloor;

    /// <summary>The floor's entrance tiles still waiting for <see cref="FlipEntrance"/>.</summary>
    public IReadOnlyList<Coord> Entries => _entries;

    /// <summary>The current floor's tiles (none before the first floor).</summary>
    public AAMap<Tile> Map => _map;

    protected override void Awake()
    {
        Singleton.Claim(ref __inst, this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singleton.Release(ref __inst, this);
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        var events = GameEventDispatcher.Instance;
        if (events != null && !_registered)
        {
            events.Register(EventNames.ClickCard, OnCardClicked, 200);
            events.Register(EventNames.ForceExplorTile, OnForceExplorTile, 200);
            _registered = true;
        }

        GameAction.Instance.RegisterCondition(AllExploredCondition, AllExplored);
    }

    public override void Release()
    {
        var events = GameEventDispatcher.Instance;
        if (events != null && _registered)
        {
            events.Unregister(EventNames.ClickCard, OnCardClicked);
            events.Unregister(EventNames.ForceExplorTile, OnForceExplorTile);
        }

        _registered = false;
        base.Release();
    }

    /// <summary>[min x, max x] per row, from the playable nodes in order; untouched rows stay [-1, -1].</summary>
    public static int[][] GetMapSizeFromNodes(IList<Coord> tiles)
    {
        var rows = new List<int[]>();
        foreach (var c in tiles)
        {
            while (rows.Count < c.y + 1)
            {
                rows.Add([-1, -1]);
            }

            var row = rows[c.y];
            if (c.x < row[0])
            {
                row[0] = c.x;
                if (row[1] == -1)
                {
                    row[1] = c.x;
                }
            }
            else if (row[1] < c.x)
            {
                row[1] = c.x;
                if (row[0] == -1)
                {
                    row[0] = c.x;
                }
            }
        }

        return rows.ToArray();
    }

    /// <summary>Builds the floor's map from the layout's nodes (in the layout's order) and deals the deck.</summary>
    public void InitMapSizeFromNodes(IList<TileController> tileCtrls, DeckInfo deck)
    {
        _tilesInCurrentFloor = 0;
        _exploredTilesInCurrentFloor = 0;

        var playable = new List<Coord>();
        int free = 0;
        foreach (var ctrl in tileCtrls)
        {
            if (ctrl.Blocked)
            {
                continue;
            }

            playable.Add(new Coord(ctrl.X, ctrl.Y));
            _tilesInCurrentFloor++;
            if (string.IsNullOrEmpty(ctrl.CardGroup))
            {
                free++;
            }
        }

        _map ??= new AAMap<Tile>();
        _map.InitMapSize(GetMapSizeFromNodes(playable));

        var buffer = DealDeck(deck, free, out bool[] entrance);

        _entries.Clear();
        int k = 0;
        foreach (var ctrl in tileCtrls)
        {
            if (ctrl.Blocked)
            {
                continue;
            }

            int card;
            bool isEntrance;
            if (string.IsNullOrEmpty(ctrl.CardGroup))
            {
                card = buffer[k];
                isEntrance = entrance[k];
                k++;
            }
            else
            {
                var group = DataLookup.GetDataByKey<CardGroupInfo>(ctrl.CardGroup)?.group;
                card = group != null ? group.RandomPick() : -1;
                isEntrance = ctrl.Entrance;
            }

            var tile = new Tile { Content = card };
            tile.SetPos(ctrl.Transform.Position);
            _map[ctrl.X, ctrl.Y] = tile;
            if (isEntrance)
            {
                _entries.Add(new Coord(ctrl.X, ctrl.Y));
            }
        }
    }

    /// <summary>
    /// The cards for the free nodes: entrance cards, special cards and fill cards, the special cards scattered among
    /// the non-entrance places and the entrance cards over all of them. <paramref name="entrance"/> marks where the
    /// entrance cards ended up.
    /// </summary>
    private static int[] DealDeck(DeckInfo deck, int n, out bool[] entrance)
    {
        entrance = new bool[n];
        if (deck == null)
        {
            var none = new int[n];
            Array.Fill(none, -1);
            return none;
        }

        int fixedCards = deck.EntranceCount + deck.SpecialCardCount;
        if (fixedCards > n)
        {
            // The cards that do not fit are dropped: the deal itself stays within the free places.
            Log.Error("deck has {0} entrance and special cards for {1} free places", fixedCards, n);
        }

        var buffer = new int[Math.Max(n, fixedCards)];
        int e = Math.Min(deck.PickEntranceCards(buffer, 0), n);
        int s = Math.Min(deck.PickSpecialCards(buffer, e), n - e);
        deck.PickFromGroup(n - e - s, buffer, e + s);
        entrance = new bool[buffer.Length];

        for (int i = 0; i < s; i++)
        {
            int r = Random.Range(0, n - e);
            (buffer[e + i], buffer[e + r]) = (buffer[e + r], buffer[e + i]);
        }

        for (int i = 0; i < e; i++)
        {
            entrance[i] = true;
        }

        for (int i = 0; i < e; i++)
        {
            int r = Random.Range(0, n);
            (buffer[i], buffer[r]) = (buffer[r], buffer[i]);
            (entrance[i], entrance[r]) = (entrance[r], entrance[i]);
        }

        return buffer;
    }

    /// <summary>
    /// Builds the floor on a layout instance: deals the deck onto its nodes (in the order the instance holds them)
    /// and dresses every node, walls included, with a room of the tile builder. Answers the nodes; open the floor
    /// with <see cref="FlipEntrance"/> once the level scene is ready.
    /// </summary>
    public TileController[] BuildFloor(GameObject layout, DeckInfo deck, TileBuilder builder)
    {
        var ctrls = layout == null ? [] : layout.GetComponentsInChildren<TileController>(true);
        InitMapSizeFromNodes(ctrls, deck);
        foreach (var c in ctrls)
        {
            bool leftedge = GetTile(c.X - 1, c.Y) == -1;
            bool rightedge = GetTile(c.X + 1, c.Y) == -1;
            var room = builder?.GetRandomRoom(c.Blocked, leftedge, rightedge);
            c.LoadResource(room, this);
        }

        return ctrls;
    }

    /// <summary>Turns up and explores every entrance of the floor, once each.</summary>
    public void FlipEntrance()
    {
        // A handler may start the next floor while we walk; walk a copy.
        var entries = _entries.ToArray();
        foreach (var c in entries)
        {
            var tile = _map?[c.x, c.y];
            if (tile != null && tile.Flip())
            {
                RaiseTileEvent(EventNames.TileFlipped, tile.Content, c.x, c.y);
                ExploreCard(c.x, c.y);
            }
        }

        _entries.Clear();
    }

    /// <summary>Explores one tile: runs its card through "CradExplored" and, if it stays explored, turns up its neighbours.</summary>
    public void ExploreCard(int x, int y)
    {
        _currentCardx = x;
        _currentCardy = y;
        var tile = _map?[x, y];
        if (tile == null || !tile.Explore())
        {
            return;
        }

        RaiseTileEvent(EventNames.TileExplored, tile.Content, x, y);
        if (!tile.Explored)
        {
            return;
        }

        _tileExplored++;
        _exploredTilesInCurrentFloor++;
        FlipNeighbours(x, y);
    }

    private void FlipNeighbours(int x, int y)
    {
        FlipOne(x - 1, y);
        FlipOne(x, y + 1);
        FlipOne(x, y - 1);
        FlipOne(x + 1, y);
    }

    private void FlipOne(int x, int y)
    {
        var tile = _map?[x, y];
        if (tile != null && tile.Flip())
        {
            RaiseTileEvent(EventNames.TileFlipped, tile.Content, x, y);
        }
    }

    private static void RaiseTileEvent(string name, int card, int x, int y) =>
        GameEventDispatcher.Instance?.Call(name, new EventArgs3Int(card, x, y));

    public bool CheckExplorable(int x, int y)
    {
        var tile = _map?[x, y];
        return tile != null && tile.Flipped && !tile.Explored;
    }

    /// <summary>The card id on (x, y), -1 when there is no tile there.</summary>
    public int GetTile(int x, int y) => _map?[x, y]?.Content ?? -1;

    /// <summary>The tile at (x, y), or null.</summary>
    public Tile GetTileModel(int x, int y) => _map?[x, y];

    public Vector3 GetTilePos(int x, int y) => _map?[x, y]?.Pos ?? Vector3.Zero;

    public Vector3 GetCurrentTilePos() => GetTilePos(_currentCardx, _currentCardy);

    public void SetUnExplore(int x, int y) => _map?[x, y]?.SetUnexplored();

    /// <summary>Tiles explored since the last read; the count starts again at 0.</summary>
    public int ReadExploredTile()
    {
        int n = _tileExplored;
        _tileExplored = 0;
        return n;
    }

    public bool OnCardClicked(EventArgs args)
    {
        int x = args.Int(0);
        int y = args.Int(1);
        if (CheckExplorable(x, y))
        {
            ExploreCard(x, y);
        }

        return false;
    }

    public bool OnForceExplorTile(EventArgs args)
    {
        int x = args.Int(0);
        int y = args.Int(1);
        _currentCardx = x;
        _currentCardy = y;
        var tile = _map?[x, y];
        if (tile == null || !tile.Explore())
        {
            return false;
        }

        _tileExplored++;
        _exploredTilesInCurrentFloor++;
        FlipNeighbours(x, y);
        return false;
    }

    /// <summary>"AllExplored": true when at most the given number of playable tiles of the floor remain unexplored.</summary>
    public bool AllExplored(EventArgs args, out EventArgs result)
    {
        result = null;
        return _exploredTilesInCurrentFloor >= _tilesInCurrentFloor - (args?.Int(0) ?? 0);
    }
}
