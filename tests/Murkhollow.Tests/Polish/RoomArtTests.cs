using System.Numerics;
using Murkhollow.ContentPipeline;
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Polish;

/// <summary>
/// A map style's bundle packed from a small content folder: a tile builder and some of the style's textures.
/// The builder read from it dresses rooms with the style's pictures and paints only the missing ones.
/// </summary>
public sealed class RoomArtTests : IDisposable
{
    private const string Version = "1.1.104";
    private readonly SpineFixture _spine = new();
    private readonly Func<string, string, Texture2D> _lookup = FloorAssets.TextureLookup;

    public void Dispose()
    {
        FloorAssets.TextureLookup = _lookup;
        _spine.Dispose();
    }

    private static byte[] Png(byte r, byte g, byte b)
    {
        var rgba = new byte[8 * 8 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }

        return PngWriter.EncodeRgba(8, 8, rgba);
    }

    /// <summary>Packs maps/{style}/ with the given textures and loads its bundle.</summary>
    private AssetBundles Load(string style, string builderJson, params string[] textures)
    {
        string content = Path.Combine(_spine.Root, "content");
        string maps = Path.Combine(content, "maps", style);
        Directory.CreateDirectory(Path.Combine(maps, "tiles"));
        Directory.CreateDirectory(Path.Combine(maps, "textures"));
        File.WriteAllText(Path.Combine(maps, "tiles", "builder.asset.json"), builderJson);
        foreach (var t in textures)
        {
            // A name ending in "!" stands for a picture that does not decode.
            bool broken = t.EndsWith('!');
            File.WriteAllBytes(Path.Combine(maps, "textures", t.TrimEnd('!') + ".png"), broken ? "not a picture"u8.ToArray() : Png(200, 40, 40));
        }

        var set = BundleBuilder.Pack(content, Version);
        string folder = BundleBuilder.Write(set, Path.Combine(_spine.Root, "built"));
        var go = new GameObject("AssetBundles");
        go.SetActive(false);
        var bundles = go.AddComponent<AssetBundles>();
        bundles.Cache = new BundleCache(null);
        go.SetActive(true);
        bundles.SetupFromFolder(folder, Version);
        Assert.True(_spine.Host.RunUntil(bundles.IsInited, 30));
        bool loaded = false;
        bundles.DownloadAssetBundle(style + "_tiles", (n, r, e) =>
        {
            loaded = r == BaseAssetBundlesManager.DownloadResult.Success;
            return BaseAssetBundlesManager.DefaultResponse(n, r, e);
        });
        Assert.True(_spine.Host.RunUntil(() => loaded, 30));
        FloorAssets.Register();
        return bundles;
    }

    private static TileBuilder Builder(AssetBundles bundles, string style) =>
        bundles.LoadAsset<TileBuilder>(style + "_tiles", AssetBundleConstants.TileBuilderPath(style, out _));

    [Fact]
    public void RoomsWearTheStyleTexturesAndPaintOnlyTheMissingOnes()
    {
        var bundles = Load("cellar", """{"style": "stone", "seed": 4}""", "wall", "door", "rock", "floor!");
        var b = Builder(bundles, "cellar");
        Assert.NotNull(b);
        Assert.Equal("cellar", b.Name);

        // Every variant of a part shares the one picture of the bundle, tiled to the part's size.
        foreach (var (materials, part) in new[] { (b._walls, "wall"), (b._frontdoors, "door") })
        {
            Assert.NotEmpty(materials);
            Assert.All(materials, m =>
            {
                Assert.Equal(FloorAssets.TexturePath("cellar", part), m.MainTexture.Name);
                Assert.Equal(RoomKit.Tiling[part], m.MainTextureScale);
            });
        }

        // Parts whose texture the bundle lacks, or holds broken, keep a painted stand-in.
        foreach (var materials in new[] { b._floors, b._ceilings, b._verticals })
        {
            Assert.NotEmpty(materials);
            Assert.All(materials, m =>
            {
                Assert.DoesNotContain("Assets/Maps/", m.MainTexture.Name, StringComparison.Ordinal);
                Assert.True(m.MainTexture.Width > 0);
            });
        }

        Assert.True(_spine.Has("map style cellar has 3 of its 7 textures"));

        // Blocked rooms take the style's rock; rooms carry their style for the floor's light.
        var rock = b.GetRandomRoom(true, false, false);
        var tr = rock.GetComponentInChildren<TileRenderer>(true);
        Assert.Equal(FloorAssets.TexturePath("cellar", "rock"), tr.back.SharedMaterial.MainTexture.Name);
        Assert.Equal("cellar", rock.GetComponent<RoomLook>().style);
    }

    [Fact]
    public void AStyleWithoutTexturesIsPaintedInItsStoredLook()
    {
        var bundles = Load("vault", """{"style": "ember", "seed": 2}""");
        var b = Builder(bundles, "vault");
        Assert.NotNull(b);
        Assert.Equal("vault", b.Name);
        Assert.All(b._walls, m => Assert.NotNull(m.MainTexture));
        Assert.All(b._walls, m => Assert.DoesNotContain("Assets/Maps/", m.MainTexture.Name, StringComparison.Ordinal));
        var room = b.GetRandomRoom(false, true, true);
        // An unknown style is lit as the look it names.
        Assert.Equal(RoomStyle.For("ember").Name, room.GetComponent<RoomLook>().style);
        Assert.True(_spine.Has("map style vault has 0 of its 7 textures"));
    }

    [Theory]
    [InlineData("Assets/Maps/forge/tiles/builder.asset", "forge")]
    [InlineData("Assets/Maps/x/y", "x")]
    [InlineData("Assets/Maps//tiles", null)]
    [InlineData("Assets/Layouts/a.prefab", null)]
    [InlineData(null, null)]
    public void StyleComesFromTheAssetFolder(string path, string style) => Assert.Equal(style, FloorAssets.StyleOf(path));

    [Fact]
    public void TheFloorIsLitAsItsStyle()
    {
        var view = FloorView.Create();
        foreach (var style in RoomStyle.Known)
        {
            view.ApplyStyle(style);
            var look = RoomStyle.For(style);
            Assert.Equal(look.Ambient, RenderSettings.AmbientLight);
            Assert.Equal(look.TorchColor, view.Torch.Color);
            Assert.Equal(look.Background, view.Camera.BackgroundColor);
        }

        // Framing a floor lights it as the style its rooms were built in.
        var node = new GameObject("node").AddComponent<TileController>();
        node.LoadResource(RoomKit.CreateBuilder("forge").GetRandomRoom(false, true, true), null);
        view.Frame([node]);
        Assert.Equal("forge", view.Style);
        Assert.Equal(RoomStyle.For("forge").Ambient, RenderSettings.AmbientLight);
        // The fill light from the viewer's side reaches past the back of the floor.
        Assert.Equal(RoomStyle.For("forge").TorchColor, view._fill.Color);
        Assert.True(view._fill.Intensity > 0f);
        Assert.True(view._fill.Range > Vector3.Distance(view._fill.Transform.Position, node.Transform.Position));

        // A scene that sets its own ambient light keeps it; the torch still takes the style.
        var own = new Color(0.2f, 0.2f, 0.2f);
        RenderSettings.AmbientLight = own;
        var crypt = new GameObject("node").AddComponent<TileController>();
        crypt.LoadResource(RoomKit.CreateBuilder("catacomb").GetRandomRoom(false, true, true), null);
        view.Frame([crypt]);
        Assert.Equal(own, RenderSettings.AmbientLight);
        Assert.Equal(RoomStyle.For("catacomb").TorchColor, view.Torch.Color);

        // The older look names are the styles they became.
        Assert.Equal(RoomStyle.For("forge"), RoomStyle.For("ember"));
        Assert.Equal(RoomStyle.For("catacomb"), RoomStyle.For("crypt"));
    }

    [Theory]
    [InlineData(0.11f, 0.11f, 0.14f, 0.14f)]
    [InlineData(0.3f, 0f, 0.05f, 0.25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void TheFloorIsFramedIntoTheScreenTheHudLeavesFree(float left, float right, float top, float bottom)
    {
        var view = FloorView.Create();
        var inset = new Vector4(left, right, top, bottom);
        var min = new Vector3(-1f, -5f, 0f);
        var max = new Vector3(13f, 1f, 0f);
        FloorView.FitCamera(view.Camera, min, max, 0f, inset);
        var size = Camera.ScreenSize;
        // The corners of the floor's front stay within the free part (screen y runs down from the top); the camera
        // looks slightly down, so the fit is true to a few hundredths of the screen.
        var ex = 0.03f * size.X;
        var ey = 0.03f * size.Y;
        foreach (var corner in new[] { min, max, new Vector3(min.X, max.Y, 0), new Vector3(max.X, min.Y, 0) })
        {
            var p = view.Camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, size.X * left - ex, size.X * (1 - right) + ex);
            Assert.InRange(p.Y, size.Y * top - ey, size.Y * (1 - bottom) + ey);
        }
    }

    [Fact]
    public void TilingKeepsEveryPartTheSameWorldSizeAcrossVariants()
    {
        var b = RoomKit.CreateBuilder("cellar", 3, part => Texture2D.Solid(part, 4, 4, Color.White));
        var walls = b._walls;
        Assert.Equal(3, walls.Count);
        Assert.All(walls, m => Assert.Equal(RoomKit.Tiling["wall"], m.MainTextureScale));
        // Variants shift the picture so neighbouring walls do not repeat the same bricks.
        Assert.Equal(walls.Count, walls.Select(m => m.MainTextureOffset).Distinct().Count());
        Assert.All(b._frontdoors, m => Assert.Equal(Vector2.Zero, m.MainTextureOffset));
    }
}
