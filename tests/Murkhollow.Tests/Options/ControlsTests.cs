/*
 * Covers the key map, the rebinding screen, keyboard and pad control of the floor, and focus
 * movement over buttons. The objects under test read the shared static Input.State and Navigation,
 * so helpers put a key down for a single update and clear it again, and Dispose resets the
 * bindings and the pad. Floor actions come out as dispatcher events, which the constructor routes
 * into _raised through Record. KeyboardTiles and FocusNavigator are updated by hand, while the
 * rebinding screen gets its key through a frame of the host.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Options;

public sealed class ControlsTests : IDisposable
{
    /// <summary>
    /// Just the texts that the assertions compare. In the conflict message {0} is the key and {1}
    /// the other actions using it.
    /// </summary>
    private const string Texts = """
        { "options_action_up": "Up", "options_action_confirm": "Confirm", "options_action_detail": "Detail",
          "options_keys_press": "Press a key for {0}", "options_keys_conflict": "{0} is also used by: {1}", "options_keys_unbound": "No key" }
        """;

    private readonly SpineFixture _f = new();
    private readonly GameEventDispatcher _events;
    private readonly List<(string Name, int X, int Y, int Z)> _raised = new();

    public ControlsTests()
    {
        _events = new GameObject("GameEventDispatcher").AddComponent<GameEventDispatcher>();
        foreach (var name in new[] { EventNames.ClickCard, EventNames.TileDetail, EventNames.CloseTileDetail })
        {
            _events.Register(name, a => Record(name, a), 100);
        }

        // Any language code gets this same small table, so the expected messages do not depend on
        // real translations.
        L10n.TableLoader = code => LocalizationTable.FromJson(Texts, code);
        L10n.Table.Language = "en";
        Navigation.Bindings = new KeyBindings();
    }

    public void Dispose()
    {
        // Bindings and pad state are static and outlive the test; a rebound key or a leaned stick
        // would otherwise carry over into the next one.
        Navigation.Bindings = new KeyBindings();
        Navigation.Pad.BeginFrame();
        _f.Dispose();
    }

    [Fact]
    public void DefaultKeysDoNotClashAndRebindingReportsTheClash()
    {
        var keys = new KeyBindings();
        Assert.Empty(keys.Conflicts());

        // W is already the second key of Up. Set still stores it and returns the other actions
        // that share it, while Conflicts lists both sides.
        var clash = keys.Set(InputAction.Confirm, 1, Key.W);

        Assert.Equal(new[] { InputAction.Up }, clash);
        var (key, actions) = Assert.Single(keys.Conflicts());
        Assert.Equal(Key.W, key);
        Assert.Equal(new[] { InputAction.Up, InputAction.Confirm }, actions);
        // Key.None empties the slot. It never counts as a clash, however many slots are empty.
        Assert.Empty(keys.Set(InputAction.Confirm, 1, Key.None));
        Assert.Empty(keys.Conflicts());
    }

    [Fact]
    public void KeyMapSurvivesItsTextAndSkipsWhatItCannotRead()
    {
        var keys = new KeyBindings();
        keys.Set(InputAction.Detail, 1, Key.Q);
        keys.Set(InputAction.Back, 0, Key.None);

        var back = KeyBindings.Parse(keys.Serialize());
        // Comparing the texts covers the whole map, including the slot emptied with Key.None.
        Assert.Equal(keys.Serialize(), back.Serialize());

        // One entry for each kind of trouble: an unknown key, an unknown action, a single key
        // instead of two, and a number where a key name belongs. A slot that cannot be read keeps
        // its default, and the valid Detail entry at the end is still taken.
        var odd = KeyBindings.Parse("Up=Nope,W;Sing=A,B;Down=Left;Left=7,A;Detail=Q,None");
        Assert.Equal(Key.Up, odd.Get(InputAction.Up, 0));
        Assert.Equal(Key.Down, odd.Get(InputAction.Down, 0));
        Assert.Equal(Key.Left, odd.Get(InputAction.Left, 0));
        Assert.Equal(Key.Q, odd.Get(InputAction.Detail, 0));
    }

    [Fact]
    public void RebindScreenTakesTheNextKeyStoresItAndWarnsOfTheClash()
    {
        var (screen, _) = OpenKeys();
        screen.BeginRebind(InputAction.Confirm, 0);
        Assert.True(UIKeyBindings.Capturing);
        Assert.Equal("Press a key for Confirm", screen.message.Text);

        PressKey(Key.W);

        Assert.False(UIKeyBindings.Capturing);
        // The new key must reach both the stored options and the live bindings, or it would work
        // only after a restart.
        Assert.Equal(Key.W, GameOptions.KeyBindings.Get(InputAction.Confirm, 0));
        Assert.Equal(Key.W, Navigation.Bindings.Get(InputAction.Confirm, 0));
        Assert.Equal("! W is also used by: Up", screen.message.Text);
        var confirmRow = screen.rows[(int)InputAction.Confirm];
        Assert.Equal("! W", confirmRow.labels[0].Text);
        // Rows are indexed by the action's number and labels by slot. W is the second key of Up,
        // so the mark appears there at index 1 and on Confirm at index 0.
        Assert.Equal("! W", screen.rows[(int)InputAction.Up].labels[1].Text);

        // Escape gives up without changing anything.
        screen.BeginRebind(InputAction.Detail, 0);
        PressKey(Key.Escape);
        Assert.False(UIKeyBindings.Capturing);
        Assert.Equal(Key.E, GameOptions.KeyBindings.Get(InputAction.Detail, 0));

        screen.OnDefaults();
        // Going back to defaults deletes the stored entry instead of writing the default keys into
        // it.
        Assert.False(PlayerPrefs.HasKey(GameOptions.KeyBindingsKey));
        Assert.Equal("Enter", confirmRow.labels[0].Text);
    }

    [Fact]
    public void ArrowsMoveTheHighlightOverTheFloorAndEnterTapsIt()
    {
        // A floor of two rows with a gap: (0,0) (1,0) (2,0) above (0,1) . (2,1); row 1 is drawn above row 0.
        bool detailShown = false;
        // Tiles and the blocked state come in through delegates, so the highlight can be tested
        // without a built floor.
        var tiles = new KeyboardTiles
        {
            TileSource = () => new[]
            {
                Tile(0, 0), Tile(1, 0), Tile(2, 0, selectable: true), Tile(0, 1), Tile(2, 1),
            },
            Blocked = () => detailShown,
        };
        tiles.SetHighlight(0, 0);

        Step(tiles, Key.Right);
        Assert.Equal((1, 0), (tiles.X, tiles.Y));
        Step(tiles, Key.Up);
        // Nothing straight above (1,0): the nearest tile up and to a side.
        Assert.Equal(1, tiles.Y);
        Step(tiles, Key.D);
        Assert.Equal((2, 1), (tiles.X, tiles.Y));
        // There is no tile further right, and the highlight does not wrap around.
        Step(tiles, Key.Right);
        Assert.Equal((2, 1), (tiles.X, tiles.Y));
        Step(tiles, Key.S);
        Assert.Equal((2, 0), (tiles.X, tiles.Y));

        Step(tiles, Key.Enter);
        // The last number is 1 because (2, 0) was declared selectable.
        Assert.Equal((EventNames.ClickCard, 2, 0, 1), Assert.Single(_raised));

        // Holding the detail key shows the tile's detail until it is let go, though the detail lies over the floor.
        _raised.Clear();
        // Step reports the key as newly pressed for one update only; the held set keeps it down
        // until it is cleared below.
        Input.State.KeysHeld.Add(Key.E);
        Step(tiles, Key.E);
        detailShown = true;
        tiles.Update();
        Input.State.KeysHeld.Clear();
        // The floor is still blocked by the open detail at this point. The release has to get
        // through all the same, or the detail would never close.
        tiles.Update();
        Assert.Equal(new[] { (EventNames.TileDetail, 2, 0, -1), (EventNames.CloseTileDetail, 2, 0, -1) }, _raised);
    }

    [Fact]
    public void PadAndReboundKeysReachTheSameActionsAndABlockedFloorIgnoresThem()
    {
        bool blocked = false;
        var tiles = new KeyboardTiles { TileSource = () => new[] { Tile(0, 0), Tile(1, 0) }, Blocked = () => blocked };
        tiles.SetHighlight(0, 0);
        var keys = new KeyBindings();
        // F takes the place of Enter in the first slot, so Enter must do nothing at the end of
        // this test.
        keys.Set(InputAction.Confirm, 0, Key.F);
        Navigation.Bindings = keys;

        // Mostly to the right; the small upward part must not turn it into another direction.
        Navigation.Pad.AddStick(new Vector2(0.9f, 0.1f));
        tiles.Update();
        Assert.Equal(1, tiles.X);
        // The stick held over keeps the place; it moves again only once let go and leaned again.
        tiles.Update();
        Assert.Equal(1, tiles.X);
        // Clears the stick, which counts as letting it go.
        Navigation.Pad.BeginFrame();

        blocked = true;
        Step(tiles, Key.F);
        Assert.Empty(_raised);
        blocked = false;
        Step(tiles, Key.F);
        // The last number is 0 because this tile is not selectable.
        Assert.Equal((EventNames.ClickCard, 1, 0, 0), Assert.Single(_raised));
        Step(tiles, Key.Enter);
        Assert.Single(_raised);

        // The pad button confirms regardless of how the keyboard was rebound.
        Navigation.Pad.Down.Add(PadButton.A);
        tiles.Update();
        Assert.Equal(2, _raised.Count);
    }

    [Fact]
    public void TabFocusesTheScreensButtonsInOrderAndEnterClicksTheFocusedOne()
    {
        UIModule.Install(_f.Runtime);
        var canvas = UIFactory.CreateCanvas("ui");
        var clicks = new List<string>();
        var a = UIFactory.CreateButton("A", canvas.Transform, "A", new Vector2(200, 60), onClick: () => clicks.Add("A"));
        // A stands above B and the toggle stands to the right of B, so Down and Right each have
        // one obvious target.
        a.RectTransform.AnchoredPosition = new Vector2(0, 100);
        var b = UIFactory.CreateButton("B", canvas.Transform, "B", new Vector2(200, 60), onClick: () => clicks.Add("B"));
        b.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var toggle = UIFactory.CreateToggle("T", canvas.Transform, "T", new Vector2(200, 60));
        toggle.RectTransform.AnchoredPosition = new Vector2(300, -100);
        _f.Host.RunFrame();
        var focus = new FocusNavigator();
        var es = EventSystem.Current;

        Assert.True(Frame(focus, Key.Tab));
        Assert.Same(a.GameObject, es.CurrentSelected);
        Frame(focus, Key.Down);
        Assert.Same(b.GameObject, es.CurrentSelected);
        Frame(focus, Key.Enter);
        Assert.Equal(new[] { "B" }, clicks);
        Frame(focus, Key.Right);
        Assert.Same(toggle.GameObject, es.CurrentSelected);
        Frame(focus, Key.Space);
        Assert.True(toggle.IsOn);
        // The toggle is last in order, so Tab wraps around to A.
        Frame(focus, Key.Tab);
        Assert.Same(a.GameObject, es.CurrentSelected);

        // Escape drops the selection, yet Update reports false for it, unlike the Tab above.
        Assert.False(Frame(focus, Key.Escape));
        Assert.Null(es.CurrentSelected);
    }

    private static bool Frame(FocusNavigator focus, Key key)
    {
        // Clearing before and after leaves exactly one key down for exactly one update.
        Input.State.BeginFrame();
        Input.State.KeysDown.Add(key);
        bool r = focus.Update();
        Input.State.BeginFrame();
        return r;
    }

    private (UIKeyBindings Screen, GameObject Root) OpenKeys()
    {
        var canvas = UIFactory.CreateCanvas("ui");
        var root = OptionsScreens.BuildKeys();
        root.Transform.SetParent(canvas.Transform, false);
        root.SetActive(true);
        var screen = root.GetComponent<UIKeyBindings>();
        screen.Init(null);
        return (screen, root);
    }

    /// <summary>
    /// Runs a whole host frame, since the screen lives in the scene and picks the key up in its own
    /// update.
    /// </summary>
    private void PressKey(Key key)
    {
        Input.State.BeginFrame();
        Input.State.KeysDown.Add(key);
        _f.Host.RunFrame();
        Input.State.BeginFrame();
    }

    private static void Step(KeyboardTiles tiles, Key key)
    {
        Input.State.BeginFrame();
        Input.State.KeysDown.Add(key);
        tiles.Update();
        Input.State.BeginFrame();
    }

    /// <summary>
    /// Screen y grows downwards, so a higher row gets a smaller value: (2, 1) lies at (300, 300)
    /// and (2, 0) at (300, 400).
    /// </summary>
    private static KeyboardTiles.KeyTile Tile(int x, int y, bool selectable = false) =>
        new(x, y, selectable, new Vector2(100 + (x * 100), 400 - (y * 100)));

    private bool Record(string name, EventArgs args)
    {
        // An event without a third number is recorded with -1. Returning false lets it travel on
        // to other handlers.
        _raised.Add((name, args.Int(0), args.Int(1), args is EventArgs3Int ? args.Int(2) : -1));
        return false;
    }
}
