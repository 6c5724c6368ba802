namespace Murkhollow.ContentPipeline;

/// <summary>
/// Plugs the art build steps into bundle packing: "icons/**.svg" are drawn to PNG icons beside their source path,
/// and texture recipes "art/&lt;style&gt;/&lt;name&gt;.json" become "maps/&lt;style&gt;/textures/&lt;name&gt;.png", which
/// the map rule packs into the style's tile bundle.
/// </summary>
public static class ArtPipeline
{
    public const string IconPattern = "icons/*.svg";
    public const string RecipePattern = "art/*.json";

    /// <summary>Adds the steps to <see cref="BundleBuilder.Transforms"/> once; later calls do nothing.</summary>
    public static void Register()
    {
        lock (BundleBuilder.Transforms)
        {
            if (BundleBuilder.Transforms.Any(t => t.Pattern is IconPattern or RecipePattern))
            {
                return;
            }

            BundleBuilder.Transforms.Add(new BundleBuilder.Transform(IconPattern, RasterizeIcon) { Rename = IconPath });
            BundleBuilder.Transforms.Add(new BundleBuilder.Transform(RecipePattern, RenderTexture) { Rename = TexturePathOrSame });
        }
    }

    /// <summary>Icon size per category folder below icons/.</summary>
    public static int IconSize(string relative) => relative.StartsWith("icons/items/ui/", StringComparison.Ordinal)
        ? 64
        : IconRasterizer.DefaultSize;

    public static string IconPath(string relative) => Path.ChangeExtension(relative, ".png");

    public static (string Path, byte[] Bytes) RasterizeIcon(string relative, byte[] svg)
    {
        int size = IconSize(relative);
        return (IconPath(relative), RenderCache.GetOrMake("icon " + size, svg, () => IconRasterizer.Render(svg, size)));
    }

    /// <summary>Where the picture of a recipe goes: art/&lt;style&gt;/&lt;name&gt;.json to maps/&lt;style&gt;/textures/&lt;name&gt;.png.</summary>
    public static string TexturePath(string relative)
    {
        var parts = relative.Split('/');
        if (parts.Length != 3 || parts[0] != "art")
        {
            throw new InvalidDataException("texture recipes live in art/<style>/<name>.json");
        }

        return "maps/" + parts[1] + "/textures/" + Path.ChangeExtension(parts[2], ".png");
    }

    // A recipe outside a style folder keeps its name (no rule packs it); packing reports it.
    private static string TexturePathOrSame(string relative) => relative.Split('/').Length == 3 ? TexturePath(relative) : relative;

    public static (string Path, byte[] Bytes) RenderTexture(string relative, byte[] json)
    {
        string path = TexturePath(relative);
        return (path, RenderCache.GetOrMake("texture", json, () => TextureRecipe.Parse(json).RenderPng()));
    }
}
