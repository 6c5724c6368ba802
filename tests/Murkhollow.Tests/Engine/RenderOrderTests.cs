/*
 * Checks the order in which SceneRenderer sorts what it draws, and that its projection matrix
 * agrees with the camera's own idea of the screen. The first test builds quads at known depths,
 * lets Collect split them into Opaque and Transparent, and compares names. The second sends world
 * points through GlProjection by hand and compares the pixels with WorldToScreenPoint. Each test
 * makes an EngineRuntime before its objects, since objects register with the current one.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class RenderOrderTests
{
    [Fact]
    public void Opaque_go_by_queue_and_transparent_far_to_near_with_layers_culled()
    {
        new EngineRuntime();
        var glass = new Material("glass") { Surface = SurfaceType.Transparent };
        var overlay = new Material("overlay") { Surface = SurfaceType.Transparent, RenderQueue = 3100 };
        var late = new Material("late") { RenderQueue = 2400 };
        Renderer Make(string name, Material m, float z, int layer = 0)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var r = go.AddComponent<QuadRenderer>();
            r.SharedMaterial = m;
            return r;
        }

        var list = new List<Renderer>
        {
            Make("late", late, -1),
            Make("wall", new Material(), -5),
            Make("hidden", new Material(), -2, layer: 5),
            Make("near glass", glass, -2),
            Make("top", overlay, -20),
            Make("far glass", glass, -10),
            Make("no material", null, -3),
        };

        // The quad without a material now sorts after the wall but still ahead of "late", so the
        // render queue is compared before SortingOrder.
        list[^1].SortingOrder = 1;
        var scene = new SceneRenderer();
        // The mask has each bit set except bit 5, which drops "hidden". The viewer stands at the
        // origin looking down -Z, so z = -10 means ten units away.
        scene.Collect(list, ~(1 << 5), Vector3.Zero, -Vector3.UnitZ);
        Assert.Equal(new[] { "wall", "no material", "late" }, scene.Opaque.Select(r => r.Name));
        // "top" is the farthest at 20 units, yet comes last because its queue of 3100 outranks
        // distance. Within the glass queue, 10 units comes before 2.
        Assert.Equal(new[] { "far glass", "near glass", "top" }, scene.Transparent.Select(t => t.Renderer.Name));
    }

    [Fact]
    public void Drawing_projection_lands_points_where_the_camera_says_they_are()
    {
        new EngineRuntime();
        // Must match the 1280 and 720 used in the pixel sums below.
        Camera.ScreenSize = new Vector2(1280, 720);
        foreach (bool ortho in new[] { false, true })
        {
            var go = new GameObject("cam");
            go.Transform.LocalPosition = new Vector3(1, 3, 8);
            go.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(-20, 10, 0));
            var cam = go.AddComponent<Camera>();
            cam.Orthographic = ortho;
            cam.NearClipPlane = 0.5f;
            cam.FarClipPlane = 50f;
            var gl = SceneRenderer.GlProjection(cam);
            foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(2, -1, -3), new Vector3(-4, 2, 1) })
            {
                // World to view to clip space. The later division by W matters for the perspective
                // camera.
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, cam.WorldToCameraMatrix), 1), gl);
                var screen = cam.WorldToScreenPoint(world);
                Assert.Equal(screen.X, (clip.X / clip.W * 0.5f + 0.5f) * 1280f, 2);
                // Y is flipped because clip space points up while screen pixels count downwards.
                Assert.Equal(screen.Y, (0.5f - clip.Y / clip.W * 0.5f) * 720f, 2);
            }

            // Near and far planes map to the ends of the depth range.
            foreach (var (dist, ndc) in new[] { (0.5f, -1f), (50f, 1f) })
            {
                // The camera looks down -Z, so a plane at distance 0.5 is the view point z = -0.5.
                // The expected range is OpenGL's -1 to 1, not the 0 to 1 of System.Numerics' own
                // projections.
                var c = Vector4.Transform(new Vector4(0, 0, -dist, 1), gl);
                Assert.Equal(ndc, c.Z / c.W, 3);
            }
        }
    }
}
