/*
 * Checks what a built floor shows and how it reacts: room parts, flipping, touches, pop-ups, loot,
 * battle numbers and target selection, then the camera with picking, and layouts decoded from
 * JSON. Tests build a floor from text rows, usually open it with FlipEntrance, and then send
 * dispatcher events or touch a TileRenderer directly. Results are read from the renderer's active
 * objects and texts or from the fixture's Events log. The TileHooks delegates are static and
 * supply the answers a tile asks for, such as whether a monster blocks it, so a test sets them
 * before the step that needs them.
 */
using Murkhollow.Engine;

namespace Murkhollow.Tests.Map;

/// <summary>The rooms, the tile controllers' events and the touch handling, on floors built with the room kit.</summary>
public sealed class TileTests : IDisposable
{
    private sealed class Popups : ITilePopupList
    {
        public readonly List<string> Shown = new();

        /// <summary>
        /// Records one line per pop-up: the sprite's name, else the texture's, else a dash, then
        /// the text, then the extra text only when there is some.
        /// </summary>
        public void Play(Texture2D texture, Sprite sprite, string text, string extra) =>
            Shown.Add((sprite?.Name ?? texture?.Name ?? "-") + " " + text + (string.IsNullOrEmpty(extra) ? "" : " " + extra));
    }

    private sealed class FakeLoot : Behaviour, ITileLoot
    {
        /// <summary>
        /// Lets a test tell a replayed animation on the existing loot object from a newly made
        /// object.
        /// </summary>
        public int Plays;

        public void SetTexture(Texture2D texture)
        {
        }

        public void PlayAnimation() => Plays++;
    }

    private readonly MapFixture _f = new();
    private readonly TileBuilder _builder = RoomKit.CreateBuilder();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns one controller per node in the layout, walls included; a gap yields none.
    /// </summary>
    private TileController[] Build(params string[] rows) => _f.Map.BuildFloor(_f.Layout(rows), _f.Deck("plain"), _builder);

    /// <summary>
    /// Single also guards the test itself: it throws if the place is a gap or if two nodes share
    /// the coordinates.
    /// </summary>
    private static TileController At(TileController[] nodes, int x, int y) => nodes.Single(n => n.X == x && n.Y == y);

    /// <summary>
    /// A missing part counts as not shown, and so does an active part under an inactive parent.
    /// </summary>
    private static bool Shown(Renderer r) => r != null && r.GameObject.ActiveInHierarchy;

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void RoomsShowEdgePartsOnlyAtTheEdgesOfTheirRow(bool blocked, bool left, bool right)
    {
        var room = _f.Keep(_builder.GetRandomRoom(blocked, left, right));
        var tr = room.GetComponent<TileRenderer>();

        Assert.Equal(left, Shown(tr.hornEdgeLeft));
        Assert.Equal(right, Shown(tr.hornEdgeRight));
        // The left vertical is shown in each case and the right one only at a right edge, so
        // neighbours do not double the post between them: a row of three rooms shows 3 + 1 = 4.
        Assert.True(Shown(tr.verticalLeft));
        Assert.Equal(right, Shown(tr.verticalRight));
        Assert.Contains(tr.verticalLeft.SharedMaterial, _builder._verticals);
        // The material is assigned even when the part is hidden, so this holds for the cases
        // without a right edge too.
        Assert.Contains(tr.verticalRight.SharedMaterial, _builder._verticals);
        if (!blocked)
        {
            Assert.Equal(left, Shown(tr.leftSide));
            Assert.Equal(right, Shown(tr.rightSide));
            Assert.Contains(tr.front.SharedMaterial, _builder._frontdoors);
            Assert.Contains(tr.back.SharedMaterial, _builder._walls);
            Assert.Contains(tr.floor.SharedMaterial, _builder._floors);
            Assert.Contains(tr.ceil.SharedMaterial, _builder._ceilings);
        }
        else
        {
            // A blocked room has no front at all, as opposed to a hidden one, so code that touches
            // front must allow for null.
            Assert.Null(tr.front);
        }
    }

    [Fact]
    public void GapsAndWallsCountAsRowEdgesWhenTheFloorIsDressed()
    {
        var nodes = Build("#.. S");
        TileRenderer R(int x) => At(nodes, x, 0).TileRenderer;

        // The wall at 0 starts the row, and the open room to its right does not count as an edge
        // for it.
        Assert.Equal((true, false), (Shown(R(0).hornEdgeLeft), Shown(R(0).hornEdgeRight)));
        // Room 1 has the wall on its left, which makes that side an edge.
        Assert.Equal((true, false), (Shown(R(1).hornEdgeLeft), Shown(R(1).hornEdgeRight)));
        // Room 2 borders the gap at x 3, so its right side is an edge.
        Assert.Equal((false, true), (Shown(R(2).hornEdgeLeft), Shown(R(2).verticalRight)));
        // Room 4 stands alone between the gap and the end of the row and is closed on both sides.
        Assert.Equal((true, true), (Shown(R(4).leftSide), Shown(R(4).rightSide)));
        Assert.All(nodes, n => Assert.Same(n.Transform, n.TileRenderer.Transform.Parent));
    }

    [Fact]
    public void TurningUpOpensTheDoorShowsTheInterfaceAndTheBlockerNextToAMonster()
    {
        // Only (0, 1) is reported as blocked, so the blocker on (0, 0) must stay off when that
        // tile turns up.
        TileHooks.CheckBlock = (x, y) => x == 0 && y == 1;
        var nodes = Build(".S.", ".");
        var before = At(nodes, 0, 0).TileRenderer;
        // While face down, the tile shows its door and keeps its interface hidden; flipping swaps
        // the two.
        Assert.True(Shown(before.front));
        Assert.False(before._uiRoot.GameObject.ActiveInHierarchy);

        _f.Map.FlipEntrance();
        Assert.False(Shown(before.front));
        Assert.True(before._uiRoot.GameObject.ActiveInHierarchy);
        Assert.False(before._noClickButton.ActiveSelf);

        // (0, 1) comes up after (0, 0) is explored; the blocker follows the battle manager's answer for it.
        _f.Dispatcher.Call(EventNames.ClickCard, new EventArgs3Int(0, 0, 1));
        Assert.True(At(nodes, 0, 1).TileRenderer._noClickButton.ActiveSelf);

        // When the monster leaves, every face-up tile asks again; an explored one loses its blocker.
        TileHooks.CheckBlock = (_, _) => false;
        // The coordinates (5, 5) lie outside this floor, which shows that the blockers are
        // refreshed whichever tile the monster left.
        _f.Dispatcher.Call(EventNames.LeftBattle, new EventArgs3Int(5, 5, 1));
        Assert.False(At(nodes, 0, 1).TileRenderer._noClickButton.ActiveSelf);
    }

    /// <summary>
    /// Three lengths of touch around two limits. 0.2 seconds is a tap, 0.4 is too long for a tap
    /// and too short for the detail, and 0.6 opens the detail while still held. Each release closes
    /// the detail, even if none was opened.
    /// </summary>
    public static TheoryData<float, string[]> Touches => new()
    {
        // The tap explores the tile, and an explored tile closes its detail as well.
        { 0.2f, ["ClickCard(2,0,1)", "CloseTileDetail(2,0)", "CloseTileDetail(2,0)"] },
        { 0.4f, ["CloseTileDetail(2,0)"] },
        { 0.6f, ["TileDetail(2,0,-1)", "CloseTileDetail(2,0)"] },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void AShortTouchTapsAndALongOneOpensTheDetail(float seconds, string[] expected)
    {
        var nodes = Build(".S.");
        _f.Map.FlipEntrance();
        var tr = At(nodes, 2, 0).TileRenderer;
        _f.Events.Clear();

        tr.PointDown(null);
        // Time passes in whole frames here. Rounding keeps a quotient just under a whole number
        // from losing a frame in the cast.
        _f.Host.RunFrames((int)MathF.Round(seconds / HeadlessHost.DefaultFrameTime));
        tr.PointUp(null);

        // Exploring the tile by a tap also logs flips and explorations; they are filtered out so
        // that only the touch's own events are compared.
        Assert.Equal(expected, _f.Events.Where(e => !e.StartsWith("Crad") && !e.StartsWith("CardFlipped")));
        // Releasing must end the press timer, or the detail could still open after the finger is
        // gone.
        Assert.False(tr.PressCheckRunning);
    }

    [Fact]
    public void HoldingAFaceDownOrExploredTileOpensNoDetail()
    {
        var nodes = Build(".S", "..");
        _f.Map.FlipEntrance();
        // (1, 0) is the explored entrance. (0, 1) touches it only diagonally, so it has not been
        // turned up.
        foreach (var (x, y) in new[] { (1, 0), (0, 1) })
        {
            var tr = At(nodes, x, y).TileRenderer;
            tr.PointDown(null);
            _f.Host.RunFrames(20);
            tr.PointUp(null);
        }

        Assert.DoesNotContain(_f.Events, e => e.StartsWith("TileDetail"));
    }

    [Fact]
    public void PopUpsShowSignedColouredNumbersAndTileAddressedEventsStopAtTheirTile()
    {
        var nodes = Build(".S");
        var popups = new Popups();
        At(nodes, 0, 0).TileRenderer.effectList = popups;
        var later = new List<string>();
        foreach (var name in new[] { EventNames.TileNumberText, EventNames.TileInventory })
        {
            // Registered at 300 to run after the tiles' own handlers, so it sees only the events
            // that no tile stopped.
            _f.Dispatcher.Register(name, _ => { later.Add(name); return false; }, 300);
        }

        // The number events carry picture, value, x, y, while the enemy events below start with x
        // and y. The string of the second call ends up after the number, and zero is shown as a
        // green +0.
        _f.Dispatcher.Call(EventNames.TileNumberText, new EventArgs4Int(GameConstant.CoinImageIndex, 5, 0, 0));
        _f.Dispatcher.Call(EventNames.TileNumberText, new EventArgs1Str4Int("x2", GameConstant.HpImageIndex, -3, 0, 0));
        _f.Dispatcher.Call(EventNames.TileNumberText, new EventArgs4Int(GameConstant.LightImageIndex, 0, 0, 0));
        _f.Dispatcher.Call(EventNames.TileInventory, new EventArgs4Int(1, 0, 0, 0));
        // No tile stands at (8, 8), so this is the one event that reaches the later listener.
        _f.Dispatcher.Call(EventNames.TileNumberText, new EventArgs4Int(GameConstant.CoinImageIndex, 5, 8, 8));
        // 7 is the new health, written to the battle label, and -4 is the change, shown as a
        // pop-up without a picture.
        _f.Dispatcher.Call(EventNames.EnemyHPChanged, new EventArgs4Int(0, 0, 7, -4));

        Assert.Equal(
            new[] { "coin <color=green>+5</color>", "hp <color=red>-3</color> x2", "light <color=green>+0</color>", "- <color=red>-4</color>" },
            popups.Shown);
        Assert.Equal(new[] { EventNames.TileNumberText }, later);
        Assert.Equal("7", At(nodes, 0, 0).TileRenderer.battleHP.Text);
    }

    [Fact]
    public void LootShowsOncePerItemAndTheButtonFollowsWhatIsLeft()
    {
        FakeLoot made = null;
        int count = 0;
        // The factory runs once per loot object made, so count tells how many there were and made
        // points to the latest.
        TileHooks.LootTemplate = () => new Prefab("loot", () =>
        {
            var go = new GameObject("loot");
            made = go.AddComponent<FakeLoot>();
            count++;
            return go;
        });
        // The brackets show in the assertion that the text went through localisation; the missing
        // icon gives the dash in front of it.
        TileHooks.Localise = key => "[" + key + "]";
        TileHooks.ItemIcon = _ => null;
        var nodes = Build("S");
        _f.Map.FlipEntrance();
        var ctrl = At(nodes, 0, 0);
        var popups = new Popups();
        ctrl.TileRenderer.effectList = popups;

        _f.Dispatcher.Call(EventNames.AddLoot, new EventArgs3Int(4, 0, 0));
        // Taken as a baseline because creating the loot may already have played the animation;
        // only the increase by one matters.
        int firstPlays = made.Plays;
        // The same item on the same tile replays the animation of the existing object and adds no
        // second entry.
        _f.Dispatcher.Call(EventNames.AddLoot, new EventArgs3Int(4, 0, 0));
        Assert.Equal(1, count);
        Assert.Equal(firstPlays + 1, made.Plays);
        Assert.Single(ctrl.Loots);
        Assert.True(ctrl.TileRenderer._button.ActiveSelf);
        Assert.Equal("- [ids_inventory_full]", popups.Shown[0]);

        // Item 9 was never added, so its removal must leave item 4 and the button alone.
        _f.Dispatcher.Call(EventNames.RemoveLoot, new EventArgs3Int(9, 0, 0));
        Assert.Single(ctrl.Loots);
        _f.Dispatcher.Call(EventNames.RemoveLoot, new EventArgs3Int(4, 0, 0));
        Assert.Empty(ctrl.Loots);
        Assert.False(ctrl.TileRenderer._button.ActiveSelf);
    }

    [Fact]
    public void AnOldFloorIgnoresBattleEventsAfterTheNextFloorIsEntered()
    {
        var nodes = Build("S.");
        _f.Map.FlipEntrance();
        var tr = At(nodes, 1, 0).TileRenderer;

        // The arguments are x, y, health and attack.
        _f.Dispatcher.Call(EventNames.BeginBattle, new EventArgs4Int(1, 0, 12, 3));
        Assert.True(tr.battleUI.ActiveSelf);
        Assert.Equal(("12", "3"), (tr.battleHP.Text, tr.battleAtk.Text));

        // From here on the old controllers must stay deaf. The events below address the same (1,
        // 0), which on a new floor would be another tile, so reacting would change the wrong room.
        _f.Dispatcher.Call(EventNames.EnterFloor, new EventArgs1Str1Int("next", 2));
        _f.Dispatcher.Call(EventNames.EnemyHPChanged, new EventArgs4Int(1, 0, 5, -7));
        _f.Dispatcher.Call(EventNames.EnemyAtkChanged, new EventArgs3Int(1, 0, 9));
        _f.Dispatcher.Call(EventNames.LeftBattle, new EventArgs3Int(1, 0, 1));
        // Health 5, attack 9 and the end of the battle were all ignored; the display still shows
        // what BeginBattle set.
        Assert.True(tr.battleUI.ActiveSelf);
        Assert.Equal(("12", "3"), (tr.battleHP.Text, tr.battleAtk.Text));
    }

    [Fact]
    public void TargetSelectionLeavesOnlyMonsterTilesSelectable()
    {
        TileHooks.IsEnemyInCell = (x, y) => x == 1;
        var nodes = Build("S.");
        _f.Map.FlipEntrance();

        _f.Dispatcher.Call(EventNames.SelectTarget, new EventArgs());
        Assert.Equal((false, true), (At(nodes, 0, 0).Selectable, At(nodes, 1, 0).Selectable));
        // The marker is the inverse of Selectable: it is active on the tiles that cannot be
        // chosen.
        Assert.Equal((true, false), (At(nodes, 0, 0).TileRenderer._targetSelect.ActiveSelf, At(nodes, 1, 0).TileRenderer._targetSelect.ActiveSelf));
        _f.Events.Clear();
        At(nodes, 0, 0).OnClicked();
        // A click on an unselectable tile is still sent, with 0 as its last number where a
        // selectable tile sends 1. Listeners have to look at that number.
        Assert.Equal(new[] { "ClickCard(0,0,0)" }, _f.Events);

        _f.Dispatcher.Call(EventNames.CancelSelectTarget, new EventArgs());
        Assert.All(nodes, n => Assert.True(n.Selectable));
        Assert.All(nodes, n => Assert.False(n.TileRenderer._targetSelect.ActiveSelf));
    }
}

/// <summary>The floor camera and pointer picking, without a window.</summary>
public sealed class FloorViewTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheCameraFramesEveryRoomAndAPointOnARoomPicksIt()
    {
        // The projection depends on the screen size, so it is fixed before the view is created;
        // the ranges checked below are the same 1280 by 720.
        Camera.ScreenSize = new System.Numerics.Vector2(1280, 720);
        var view = _f.Keep(FloorView.Create()).GetComponent<FloorView>();
        var nodes = _f.Map.BuildFloor(_f.Layout("#.....", "..S.#.", " ...  "), _f.Deck("plain"), RoomKit.CreateBuilder());
        view.Frame(nodes);
        _f.Map.FlipEntrance();

        // A round trip for each node: its position is projected to the screen and that point is
        // picked again. A wall must be in view too, but picking it gives nothing.
        foreach (var n in nodes)
        {
            var p = view.Camera.WorldToScreenPoint(n.Transform.Position);
            Assert.InRange(p.X, 0, 1280);
            Assert.InRange(p.Y, 0, 720);
            var picked = TilePicker.Pick(view.Camera, new System.Numerics.Vector2(p.X, p.Y));
            Assert.Same(n.Blocked ? null : n.TileRenderer, picked);
        }

        // The torch goes to the room of the current tile.
        _f.Host.RunFrames(60);
        var torch = view.Torch.Transform.Position - _f.Map.GetCurrentTilePos();
        Assert.True(torch.Length() < 1f);
        Assert.Null(TilePicker.Pick(view.Camera, new System.Numerics.Vector2(2, 2)));
    }
}

/// <summary>Layouts and tile builders read from their stored form.</summary>
public sealed class FloorAssetsTests : IDisposable
{
    private readonly MapFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Wraps JSON text as the UTF-8 bytes of a stored asset, under the path that the decoder sees.
    /// </summary>
    private static AssetSource Source(string path, string json) => new("layouts", path, System.Text.Encoding.UTF8.GetBytes(json));

    [Fact]
    public void AStoredLayoutBuildsItsNodesAndAStoredBuilderItsRooms()
    {
        // The decoders have to be registered before the first Decode.
        FloorAssets.Register();
        // The node at (2, 1) lies beyond the drawn rows and comes only from the nodes list, so
        // both sources must be merged.
        var template = AssetDecoders.Decode<Prefab>(Source(
            "Assets/Layouts/f1.prefab",
            """{"template": "layout", "rows": ["#.", " S"], "groups": {"S": "g_fixed"}, "nodes": [{"x": 2, "y": 1, "cardGroup": "g_fixed"}]}"""));
        var builder = AssetDecoders.Decode<TileBuilder>(Source("Assets/Maps/stone/tiles/builder.asset", """{"style": "stone", "seed": 2}"""));

        var layout = _f.Keep(GameObject.Instantiate(template));
        var nodes = _f.Map.BuildFloor(layout, _f.Deck("plain"), builder);

        // The layout's name is its file name without the extension.
        Assert.Equal("f1", layout.Name);
        // The leading space in the second row leaves no node at (0, 1).
        Assert.Equal(new[] { (0, 0, true), (1, 0, false), (1, 1, false), (2, 1, false) }, nodes.Select(n => (n.X, n.Y, n.Blocked)));
        // Both nodes use the group g_fixed, but only the one drawn as S is an entrance: the letter
        // decides that, not the card group.
        Assert.Equal((true, false), (nodes[2].Entrance, nodes[3].Entrance));
        Assert.Equal(_f.Card("statue"), _f.Map.GetTile(2, 1));
        Assert.All(nodes, n => Assert.NotNull(n.TileRenderer));
        Assert.Equal("stone", builder.Name);
    }
}
