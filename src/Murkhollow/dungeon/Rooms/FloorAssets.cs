using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// How floor layouts and tile builders are stored in the bundles. A layout ("Assets/Layouts/{name}.prefab") is a
/// template stub naming the template "layout", with its nodes either drawn as rows or listed one by one:
/// <code>{"template": "layout", "rows": ["#...#", "..S.."], "groups": {"S": "cg_statue"}}</code>
/// <code>{"template": "layout", "nodes": [{"x": 0, "y": 0, "blocked": false, "cardGroup": "", "entrance": false}]}</code>
/// (rows as told by <see cref="FloorLayout.FromRows"/>). A tile builder ("Assets/Maps/{style}/tiles/builder.asset")
/// names the look it is painted with: <code>{"style": "stone", "seed": 3}</code>.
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

    /// <summary>A tile builder painted in the stored style.</summary>
    public static TileBuilder ReadBuilder(AssetSource source)
    {
        string style = "stone";
        int seed = 1;
        if (source.Bytes != null && source.Bytes.Length > 0)
        {
            using var doc = JsonDocument.Parse(source.Bytes);
            var root = doc.RootElement;
            if (root.TryGetProperty("style", out var s) && s.ValueKind == JsonValueKind.String)
            {
                style = s.GetString();
            }

            seed = root.TryGetProperty("seed", out _) ? Int(root, "seed") : seed;
        }

        return RoomKit.CreateBuilder(style, seed);
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
