using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Murkhollow.Engine;

/// <summary>
/// Draws what one camera sees: opaque renderers, then transparent ones back to front, then particles.
/// Lives only while a window is open; uses the lit shader or, if it does not build, raylib's unlit one.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Index of the emission entry in raylib's material maps; DrawMesh binds that texture to the
    /// unit of the same number.
    /// </summary>
    private const int EmissionSlot = 5;

    // Raylib's shader location slot of the emission map (the diffuse slot plus the map index).
    private const int EmissionLocation = 15 + EmissionSlot;

    /// <summary>
    /// Collect refills both lists for each camera, so after a draw they still describe the last
    /// one.
    /// </summary>
    private readonly List<Renderer> _opaque = new();
    private readonly List<(Renderer Renderer, float Depth)> _transparent = new();
    private readonly List<(Light Light, float Distance)> _lights = new();
    /// <summary>
    /// Only the first lightCount entries are current; later ones may hold values from an earlier
    /// camera and are not uploaded.
    /// </summary>
    private readonly Vector3[] _lightPos = new Vector3[RenderSettings.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[RenderSettings.MaxLights];
    private readonly float[] _lightRange = new float[RenderSettings.MaxLights];
    /// <summary>
    /// Used for renderers without a material. It is opaque, which is why the sorts in Collect read
    /// a missing material as QueueOpaque.
    /// </summary>
    private readonly Material _fallbackMaterial = new("Default");

    private Shader _shader;
    private bool _litShader;
    private int _locUvRect;
    private int _locEmission;
    private int _locAmbient;
    private int _locLit;
    private int _locLightCount;
    private int _locLightPos;
    private int _locLightColor;
    private int _locLightRange;
    private Mesh _quad;
    private Mesh _cube;
    private RlMaterial _material;
    private RlTexture _white;
    private Texture2D _dot;
    private bool _ready;

    public bool LitShaderLoaded => _litShader;

    /// <summary>
    /// Meshes drawn for the latest camera; particles are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Init()
    {
        if (_ready)
        {
            return;
        }

        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // Raylib returns its default shader when compilation fails, so a non-zero id alone does
        // not prove that the lit shader was built.
        _litShader = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _material = Raylib.LoadMaterialDefault();
        if (_litShader)
        {
            _locUvRect = Raylib.GetShaderLocation(_shader, "uvRect");
            _locEmission = Raylib.GetShaderLocation(_shader, "emissionColor");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
            _locLit = Raylib.GetShaderLocation(_shader, "lit");
            _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
            _locLightPos = Raylib.GetShaderLocation(_shader, "lightPos");
            _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _locLightRange = Raylib.GetShaderLocation(_shader, "lightRange");
            // Raylib does not know this sampler's name, so its location is stored by hand in the
            // slot DrawMesh reads when binding the emission map.
            _shader.Locs[EmissionLocation] = Raylib.GetShaderLocation(_shader, "emissionMap");
            _material.Shader = _shader;
        }
        else
        {
            EngineConsole.LogWarning("Lit shader did not build; surfaces are drawn unlit.");
        }

        // One white pixel replaces any missing texture: multiplying by it leaves the tint or
        // emission colour unchanged, so the shader needs no separate untextured path.
        var whiteImage = Raylib.GenImageColor(1, 1, new RlColor(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(whiteImage);
        Raylib.UnloadImage(whiteImage);
        _dot = SoftDot(32);
        _quad = BuildQuad();
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _ready = true;
    }

    /// <summary>A round white spot fading to clear at its rim: the default particle.</summary>
    private static Texture2D SoftDot(int size)
    {
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The half-pixel shift measures from pixel centres, which keeps the spot symmetric
                // for even sizes.
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Squaring softens the edge: halfway to the rim a is 0.5, giving 0.25 * 255,
                // stored as 63. Corners lie beyond the rim and clamp to 0.
                rgba[i + 3] = (byte)(a * a * 255f);
            }
        }

        return Texture2D.FromRgba("particle", size, size, rgba);
    }

    private static Mesh BuildQuad()
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var mesh = new Mesh { VertexCount = 4, TriangleCount = 2 };
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        // Bottom-left, bottom-right, top-right, top-left; raylib's texture rows run from the top.
        float[] pos = { -0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0 };
        float[] uv = { 0, 1, 1, 1, 1, 0, 0, 0 };
        // Both triangles wind counter-clockwise seen from +Z, so that side is the front face and
        // agrees with the normals below.
        ushort[] idx = { 0, 1, 2, 0, 2, 3 };
        for (int i = 0; i < pos.Length; i++)
        {
            mesh.Vertices[i] = pos[i];
        }

        for (int i = 0; i < uv.Length; i++)
        {
            mesh.TexCoords[i] = uv[i];
        }

        for (int i = 0; i < 4; i++)
        {
            mesh.Normals[i * 3] = 0;
            mesh.Normals[i * 3 + 1] = 0;
            mesh.Normals[i * 3 + 2] = 1;
        }

        for (int i = 0; i < idx.Length; i++)
        {
            mesh.Indices[i] = idx[i];
        }

        // False asks for static buffers, since the vertices do not change after this upload.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>OpenGL-style projection (depth -1..1) for the camera.</summary>
    internal static Matrix4x4 GlProjection(Camera c)
    {
        float n = c.NearClipPlane;
        float f = c.FarClipPlane;
        if (c.Orthographic)
        {
            // OrthographicSize is half the view height, so a size of 5 shows 10 units vertically.
            float h = c.OrthographicSize * 2f;
            float w = h * c.Aspect;
            // Laid out for row vectors, with the depth offset in the last row. With n = 1 and f =
            // 3, z = -1 maps to -1 and z = -3 maps to 1.
            return new Matrix4x4(
                2f / w, 0, 0, 0,
                0, 2f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }

        float t = 1f / MathF.Tan(c.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // The -1 puts -z into w for the perspective divide. With n = 1 and f = 3, z = -3 gives
        // depth 3 over w 3, so the far plane lands on 1. Equal planes would divide by zero.
        return new Matrix4x4(
            t / c.Aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>
    /// Layers wrap at 32, so layer 33 tests the same bit as layer 1.
    /// </summary>
    internal static bool InMask(int mask, GameObject go) => (mask & (1 << (go.Layer & 31))) != 0;

    /// <summary>Clears (if the camera asks) and draws the camera's view into its viewport.</summary>
    public void DrawCamera(Camera cam, float time)
    {
        if (!_ready)
        {
            return;
        }

        var origin = cam.PixelOrigin;
        var size = cam.PixelSize;
        int vx = (int)origin.X;
        int vy = (int)origin.Y;
        // At least one pixel each way, so a collapsed camera rectangle still gives a valid
        // viewport.
        int vw = Math.Max(1, (int)size.X);
        int vh = Math.Max(1, (int)size.Y);
        int screenW = Raylib.GetRenderWidth();
        int screenH = Raylib.GetRenderHeight();
        bool fullView = vx == 0 && vy == 0 && vw >= screenW && vh >= screenH;

        if (cam.ClearColor)
        {
            // ClearBackground ignores the viewport, so a scissor keeps a partial view from wiping
            // what other cameras drew.
            if (!fullView)
            {
                Raylib.BeginScissorMode(vx, vy, vw, vh);
            }

            Raylib.ClearBackground(Texture2D.ToRaylib(cam.BackgroundColor));
            if (!fullView)
            {
                Raylib.EndScissorMode();
            }
        }

        // Raylib batches 2D drawing; flushing now makes pending shapes use the old viewport and
        // matrices rather than this camera's.
        Rlgl.DrawRenderBatchActive();
        if (!fullView)
        {
            // OpenGL counts the viewport from the bottom. On a 1080-pixel screen, a view at vy = 0
            // with height 540 starts at 540, the upper half.
            Rlgl.Viewport(vx, screenH - vy - vh, vw, vh);
        }

        var proj = GlProjection(cam);
        var view = cam.WorldToCameraMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        // EndMode3D below pops this matrix, so the push must stay paired with it.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector matrices stored by rows have the same memory order as OpenGL's column-major
        // ones, so no transpose is needed here.
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();

        var camWorld = cam.Transform.LocalToWorldMatrix;
        var camPos = camWorld.Translation;
        // The camera looks along its local -Z; the third row is +Z, and normalizing removes any
        // scale.
        var forward = Vector3.Normalize(new Vector3(-camWorld.M31, -camWorld.M32, -camWorld.M33));
        SetLights(cam, camPos, time);
        Collect(Renderer.AllEnabled, cam.CullingMask, camPos, forward);
        DrawCalls = 0;

        foreach (var r in _opaque)
        {
            DrawRenderer(r);
        }

        if (_transparent.Count > 0)
        {
            // Depth testing stays on, so opaque surfaces still hide these, but without depth
            // writes they do not cut each other out.
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent)
            {
                bool additive = r.SharedMaterial?.Surface == SurfaceType.Additive;
                if (additive)
                {
                    Raylib.BeginBlendMode(BlendMode.Additive);
                }

                DrawRenderer(r);
                if (additive)
                {
                    Raylib.EndBlendMode();
                }
            }

            // Must be restored, because depth clears and later opaque draws also need depth
            // writes.
            Rlgl.EnableDepthMask();
        }

        DrawParticles(cam, camWorld);

        // Flushes the batch, pops the projection, resets the model-view matrix and turns depth
        // testing off for the 2D passes.
        Raylib.EndMode3D();
        if (!fullView)
        {
            Rlgl.Viewport(0, 0, screenW, screenH);
        }
    }

    private void SetLights(Camera cam, Vector3 camPos, float time)
    {
        if (!_litShader)
        {
            return;
        }

        _lights.Clear();
        foreach (var l in Light.AllEnabled)
        {
            // Ranks by distance to the edge of the light's reach, negative when the camera is
            // inside it. A light 20 away with range 15 scores 5 and beats one 12 away with range
            // 4, which scores 8.
            _lights.Add((l, Vector3.Distance(l.Transform.Position, camPos) - l.Range));
        }

        _lights.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        int count = Math.Min(_lights.Count, RenderSettings.MaxLights);
        for (int i = 0; i < count; i++)
        {
            var l = _lights[i].Light;
            // Intensity and flicker are folded into the colour, so the shader needs no uniform for
            // them.
            float k = l.EffectiveIntensity(time);
            _lightPos[i] = l.Transform.Position;
            _lightColor[i] = new Vector3(l.Color.R * k, l.Color.G * k, l.Color.B * k);
            _lightRange[i] = l.Range;
        }

        var ambient = RenderSettings.AmbientLight;
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        // Sent even when zero, or the shader would keep using the previous camera's lights.
        Raylib.SetShaderValue(_shader, _locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(_shader, _locLightRange, _lightRange, ShaderUniformDataType.Float, count);
        }
    }

    internal IReadOnlyList<Renderer> Opaque => _opaque;

    internal IReadOnlyList<(Renderer Renderer, float Depth)> Transparent => _transparent;

    /// <summary>Splits what the mask lets through into opaque (by queue, then sorting order) and transparent
    /// (by queue, sorting order, then farthest first along <paramref name="forward"/>).</summary>
    internal void Collect(IReadOnlyList<Renderer> source, int cullingMask, Vector3 camPos, Vector3 forward)
    {
        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < source.Count; i++)
        {
            var r = source[i];
            // DrawRenderer casts to MeshRenderer, so other renderer kinds must be dropped here.
            if (r is not MeshRenderer || !InMask(cullingMask, r.GameObject))
            {
                continue;
            }

            var m = r.SharedMaterial ?? _fallbackMaterial;
            if (m.IsTransparent)
            {
                // Depth is measured along the view direction, not as straight distance: facing -Z
                // from the origin, a surface at (3, 0, -5) has depth 5. Behind the camera it is
                // negative.
                _transparent.Add((r, Vector3.Dot(r.SortPosition - camPos, forward)));
            }
            else
            {
                _opaque.Add(r);
            }
        }

        // List.Sort is not stable, so renderers with equal queue and order have no guaranteed
        // sequence; SortingOrder settles it.
        _opaque.Sort(static (a, b) =>
        {
            int qa = a.SharedMaterial?.RenderQueue ?? Material.QueueOpaque;
            int qb = b.SharedMaterial?.RenderQueue ?? Material.QueueOpaque;
            return qa != qb ? qa.CompareTo(qb) : a.SortingOrder.CompareTo(b.SortingOrder);
        });
        // Depth decides only when queue and sorting order tie, so a higher SortingOrder draws
        // later even if it is farther away.
        _transparent.Sort(static (a, b) =>
        {
            int qa = a.Renderer.SharedMaterial?.RenderQueue ?? Material.QueueOpaque;
            int qb = b.Renderer.SharedMaterial?.RenderQueue ?? Material.QueueOpaque;
            if (qa != qb)
            {
                return qa.CompareTo(qb);
            }

            if (a.Renderer.SortingOrder != b.Renderer.SortingOrder)
            {
                return a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            // Farther first.
            return b.Depth.CompareTo(a.Depth);
        });
    }

    private void DrawRenderer(Renderer r)
    {
        var m = r.SharedMaterial ?? _fallbackMaterial;
        var mesh = ((MeshRenderer)r).Primitive == PrimitiveType.Box ? _cube : _quad;
        var tex = m.MainTexture?.Gpu ?? default;
        var glow = m.EmissionMap?.Gpu ?? default;
        // One raylib material serves every draw, so each map has to be set every time or the
        // previous renderer's would remain.
        _material.Maps[0].Texture = tex.Id != 0 ? tex : _white;
        _material.Maps[0].Color = Texture2D.ToRaylib(m.Color);
        _material.Maps[EmissionSlot].Texture = glow.Id != 0 ? glow : _white;
        // The texture window, emission and Lit flag exist only as uniforms of the lit shader, so
        // they have no effect under the default one.
        if (_litShader)
        {
            var off = m.MainTextureOffset;
            var scale = m.MainTextureScale;
            Raylib.SetShaderValue(_shader, _locUvRect, new Vector4(off.X, off.Y, scale.X, scale.Y), ShaderUniformDataType.Vec4);
            var e = m.EmissionColor;
            Raylib.SetShaderValue(_shader, _locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locLit, m.Lit ? 1 : 0, ShaderUniformDataType.Int);
        }

        if (m.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        DrawCalls++;
        if (m.DoubleSided)
        {
            // Culling is global state, so it is switched back on for the next renderer.
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(Camera cam, Matrix4x4 camWorld)
    {
        var systems = ParticleSystem.AllEnabled;
        if (systems.Count == 0)
        {
            return;
        }

        // The camera's own right and up axes span each quad, so particles face the view plane
        // however their system is turned.
        var right = Vector3.Normalize(new Vector3(camWorld.M11, camWorld.M12, camWorld.M13));
        var up = Vector3.Normalize(new Vector3(camWorld.M21, camWorld.M22, camWorld.M23));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            if (ps.ParticleCount == 0 || !InMask(cam.CullingMask, ps.GameObject))
            {
                continue;
            }

            var tex = (ps.Texture ?? _dot).Gpu;
            bool additive = ps.Surface == SurfaceType.Additive;
            if (additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            // Falls back to the white pixel when the chosen texture has no GPU id, which draws
            // plain tinted squares.
            Rlgl.SetTexture(tex.Id != 0 ? tex.Id : _white.Id);
            Rlgl.Begin(DrawMode.Quads);
            var tint = ps.Color;
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                ref readonly var p = ref ps.GetParticle(i);
                var c = p.Color * tint;
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                float h = p.Size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.Rotation);
                // Rotation, in radians, turns the quad within the view plane. At 0, rx is right *
                // h; at a quarter turn it is up * h, and uy becomes -right * h.
                var rx = (right * cos + up * sin) * h;
                var uy = (up * cos - right * sin) * h;
                var pos = ps.ToWorld(p.Position);
                // Corners run top-left, bottom-left, bottom-right, top-right, with v = 0 at the
                // top of the picture.
                Vertex(pos - rx + uy, 0, 0);
                Vertex(pos - rx - uy, 0, 1);
                Vertex(pos + rx - uy, 1, 1);
                Vertex(pos + rx + uy, 1, 0);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            if (additive)
            {
                Raylib.EndBlendMode();
            }
        }

        // Batched quads are drawn only on a flush, so it must come before culling and depth writes
        // return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        // Rlgl attaches the current texture coordinate to the next vertex, so this has to come
        // first.
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Clamps before the cast, which truncates: 0.5 gives 127, and 1.2 gives 255 instead of
    /// wrapping.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f, 0f, 255f);

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        // Cleared first, so a second Dispose returns early and nothing is freed twice.
        _ready = false;
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadTexture(_white);
        _dot.Dispose();
        // Without the lit shader, _shader may be raylib's own default, which is not this class's
        // to unload.
        if (_litShader)
        {
            Raylib.UnloadShader(_shader);
        }
    }
}
