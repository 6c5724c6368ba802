using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Builds the rooms of the cut-away floor in code: a room is an open box seen from the front (back wall, floor
/// slab, ceiling), pillars between neighbours, side walls and horn edges at the ends of a row, a door covering a
/// face-down card, the card's standing icon, a smoke puff for the flip and the tile's world-space interface.
/// <see cref="CreateBuilder"/> makes a complete <see cref="TileBuilder"/> from a style's textures, with painted
/// stand-ins for any the style lacks.
/// </summary>
public sealed class RoomKit
{
    /// <summary>Width of a room (the distance between two nodes of a row).</summary>
    public const float RoomWidth = 2f;

    /// <summary>Inner height of a room.</summary>
    public const float RoomHeight = 1.5f;

    public const float RoomDepth = 1.4f;

    /// <summary>Thickness of the floor slab between two rows.</summary>
    public const float Slab = 0.2f;

    /// <summary>Distance between two rows.</summary>
    public const float RowPitch = RoomHeight + Slab;

    public const float PillarWidth = 0.18f;

    /// <summary>Canvas units per room width of the tile's interface.</summary>
    public const float CanvasWidth = 200f;

    /// <summary>The parts of a room that take a texture of the style, as the art names them.</summary>
    public static readonly string[] TextureNames = ["wall", "floor", "ceiling", "door", "pillar", "side", "rock"];

    /// <summary>
    /// How many times each part's texture repeats across the part, so bricks, flagstones and planks keep one
    /// size from room to room: a wall texture spans a metre and a bit, a door is one picture.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, System.Numerics.Vector2> Tiling = new Dictionary<string, System.Numerics.Vector2>(StringComparer.Ordinal)
    {
        ["wall"] = new(1.6f, 1.2f),
        ["floor"] = new(1.5f, 1f),
        ["ceiling"] = new(1.5f, 1f),
        ["door"] = new(1f, 1f),
        ["pillar"] = new(0.5f, 1.3f),
        ["side"] = new(0.6f, 1.2f),
        ["rock"] = new(1.6f, 1.2f),
        ["horn"] = new(0.5f, 1.3f),
    };

    /// <summary>Where in a texture each of a part's variants starts, and how much lighter or darker it is.</summary>
    private static readonly (System.Numerics.Vector2 Offset, float Shade)[] __variants =
    [
        (new(0f, 0f), 1f),
        (new(0.5f, 0.25f), 0.9f),
        (new(0.25f, 0.5f), 1.08f),
    ];

    private readonly Material _sideMaterial;
    private readonly Material _hornMaterial;
    private readonly Material _rockMaterial;
    private readonly Material _iconMaterial;
    private readonly Texture2D _smokeTexture;
    private readonly Sprite[] _standIns;
    private readonly Func<string, Texture2D> _icons;
    private readonly string _style;
    private Sprite[] _sprites;
    private bool _allArt;

    /// <param name="seed">seed of the painted stand-ins</param>
    /// <param name="style">the map style (its light and stand-in colours)</param>
    /// <param name="textures">a style texture by part name, null when missing; painted stand-ins fill the gaps</param>
    /// <param name="icons">an interface icon by name ("ui/heart"); the game's item icons unless given</param>
    public RoomKit(int seed = 1, string style = null, Func<string, Texture2D> textures = null, Func<string, Texture2D> icons = null)
    {
        var look = RoomStyle.For(style);
        _style = look.Name;
        _icons = icons ?? AssetBundleLoader.GetItemIcon;
        _sideMaterial = Tiled("side", textures?.Invoke("side") ?? RoomTextures.Rock("side", Shade(look.Stone, 0.62f), seed + 40), "side");
        _hornMaterial = Tiled("horn", textures?.Invoke("pillar") ?? RoomTextures.Bricks("horn", Shade(look.Stone, 0.9f), new Color(0.14f, 0.12f, 0.1f), 8, 2, seed + 41), "horn");
        _rockMaterial = Tiled("rock", textures?.Invoke("rock") ?? RoomTextures.Rock("rock", Shade(look.Stone, 0.55f), seed + 42), "rock");
        // The card's picture keeps its own colours in the dark rooms: drawn unlit, a touch below full brightness.
        _iconMaterial = new Material("card icon") { Surface = SurfaceType.Transparent, DoubleSided = true, Lit = false, Color = new Color(0.92f, 0.9f, 0.86f) };
        _smokeTexture = RoomTextures.Emblem("smoke", new Color(0.8f, 0.8f, 0.8f), seed + 43);
        _standIns =
        [
            Icon("hp", new Color(0.85f, 0.15f, 0.15f), seed + 50),
            Icon("def", new Color(0.25f, 0.45f, 0.9f), seed + 51),
            Icon("atk", new Color(0.9f, 0.5f, 0.15f), seed + 52),
            Icon("coin", new Color(0.95f, 0.8f, 0.2f), seed + 53),
            Icon("light", new Color(1f, 0.95f, 0.6f), seed + 54),
        ];
    }

    /// <summary>The map style the kit builds in.</summary>
    public string Style => _style;

    /// <summary>
    /// The pop-up icons by image index (hit points, defence, attack, coin, light): the interface icons of
    /// <see cref="HudStyle.PopUpIconNames"/>, each painted stand-in kept only while its icon is missing.
    /// </summary>
    public IReadOnlyList<Sprite> Sprites
    {
        get
        {
            if (_sprites == null || !_allArt)
            {
                _allArt = true;
                _sprites = new Sprite[_standIns.Length];
                for (int i = 0; i < _standIns.Length; i++)
                {
                    var tex = i < HudStyle.PopUpIconNames.Length ? _icons(HudStyle.PopUpIconNames[i]) : null;
                    tex = tex != null && tex.Width > 0 ? tex : null;
                    _allArt &= tex != null;
                    _sprites[i] = tex != null ? new Sprite(tex.Name, tex) : _standIns[i];
                }
            }

            return _sprites;
        }
    }

    /// <summary>Where the node (x, y) of a layout stands: rows run downwards from y = 0.</summary>
    public static Vector3 NodePosition(int x, int y) => new(x * RoomWidth, -y * RowPitch, 0f);

    private static Sprite Icon(string name, Color c, int seed)
    {
        var tex = RoomTextures.Emblem(name, c, seed);
        return new Sprite(name, tex);
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Material Tiled(string name, Texture2D texture, string part, int variant = 0)
    {
        var (offset, shade) = __variants[variant % __variants.Length];
        return new Material(name)
        {
            MainTexture = texture,
            MainTextureScale = Tiling.TryGetValue(part, out var t) ? t : System.Numerics.Vector2.One,
            MainTextureOffset = part == "door" ? System.Numerics.Vector2.Zero : offset,
            Color = new Color(shade, shade, shade),
        };
    }

    /// <summary>
    /// A builder for a map style: its textures where <paramref name="textures"/> has them (a few variants of each,
    /// shifted and shaded, so neighbouring rooms differ), painted stand-ins in the style's colours where it has
    /// not, and this kit's rooms.
    /// </summary>
    public static TileBuilder CreateBuilder(string name = "stone", int seed = 1, Func<string, Texture2D> textures = null, Func<string, Texture2D> icons = null)
    {
        var kit = new RoomKit(seed, name, textures, icons);
        var look = RoomStyle.For(name);
        var b = new TileBuilder { Name = name };
        var wall = textures?.Invoke("wall");
        var floor = textures?.Invoke("floor");
        var ceiling = textures?.Invoke("ceiling");
        var door = textures?.Invoke("door");
        var pillar = textures?.Invoke("pillar");
        for (int i = 0; i < __variants.Length; i++)
        {
            int s = seed * 17 + i * 5;
            float k = 1f + 0.08f * (i - 1);
            b._walls.Add(Tiled("wall" + i, wall ?? RoomTextures.Bricks("wall" + i, Shade(look.Stone, k), new Color(0.16f, 0.14f, 0.12f), 8, 4, s), "wall", i));
            b._floors.Add(Tiled("floor" + i, floor ?? RoomTextures.Flagstones("floor" + i, Shade(look.Stone, 0.84f * k), new Color(0.12f, 0.1f, 0.09f), 4, s + 1), "floor", i));
            b._ceilings.Add(Tiled("ceil" + i, ceiling ?? RoomTextures.Beams("ceil" + i, Shade(look.Wood, 0.9f * k), s + 2), "ceiling", i));
            b._frontdoors.Add(Tiled("door" + i, door ?? RoomTextures.Door("door" + i, Shade(look.Wood, 1.25f * k), new Color(0.3f, 0.3f, 0.32f), s + 3), "door", i));
            b._verticals.Add(Tiled("pillar" + i, pillar ?? RoomTextures.Bricks("pillar" + i, Shade(look.Stone, 1.1f * k), new Color(0.18f, 0.16f, 0.14f), 10, 1, s + 4), "pillar", i));
        }

        b.tiles.Add(new Prefab("room", () => kit.BuildRoom(false)));
        b.blockedTiles.Add(new Prefab("rock", () => kit.BuildRoom(true)));
        return b;
    }

    /// <summary>The colour cast of a map style (its stone, and the light a scene may tint by it): the known styles
    /// and their older names, and a steady tint of its name for the others.</summary>
    public static Color StyleTint(string style)
    {
        switch (style)
        {
            case null or "" or "stone" or "cellar":
                return Color.White;
            case "moss" or "fungal":
                return new Color(0.8f, 1.05f, 0.75f);
            case "crypt" or "catacomb":
                return new Color(0.8f, 0.85f, 1.1f);
            case "ember" or "forge":
                return new Color(1.15f, 0.8f, 0.65f);
            case "abyss":
                return new Color(0.85f, 0.7f, 1.1f);
            case "endless":
                return new Color(0.92f, 0.94f, 1f);
        }

        uint h = 2166136261;
        foreach (char c in style)
        {
            h = (h ^ c) * 16777619;
        }

        float Channel(int shift) => 0.85f + 0.3f * ((h >> shift) & 0xFF) / 255f;
        return new Color(Channel(0), Channel(8), Channel(16));
    }

    private static MeshRenderer Part<T>(string name, Transform parent, Vector3 pos, Vector3 scale, Quaternion? rot = null, Material material = null)
        where T : MeshRenderer, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = rot ?? Quaternion.Identity;
        var r = go.AddComponent<T>();
        r.SharedMaterial = material;
        return r;
    }

    private static Quaternion RotX(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathUtil.Deg2Rad);

    private static Quaternion RotY(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathUtil.Deg2Rad);

    /// <summary>One room; the object's origin is the middle of the room's open front.</summary>
    public GameObject BuildRoom(bool blocked)
    {
        const float w = RoomWidth;
        const float h = RoomHeight;
        const float d = RoomDepth;
        var root = new GameObject(blocked ? "rock" : "room");
        root.SetActive(false);
        var t = root.Transform;
        var tr = root.AddComponent<TileRenderer>();

        if (blocked)
        {
            // Solid rock fills the node; only its face and the slab under it show.
            tr.back = Part<BoxRenderer>("rock", t, new Vector3(0, -Slab / 2, -d / 2), new Vector3(w, h + Slab, d), null, _rockMaterial);
        }
        else
        {
            tr.back = Part<QuadRenderer>("back", t, new Vector3(0, 0, -d), new Vector3(w, h, 1));
            tr.floor = Part<BoxRenderer>("floor", t, new Vector3(0, -h / 2 - Slab / 2, -d / 2 + 0.04f), new Vector3(w, Slab, d + 0.08f));
            tr.ceil = Part<QuadRenderer>("ceil", t, new Vector3(0, h / 2, -d / 2), new Vector3(w, d, 1), RotX(90));
            tr.front = Part<QuadRenderer>("front", t, new Vector3(0, 0, 0.03f), new Vector3(w - PillarWidth, h, 1));
            tr.leftSide = Part<BoxRenderer>("leftSide", t, new Vector3(-w / 2 - 0.3f, -Slab / 2, -d / 2), new Vector3(0.6f, h + Slab, d), null, _sideMaterial);
            tr.rightSide = Part<BoxRenderer>("rightSide", t, new Vector3(w / 2 + 0.3f, -Slab / 2, -d / 2), new Vector3(0.6f, h + Slab, d), null, _sideMaterial);
            tr.cardIcon = Part<QuadRenderer>("cardIcon", t, new Vector3(0, -h / 2 + 0.5f, -d * 0.55f), new Vector3(0.85f, 0.85f, 1), null, _iconMaterial);
            tr.cardIcon.GameObject.SetActive(false);
            tr.smoke = Smoke(t);
            BuildInterface(tr, t);
        }

        tr.verticalLeft = Part<BoxRenderer>("verticalLeft", t, new Vector3(-w / 2, -Slab / 2, -d / 2 + 0.06f), new Vector3(PillarWidth, h + Slab, d + 0.12f));
        tr.verticalRight = Part<BoxRenderer>("verticalRight", t, new Vector3(w / 2, -Slab / 2, -d / 2 + 0.06f), new Vector3(PillarWidth, h + Slab, d + 0.12f));
        tr.hornEdgeLeft = Part<BoxRenderer>("hornEdgeLeft", t, new Vector3(-w / 2 - 0.32f, -Slab / 2, 0.1f), new Vector3(0.5f, h + Slab + 0.06f, 0.24f), null, _hornMaterial);
        tr.hornEdgeRight = Part<BoxRenderer>("hornEdgeRight", t, new Vector3(w / 2 + 0.32f, -Slab / 2, 0.1f), new Vector3(0.5f, h + Slab + 0.06f, 0.24f), null, _hornMaterial);
        tr.sprites = Sprites is Sprite[] sprites ? sprites : Sprites.ToArray();
        root.AddComponent<RoomLook>().style = _style;
        root.SetActive(true);
        return root;
    }

    private ParticleSystem Smoke(Transform parent)
    {
        var go = new GameObject("smoke", parent);
        go.Transform.LocalPosition = new Vector3(0, -0.2f, -0.35f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 28));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartLifetime = new MinMax(0.6f, 1.1f);
        ps.StartSpeed = new MinMax(0.3f, 0.9f);
        ps.StartSize = new MinMax(0.35f, 0.7f);
        ps.Gravity = new Vector3(0, 0.4f, 0);
        ps.Drag = 1.5f;
        ps.StartColor = new Color(0.75f, 0.72f, 0.68f, 0.7f);
        ps.ColorOverLifetime = new Gradient(new Color(1, 1, 1, 0.8f), new Color(1, 1, 1, 0f));
        ps.SizeOverLifetime = new Vector2(0.7f, 1.6f);
        ps.Surface = SurfaceType.Transparent;
        ps.Texture = _smokeTexture;
        return ps;
    }

    /// <summary>The tile's world-space interface: monster numbers, loot tap target, blocker, target overlay and pop-ups.</summary>
    private void BuildInterface(TileRenderer tr, Transform parent)
    {
        float ch = CanvasWidth * RoomHeight / RoomWidth;
        var canvas = UIFactory.CreateWorldCanvas("ui", new Vector2(CanvasWidth, ch), RoomWidth / CanvasWidth, parent, 1);
        canvas.Transform.LocalPosition = new Vector3(0, 0, 0.08f);
        var root = canvas.Transform;

        var target = UIFactory.CreateImage("targetSelect", root, Vector2.Zero, null, new Color(0f, 0f, 0f, 0.6f));
        target.RectTransform.StretchToParent();
        target.RaycastTarget = false;
        target.GameObject.SetActive(false);
        tr._targetSelect = target.GameObject;

        var block = UIFactory.CreateImage("noClick", root, Vector2.Zero, null, new Color(0.35f, 0.02f, 0.02f, 0.45f));
        block.RectTransform.StretchToParent();
        block.GameObject.SetActive(false);
        tr._noClickButton = block.GameObject;

        var button = UIFactory.CreateButton("lootButton", root, string.Empty, Vector2.Zero, null, tr.OnClick);
        var bimg = button.GameObject.GetComponent<Image>();
        if (bimg != null)
        {
            bimg.Color = new Color(1, 1, 1, 0.01f);
        }

        RectTransform.Of(button.GameObject).StretchToParent();
        button.GameObject.SetActive(false);
        tr._button = button.GameObject;

        var panel = UIFactory.CreateImage("battle", root, new Vector2(CanvasWidth - 30, 36), null, new Color(0.05f, 0.03f, 0.03f, 0.75f));
        panel.RaycastTarget = false;
        panel.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 8));
        var hpIcon = UIFactory.CreateImage("hpIcon", panel.RectTransform, new Vector2(26, 26), Sprites[GameConstant.HpImageIndex]);
        hpIcon.RaycastTarget = false;
        hpIcon.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(6, 0));
        tr.battleHP = NumberLabel("hp", panel.RectTransform, TextAnchor.MiddleLeft, new Vector2(36, 0), new Color(1f, 0.45f, 0.4f));
        var atkIcon = UIFactory.CreateImage("atkIcon", panel.RectTransform, new Vector2(26, 26), Sprites[GameConstant.AtkImageIndex]);
        atkIcon.RaycastTarget = false;
        atkIcon.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(12, 0));
        tr.battleAtk = NumberLabel("atk", panel.RectTransform, TextAnchor.MiddleCenter, new Vector2(52, 0), new Color(1f, 0.8f, 0.4f));
        panel.GameObject.SetActive(false);
        tr.battleUI = panel.GameObject;

        var popups = UIFactory.CreateRect("popups", root, new Vector2(CanvasWidth, 40));
        popups.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 10));
        var queue = tr.GameObject.AddComponent<TilePopupQueue>();
        queue.animParent = popups;
        tr.effectList = queue;

        tr._uiRoot = canvas;
    }

    private static Label NumberLabel(string name, RectTransform parent, TextAnchor anchor, Vector2 offset, Color color)
    {
        var label = UIFactory.CreateLabel(name, parent, "0", 24, TextAnchor.MiddleLeft, false);
        label.RectTransform.SizeDelta = new Vector2(60, 34);
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.RectTransform.AnchorTo(anchor, offset);
        label.Color = color;
        label.OutlineColor = new Color(0, 0, 0, 0.9f);
        label.RaycastTarget = false;
        return label;
    }
}
