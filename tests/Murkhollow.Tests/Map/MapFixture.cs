/*
 * Sets up just enough of the game to test a floor: the event dispatcher, a data manager with a few
 * cards, groups and decks, and the map manager. A test builds a layout from text rows with Layout
 * and fills it with Deal, then reads the nodes, the map or the Events log. The log is written by
 * handlers that the constructor registers for the tile events. Objects made through Keep belong to
 * the fixture, and Dispose destroys them and clears the static tile hooks and actions.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Map;

/// <summary>
/// A small game for the floor: the event bus, a data manager with a handful of cards, groups and decks, the map
/// manager, and a log of the tile events in the order they were raised.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public readonly EngineRuntime Runtime = new();
    public readonly HeadlessHost Host;
    public readonly DataManager Data;
    public readonly MapManager Map;
    public readonly List<string> Events = new();
    private readonly List<GameObject> _objects = new();

    public MapFixture(int seed = 7)
    {
        // Seeded before anything is dealt, so the same seed gives the same floor.
        Random.InitState(seed);
        GameAction.Clear();
        TileHooks.Reset();
        Host = new HeadlessHost(Runtime);
        // Created first, because the handlers registered below need the dispatcher's instance.
        Keep(new GameObject("events")).AddComponent<GameEventDispatcher>();

        var c = new DataContent();
        foreach (var key in new[] { "door", "chest", "rat", "bat", "statue" })
        {
            c.CardList.AddItem(new CardItem { key = key, _title = key });
        }

        c.CardGroupList.AddItem(new CardGroupItem { key = "g_entr", cardlist = [new StrIntPair("door", 1)] });
        c.CardGroupList.AddItem(new CardGroupItem { key = "g_spec", cardlist = [new StrIntPair("chest", 1)] });
        c.CardGroupList.AddItem(new CardGroupItem { key = "g_fill", cardlist = [new StrIntPair("rat", 1), new StrIntPair("bat", 1)] });
        c.CardGroupList.AddItem(new CardGroupItem { key = "g_fixed", cardlist = [new StrIntPair("statue", 1)] });
        // This deck names entrance, special and filling groups, while "plain" below has only
        // filling ones, for floors without the other two.
        c.DeckList.AddItem(new DeckItem
        {
            key = "deck",
            entranceCard = [new StrIntPair("g_entr", 1)],
            specialCard = [new StrIntPair("g_spec", 2)],
            fillingGroups = [new StrIntPair("g_fill", 1)],
        });
        c.DeckList.AddItem(new DeckItem { key = "plain", fillingGroups = [new StrIntPair("g_fill", 1)] });
        Data = Keep(new GameObject("data")).AddComponent<DataManager>();
        Data.SetContent(c);
        Map = Keep(new GameObject("map")).AddComponent<MapManager>();

        // Each pass of a foreach has its own variable, so each handler records under its own event
        // name.
        foreach (var name in new[] { EventNames.TileFlipped, EventNames.TileExplored, EventNames.TileDetail, EventNames.CloseTileDetail })
        {
            Dispatcher.Register(name, a => Record(name, a), 300);
        }

        Dispatcher.Register(EventNames.ClickCard, a => Record(EventNames.ClickCard, a), 50);
    }

    public GameEventDispatcher Dispatcher => GameEventDispatcher.Instance;

    public DeckInfo Deck(string key) => DataLookup.GetDataByKey<DeckInfo>(key);

    public int Card(string key) => Data.GetId<CardInfo>(key);

    public string CardKey(int id) => Data.GetKey<CardInfo>(id);

    /// <summary>
    /// Returns its argument so that calls can be chained. Only game objects are noted for
    /// destruction; other types pass through untouched.
    /// </summary>
    public T Keep<T>(T go) where T : class
    {
        if (go is GameObject g)
        {
            _objects.Add(g);
        }

        return go;
    }

    /// <summary>
    /// Writes the event's whole numbers after its name, so arguments 2 and 1 end in "(2,1)" and an
    /// event without numbers ends in "()". Other kinds of argument are not logged. Returns false as
    /// the handler's result.
    /// </summary>
    private bool Record(string name, EventArgs a)
    {
        var ints = new List<int>();
        for (int i = 0; i < a.IntLen(); i++)
        {
            ints.Add(a.Int(i));
        }

        Events.Add(name + "(" + string.Join(",", ints) + ")");
        return false;
    }

    /// <summary>A layout from text rows (see <see cref="FloorLayout.FromRows"/>); 's' and 'S' are the fixed group.</summary>
    public GameObject Layout(params string[] rows) =>
        Keep(FloorLayout.Build("layout", FloorLayout.FromRows(rows, new Dictionary<char, string> { ['s'] = "g_fixed", ['S'] = "g_fixed" })));

    /// <summary>
    /// Inactive nodes are included, so a layout that is not switched on yet gives its full set.
    /// </summary>
    public TileController[] Nodes(GameObject layout) => layout.GetComponentsInChildren<TileController>(true);

    /// <summary>Deals the deck onto a layout without rooms.</summary>
    public TileController[] Deal(GameObject layout, string deck)
    {
        var nodes = Nodes(layout);
        // The map is sized and dealt from the whole set of nodes before any node loads, since
        // LoadResource is given the map to read from. The first argument is null because there is
        // no room here.
        Map.InitMapSizeFromNodes(nodes, Deck(deck));
        foreach (var n in nodes)
        {
            n.LoadResource(null, Map);
        }

        return nodes;
    }

    public void Dispose()
    {
        // Goes backwards, so the map and data managers are destroyed before the dispatcher they
        // were created after.
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            GameObject.DestroyImmediate(_objects[i]);
        }

        TileHooks.Reset();
        GameAction.Clear();
    }
}
