/*
 * Tests the path from icon SVGs and texture recipes to the pictures packed in bundles, both piece
 * by piece and through whole packs. Packing tests write sources under a temporary folder, usually
 * register the pipeline's steps, pack, and read the resulting zips back with Entries. The list of
 * transforms and the render cache's folder are static state, so the constructor saves both and
 * Dispose restores them around each test case. That only holds while test classes run one after
 * another, as the assembly is set to do.
 */
using System.IO.Compression;
using System.Text;
using Murkhollow.ContentPipeline;
using SkiaSharp;

namespace Murkhollow.Tests.Art;

public sealed class ArtPipelineTests : IDisposable
{
    // A plain shape as the icon importer writes them: one filled path on a 512 square.
    private const string Svg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">" +
        "<path fill=\"#e9c25c\" d=\"M256 48L464 256L256 464L48 256z\"/></svg>";

    /// <summary>
    /// The seed test edits this text by replacing the exact characters "seed": 3, so the spacing
    /// matters; the packing test expects the size of 32.
    /// </summary>
    private const string Recipe = """{ "pattern": "bricks", "size": 32, "seed": 3, "colours": ["#202020", "#909090"], "rows": 4, "columns": 2, "moss": { "amount": 0.4 } }""";

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder name. Nothing is
    /// created on disk until Write is called.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mh-art-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A copy of the list, not a reference to it, so clearing or registering transforms during a
    /// test cannot change what Dispose puts back.
    /// </summary>
    private readonly List<BundleBuilder.Transform> _before;
    private readonly Func<string> _cacheBefore = RenderCache.Folder;

    public ArtPipelineTests()
    {
        // The cache sits beside the source folder, not inside it, so packing _folder never meets
        // cached pictures as sources.
        RenderCache.Folder = () => _folder + "-cache";
        lock (BundleBuilder.Transforms)
        {
            _before = BundleBuilder.Transforms.ToList();
        }
    }

    public void Dispose()
    {
        lock (BundleBuilder.Transforms)
        {
            // Refills the same list object rather than replacing it, which also brings back the
            // earlier order of the steps.
            BundleBuilder.Transforms.Clear();
            BundleBuilder.Transforms.AddRange(_before);
        }

        RenderCache.Folder = _cacheBefore;
        foreach (var dir in new[] { _folder, _folder + "-cache" })
        {
            // Tests that only parse or render never write a file, and deleting a missing directory
            // would throw.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    private void Write(string relative, string text)
    {
        string full = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// SkiaSharp returns null for bytes it cannot decode; throwing here fails the test at the cause
    /// instead of at a later null access.
    /// </summary>
    private static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png) ?? throw new InvalidDataException("not a picture");

    [Theory]
    [InlineData(128)]
    [InlineData(64)]
    public void IconIsASquarePngWithAClearBorderAndTheSameBytesEachTime(int size)
    {
        var svg = Encoding.UTF8.GetBytes(Svg);
        var png = IconRasterizer.Render(svg, size);
        Assert.Equal(png, IconRasterizer.Render(svg, size));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        using var bmp = Decode(png);
        Assert.Equal(size, bmp.Width);
        Assert.Equal(size, bmp.Height);
        Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
        Assert.Equal(0, bmp.GetPixel(size - 1, 0).Alpha);
        // The diamond covers the middle of the picture, so this pixel shows its fill: #e9c25c has
        // red 233 against blue 92.
        var centre = bmp.GetPixel(size / 2, size / 2);
        Assert.Equal(255, centre.Alpha);
        // The shape keeps its own warm colour, and its rim carries the dark outline.
        Assert.True(centre.Red > centre.Blue);
        int rimX = (int)(size * 0.07f);
        // Walks right along the middle row from just inside the left edge: at size 128 it covers x
        // 8 to 39, at 64 x 4 to 19. Taking the first pixel above alpha 200 skips the clear border
        // and faint edge pixels; if there is none, First throws and the test fails.
        var rim = Enumerable.Range(0, size / 4).Select(d => bmp.GetPixel(rimX + d, size / 2)).First(p => p.Alpha > 200);
        Assert.True(rim.Red < 120, $"outline pixel {rim} should be dark");
    }

    [Theory]
    [InlineData("<svg")]
    [InlineData("not an svg at all")]
    public void UnreadableSvgIsRefused(string text)
    {
        Assert.ThrowsAny<Exception>(() => IconRasterizer.Render(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void PackingDrawsIconsAndTexturesIntoTheirBundlesOnceRegistered()
    {
        Write("icons/items/potion_red.svg", Svg);
        Write("icons/items/ui/coin.svg", Svg);
        Write("icons/skills/broken.svg", "<svg");
        Write("art/stone/wall.json", Recipe);
        Write("art/README.md", "notes");

        ArtPipeline.Register();
        // The second call must add nothing: the count below still expects one icon step and one
        // recipe step.
        ArtPipeline.Register();
        Assert.Equal(2, BundleBuilder.Transforms.Count(t => t.Pattern is ArtPipeline.IconPattern or ArtPipeline.RecipePattern));

        var set = BundleBuilder.Pack(_folder, "1.0.0");
        Assert.Equal(BundleBuilder.Pack(_folder, "1.0.0").bundles, set.bundles);

        var items = Entries(set, "ui_items");
        // Keys are sorted first, so the order of entries in the zip does not matter.
        Assert.Equal(new[] { "Assets/UI/Items/potion_red.png", "Assets/UI/Items/ui/coin.png" }, items.Keys.Order(StringComparer.Ordinal));
        using (var icon = Decode(items["Assets/UI/Items/potion_red.png"]))
        {
            Assert.Equal(128, icon.Width);
        }

        using (var small = Decode(items["Assets/UI/Items/ui/coin.png"]))
        {
            Assert.Equal(64, small.Width);
        }

        // Contents lead from the packed name back to the source, which keeps its .svg extension.
        Assert.Equal("icons/items/potion_red.svg", set.contents["ui_items"]["Assets/UI/Items/potion_red.png"]);

        // The game's own picture reader takes what the pipeline writes.
        var texture = Murkhollow.Engine.Texture2D.FromBytes("Assets/UI/Items/potion_red.png", items["Assets/UI/Items/potion_red.png"]);
        Assert.Equal(128, texture.Width);

        var tiles = Entries(set, "stone_tiles");
        using (var wall = Decode(Assert.Single(tiles, e => e.Key == "Assets/Maps/stone/textures/wall.png").Value))
        {
            Assert.Equal(32, wall.Width);
            Assert.Equal(255, wall.GetPixel(5, 5).Alpha);
        }

        // A broken source is reported and left out; the rest of the bundle is still made.
        Assert.Empty(Entries(set, "skills"));
        Assert.Contains(set.warnings, w => w.StartsWith("icons/skills/broken.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void KeptPicturesMatchFreshOnesAndFollowTheirSource()
    {
        Write("icons/events/altar.svg", Svg);
        ArtPipeline.Register();
        var first = Entries(BundleBuilder.Pack(_folder, "1.0.0"), "events")["Assets/Events/events/altar.png"];
        // Shows the first pack really stored something; otherwise the comparison with the second
        // pack would say nothing about kept pictures.
        Assert.NotEmpty(Directory.GetFiles(_folder + "-cache"));
        Assert.Equal(IconRasterizer.Render(Encoding.UTF8.GetBytes(Svg)), first);
        Assert.Equal(first, Entries(BundleBuilder.Pack(_folder, "1.0.0"), "events")["Assets/Events/events/altar.png"]);

        // Same path, new colour: a cache keyed on the path alone would hand back the old picture
        // here.
        Write("icons/events/altar.svg", Svg.Replace("#e9c25c", "#5b97ea", StringComparison.Ordinal));
        var changed = Entries(BundleBuilder.Pack(_folder, "1.0.0"), "events")["Assets/Events/events/altar.png"];
        Assert.NotEqual(first, changed);

        // With no cache folder set, packing must still work and give the same bytes as the pack
        // that had one.
        RenderCache.Folder = null;
        Assert.Equal(changed, Entries(BundleBuilder.Pack(_folder, "1.0.0"), "events")["Assets/Events/events/altar.png"]);
    }

    [Fact]
    public void WithoutTheStepsSvgSourcesArePackedAsTheyAre()
    {
        Write("icons/items/potion_red.svg", Svg);
        lock (BundleBuilder.Transforms)
        {
            BundleBuilder.Transforms.Clear();
        }

        var set = BundleBuilder.Pack(_folder, "1.0.0");
        Assert.Equal(new[] { "Assets/UI/Items/potion_red.svg" }, Entries(set, "ui_items").Keys);
    }

    [Fact]
    public void RecipePaintsTheSamePixelsEachTimeAndDiffersBySeed()
    {
        var a = TextureRecipe.Parse(Encoding.UTF8.GetBytes(Recipe));
        Assert.Equal(a.RenderPng(), TextureRecipe.Parse(Encoding.UTF8.GetBytes(Recipe)).RenderPng());
        var b = TextureRecipe.Parse(Encoding.UTF8.GetBytes(Recipe.Replace("\"seed\": 3", "\"seed\": 4", StringComparison.Ordinal)));
        Assert.NotEqual(a.Render(), b.Render());
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("rock")]
    public void NoisePatternsTile(string pattern)
    {
        // The noise wraps at the picture's size: the first column continues the last as smoothly as any two neighbours.
        var r = TextureRecipe.Parse(Encoding.UTF8.GetBytes($$"""{ "pattern": "{{pattern}}", "size": 64, "grain": 0, "cell": 16 }"""));
        var px = r.Render();
        // Sums the difference of the first of four values per pixel over all 64 rows, for two
        // columns.
        int Diff(int x0, int x1) => Enumerable.Range(0, 64).Sum(y => Math.Abs(px[(y * 64 + x0) * 4] - px[(y * 64 + x1) * 4]));
        int seam = Diff(63, 0);
        int inside = Enumerable.Range(0, 63).Max(x => Diff(x, x + 1));
        // The allowance of 64 is one level per row on average: if the roughest inner pair differs
        // by 500, a seam of 564 still passes.
        Assert.True(seam <= inside + 64, $"seam {seam} vs neighbours {inside}");
    }

    [Theory]
    [InlineData("""{ "pattern": "swirls" }""", "pattern")]
    [InlineData("""{ "size": 100 }""", "size")]
    [InlineData("""{ "colours": ["#12345"] }""", "colour")]
    [InlineData("""{ "colours": [] }""", "colour")]
    [InlineData("""{ "rows": 0 }""", "rows")]
    [InlineData("""{ "colour": "#123456" }""", "colour")]
    public void BadRecipesAreRefused(string json, string mentions)
    {
        var ex = Assert.ThrowsAny<Exception>(() => TextureRecipe.Parse(Encoding.UTF8.GetBytes(json)));
        // The message must name the offending field, so whoever wrote the recipe can find it.
        Assert.Contains(mentions, ex.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("art/stone/wall.json", "maps/stone/textures/wall.png")]
    [InlineData("art/moss_deep/floor.json", "maps/moss_deep/textures/floor.png")]
    public void RecipePathBecomesTheStylesTexturePath(string recipe, string texture)
    {
        Assert.Equal(texture, ArtPipeline.TexturePath(recipe));
        Assert.True(BundleBuilder.Map(texture, out var bundle, out var asset));
        // The second path segment is the style: art/stone/wall.json gives stone, hence the bundle
        // stone_tiles.
        Assert.Equal(recipe.Split('/')[1] + "_tiles", bundle);
        Assert.Equal("Assets/Maps/" + recipe.Split('/')[1] + "/textures/" + Path.GetFileName(texture), asset);
    }

    [Theory]
    [InlineData("icons/items/potion_red.svg", "icons/items/potion_red.png")]
    [InlineData("icons/events/monsters/rat.svg", "icons/events/monsters/rat.png")]
    [InlineData("art/cellar/wall.json", "maps/cellar/textures/wall.png")]
    [InlineData("icons/items/potion_red.png", "icons/items/potion_red.png")]
    [InlineData("data/CardList.json", "data/CardList.json")]
    [InlineData("art/wall.json", "art/wall.json")]
    public void ChecksSeeTheNamesThePackedFilesWillHave(string source, string packed)
    {
        ArtPipeline.Register();
        // The last three cases come back unchanged: a finished PNG, a data file, and a recipe
        // lying directly under art with no style folder.
        Assert.Equal(packed, BundleBuilder.TransformedPath(source));
    }

    [Theory]
    [InlineData("art/wall.json")]
    [InlineData("art/stone/old/wall.json")]
    public void RecipeOutsideAStyleFolderIsRefused(string recipe)
    {
        // One path is a level too shallow and the other a level too deep; exactly one style folder
        // is accepted.
        Assert.Throws<InvalidDataException>(() => ArtPipeline.TexturePath(recipe));
    }

    private static Dictionary<string, byte[]> Entries(BundleBuilder.BundleSet set, string bundle)
    {
        using var zip = new ZipArchive(new MemoryStream(set.bundles[bundle]), ZipArchiveMode.Read);
        // ToDictionary reads each entry at once, before the archive is disposed, and throws if a
        // bundle holds two entries of the same name.
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        });
    }
}
