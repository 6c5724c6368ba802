/*
 * Draws one fixed dungeon scene in two ways, through the engine's WindowHost and through direct
 * raylib calls, and times a frame of each. DrawScene supplies both sides with the same pieces,
 * torches, materials and labels, so a change there alters both measurements. DrawBench has a
 * separate setup and cleanup for each benchmark; the two that draw open a throwaway window first,
 * then their own, and run settling frames before timing starts. A third benchmark ticks and sorts
 * the engine scene without opening a window. RawScene is the raylib side and needs Open before
 * Frame and Close at the end.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Murkhollow.Engine;
using Raylib_cs;
using Color = Murkhollow.Engine.Color;
using Material = Murkhollow.Engine.Material;
using RlColor = Raylib_cs.Color;
using Texture2D = Murkhollow.Engine.Texture2D;

namespace Murkhollow.Bench;

/// <summary>
/// The drawing layout shared by both benchmarks: 45 rooms (a tiled floor, two walls, a glowing door, a
/// see-through card) in a 9 x 5 grid, 8 flickering torches, and 200 text labels, at 1280 x 720.
/// </summary>
internal static class DrawScene
{
    public const int Columns = 9;
    public const int RowsCount = 5;
    public const int Labels = 200;
    public const float Spacing = 4.5f;

    public static readonly Vector3 CameraPosition = new(0, 20, 17);

    /// <summary>
    /// The numeric order matters: the value indexes the array from Materials, so a new kind needs a
    /// material at the same position.
    /// </summary>
    public enum Kind
    {
        Floor,
        Wall,
        Door,
        Card,
    }

    /// <summary>
    /// World follows the System.Numerics row-vector convention: the leftmost factor applies first,
    /// and the translation sits in the last row.
    /// </summary>
    public readonly record struct Piece(Kind Kind, PrimitiveType Shape, Matrix4x4 World);

    /// <summary>
    /// Builds a new list of 225 pieces, five for each of the 45 rooms. RawScene relies on the order
    /// staying fixed between its pieces and its transforms.
    /// </summary>
    public static List<Piece> Pieces()
    {
        var list = new List<Piece>();
        for (int r = 0; r < RowsCount; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                // Centres the grid on the origin: columns 0 to 8 give x from -18 to 18, and rows 0
                // to 4 give z from -9 to 9.
                var o = new Vector3((c - (Columns - 1) / 2f) * Spacing, 0, (r - (RowsCount - 1) / 2f) * Spacing);
                // The quad faces +Z, so turning it by -90 degrees about X lays it flat with its
                // face up. Scaling comes first, while the quad still lies in its own XY plane.
                list.Add(new Piece(Kind.Floor, PrimitiveType.Quad, Matrix4x4.CreateScale(4, 4, 1) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(o)));
                list.Add(new Piece(Kind.Wall, PrimitiveType.Box, Matrix4x4.CreateScale(4, 1, 0.3f) * Matrix4x4.CreateTranslation(o + new Vector3(0, 0.5f, -2))));
                list.Add(new Piece(Kind.Wall, PrimitiveType.Box, Matrix4x4.CreateScale(0.3f, 1, 4) * Matrix4x4.CreateTranslation(o + new Vector3(-2, 0.5f, 0))));
                list.Add(new Piece(Kind.Door, PrimitiveType.Box, Matrix4x4.CreateScale(0.8f, 1.2f, 0.2f) * Matrix4x4.CreateTranslation(o + new Vector3(1, 0.6f, -1.8f))));
                list.Add(new Piece(Kind.Card, PrimitiveType.Quad, Matrix4x4.CreateScale(1.2f, 1.6f, 1) * Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(o + new Vector3(0, 0.5f, 0.5f))));
            }
        }

        return list;
    }

    /// <summary>
    /// Places the torches in rows of four: x is -13.5, -4.5, 4.5 or 13.5, and z is -4.5 for the
    /// first four and 4.5 for the next four. The z formula uses integer division.
    /// </summary>
    public static List<(Vector3 Position, Color Color, float Range)> Torches()
    {
        var list = new List<(Vector3, Color, float)>();
        for (int i = 0; i < RenderSettings.MaxLights; i++)
        {
            float x = (i % 4 - 1.5f) * 9f;
            float z = (i / 4 - 0.5f) * 9f;
            list.Add((new Vector3(x, 2.5f, z), new Color(1f, 0.7f, 0.4f), 9f));
        }

        return list;
    }

    /// <summary>
    /// Picks a or b by the parity of the cell column plus the cell row. With size 64 and cell 8
    /// that gives 8 x 8 squares, of which pixel rows 0 to 7 are darkened.
    /// </summary>
    public static Texture2D Checker(string name, Color a, Color b, int size = 64, int cell = 8)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
                // A darker top band shows which way is up.
                if (y < size / 8)
                {
                    c = c * new Color(0.4f, 0.4f, 0.4f);
                }

                int i = (y * size + x) * 4;
                // The cast drops the fraction, so 0.5 becomes 127. Components must lie between 0
                // and 1 to fit a byte.
                rgba[i] = (byte)(c.R * 255);
                rgba[i + 1] = (byte)(c.G * 255);
                rgba[i + 2] = (byte)(c.B * 255);
                rgba[i + 3] = (byte)(c.A * 255);
            }
        }

        return Texture2D.FromRgba(name, size, size, rgba);
    }

    /// <summary>
    /// Entries stand in the order of Kind. Floor, wall and door share one stone texture and differ
    /// in scale, tint and glow. Each call creates new textures, so the caller owns the ones it
    /// gets.
    /// </summary>
    public static Material[] Materials()
    {
        var stone = Checker("stone", new Color(0.55f, 0.5f, 0.45f), new Color(0.45f, 0.4f, 0.37f));
        var card = Checker("card", new Color(0.9f, 0.85f, 0.7f), new Color(0.7f, 0.2f, 0.2f), 64, 16);
        return new[]
        {
            new Material("floor") { MainTexture = stone, MainTextureScale = new Vector2(2, 2) },
            new Material("wall") { MainTexture = stone },
            new Material("door") { MainTexture = stone, Color = new Color(0.5f, 0.35f, 0.2f), EmissionColor = new Color(0.25f, 0.12f, 0.02f) },
            new Material("card") { MainTexture = card, Surface = SurfaceType.Transparent, Color = new Color(1, 1, 1, 0.85f), DoubleSided = true },
        };
    }

    /// <summary>
    /// Label 50, for example, reads "Room 5 - torch 2".
    /// </summary>
    public static string LabelText(int i) => "Room " + (i % 45) + " - torch " + (i % 8);

    /// <summary>
    /// Eight columns 158 pixels apart, in rows of 28 pixels; i / 8 is integer division. The last
    /// label, 199, lands at (1116, 684), still inside a 1280 x 720 window.
    /// </summary>
    public static Vector2 LabelPosition(int i) => new(10 + i % 8 * 158, 12 + i / 8 * 28);

    /// <summary>
    /// Builds the rotation of a camera at from that looks at to. The two points must differ and
    /// must not lie straight above one another, otherwise a zero vector is normalised and the
    /// result is NaN.
    /// </summary>
    public static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var forward = Vector3.Normalize(to - from);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        // The rows are the images of the X, Y and Z axes. Z maps to the reverse of forward because
        // the camera looks along its own -Z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}

/// <summary>Stand-in for the label widgets: raylib's default font, one call per label.</summary>
internal sealed class LabelPass : IRenderPass
{
    public int Order => 100;

    public void Draw(EngineRuntime runtime)
    {
        for (int i = 0; i < DrawScene.Labels; i++)
        {
            var p = DrawScene.LabelPosition(i);
            Raylib.DrawText(DrawScene.LabelText(i), (int)p.X, (int)p.Y, 16, new RlColor(235, 225, 200, 255));
        }
    }
}

/// <summary>Per-frame cost of a 1280 x 720 frame: the engine's window host against raylib called directly.</summary>
[Config(typeof(DrawBenchConfig))]
[MemoryDiagnoser]
public class DrawBench
{
    /// <summary>
    /// Shared by both drawing setups, so that each side is measured after the same number of
    /// frames.
    /// </summary>
    private const int SettleFrames = 300;

    private EngineRuntime _runtime;
    private WindowHost _host;
    private LabelPass _labels;
    private RawScene _raw;
    private SceneRenderer _sorter;

    private sealed class DrawBenchConfig : ManualConfig
    {
        public DrawBenchConfig()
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
    /// The first window a process opens under the software rasteriser draws markedly slower than later ones, so
    /// each measured window is preceded by a throwaway one, keeping the two measurements comparable.
    /// </summary>
    private static void ThrowawayWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "warm-up");
        // Sixty blank frames are presented, not just an opened window, so the rasteriser has done
        // some work before the window goes away.
        for (int i = 0; i < 60; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Raylib.EndDrawing();
        }

        // Raylib holds one window per process, so this one has to be closed before the measured
        // window opens.
        Raylib.CloseWindow();
    }

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetupEngine()
    {
        ThrowawayWindow();
        BuildEngineScene();
        _labels = new LabelPass();
        // RenderPasses is static and the benchmarks share one process, so CleanupEngine has to
        // remove this pass or it would stay registered for what runs next.
        RenderPasses.Add(_labels);
        _host = new WindowHost(_runtime, new WindowHostOptions { EnableAudio = false, Resizable = false });
        if (!_host.Open())
        {
            throw new InvalidOperationException("No window: run under a display (xvfb-run).");
        }

        // The software rasteriser keeps speeding up for a few hundred frames; settle it before measuring.
        _host.RunFrames(SettleFrames);
        var shot = Environment.GetEnvironmentVariable("MURKHOLLOW_DRAW_SHOT");
        if (!string.IsNullOrEmpty(shot))
        {
            // The request is followed by one more frame that can serve it. This happens during
            // setup, so the screenshot stays out of the timings.
            _host.RequestScreenshot(shot);
            _host.RunFrame();
        }
    }

    /// <summary>
    /// Used by the drawing and the bookkeeping setups alike. The runtime is created before any
    /// GameObject, and each caller shuts it down in its own cleanup.
    /// </summary>
    private void BuildEngineScene()
    {
        _runtime = new EngineRuntime();
        // The raw side likewise passes zero to SetTargetFPS, which turns raylib's frame cap off.
        _runtime.Time.TargetFrameRate = 0;
        var camGo = new GameObject("camera");
        camGo.Transform.LocalPosition = DrawScene.CameraPosition;
        camGo.Transform.LocalRotation = DrawScene.LookAt(DrawScene.CameraPosition, Vector3.Zero);
        camGo.AddComponent<Murkhollow.Engine.Camera>().FieldOfView = 60f;
        var mats = DrawScene.Materials();
        foreach (var piece in DrawScene.Pieces())
        {
            var go = new GameObject(piece.Kind.ToString());
            // World is a scale, then a rotation, then a translation without shear, so it splits
            // back into the three parts that the engine's transform takes.
            Matrix4x4.Decompose(piece.World, out var scale, out var rot, out var pos);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalRotation = rot;
            go.Transform.LocalScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = piece.Shape;
            // All 225 renderers share just four materials, one for each kind.
            r.SharedMaterial = mats[(int)piece.Kind];
        }

        foreach (var (p, c, range) in DrawScene.Torches())
        {
            var go = new GameObject("torch");
            go.Transform.LocalPosition = p;
            var l = go.AddComponent<Murkhollow.Engine.Light>();
            l.Color = c;
            l.Range = range;
            // This intensity and the flicker below appear again as 1.6 and 0.25 in RawScene.Frame;
            // change them together to keep the lighting alike.
            l.Intensity = 1.6f;
            l.Flicker = 0.25f;
        }
    }

    [GlobalCleanup(Target = nameof(EngineFrame))]
    public void CleanupEngine()
    {
        RenderPasses.Remove(_labels);
        _host.Close();
        _runtime.Shutdown();
    }

    [Benchmark(Baseline = true, Description = "Engine: 45 lit rooms + 200 labels")]
    public void EngineFrame() => _host.RunFrame();

    /// <summary>
    /// Opens no window, so this benchmark needs neither the throwaway window nor settling frames.
    /// </summary>
    [GlobalSetup(Target = nameof(EngineBookkeeping))]
    public void SetupBookkeeping()
    {
        BuildEngineScene();
        _sorter = new SceneRenderer();
    }

    [GlobalCleanup(Target = nameof(EngineBookkeeping))]
    public void CleanupBookkeeping() => _runtime.Shutdown();

    /// <summary>The engine's own share of a frame without any drawing: the tick of the scene's components and
    /// the sorting of what the camera sees (the software rasteriser makes the drawn figures noisy).</summary>
    [Benchmark(Description = "Engine bookkeeping only: tick + draw lists")]
    public int EngineBookkeeping()
    {
        _runtime.Tick(1f / 30f);
        // The camera looks at the origin, so the negated, normalised camera position is its
        // viewing direction.
        _sorter.Collect(Renderer.AllEnabled, -1, DrawScene.CameraPosition, Vector3.Normalize(-DrawScene.CameraPosition));
        // Returning a count gives the benchmark a result that depends on the sorting.
        return _sorter.Opaque.Count;
    }

    [GlobalSetup(Target = nameof(RaylibFrame))]
    public void SetupRaw()
    {
        ThrowawayWindow();
        _raw = new RawScene();
        _raw.Open();
        for (int i = 0; i < SettleFrames; i++)
        {
            _raw.Frame();
        }
    }

    [GlobalCleanup(Target = nameof(RaylibFrame))]
    public void CleanupRaw() => _raw.Close();

    [Benchmark(Description = "Raylib direct: same drawing")]
    public void RaylibFrame() => _raw.Frame();
}

/// <summary>The same frame drawn straight with raylib: one shader, meshes, transforms computed once.</summary>
internal sealed unsafe class RawScene
{
    /// <summary>
    /// Shares its index with _transforms: entry i of one belongs to entry i of the other.
    /// </summary>
    private readonly List<DrawScene.Piece> _pieces = DrawScene.Pieces();
    private Material[] _mats;
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Mesh _cube;
    private Mesh _quad;
    private Matrix4x4[] _transforms;
    private int _locUv;
    private int _locEmission;
    private int _locLit;
    private Raylib_cs.Camera3D _camera;
    private float _time;
    /// <summary>
    /// Read when the object is created. The first Frame with a path set saves the picture and
    /// clears the field.
    /// </summary>
    private string _shot = Environment.GetEnvironmentVariable("MURKHOLLOW_RAW_SHOT");

    /// <summary>Drawn over the labels each frame, when set (the dungeon HUD benchmark's screen pieces).</summary>
    public Action HudOverlay { get; set; }

    /// <summary>Whether the 200 text labels are drawn.</summary>
    public bool Labels { get; set; } = true;

    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Murkhollow raw");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("No window: run under a display (xvfb-run).");
        }

        // This window opens without a WindowHost, so the engine's static window state is set by
        // hand here, before DrawPass asks the engine textures for their Gpu handles. Close resets
        // the flag.
        RenderPasses.WindowOpen = true;
        Texture2D.WindowGeneration++;
        Raylib.SetTargetFPS(0);
        _mats = DrawScene.Materials();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // Raylib binds material map i to sampler location 15 + i, so location 20 serves map 5, the
        // one DrawPass fills. Without this line the emissionMap sampler would not be tied to that
        // map.
        _shader.Locs[20] = Raylib.GetShaderLocation(_shader, "emissionMap");
        _locUv = Raylib.GetShaderLocation(_shader, "uvRect");
        _locEmission = Raylib.GetShaderLocation(_shader, "emissionColor");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _cube = Raylib.GenMeshCube(1, 1, 1);
        // A plane mesh lies in XZ; turned to face +Z like the engine's quad.
        _quad = Raylib.GenMeshPlane(1, 1, 1, 1);
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2);
        // The turn stands on the left so that it applies before the piece's own placement. The
        // transpose moves the translation from the last row, where System.Numerics keeps it, to
        // the last column, where raylib expects it.
        _transforms = _pieces.Select(p => Matrix4x4.Transpose(p.Shape == PrimitiveType.Quad ? turn * p.World : p.World)).ToArray();
        _camera = new Raylib_cs.Camera3D(DrawScene.CameraPosition, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public void Frame()
    {
        // A fixed step makes the flicker depend on the number of frames drawn, not on how fast
        // they are drawn.
        _time += 1f / 60f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(13, 13, 18, 255));
        Raylib.BeginMode3D(_camera);
        // The list and the three arrays are created anew each frame, so they count towards the
        // memory figures of this benchmark.
        var torches = DrawScene.Torches();
        var pos = new Vector3[torches.Count];
        var col = new Vector3[torches.Count];
        var range = new float[torches.Count];
        for (int i = 0; i < torches.Count; i++)
        {
            // The sine term runs from 0 to 1, so the strength swings between 1.6 and 1.2. Adding i
            // shifts the phase, so the torches do not flicker in step.
            float k = 1.6f * (1f - 0.25f * (0.5f + 0.5f * MathF.Sin(_time * 8f + i)));
            pos[i] = torches[i].Position;
            col[i] = new Vector3(torches[i].Color.R * k, torches[i].Color.G * k, torches[i].Color.B * k);
            range[i] = torches[i].Range;
        }

        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), new Vector3(0.18f, 0.16f, 0.2f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightCount"), torches.Count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightPos"), pos, ShaderUniformDataType.Vec3, pos.Length);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), col, ShaderUniformDataType.Vec3, col.Length);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightRange"), range, ShaderUniformDataType.Float, range.Length);
        // Opaque pieces go first and fill the depth buffer. The see-through cards are then still
        // hidden by walls in front of them, but with depth writes off they do not block one
        // another. The mask must be switched on again, or the next frame's opaque pieces would
        // write no depth.
        DrawPass(false);
        Rlgl.DisableDepthMask();
        DrawPass(true);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        // Comes after EndMode3D, so positions are screen pixels. Labels sits in the loop
        // condition: when it is false, nothing is drawn.
        for (int i = 0; Labels && i < DrawScene.Labels; i++)
        {
            var p = DrawScene.LabelPosition(i);
            Raylib.DrawText(DrawScene.LabelText(i), (int)p.X, (int)p.Y, 16, new RlColor(235, 225, 200, 255));
        }

        HudOverlay?.Invoke();
        if (!string.IsNullOrEmpty(_shot))
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, _shot);
            Raylib.UnloadImage(image);
            _shot = null;
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws the pieces whose material matches the flag, so the two calls in Frame together cover
    /// each piece once.
    /// </summary>
    private void DrawPass(bool transparent)
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            var m = _mats[(int)_pieces[i].Kind];
            if (m.IsTransparent != transparent)
            {
                continue;
            }

            // The same texture goes to map 0 for the base colour and to map 5 for the emission
            // sampler set up in Open.
            _material.Maps[0].Texture = m.MainTexture.Gpu;
            _material.Maps[0].Color = new RlColor((byte)(m.Color.R * 255), (byte)(m.Color.G * 255), (byte)(m.Color.B * 255), (byte)(m.Color.A * 255));
            _material.Maps[5].Texture = m.MainTexture.Gpu;
            // Packs offset and scale into one vector; the floor's scale of 2 by 2 repeats its
            // texture twice in each direction.
            Raylib.SetShaderValue(_shader, _locUv, new Vector4(m.MainTextureOffset, m.MainTextureScale.X, m.MainTextureScale.Y), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locEmission, new Vector3(m.EmissionColor.R, m.EmissionColor.G, m.EmissionColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locLit, 1, ShaderUniformDataType.Int);
            // Culling is render state that outlives the draw call, so it is switched back on below
            // before the next piece.
            if (m.DoubleSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Raylib.DrawMesh(_pieces[i].Shape == PrimitiveType.Box ? _cube : _quad, _material, _transforms[i]);
            if (m.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
    }

    /// <summary>
    /// GPU resources are released while the window still exists, because closing it destroys the GL
    /// context they belong to.
    /// </summary>
    public void Close()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_shader);
        foreach (var m in _mats)
        {
            m.MainTexture.Dispose();
        }

        Raylib.CloseWindow();
        RenderPasses.WindowOpen = false;
    }
}
