/*
 * Paints the UI through Raylib in two passes that share one implementation and differ by render
 * mode and order. On each draw a pass takes the canvases of its mode from the registry and hands
 * its painter to the tree walk as the visitor; the painter then passes itself to each graphic's
 * Paint, which calls back for rectangles, textures, fans, glyphs and clips. The clip stack lives
 * in the painter and is emptied after each canvas. UIModule.Install must run first to register the
 * passes and supply the fonts.
 */
using System.Numerics;
using Raylib_cs;

namespace Murkhollow.Engine.UI;

/// <summary>
/// Draws the canvases of one kind with Raylib: world-space canvases at order 50 (after the 3D scene), screen
/// canvases at order 100. Graphics are drawn parent first, children in sibling order; masks clip with scissors.
/// </summary>
public sealed class UIRenderPass : IRenderPass
{
    public static readonly UIRenderPass World = new(RenderMode.WorldSpace, 50);
    public static readonly UIRenderPass Screen = new(RenderMode.ScreenSpaceOverlay, 100);

    private readonly RenderMode _mode;
    private readonly RaylibPainter _painter = new();

    private UIRenderPass(RenderMode mode, int order)
    {
        _mode = mode;
        Order = order;
    }

    public int Order { get; }

    public void Draw(EngineRuntime runtime)
    {
        // Refreshed on every draw, because DrawGlyph takes its atlases from this field.
        _painter.Library = FontLibrary.Instance;
        foreach (var canvas in CanvasRegistry.Current.InDrawOrder())
        {
            if (canvas.RenderMode == _mode)
            {
                UITraversal.Walk(canvas, _painter);
                // A Paint that throws between PushClip and PopClip leaves its rectangle on the
                // stack; clearing it here keeps it from cutting the next canvas.
                _painter.ResetClips();
            }
        }
    }

    private sealed class RaylibPainter : IUIPainter, IUIVisitor
    {
        private readonly Stack<UIRect> _clips = new();

        public FontLibrary Library;

        private static Raylib_cs.Color Rl(Color c) => Texture2D.ToRaylib(c);

        private static Rectangle Rl(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

        public void Visit(Graphic graphic, in UIPaintArgs args)
        {
            if (args.Alpha <= 0.001f || args.Clip.Width <= 0 || args.Clip.Height <= 0)
            {
                return;
            }

            // Caught per graphic, so one failing Paint is logged and the walk carries on with the
            // rest.
            try
            {
                graphic.Paint(this, args);
            }
            catch (Exception ex)
            {
                EngineConsole.LogException(ex);
            }
        }

        public void FillRect(UIRect screen, Color color) => Raylib.DrawRectangleRec(Rl(screen), Rl(color));

        public void DrawTexture(Texture2D texture, UIRect source, UIRect dest, Color color, float rotation = 0, Vector2 origin = default)
        {
            // A null texture, or one with no GPU id, falls back to a flat rectangle in the tint
            // colour.
            var gpu = texture?.Gpu ?? default;
            if (gpu.Id == 0)
            {
                FillRect(dest, color);
                return;
            }

            Raylib.DrawTexturePro(gpu, Rl(source), Rl(dest), origin, rotation, Rl(color));
        }

        /// <summary>
        /// Splits the polygon into triangles that share point 0: five points give (0,1,2), (0,2,3)
        /// and (0,3,4), and fewer than three draw nothing. The uv span needs an entry per point, in
        /// texels, since Vertex divides by the texture size.
        /// </summary>
        public void DrawFan(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uv, Color color)
        {
            var gpu = texture?.Gpu ?? default;
            uint id = gpu.Id != 0 ? gpu.Id : Rlgl.GetTextureIdDefault();
            float tw = gpu.Id != 0 ? gpu.Width : 1;
            float th = gpu.Id != 0 ? gpu.Height : 1;
            var c = Rl(color);
            // Rlgl batches vertices, so flushing before and after confines the culling change to
            // this fan; with culling off, either winding shows.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(id);
            Rlgl.Begin(4);
            for (int i = 1; i + 1 < points.Length; i++)
            {
                Vertex(points[0], uv[0], c, tw, th, gpu.Id != 0);
                Vertex(points[i], uv[i], c, tw, th, gpu.Id != 0);
                Vertex(points[i + 1], uv[i + 1], c, tw, th, gpu.Id != 0);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        private static void Vertex(Vector2 p, Vector2 uv, Raylib_cs.Color c, float tw, float th, bool textured)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(textured ? uv.X / tw : 0, textured ? uv.Y / th : 0);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        public void DrawGlyph(FontFace face, int codepoint, Vector2 position, float lineHeight, Color color)
        {
            if (lineHeight < 1f)
            {
                return;
            }

            var atlas = Library.GetAtlas(face, Library.PickAtlasSize(lineHeight));
            if (atlas == null || !atlas.Loaded || !atlas.TryGetGlyph(codepoint, out var src, out var offset))
            {
                return;
            }

            // Scales from atlas size to the requested height: a 24 pixel line from a size 32 atlas
            // gives 0.75, so a 16 pixel wide glyph is drawn 12 wide.
            float k = lineHeight / atlas.Size;
            var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y)) + offset * k;
            var dst = new Rectangle(at.X, at.Y, src.Width * k, src.Height * k);
            Raylib.DrawTexturePro(atlas.Font.Texture, src, dst, Vector2.Zero, 0, Rl(color));
        }

        /// <summary>
        /// The new rectangle replaces the active scissor and is not intersected with the outer one,
        /// so callers pass a clip already cut to its parent.
        /// </summary>
        public void PushClip(UIRect clip)
        {
            _clips.Push(clip);
            Scissor(clip);
        }

        public void PopClip()
        {
            if (_clips.Count > 0)
            {
                _clips.Pop();
            }

            if (_clips.Count > 0)
            {
                Scissor(_clips.Peek());
            }
            else
            {
                Raylib.EndScissorMode();
            }
        }

        /// <summary>
        /// Rounds outwards to keep partly covered pixels: X 10.4 and width 5.2 end at 15.6, giving
        /// x 10 and width 6.
        /// </summary>
        private static void Scissor(UIRect r)
        {
            int x = (int)MathF.Floor(r.X);
            int y = (int)MathF.Floor(r.Y);
            int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
            int h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
            Raylib.BeginScissorMode(x, y, w, h);
        }

        public void ResetClips()
        {
            if (_clips.Count > 0)
            {
                _clips.Clear();
                Raylib.EndScissorMode();
            }
        }
    }
}

/// <summary>Brings the UI up in a runtime: the event system, the font library and the two render passes.</summary>
public static class UIModule
{
    /// <summary>
    /// Installs the UI. With a content folder (holding fonts/) the shipped fonts are loaded (the default face and "title");
    /// without one text is measured by estimate and not drawn (tests, headless runs).
    /// </summary>
    public static EventSystem Install(EngineRuntime runtime, string contentRoot = null)
    {
        var es = runtime.GetSystem<EventSystem>();
        if (es == null)
        {
            es = new EventSystem();
            runtime.AddSystem(es);
        }

        var fonts = runtime.GetService<FontLibrary>();
        if (fonts == null)
        {
            fonts = new FontLibrary();
            runtime.SetService(fonts);
        }

        // An estimated default face means no real font is loaded yet, so a repeated Install does
        // not load the shipped faces again once one is.
        if (contentRoot != null && fonts.GetFace() is EstimatedFontFace)
        {
            fonts.LoadShippedFaces(contentRoot);
        }

        RenderPasses.Add(UIRenderPass.World);
        RenderPasses.Add(UIRenderPass.Screen);
        return es;
    }
}
