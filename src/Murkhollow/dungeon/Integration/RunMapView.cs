using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The run controller's map: finds the floor's layout template and the world's tile builder in the bundles,
/// makes the layout under the level scene's card map root, has the map manager deal and dress it, and frames the
/// level camera on it. A layout or builder the bundles lack is made in code, so a world without its art still plays.
/// </summary>
public class RunMapView : IRunMap
{
    /// <summary>The layout used when the bundles have none of the asked name: a small block of rooms dealt from the deck.</summary>
    public static readonly string[] FallbackRows =
    [
        ".....",
        ".#...",
        ".....",
        "...#.",
        ".....",
    ];

    private readonly Dictionary<string, TileBuilder> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Prefab> _layouts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>The map manager; by default the scene's one.</summary>
    public Func<MapManager> Manager { get; set; } = () => MapManager.Instance;

    /// <summary>
    /// When off the nodes get no rooms: the floor plays the same but has nothing to draw (headless runs that only
    /// play, such as the autoplay bot).
    /// </summary>
    public bool DressRooms { get; set; } = true;

    /// <summary>The nodes of the floor built last.</summary>
    public TileController[] Nodes { get; private set; } = [];

    public GameObject BuildFloor(LevelInfo level, string layoutName, DeckInfo deck)
    {
        var map = Manager?.Invoke();
        if (map == null)
        {
            Log.Error("no map manager to build floor {0}", layoutName);
            return null;
        }

        var template = FindLayout(layoutName);
        var scene = LevelScene.Current;
        var parent = scene != null ? scene.CardMapRoot : LevelAssetFinder.Instance?.Root;
        var layout = GameObject.Instantiate(template, parent, false);
        var builder = DressRooms ? FindBuilder(level?.builder) : null;
        Nodes = map.BuildFloor(layout, deck, builder);
        scene?.OnFloorBuilt(level, Nodes);
        return layout;
    }

    public void FlipEntrance() => Manager?.Invoke()?.FlipEntrance();

    public void SetUnExplore(int x, int y) => Manager?.Invoke()?.SetUnExplore(x, y);

    public int ReadExploredTile() => Manager?.Invoke()?.ReadExploredTile() ?? 0;

    /// <summary>The layout template of that name from the layout bundle, or a stand-in of <see cref="FallbackRows"/>.</summary>
    public Prefab FindLayout(string layoutName)
    {
        string name = string.IsNullOrEmpty(layoutName) ? "floor" : layoutName;
        if (_layouts.TryGetValue(name, out var template))
        {
            return template;
        }

        string path = AssetBundleConstants.LayoutPath(name, out string bundle);
        template = AssetBundles.Instance?.LoadTemplate(bundle, path);
        if (template == null)
        {
            Report("layout", name);
            template = FloorLayout.Template(name, FloorLayout.FromRows(FallbackRows));
        }

        _layouts[name] = template;
        return template;
    }

    /// <summary>The tile builder of a map style from its bundle, or one painted in code; one of each style is kept.</summary>
    public TileBuilder FindBuilder(string style)
    {
        string name = string.IsNullOrEmpty(style) ? "stone" : style;
        if (_builders.TryGetValue(name, out var builder))
        {
            return builder;
        }

        string path = AssetBundleConstants.TileBuilderPath(name, out string bundle);
        builder = AssetBundles.Instance?.LoadAsset<TileBuilder>(bundle, path);
        if (builder == null)
        {
            Report("tile builder", name);
            builder = RoomKit.CreateBuilder(name, 1);
        }

        _builders[name] = builder;
        return builder;
    }

    private void Report(string what, string name)
    {
        if (_reported.Add(what + ":" + name))
        {
            Log.Warn("no {0} {1} in the bundles; one is made in code", what, name);
        }
    }
}
