using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The scenes the worlds of the level table are played in. Every scene name the table uses gets the same builder:
/// the level camera and torch (<see cref="FloorView"/>), the card map root the floors are made under, the world's
/// ambient light, and whatever the dungeon's screens add through <see cref="ScreenParts"/>.
/// </summary>
public static class LevelScenes
{
    /// <summary>Light every surface of a level gets before the world's tint.</summary>
    public static readonly Color BaseAmbient = new(0.19f, 0.17f, 0.23f);

    /// <summary>The share of the screen at each edge that the dungeon screen's bars cover.</summary>
    public const float DungeonScreenCover = 0.14f;

    /// <summary>Each adds its part of the level scene (the HUD, for one) under the scene's root object.</summary>
    public static List<Action<GameObject>> ScreenParts { get; } = new();

    /// <summary>Registers a level scene under every scene name of the level table that has no builder yet.</summary>
    public static int RegisterFromData(SceneManager scenes, DataManager data)
    {
        if (scenes == null || data == null)
        {
            return 0;
        }

        int added = 0;
        foreach (string name in SceneNames(data))
        {
            if (!scenes.IsRegistered(name))
            {
                Register(scenes, name);
                added++;
            }
        }

        return added;
    }

    /// <summary>The distinct scene names of the level table, in table order.</summary>
    public static List<string> SceneNames(DataManager data)
    {
        var names = new List<string>();
        for (int i = 0; i < data.LevelListCount; i++)
        {
            string scene = data.GetData<LevelInfo>(i)?.scene;
            if (!string.IsNullOrEmpty(scene) && !names.Contains(scene))
            {
                names.Add(scene);
            }
        }

        return names;
    }

    public static void Register(SceneManager scenes, string name) => scenes.Register(name, _ => Build(name));

    /// <summary>Builds the level scene of that name into the scene being loaded.</summary>
    public static LevelScene Build(string name)
    {
        var root = new GameObject("Level " + name);
        var view = FloorView.Create(root.Transform);
        var cardMap = new GameObject("CardMap", root.Transform);

        // The finder is filled after it starts, so it leaves the camera where the view puts it.
        var finder = new GameObject("LevelAssetFinder", root.Transform).AddComponent<LevelAssetFinder>();
        finder._camera = view.Camera;
        finder._cardMapRoot = cardMap.Transform;

        var scene = root.AddComponent<LevelScene>();
        scene.sceneName = name;
        scene._view = view;
        scene._cardMapRoot = cardMap.Transform;
        foreach (var part in ScreenParts)
        {
            part(root);
        }

        return scene;
    }

    /// <summary>The ambient light of a world: the base light in the colour of its map style.</summary>
    public static Color AmbientOf(LevelInfo level)
    {
        // Each map style carries its own tuned ambient light.
        return RoomStyle.For(level?.builder).Ambient;
    }
}

/// <summary>The root of a level scene: its view, its card map root and the world it shows.</summary>
public class LevelScene : BehaviourEx
{
    private static LevelScene __current;

    public string sceneName;
    public FloorView _view;
    public Transform _cardMapRoot;

    private LevelInfo _world;

    /// <summary>The level scene loaded last and still there.</summary>
    public static LevelScene Current => Singleton.IsAlive(__current) ? __current : null;

    public FloorView View => _view;

    public Transform CardMapRoot => _cardMapRoot;

    /// <summary>The world of the floor built last.</summary>
    public LevelInfo World => _world;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        __current = this;
    }

    public override void Release()
    {
        if (__current == this)
        {
            __current = null;
        }

        base.Release();
    }

    /// <summary>A floor is ready: the world's light, and the camera framed on its nodes, clear of the dungeon screen's bars.</summary>
    public void OnFloorBuilt(LevelInfo level, IReadOnlyList<TileController> nodes)
    {
        _world = level;
        RenderSettings.AmbientLight = LevelScenes.AmbientOf(level);
        if (_view == null || nodes == null || nodes.Count == 0)
        {
            return;
        }

        _view.margin = FrameMargin(nodes, _view.Camera, ScreenCover());
        _view.Frame(nodes);
    }

    /// <summary>The share of the screen's width and height the dungeon screen covers at each edge (none without it).</summary>
    public static float ScreenCover() => UIManager.Instance?.HasUI(DungeonTemplates.Dungeon) == true ? LevelScenes.DungeonScreenCover : 0f;

    /// <summary>
    /// The margin around the floor that leaves <paramref name="cover"/> of the view free at every edge: the floor
    /// then fills the middle of the screen, between the bars of the dungeon screen.
    /// </summary>
    public static float FrameMargin(IReadOnlyList<TileController> nodes, Camera cam, float cover)
    {
        const float baseMargin = 0.6f;
        if (cover <= 0f || cam == null)
        {
            return baseMargin;
        }

        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var n in nodes)
        {
            var p = n.Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        float halfW = (maxX - minX + RoomKit.RoomWidth + 1.2f) * 0.5f + baseMargin;
        float halfH = (maxY - minY + RoomKit.RoomHeight + RoomKit.Slab) * 0.5f + baseMargin;
        // The camera keeps the larger of the two half extents in view; that one must end up at the free share.
        float aspect = MathF.Max(cam.Aspect, 0.01f);
        float free = MathF.Max(0.2f, 1f - 2f * cover);
        float target = MathF.Max(halfH, halfW / aspect) / free;
        float grow = MathF.Min(target - halfH, target * aspect - halfW);
        return baseMargin + MathF.Max(0f, grow);
    }
}
