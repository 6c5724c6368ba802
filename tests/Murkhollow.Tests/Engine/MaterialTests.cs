/*
 * Checks when a renderer works on its own copy of a material and what Clone and the render queue
 * do. Renderers share one Material object until Material is read or Color is set, and from then on
 * changes stay with that renderer. The tests rely on object identity as well as values, since a
 * copy looks equal to its source.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class MaterialTests
{
    [Fact]
    public void Reading_material_makes_a_private_copy_once_and_leaves_the_shared_one_alone()
    {
        // Created for its effect alone, before the game objects; the result is not needed.
        new EngineRuntime();
        var shared = new Material("stone") { Color = Color.White, MainTextureScale = new Vector2(0.5f, 1f) };
        var a = new GameObject("a").AddComponent<BoxRenderer>();
        var b = new GameObject("b").AddComponent<QuadRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        Assert.False(a.HasInstanceMaterial);

        // This first read makes the copy. Later reads, through SharedMaterial too, return the same
        // object, so edits are not lost.
        var own = a.Material;
        own.Color = Color.Red;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("stone (Instance)", own.Name);
        Assert.Equal(new Vector2(0.5f, 1f), own.MainTextureScale);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // Tinting through the renderer copies too; assigning a shared material again drops the copy.
        b.Color = Color.Blue;
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Blue, b.Material.Color);
        b.SharedMaterial = shared;
        Assert.False(b.HasInstanceMaterial);

        // An assigned instance is used as it is.
        var given = new Material("given");
        a.Material = given;
        Assert.Same(given, a.Material);
    }

    [Fact]
    public void Clone_copies_every_setting_and_queue_follows_the_surface()
    {
        var tex = Texture2D.Solid("t", 2, 2, Color.White);
        var m = new Material("m")
        {
            MainTexture = tex,
            MainTextureOffset = new Vector2(0.25f, 0),
            MainTextureScale = new Vector2(0.25f, 1),
            Color = Color.Green,
            EmissionMap = tex,
            EmissionColor = new Color(2, 1, 0),
            Surface = SurfaceType.Additive,
            Lit = false,
            DoubleSided = true,
        };
        // Both sides are compared field by field, so a setting added to Material needs adding here
        // and above to be covered.
        var c = m.Clone();
        Assert.Equal((m.MainTexture, m.MainTextureOffset, m.MainTextureScale, m.Color), (c.MainTexture, c.MainTextureOffset, c.MainTextureScale, c.Color));
        Assert.Equal((m.EmissionMap, m.EmissionColor, m.Surface, m.Lit, m.DoubleSided), (c.EmissionMap, c.EmissionColor, c.Surface, c.Lit, c.DoubleSided));
        // The queue was never set on m; it follows from the additive surface.
        Assert.Equal(Material.QueueTransparent, c.RenderQueue);
        Assert.True(c.IsTransparent);
        Assert.Equal(Material.QueueOpaque, new Material().RenderQueue);
        // An explicit queue wins over the one implied by the surface, and IsTransparent goes by
        // the queue.
        Assert.False(new Material { RenderQueue = 2100, Surface = SurfaceType.Transparent }.IsTransparent);
    }
}
