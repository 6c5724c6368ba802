/*
 * Times a frame of the dungeon screen, rooms plus HUD, drawn by the engine and by raylib.
 * HudLayout is the single source of positions, colours and texts for both sides, given in pixels
 * from the top left. The engine side turns it into UI objects once in BuildHud and lets PopUpMover
 * animate the pop-ups, while the raylib side redraws the lists each frame in DrawHudRaw, which
 * RawScene calls through HudOverlay. The rooms come from DrawScene on both sides. Each benchmark
 * has its own setup, which opens the window and runs settling frames, and its own cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Raylib_cs;
using Color = Murkhollow.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Murkhollow.Engine.Transform;
using Image = Murkhollow.Engine.UI.Image;

namespace Murkhollow.Bench;

/// <summary>
/// The dungeon screen's layout as flat pieces: the top bar (portrait, hit point and torch bars, three stats, floor
/// name, Leave), the gear panel (four slots, seven attributes), the effects panel (Craft, Hero), a full bag of twelve
/// slots each with an icon and a count, and ten damage pop-ups rising and fading over the rooms.
/// </summary>
internal static class HudLayout
{
    public const int PopUps = 10;
    public const int BagSlots = 12;

    /// <summary>
    /// Position is the top left corner, with Y growing downwards; Place turns it into the UI's own
    /// coordinates.
    /// </summary>
    public readonly record struct Quad(Vector2 Position, Vector2 Size, Color Color);

    public readonly record struct Text(Vector2 Position, Vector2 Size, string Value, float FontSize);

    public static readonly Color Panel = new(0.1f, 0.08f, 0.06f, 0.92f);
    public static readonly Color Frame = new(0.25f, 0.2f, 0.12f, 1f);

    /// <summary>
    /// List order is drawing order: panels and bar backgrounds come before what lies on them. The
    /// torch bar is filled to 156 of 250 pixels, matching its text: 250 x 25 / 40 = 156.25. The
    /// list holds 43 quads in all.
    /// </summary>
    public static List<Quad> Quads()
    {
        var q = new List<Quad>
        {
            new(new Vector2(8, 8), new Vector2(1264, 90), Panel),
            new(new Vector2(18, 14), new Vector2(78, 78), Frame),
            new(new Vector2(152, 18), new Vector2(250, 26), new Color(0.2f, 0.05f, 0.05f, 1f)),
            new(new Vector2(152, 18), new Vector2(250, 26), new Color(0.8f, 0.15f, 0.15f, 1f)),
            new(new Vector2(152, 58), new Vector2(250, 26), new Color(0.15f, 0.1f, 0.05f, 1f)),
            new(new Vector2(152, 58), new Vector2(156, 26), new Color(0.9f, 0.55f, 0.15f, 1f)),
            new(new Vector2(1166, 26), new Vector2(92, 52), Frame),
            new(new Vector2(8, 106), new Vector2(168, 420), Panel),
            new(new Vector2(1104, 106), new Vector2(168, 420), Panel),
            new(new Vector2(1116, 376), new Vector2(144, 54), Frame),
            new(new Vector2(1116, 442), new Vector2(144, 54), Frame),
            new(new Vector2(188, 626), new Vector2(904, 88), Panel),
        };
        for (int i = 0; i < 3; i++)
        {
            q.Add(new Quad(new Vector2(452 + i * 112, 36), new Vector2(30, 30), Frame));
        }

        for (int i = 0; i < 4; i++)
        {
            // A two by two grid: i % 2 picks the column and i / 2 the row, so slot 3 sits at (96,
            // 244).
            q.Add(new Quad(new Vector2(20 + i % 2 * 76, 148 + i / 2 * 96), new Vector2(68, 68), Frame));
        }

        for (int i = 0; i < BagSlots; i++)
        {
            // The twelfth slot starts at 1014 and ends at 1080, inside the bag panel, which ends
            // at 1092. More slots would run over its edge.
            var p = new Vector2(200 + i * 74, 638);
            q.Add(new Quad(p, new Vector2(66, 66), Frame));
            // An inset of 9 centres the 48 pixel icon in its 66 pixel slot. Green rises by 0.04
            // per slot, up to 0.74, so every icon has its own colour.
            q.Add(new Quad(p + new Vector2(9, 9), new Vector2(48, 48), new Color(0.75f, 0.3f + i * 0.04f, 0.2f, 1f)));
        }

        return q;
    }

    public static List<Text> Texts()
    {
        var t = new List<Text>
        {
            new(new Vector2(152, 18), new Vector2(250, 26), "36/36", 18),
            new(new Vector2(152, 58), new Vector2(250, 26), "25/40", 18),
            new(new Vector2(1050, 20), new Vector2(110, 36), "Floor 1", 28),
            new(new Vector2(1166, 26), new Vector2(92, 52), "Leave", 24),
            new(new Vector2(8, 112), new Vector2(168, 30), "Gear", 22),
            new(new Vector2(1104, 112), new Vector2(168, 30), "Effects", 22),
            new(new Vector2(1116, 386), new Vector2(144, 40), "Craft", 24),
            new(new Vector2(1116, 452), new Vector2(144, 40), "Hero", 24),
        };
        string[] stats = { "6", "3", "0" };
        for (int i = 0; i < 3; i++)
        {
            t.Add(new Text(new Vector2(490 + i * 112, 34), new Vector2(60, 34), stats[i], 28));
        }

        string[] attributes = { "Strength", "Endurance", "Agility", "Luck", "Alchemy", "Smithing", "Survival" };
        for (int i = 0; i < attributes.Length; i++)
        {
            // Seven rows of 25 pixels end at 518, just inside the gear panel, which ends at 526.
            t.Add(new Text(new Vector2(22, 344 + i * 25), new Vector2(120, 24), attributes[i], 17));
            t.Add(new Text(new Vector2(150, 344 + i * 25), new Vector2(20, 24), "2", 17));
        }

        for (int i = 0; i < BagSlots; i++)
        {
            // The counts repeat from x1 to x5.
            t.Add(new Text(new Vector2(240 + i * 74, 680), new Vector2(24, 20), "x" + (i % 5 + 1), 15));
        }

        return t;
    }

    /// <summary>Where pop-up <paramref name="i"/> is at <paramref name="time"/>: rising over its room, fading, then again.</summary>
    public static (Vector2 Position, float Alpha, string Value) PopUp(int i, float time)
    {
        // Runs from 0 up to just under 1 every 1.3 seconds. The shift of 0.13 spreads ten pop-ups
        // evenly over that time. For i = 3 at time 1.0, 1.39 wraps to 0.09, so life is about 0.07:
        // the label has risen nearly 3 pixels and its alpha is about 0.93. Time must not be
        // negative, or the remainder would be negative too.
        float life = (time + i * 0.13f) % 1.3f / 1.3f;
        // Two rows of five, 120 pixels apart across and 110 down.
        var start = new Vector2(290 + i % 5 * 120, 300 + i / 5 * 110);
        return (start - new Vector2(0, 40 * life), 1f - life, "-" + (i + 3));
    }
}

/// <summary>Moves the engine side's pop-up labels every frame, as the dungeon's pop-up animations do.</summary>
internal sealed class PopUpMover : Behaviour
{
    /// <summary>
    /// Has to be set before the first Update, which reads it without a null check; BuildHud assigns
    /// it right after adding the component.
    /// </summary>
    public Label[] labels;
    private float _time;

    protected override void Update()
    {
        // The same fixed step as in DrawHudRaw, so both sides show the same animation after the
        // same number of frames.
        _time += 1f / 60f;
        for (int i = 0; i < labels.Length; i++)
        {
            var (p, a, v) = HudLayout.PopUp(i, _time);
            var rt = RectTransform.Of(labels[i].GameObject);
            // The sign flips because the layout counts Y downwards, while the anchored position
            // counts it upwards from the top left anchor.
            rt.AnchoredPosition = new Vector2(p.X, -p.Y);
            labels[i].Color = new Color(1f, 0.35f, 0.3f, a);
            labels[i].Text = v;
        }
    }
}

/// <summary>
/// Per-frame cost of the dungeon screen at 1280 x 720: a floor of 45 lit rooms with the HUD (bars, panels, buttons,
/// a full bag) and ten pop-ups playing, drawn through the engine's window host and UI, against raylib drawing the
/// same rooms, quads and texts directly.
/// </summary>
[Config(typeof(DungeonHudBenchConfig))]
[MemoryDiagnoser]
public class DungeonHudBench
{
    private const int SettleFrames = 300;

    private EngineRuntime _runtime;
    private WindowHost _host;
    private RawScene _rooms;
    private List<HudLayout.Quad> _quads;
    private List<HudLayout.Text> _texts;
    /// <summary>
    /// Animation clock of the raylib side only; the engine side keeps its own in PopUpMover.
    /// </summary>
    private float _time;

    private sealed class DungeonHudBenchConfig : ManualConfig
    {
        public DungeonHudBenchConfig()
        {
            // The GL context belongs to this process and thread, so the benchmark runs in process.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(3)
                .WithIterationCount(15)
                .WithInvocationCount(30)
                .WithUnrollFactor(1));
        }
    }

    /// <summary>
    /// Keeps the measured window from being the first one the process opens, so both benchmarks
    /// start on equal terms. It must close its window before returning, since raylib holds one at a
    /// time.
    /// </summary>
    private static void ThrowawayWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "warm-up");
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        ThrowawayWindow();
        _runtime = new EngineRuntime();
        _runtime.Time.TargetFrameRate = 0;
        BuildRooms();
        // The UI module is installed on the runtime before BuildHud creates the canvas and its
        // labels.
        UIModule.Install(_runtime, FontLibrary.FindContentRoot());
        BuildHud();
        _host = new WindowHost(_runtime, new WindowHostOptions { EnableAudio = false, Resizable = false });
        if (!_host.Open())
        {
            throw new InvalidOperationException("No window: run under a display (xvfb-run).");
        }

        _host.RunFrames(SettleFrames);
        var shot = Environment.GetEnvironmentVariable("MURKHOLLOW_HUD_SHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            // The extra frame gives the request a chance to be served, still within setup and
            // outside the timings.
            _host.RequestScreenshot(shot);
            _host.RunFrame();
        }
    }

    /// <summary>
    /// Builds the same rooms, camera and torches as DrawBench, without the 200 labels. It relies on
    /// SetupEngine having created the runtime first.
    /// </summary>
    private static void BuildRooms()
    {
        var camGo = new GameObject("camera");
        camGo.Transform.LocalPosition = DrawScene.CameraPosition;
        camGo.Transform.LocalRotation = DrawScene.LookAt(DrawScene.CameraPosition, Vector3.Zero);
        camGo.AddComponent<Murkhollow.Engine.Camera>().FieldOfView = 60f;
        var mats = DrawScene.Materials();
        foreach (var piece in DrawScene.Pieces())
        {
            var go = new GameObject(piece.Kind.ToString());
            Matrix4x4.Decompose(piece.World, out var scale, out var rot, out var pos);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalRotation = rot;
            go.Transform.LocalScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = piece.Shape;
            r.SharedMaterial = mats[(int)piece.Kind];
        }

        foreach (var (p, c, range) in DrawScene.Torches())
        {
            var go = new GameObject("torch");
            go.Transform.LocalPosition = p;
            var l = go.AddComponent<Murkhollow.Engine.Light>();
            l.Color = c;
            l.Range = range;
            l.Intensity = 1.6f;
            l.Flicker = 0.25f;
        }
    }

    /// <summary>
    /// Anchors and pivot all sit in the parent's top left corner, so a layout position only needs
    /// its Y negated: (188, 626) becomes (188, -626).
    /// </summary>
    private static RectTransform Place(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent, size);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        return rt;
    }

    private static void BuildHud()
    {
        var canvasGo = new GameObject("hud");
        canvasGo.AddComponent<Canvas>();
        // The canvas has the size the layout was written for, so its coordinates carry over
        // without scaling.
        RectTransform.Of(canvasGo).SizeDelta = new Vector2(1280, 720);
        int n = 0;
        foreach (var q in HudLayout.Quads())
        {
            // The counter runs on through the texts, so quads are named quad0 to quad42 and texts
            // go on from text43.
            Place("quad" + n++, canvasGo.Transform, q.Position, q.Size).GameObject.AddComponent<Image>().Color = q.Color;
        }

        foreach (var t in HudLayout.Texts())
        {
            var label = Place("text" + n++, canvasGo.Transform, t.Position, t.Size).GameObject.AddComponent<Label>();
            label.Text = t.Value;
            label.FontSize = t.FontSize;
            // Close to the 235, 225, 200 that DrawHudRaw uses, so both sides show nearly the same
            // text colour.
            label.Color = new Color(0.92f, 0.88f, 0.78f, 1f);
        }

        var pops = new Label[HudLayout.PopUps];
        for (int i = 0; i < pops.Length; i++)
        {
            // Position, colour and text are left for PopUpMover, which sets all three on each
            // Update.
            pops[i] = Place("pop" + i, canvasGo.Transform, Vector2.Zero, new Vector2(80, 40)).GameObject.AddComponent<Label>();
            pops[i].FontSize = 30;
            pops[i].HorizontalOverflow = HorizontalWrapMode.Overflow;
        }

        // Added last, once the array is full, so the mover does not meet an empty entry.
        canvasGo.AddComponent<PopUpMover>().labels = pops;
    }

    [GlobalCleanup(Target = nameof(EngineFrame))]
    public void CleanupEngine()
    {
        // The host closes before the runtime it was built on shuts down.
        _host.Close();
        _runtime.Shutdown();
    }

    [Benchmark(Baseline = true, Description = "Engine: 45 rooms + HUD + full bag + 10 pop-ups")]
    public void EngineFrame() => _host.RunFrame();

    [GlobalSetup(Target = nameof(RaylibFrame))]
    public void SetupRaw()
    {
        ThrowawayWindow();
        _quads = HudLayout.Quads();
        _texts = HudLayout.Texts();
        _rooms = new RawScene();
        // The overlay is set before Open, so the settling frames already include the HUD. The 200
        // room labels are switched off because the HUD brings its own texts.
        _rooms.HudOverlay = DrawHudRaw;
        _rooms.Labels = false;
        _rooms.Open();
        for (int i = 0; i < SettleFrames; i++)
        {
            _rooms.Frame();
        }
    }

    /// <summary>
    /// Runs inside RawScene.Frame after the 3D part has ended, so coordinates are screen pixels.
    /// Quads, texts and pop-ups follow the order in which BuildHud creates them, which keeps the
    /// texts on top.
    /// </summary>
    private void DrawHudRaw()
    {
        _time += 1f / 60f;
        foreach (var q in _quads)
        {
            Raylib.DrawRectangleV(q.Position, q.Size, Rl(q.Color));
        }

        foreach (var t in _texts)
        {
            Raylib.DrawText(t.Value, (int)t.Position.X, (int)t.Position.Y, (int)t.FontSize, new RlColor(235, 225, 200, 255));
        }

        for (int i = 0; i < HudLayout.PopUps; i++)
        {
            var (p, a, v) = HudLayout.PopUp(i, _time);
            // Alpha falls from 1 towards 0 over a pop-up's life, which becomes 255 down towards 0
            // here.
            Raylib.DrawText(v, (int)p.X, (int)p.Y, 30, new RlColor(255, 90, 75, (int)(a * 255)));
        }
    }

    /// <summary>
    /// Drops the fraction, so 0.92 becomes 234; components must lie between 0 and 1.
    /// </summary>
    private static RlColor Rl(Color c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));

    [GlobalCleanup(Target = nameof(RaylibFrame))]
    public void CleanupRaw() => _rooms.Close();

    /// <summary>
    /// One call covers the rooms and, through the overlay, the whole HUD.
    /// </summary>
    [Benchmark(Description = "Raylib direct: same rooms, quads and texts")]
    public void RaylibFrame() => _rooms.Frame();
}
