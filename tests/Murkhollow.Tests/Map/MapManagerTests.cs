/*
 * Exercises the floor map from the row spans of its nodes, through dealing a deck, to opening and
 * exploring tiles. Layouts are drawn as text: a dot is a free node, S a fixed entrance node, # a
 * wall and a space a gap; the character's place gives x and the string's place gives y. A deal has
 * to come before FlipEntrance, which uses the entries the deal left behind, and only then do
 * clicks explore anything. The fixture owns the map, the dispatcher and the Events log, and tests
 * clear that log before a step whose events they compare exactly.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Map;

public sealed class MapManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixture and its event
    /// log start fresh each time.
    /// </summary>
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void RowsSpanTheirNodesAndGapsReadAsNoTile()
    {
        // The nodes are unsorted and leave holes on purpose. Row 0 spans 0 to 4 although x 1 and 3
        // are missing, and row 1, which has no node, becomes -1, -1.
        var coords = new List<MapManager.Coord> { new(2, 0), new(0, 0), new(4, 0), new(3, 2) };
        var rows = MapManager.GetMapSizeFromNodes(coords);
        Assert.Equal(new[] { new[] { 0, 4 }, new[] { -1, -1 }, new[] { 3, 3 } }, rows);

        var map = new AAMap<Tile>();
        map.InitMapSize(rows);
        map[0, 0] = new Tile { Content = 5 };
        map[3, 2] = new Tile { Content = 6 };
        // These three writes fall past the end of row 0, into the empty row 1 and beyond the last
        // row. They must be dropped without throwing.
        map[9, 0] = new Tile();
        map[0, 1] = new Tile();
        map[0, 7] = new Tile();

        Assert.Equal(3, map.Rows);
        // Both ends are inclusive, so the width is 4 - 0 + 1 = 5.
        Assert.Equal(5, map.GetEnds(0, out int s, out int e));
        Assert.Equal((0, 4), (s, e));
        Assert.Equal(5, map[0, 0].Content);
        Assert.Null(map[1, 0]);
        Assert.Null(map[0, 1]);
        Assert.Null(map[-1, 1]);
        Assert.Null(map[5, 0]);
        Assert.Null(map[3, -1]);
        Assert.Equal(6, map[3, 2].Content);
    }

    [Fact]
    public void DealsEntranceSpecialAndFillCardsAndListsTheEntrances()
    {
        // Six free nodes, one fixed entrance node and one wall.
        _f.Deal(_f.Layout("...", "..S#", "."), "deck");

        // Six free nodes plus the fixed entrance make 7; the wall is not counted.
        Assert.Equal(7, _f.Map.TilesInCurrentFloor);
        var free = new List<string>();
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (0, 2) })
        {
            free.Add(_f.CardKey(_f.Map.GetTile(x, y)));
        }

        // The six free nodes take one entrance card and two special cards, which leaves 6 - 1 - 2
        // = 3 for fill cards. Places are random, so the test counts keys instead of checking
        // positions.
        Assert.Single(free, "door");
        Assert.Equal(2, free.Count(k => k == "chest"));
        Assert.Equal(3, free.Count(k => k is "rat" or "bat"));
        Assert.Equal("statue", _f.CardKey(_f.Map.GetTile(2, 1)));
        // A wall holds no card and reads as -1.
        Assert.Equal(-1, _f.Map.GetTile(3, 1));

        // The dealt entrance is wherever the entrance card ended up; the fixed entrance node is listed as well.
        var entries = _f.Map.Entries.Select(c => (c.x, c.y)).ToList();
        Assert.Equal(2, entries.Count);
        Assert.Contains((2, 1), entries);
        var dealt = entries.Single(e => e != (2, 1));
        Assert.Equal("door", _f.CardKey(_f.Map.GetTile(dealt.x, dealt.y)));
        // Dealing alone opens nothing: even the entrances stay unexplorable until FlipEntrance.
        Assert.All(_f.Map.Entries, c => Assert.False(_f.Map.CheckExplorable(c.x, c.y)));
    }

    [Fact]
    public void ADeckWithMoreFixedCardsThanFreePlacesStillDealsEveryPlace()
    {
        // One entrance and two special cards for two free places: the floor is dealt from what fits.
        _f.Deal(_f.Layout(".."), "deck");
        Assert.All(new[] { 0, 1 }, x => Assert.NotEqual(-1, _f.Map.GetTile(x, 0)));
        // Whatever is left out, the entrance card must be among those dealt, or the floor could
        // not be opened.
        Assert.Single(_f.Map.Entries);
    }

    [Fact]
    public void TheEntranceCardLandsOnAnyFreeNode()
    {
        var seen = new HashSet<(int, int)>();
        for (int seed = 0; seed < 200; seed++)
        {
            // Seeding makes the run repeatable. With 200 deals over six places, an even spread
            // would miss a place with a chance far below one in a billion, so a missing place
            // points to a biased deal.
            Random.InitState(seed);
            _f.Deal(_f.Layout("...", "..."), "deck");
            var e = Assert.Single(_f.Map.Entries);
            seen.Add((e.x, e.y));
        }

        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void OpeningTheFloorFlipsAndExploresTheEntranceThenTurnsUpNeighboursInOrder()
    {
        _f.Deal(_f.Layout(" . ", ".S.", " . "), "plain");
        _f.Map.FlipEntrance();

        int s = _f.Card("statue");
        // The entrance is flipped and explored before its neighbours turn up. For a tile at (x, y)
        // the order is x - 1, y + 1, y - 1, x + 1, and the log comparison is sensitive to it.
        Assert.Equal(
            new[]
            {
                $"CardFlipped({s},1,1)", $"CradExplored({s},1,1)",
                $"CardFlipped({_f.Map.GetTile(0, 1)},0,1)", $"CardFlipped({_f.Map.GetTile(1, 2)},1,2)",
                $"CardFlipped({_f.Map.GetTile(1, 0)},1,0)", $"CardFlipped({_f.Map.GetTile(2, 1)},2,1)",
            },
            _f.Events);
        Assert.Empty(_f.Map.Entries);
        Assert.Equal((1, 1), (_f.Map.CurrentTileX, _f.Map.CurrentTileY));
        Assert.Equal(1, _f.Map.ExploredTilesInCurrentFloor);

        // Opening again does nothing: the entries are used up.
        _f.Events.Clear();
        _f.Map.FlipEntrance();
        Assert.Empty(_f.Events);
    }

    [Fact]
    public void AKeptFailedConditionLeavesTheTileFaceUpAndUncounted()
    {
        _f.Deal(_f.Layout("S.."), "plain");
        _f.Map.FlipEntrance();
        bool fail = true;
        // Stands in for a card whose condition failed: it puts the tile back to unexplored and
        // returns true, which stops the event before the exploration is completed and counted. It
        // is kept in a variable because Unregister needs the same delegate.
        Func<EventArgs, bool> runController = a =>
        {
            if (!fail)
            {
                return false;
            }

            _f.Map.SetUnExplore(a.Int(1), a.Int(2));
            return true;
        };
        _f.Dispatcher.Register(EventNames.TileExplored, runController, 200);
        _f.Events.Clear();

        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(1, 0, 1));
        // The tile can be tried again, while its neighbour (2, 0) stays face down because the
        // exploration never finished.
        Assert.True(_f.Map.CheckExplorable(1, 0));
        Assert.False(_f.Map.CheckExplorable(2, 0));
        Assert.Equal(1, _f.Map.ExploredTilesInCurrentFloor);
        Assert.Equal(new[] { "ClickCard(1,0,1)" }, _f.Events);

        fail = false;
        _f.Events.Clear();
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(1, 0, 1));
        int c1 = _f.Map.GetTile(1, 0);
        int c2 = _f.Map.GetTile(2, 0);
        // The entrance at (0, 0) is face up already and is not turned again.
        Assert.Equal(new[] { "ClickCard(1,0,1)", $"CradExplored({c1},1,0)", $"CardFlipped({c2},2,0)" }, _f.Events);
        Assert.Equal(2, _f.Map.ExploredTilesInCurrentFloor);
        _f.Dispatcher.Unregister(EventNames.TileExplored, runController);
    }

    [Fact]
    public void TapsExploreOnlyFaceUpTilesAndForcedExplorationRunsNoCard()
    {
        _f.Deal(_f.Layout("S..", "  ."), "plain");
        _f.Map.FlipEntrance();
        _f.Events.Clear();

        // The three clicks hit a face-down tile, the already explored entrance and a place outside
        // the floor. Only the clicks themselves may show up in the log.
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(2, 0, 1));
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(0, 0, 1));
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(7, 7, 1));
        Assert.Equal(3, _f.Events.Count);
        Assert.All(_f.Events, e => Assert.StartsWith("ClickCard", e));

        _f.Events.Clear();
        // A forced exploration turns up neighbours, moves the current tile and is counted, but
        // raises no CradExplored.
        _f.Dispatcher.Call(EventNames.ForceExplorTile, new EventArgs2Int(1, 0));
        Assert.Equal(new[] { $"CardFlipped({_f.Map.GetTile(2, 0)},2,0)" }, _f.Events);
        Assert.Equal((1, 0), (_f.Map.CurrentTileX, _f.Map.CurrentTileY));
        Assert.Equal(2, _f.Map.ExploredTilesInCurrentFloor);

        // Forcing an explored or a face-down tile changes nothing.
        _f.Events.Clear();
        _f.Dispatcher.Call(EventNames.ForceExplorTile, new EventArgs2Int(1, 0));
        // (2, 1) is still face down because its only neighbour, (2, 0), has been turned up but not
        // explored.
        _f.Dispatcher.Call(EventNames.ForceExplorTile, new EventArgs2Int(2, 1));
        Assert.Empty(_f.Events);
        Assert.Equal(2, _f.Map.ExploredTilesInCurrentFloor);
    }

    [Fact]
    public void AllExploredCountsThePlayableTilesOfTheFloorAndTheRunTotalCarriesOver()
    {
        // The argument is how many tiles may remain unexplored for the condition to hold. With 3
        // playable tiles and 2 explored, 0 fails and 1 passes.
        bool All(int left) => GameAction.Instance.RunCondition(MapManager.AllExploredCondition, new EventArgs1Int(left), out _);

        _f.Deal(_f.Layout("S.#."), "plain");
        _f.Map.FlipEntrance();
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(1, 0, 1));
        Assert.Equal(3, _f.Map.TilesInCurrentFloor);
        Assert.False(All(0));
        Assert.True(All(1));

        // (3, 0) sits behind the wall and is never turned up by its neighbours.
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(3, 0, 1));
        Assert.False(All(0));
        Assert.Equal(2, _f.Map.ExploredTile);

        _f.Deal(_f.Layout("S"), "plain");
        // A new deal resets the floor's count but not the run total, which goes from 2 to 3 with
        // the next entrance. ReadExploredTile returns that total and sets it back to zero, so a
        // second read gives 0.
        Assert.Equal(0, _f.Map.ExploredTilesInCurrentFloor);
        _f.Map.FlipEntrance();
        Assert.True(All(0));
        Assert.True(All(3));
        Assert.Equal(3, _f.Map.ReadExploredTile());
        Assert.Equal(0, _f.Map.ReadExploredTile());
    }
}
