using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The room kit of one map style: materials for the parts of a room and the room templates for playable and
/// blocked nodes. <see cref="GetRandomRoom"/> dresses a fresh room for a node.
/// </summary>
public class TileBuilder
{
    public List<Material> _walls = new();
    public List<Material> _frontdoors = new();
    public List<Material> _floors = new();
    public List<Material> _ceilings = new();
    public List<Material> _verticals = new();
    public List<Prefab> tiles = new();
    public List<Prefab> blockedTiles = new();

    public string Name { get; set; } = "TileBuilder";

    /// <summary>
    /// A new room for a node: a random template of its kind, random materials for its parts, side walls and horn
    /// edges only at the row's edges, and the right pillar only at the right edge (the left one is shared).
    /// </summary>
    public GameObject GetRandomRoom(bool blocked, bool leftedge, bool rightedge)
    {
        var template = Pick(blocked ? blockedTiles : tiles);
        if (template == null)
        {
            Log.Error("tile builder {0} has no {1} room", Name, blocked ? "blocked" : "playable");
            return null;
        }

        var room = GameObject.Instantiate(template);
        var tr = room.GetComponentInChildren<TileRenderer>(true);
        if (tr == null)
        {
            return room;
        }

        if (!blocked)
        {
            SetMaterial(tr.front, Pick(_frontdoors));
            SetMaterial(tr.back, Pick(_walls));
            SetMaterial(tr.floor, Pick(_floors));
            SetMaterial(tr.ceil, Pick(_ceilings));
            TileRenderer.Show(tr.leftSide, leftedge);
            TileRenderer.Show(tr.rightSide, rightedge);
        }

        TileRenderer.Show(tr.hornEdgeLeft, leftedge);
        TileRenderer.Show(tr.hornEdgeRight, rightedge);
        SetMaterial(tr.verticalLeft, Pick(_verticals));
        SetMaterial(tr.verticalRight, Pick(_verticals));
        TileRenderer.Show(tr.verticalRight, rightedge);
        return room;
    }

    private static T Pick<T>(List<T> list) where T : class =>
        list == null || list.Count == 0 ? null : list[Random.Range(0, list.Count)];

    private static void SetMaterial(Renderer r, Material m)
    {
        if (r != null && m != null)
        {
            r.SharedMaterial = m;
        }
    }
}
