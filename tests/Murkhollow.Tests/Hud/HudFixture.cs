/*
 * Sets up a dungeon run, points the static HudLinks delegates and the L10n table at test data, and
 * builds the HUD from its template under a canvas. The constructor starts or boots the run first,
 * then installs the links, then builds the HUD, which does not run until a test calls Show. After
 * that, Frames and Seconds move time forward. Screens opened through HudLinks.DisplayUI go through
 * Display, and closed ones through the CloseUI lambda, so tests read Shown, Opened and Closed. The
 * links and texts are process-wide, so Dispose has to run before another fixture is made.
 */
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Hud;

/// <summary>
/// A run (the run fixture's controller and stand-ins) with the dungeon HUD built from its template on a screen
/// canvas. Screens the HUD opens are recorded by name; the card detail and the quit dialog are really built.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    private readonly Canvas _canvas;
    private readonly Func<string, LocalizationTable> _loader;

    /// <summary>
    /// The content callback runs before the run is entered or booted, so the cards, items and tasks
    /// it adds exist by then. Pass enter as false when the test raises its own event to start a
    /// dungeon.
    /// </summary>
    public HudFixture(Action<RunFixture> content = null, bool enter = true)
    {
        Run = new RunFixture();
        content?.Invoke(Run);
        if (enter)
        {
            Run.Enter();
        }
        else
        {
            Run.Boot();
        }

        // Kept before it is replaced, so that Dispose can put the same loader back.
        _loader = L10n.TableLoader;
        L10n.Reset();
        L10n.TableLoader = code => LocalizationTable.FromJson(Texts, code);
        L10n.Table.Language = "en";

        HudLinks.Reset();
        HudLinks.Level = () => Run.Level;
        HudLinks.ItemIcon = key => Texture2D.Solid("icon_" + key, 4, 4, Color.White);
        HudLinks.EventIcon = key => Texture2D.Solid("event_" + key, 4, 4, Color.White);
        HudLinks.SuitModel = _ => null;
        HudLinks.PlaySfx = name => Sounds.Add(name);
        // Reads the array at each call, so a test can change an entry after the fixture is built.
        HudLinks.ProfileSkill = skill => ProfileSkills[(int)skill];
        HudLinks.ProfileCoin = () => ProfileCoin;
        HudLinks.DisplayUI = Display;
        HudLinks.CloseUI = ui =>
        {
            // The name is noted before the object is destroyed.
            Closed.Add(ui.Name);
            GameObject.Destroy(ui);
        };

        _canvas = UIFactory.CreateCanvas("ui");
        Root = DungeonTemplates.BuildDungeon();
        Root.Transform.SetParent(_canvas.Transform, false);
    }

    /// <summary>The texts the fixture's screens read.</summary>
    public const string Texts = """
        { "hud_floor": "Floor {0}", "name_fat": "Tired", "name_atk": "Fury", "mc_hello": "Hello", "card_a": "A room", "card_a_desc": "Dusty" }
        """;

    public RunFixture Run { get; }

    public GameObject Root { get; }

    public UIDungeonController Hud => Root.GetComponent<UIDungeonController>();

    public List<string> Shown { get; } = new();

    public List<string> Closed { get; } = new();

    /// <summary>The screens opened, by name (the latest of each).</summary>
    public Dictionary<string, GameObject> Opened { get; } = new();

    public List<string> Sounds { get; } = new();

    public int[] ProfileSkills { get; } = [5, 5, 5];

    public int ProfileCoin { get; set; }

    public GameEventDispatcher Events => Run.Events;

    /// <summary>Shows the HUD (its components start) and runs one frame.</summary>
    public HudFixture Show()
    {
        Root.SetActive(true);
        Run.Host.RunFrame();
        return this;
    }

    public void Frames(int n) => Run.Host.RunFrames(n);

    /// <summary>
    /// Rounds up and adds one frame, so at least the asked time passes: at a frame time of 0.25,
    /// 1.1 seconds gives 5 + 1 = 6 frames.
    /// </summary>
    public void Seconds(float s) => Run.Host.RunFrames((int)MathF.Ceiling(s / Run.Host.FrameTime) + 1);

    public void Dispose()
    {
        // Takes the HUD and the screens parented to the canvas with it, while the links and the
        // run they read are still in place.
        GameObject.DestroyImmediate(_canvas.GameObject);
        HudLinks.Reset();
        L10n.TableLoader = _loader;
        L10n.Reset();
        Run.Dispose();
    }

    private GameObject Display(string name)
    {
        Shown.Add(name);
        Func<GameObject> build = name switch
        {
            DungeonTemplates.RoomDetail => DungeonTemplates.BuildRoomDetail,
            DungeonTemplates.QuitNow => DungeonTemplates.BuildQuitNow,
            CraftTemplates.Craft => CraftTemplates.BuildTable,
            _ => () => new GameObject(name),
        };
        // A name without a template gets a bare object, which is enough for tests that only check
        // which screen was asked for. The name is set afterwards, so CloseUI records the same
        // string that Shown holds.
        var ui = build();
        ui.Name = name;
        ui.Transform.SetParent(_canvas.Transform, false);
        ui.SetActive(true);
        Opened[name] = ui;
        return ui;
    }
}
