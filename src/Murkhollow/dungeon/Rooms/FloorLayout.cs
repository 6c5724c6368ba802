using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>One node of a floor layout as a layout template describes it.</summary>
public sealed class FloorNode
{
    public int x;
    public int y;
    public bool blocked;
    public string cardGroup = "";
    public bool entrance;

    public FloorNode(int x, int y, bool blocked = false, string cardGroup = "", bool entrance = false)
    {
        this.x = x;
        this.y = y;
        this.blocked = blocked;
        this.cardGroup = cardGroup ?? "";
        this.entrance = entrance;
    }
}

/// <summary>
/// Makes floor layouts in code: a root object with one child node per <see cref="FloorNode"/>, each carrying a
/// <see cref="TileController"/> placed at its room position. The node fields are set before the layout becomes
/// active, so the controllers register their events with the right values.
/// </summary>
public static class FloorLayout
{
    /// <summary>An active layout instance under <paramref name="parent"/> (local placement kept).</summary>
    public static GameObject Build(string name, IEnumerable<FloorNode> nodes, Transform parent = null)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        foreach (var n in nodes)
        {
            var go = new GameObject("node_" + n.x + "_" + n.y, root.Transform);
            go.Transform.LocalPosition = RoomKit.NodePosition(n.x, n.y);
            var ctrl = go.AddComponent<TileController>();
            ctrl._x = n.x;
            ctrl._y = n.y;
            ctrl._blocked = n.blocked;
            ctrl._cardGroup = n.cardGroup ?? "";
            ctrl._entrance = n.entrance;
        }

        root.SetActive(true);
        return root;
    }

    /// <summary>A layout template of these nodes.</summary>
    public static Prefab Template(string name, IReadOnlyList<FloorNode> nodes) => new(name, () => Build(name, nodes));

    /// <summary>
    /// Nodes drawn as text, one string per row from y = 0: '.' a node dealt from the deck, '#' a wall node,
    /// a space no node; any other character is a fixed node whose card group is given in <paramref name="groups"/>
    /// (an upper-case letter also makes it an entrance).
    /// </summary>
    public static List<FloorNode> FromRows(string[] rows, IReadOnlyDictionary<char, string> groups = null)
    {
        var nodes = new List<FloorNode>();
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                char c = rows[y][x];
                switch (c)
                {
                    case ' ':
                        break;
                    case '.':
                        nodes.Add(new FloorNode(x, y));
                        break;
                    case '#':
                        nodes.Add(new FloorNode(x, y, blocked: true));
                        break;
                    default:
                        string group = groups != null && groups.TryGetValue(c, out var g) ? g : c.ToString();
                        nodes.Add(new FloorNode(x, y, cardGroup: group, entrance: char.IsUpper(c)));
                        break;
                }
            }
        }

        return nodes;
    }
}
