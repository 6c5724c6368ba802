using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The look of a map style beyond its textures: the stone and timber colours the painted stand-ins use when a
/// texture is missing, the ambient light of the floor, the hero's torch and the darkness behind the cut-away.
/// Unknown styles get a steady tint of their name on the cellar's light.
/// </summary>
public sealed record RoomStyle(
    string Name,
    Color Stone,
    Color Wood,
    Color Ambient,
    Color TorchColor,
    float TorchIntensity,
    float TorchRange,
    Color Background)
{
    private static readonly Dictionary<string, RoomStyle> __styles = new(StringComparer.Ordinal)
    {
        ["cellar"] = new("cellar", new(0.55f, 0.5f, 0.44f), new(0.4f, 0.27f, 0.16f), new(0.31f, 0.253f, 0.207f), new(1f, 0.74f, 0.45f), 2.4f, 11f, new(0.03f, 0.025f, 0.02f)),
        ["catacomb"] = new("catacomb", new(0.46f, 0.5f, 0.58f), new(0.3f, 0.27f, 0.24f), new(0.218f, 0.253f, 0.345f), new(0.95f, 0.8f, 0.62f), 2.3f, 11f, new(0.015f, 0.02f, 0.035f)),
        ["fungal"] = new("fungal", new(0.44f, 0.52f, 0.42f), new(0.33f, 0.28f, 0.18f), new(0.207f, 0.287f, 0.207f), new(0.95f, 1f, 0.7f), 2.2f, 11f, new(0.015f, 0.03f, 0.02f)),
        ["forge"] = new("forge", new(0.6f, 0.42f, 0.34f), new(0.36f, 0.22f, 0.14f), new(0.368f, 0.196f, 0.127f), new(1f, 0.58f, 0.28f), 2.6f, 11f, new(0.04f, 0.015f, 0.01f)),
        ["abyss"] = new("abyss", new(0.4f, 0.34f, 0.48f), new(0.26f, 0.2f, 0.26f), new(0.23f, 0.172f, 0.31f), new(0.88f, 0.7f, 1f), 2.4f, 11f, new(0.02f, 0.01f, 0.035f)),
        ["endless"] = new("endless", new(0.48f, 0.5f, 0.53f), new(0.32f, 0.27f, 0.22f), new(0.253f, 0.253f, 0.287f), new(1f, 0.8f, 0.56f), 2.4f, 11f, new(0.02f, 0.02f, 0.025f)),
    };

    /// <summary>Older names of the painted looks, as the tile builders still give them.</summary>
    private static readonly Dictionary<string, string> __aliases = new(StringComparer.Ordinal)
    {
        ["stone"] = "cellar",
        ["crypt"] = "catacomb",
        ["moss"] = "fungal",
        ["ember"] = "forge",
    };

    /// <summary>Every map style with a look of its own.</summary>
    public static IEnumerable<string> Known => __styles.Keys;

    /// <summary>The look of a style (or of an older name of one).</summary>
    public static RoomStyle For(string style)
    {
        if (string.IsNullOrEmpty(style))
        {
            return __styles["cellar"];
        }

        if (__styles.TryGetValue(style, out var s))
        {
            return s;
        }

        if (__aliases.TryGetValue(style, out var alias))
        {
            return __styles[alias];
        }

        var tint = RoomKit.StyleTint(style);
        var baseStyle = __styles["cellar"];
        return baseStyle with
        {
            Name = style,
            Stone = new Color(baseStyle.Stone.R * tint.R, baseStyle.Stone.G * tint.G, baseStyle.Stone.B * tint.B),
        };
    }

    /// <summary>Lights the scene as this style: ambient light and, given one, the hero's torch and the camera's backdrop.</summary>
    public void Apply(Light torch = null, Camera camera = null)
    {
        RenderSettings.AmbientLight = Ambient;
        if (torch != null)
        {
            torch.Color = TorchColor;
            torch.Intensity = TorchIntensity;
            torch.Range = TorchRange;
        }

        if (camera != null)
        {
            camera.BackgroundColor = Background;
        }
    }
}

/// <summary>Marks a room with the map style it was built in, so the floor's view can light the floor to match.</summary>
public sealed class RoomLook : Behaviour
{
    public string style;
}
