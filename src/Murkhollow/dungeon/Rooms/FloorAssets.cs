using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// How floor layouts and tile builders are stored in the bundles. A layout ("Assets/Layouts/{name}.prefab") is a
/// template stub naming the template "layout", with its nodes either drawn as rows or listed one by one:
/// <code>{"template": "layout", "rows": ["#...#", "..S.."], "groups": {"S": "cg_statue"}}</code>
/// <code>{"template": "layout", "nodes": [{"x": 0, "y": 0, "blocked": false, "cardGroup": "", "entrance": false}]}</code>
/// (rows as told by <see cref="FloorLayout.FromRows"/>). A tile builder ("Assets/Maps/{style}/tiles/builder.asset")
/// names the look painted where a texture of its style is missing: <code>{"style": "stone", "seed": 3}</code>; the
/// style's textures are "Assets/Maps/{style}/textures/{part}.png" in the same bundle.
/// </summary>
public static class FloorAssets
{
    public const string LayoutTemplate = "layout";

    /// <summary>Teaches the asset layer to read layouts and tile builders; called once by the composition root.</summary>
    public static void Register()
    {
        TemplateRegistry.Current.Register(LayoutTemplate, ReadLayout);
        AssetDecoders.Register(ReadBuilder);
    }

    /// <summary>A layout template from its stub.</summary>
    public static Prefab ReadLayout(AssetSource source)
    {
        using var doc = JsonDocument.Parse(source.Bytes);
        var root = doc.RootElement;
        var nodes = new List<FloorNode>();
        if (root.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array)
        {
            var groups = new Dictionary<char, string>();
            if (root.TryGetProperty("groups", out var g) && g.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in g.EnumerateObject())
                {
                    if (p.Name.Length == 1 && p.Value.ValueKind == JsonValueKind.String)
                    {
                        groups[p.Name[0]] = p.Value.GetString();
                    }
                }
            }

            nodes.AddRange(FloorLayout.FromRows(rows.EnumerateArray().Select(r => r.GetString() ?? "").ToArray(), groups));
        }

        if (root.TryGetProperty("nodes", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var n in list.EnumerateArray())
            {
                nodes.Add(new FloorNode(
                    Int(n, "x"),
                    Int(n, "y"),
                    Bool(n, "blocked"),
                    n.TryGetProperty("cardGroup", out var cg) && cg.ValueKind == JsonValueKind.String ? cg.GetString() : "",
                    Bool(n, "entrance")));
            }
        }

        var name = Path.GetFileNameWithoutExtension(source.Path ?? LayoutTemplate);
        return FloorLayout.Template(name, nodes);
    }

    /// <summary>
    /// Finds a texture of a map style's bundle: (bundle, asset path) to the picture, null when the bundle has none.
    /// The game's bundles unless set.
    /// </summary>
    public static Func<string, string, Texture2D> TextureLookup { get; set; } = DefaultTextureLookup;

    /// <summary>The asset path of one of a map style's textures ("wall", "floor"...).</summary>
    public static string TexturePath(string style, string part) => "Assets/Maps/" + style + "/textures/" + part + ".png";

    /// <summary>
    /// A tile builder of the map style the asset belongs to (the folder of "Assets/Maps/{style}/tiles/builder.asset"),
    /// dressed with that style's textures from the same bundle. The stored "style" names the painted look that
    /// stands in for a missing texture, and names the style itself when the asset lies elsewhere.
    /// </summary>
    public static TileBuilder ReadBuilder(AssetSource source)
    {
        string painted = "stone";
        int seed = 1;
        if (source.Bytes != null && source.Bytes.Length > 0)
        {
            using var doc = JsonDocument.Parse(source.Bytes);
            var root = doc.RootElement;
            if (root.TryGetProperty("style", out var s) && s.ValueKind == JsonValueKind.String)
            {
                painted = s.GetString();
            }

            seed = root.TryGetProperty("seed", out _) ? Int(root, "seed") : seed;
        }

        string style = StyleOf(source.Path) ?? painted;
        string bundle = source.Bundle;
        var lookup = TextureLookup;
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        Texture2D Texture(string part)
        {
            if (!textures.TryGetValue(part, out var tex))
            {
                tex = lookup == null || string.IsNullOrEmpty(bundle) ? null : lookup(bundle, TexturePath(style, part));
                // A picture that would not decode is as good as missing.
                textures[part] = tex = tex != null && tex.Width > 0 ? tex : null;
            }

            return tex;
        }

        // A style of its own is lit and painted as itself; any other takes the stored look.
        var builder = RoomKit.CreateBuilder(RoomStyle.Known.Contains(style) ? style : painted, seed, Texture);
        builder.Name = style;
        int found = RoomKit.TextureNames.Count(n => Texture(n) != null);
        if (found < RoomKit.TextureNames.Length)
        {
            Log.Warn("map style {0} has {1} of its {2} textures; painted ones stand in for the rest", style, found, RoomKit.TextureNames.Length);
        }

        return builder;
    }

    /// <summary>The style folder of an asset path "Assets/Maps/{style}/...", or null.</summary>
    public static string StyleOf(string path)
    {
        const string head = "Assets/Maps/";
        if (path == null || !path.StartsWith(head, StringComparison.Ordinal))
        {
            return null;
        }

        int end = path.IndexOf('/', head.Length);
        return end > head.Length ? path[head.Length..end] : null;
    }

    private static Texture2D DefaultTextureLookup(string bundle, string path)
    {
        return AssetBundles.Instance?.LoadAsset<Texture2D>(bundle, path);
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
