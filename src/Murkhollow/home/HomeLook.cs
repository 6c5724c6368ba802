/*
 * Builds the home building's objects at run time and keeps what they show in step with the
 * controllers. The build methods of the static class create meshes and world canvases, give the
 * controllers the object groups they switch, and give the look components the labels and bars they
 * fill. After that, data runs one way: a controller changes its plain text, colour and progress
 * values, and a look component copies them in its next LocalUpdate. Taps run the other way,
 * through button callbacks into the controllers. Materials and icon sprites are made on first use
 * and shared by the parts, while an artifact's display gets a material of its own.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The 3D look of the home building, made in code: a floor is a row of six open rooms seen from the front, each
/// with its three states (boarded up with the clean button and price; dusty with a countdown, bar and speed-up;
/// lit with the artifact on its stand or the add button), scaffolding over a floor being built, the roof and the
/// sign for building the next floor. The controllers switch the groups; the look components copy their labels.
/// </summary>
public static class HomeLook
{
    /// <summary>
    /// World units. A room is 2 by 1.6 and a slab 0.2 thick, so floors stack 1.8 apart. Almost all
    /// positions below derive from these four numbers, but some offsets are fixed, such as the room
    /// panels' canvas sizes, so changing one means checking those too.
    /// </summary>
    public const float RoomWidth = 2f;
    public const float RoomHeight = 1.6f;
    public const float RoomDepth = 1.4f;
    public const float Slab = 0.2f;

    /// <summary>Distance between two floors.</summary>
    public const float FloorHeight = RoomHeight + Slab;

    /// <summary>Width of a floor: six rooms and the end walls.</summary>
    public const float FloorWidth = RoomWidth * GameConstant.CellCount;

    /// <summary>Canvas units per world unit of the rooms' interfaces.</summary>
    public const float CanvasScale = 0.01f;

    /// <summary>
    /// Null until M is first read, then kept, so further floors reuse the same materials and
    /// textures.
    /// </summary>
    private static Materials __m;

    /// <summary>
    /// The field initialisers run together when the instance is made, so the first read of M paints
    /// all the textures at once. Building a floor, the roof or the surroundings pays that cost if
    /// it comes first.
    /// </summary>
    private sealed class Materials
    {
        /// <summary>
        /// These three back walls tell a room's states apart: dark bricks when locked, dull plaster
        /// while cleaning, warm plaster when clean. The clean one also has an emission colour, so
        /// it glows a little without depending on the light.
        /// </summary>
        public readonly Material LockedWall = Lit("home_locked", HomeLookTextures.Bricks("home_bricks_dark", new Color(0.3f, 0.26f, 0.24f), new Color(0.1f, 0.08f, 0.07f)));
        public readonly Material DustyWall = Lit("home_dusty", HomeLookTextures.Plaster("home_plaster_dusty", new Color(0.45f, 0.42f, 0.38f)));
        public readonly Material CleanWall = new("home_clean")
        {
            MainTexture = HomeLookTextures.Plaster("home_plaster_warm", new Color(0.85f, 0.68f, 0.48f)),
            EmissionColor = new Color(0.22f, 0.15f, 0.08f),
        };

        public readonly Material Boards = Lit("home_boards", HomeLookTextures.Planks("home_planks", new Color(0.42f, 0.28f, 0.16f)));
        public readonly Material Floor = Lit("home_floor", HomeLookTextures.Planks("home_floorboards", new Color(0.36f, 0.25f, 0.15f), 8));
        public readonly Material Stone = Lit("home_stone", HomeLookTextures.Bricks("home_bricks", new Color(0.52f, 0.47f, 0.42f), new Color(0.16f, 0.14f, 0.12f), 8, 3));
        public readonly Material Roof = Lit("home_roof", HomeLookTextures.RoofTiles("home_rooftiles", new Color(0.5f, 0.2f, 0.14f)));
        public readonly Material Wood = Lit("home_wood", HomeLookTextures.Planks("home_scaffold", new Color(0.6f, 0.45f, 0.26f), 2));
        public readonly Material Ground = Lit("home_ground", HomeLookTextures.Stones("home_flags", new Color(0.3f, 0.3f, 0.28f)));
        /// <summary>
        /// Inside these initialisers "Lit = false" sets the material's own property; it has nothing
        /// to do with the Lit helper below. Sky, moon, dust and window keep their own colours
        /// whatever the scene's lighting is.
        /// </summary>
        public readonly Material Night = new("home_night") { MainTexture = HomeLookTextures.Night("home_night"), Lit = false };
        public readonly Material Moon = new("home_moon") { MainTexture = HomeLookTextures.Disk(), Color = new Color(0.85f, 0.88f, 0.8f), Surface = SurfaceType.Transparent, Lit = false };
        public readonly Material Hill = new("home_hill") { Color = new Color(0.07f, 0.08f, 0.08f) };
        /// <summary>
        /// The alpha of 0.35 only shows because the surface is transparent; the dirty room stays
        /// visible through the haze. The tarp works the same way at 0.75.
        /// </summary>
        public readonly Material Dust = new("home_dust") { Color = new Color(0.55f, 0.52f, 0.48f, 0.35f), Surface = SurfaceType.Transparent, Lit = false };
        public readonly Material Tarp = new("home_tarp") { Color = new Color(0.25f, 0.3f, 0.22f, 0.75f), Surface = SurfaceType.Transparent, DoubleSided = true };
        public readonly Material Gold = new("home_gold") { Color = new Color(0.9f, 0.7f, 0.3f), EmissionColor = new Color(0.25f, 0.18f, 0.05f) };
        public readonly Material Window = new("home_window") { Color = new Color(1f, 0.8f, 0.45f), EmissionColor = new Color(0.9f, 0.65f, 0.3f), Lit = false };

        /// <summary>
        /// Sets nothing but the texture; colour, emission and surface stay at the material's
        /// defaults. Materials that need more are written out in full above.
        /// </summary>
        private static Material Lit(string name, Texture2D texture) => new(name) { MainTexture = texture };
    }

    private static Materials M => __m ??= new Materials();

    /// <summary>
    /// Made on first use and kept. The room and sign looks ask PriceMark for a sprite in each
    /// LocalUpdate, so without these fields a new mark would be created each time. Only the mark
    /// that is asked for gets made.
    /// </summary>
    private static Sprite __coin;
    private static Sprite __disk;
    private static Sprite __ok;
    private static Sprite __no;

    public static Sprite CoinIcon => __coin ??= new Sprite("home_coin", HomeLookTextures.Coin());

    /// <summary>A plain white disk (tint it).</summary>
    public static Sprite Disk => __disk ??= new Sprite("home_disk", HomeLookTextures.Disk());

    /// <summary>The mark shown beside a price: a tick when it can be paid, a cross when not.</summary>
    public static Sprite PriceMark(bool affordable) => affordable ? __ok ??= new Sprite("home_mark_ok", HomeLookTextures.Mark(true)) : __no ??= new Sprite("home_mark_no", HomeLookTextures.Mark(false));

    /// <summary>The x of room <paramref name="cell"/>'s middle, the floor's middle being 0.</summary>
    public static float RoomX(int cell) => (cell - (GameConstant.CellCount - 1) / 2f) * RoomWidth;

    /// <summary>
    /// Creates one mesh object under the parent, with position, scale and rotation local to it. T
    /// picks the shape, a box or a quad here. The material is assigned as it is, not copied, so
    /// parts given the same one share it and a change to it would show on all of them.
    /// </summary>
    internal static MeshRenderer Part<T>(string name, Transform parent, Vector3 pos, Vector3 scale, Material material, Quaternion? rot = null)
        where T : MeshRenderer, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        // The parameter is nullable because a default Quaternion is all zeros, which is not a
        // rotation; leaving it out has to mean Identity.
        go.Transform.LocalRotation = rot ?? Quaternion.Identity;
        var r = go.AddComponent<T>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The angle is given in degrees, while CreateFromAxisAngle expects radians and a unit axis.
    /// </summary>
    private static Quaternion RotX(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathUtil.Deg2Rad);

    private static Quaternion RotZ(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);

    /// <summary>A world canvas facing the camera, centred at <paramref name="pos"/> (world units), of a size in canvas units.</summary>
    public static RectTransform WorldPanel(string name, Transform parent, Vector3 pos, Vector2 size)
    {
        // The size is in canvas units and the position in the parent's world-sized units. At a
        // scale of 0.01, a room's 190 by 150 panel comes out 1.9 by 1.5, just inside the 2 by 1.6
        // room front.
        var canvas = UIFactory.CreateWorldCanvas(name, size, CanvasScale, parent);
        canvas.Transform.LocalPosition = pos;
        return canvas.RectTransform;
    }

    /// <summary>A price: the coin, the amount and the tick or cross; returns the amount's label and the mark.</summary>
    public static (TextLabel Amount, Image Mark) PriceRow(Transform parent, float y, float fontSize = 26)
    {
        // The "0" and the tick are only starting values; the look component that receives the two
        // returned parts overwrites them at its next update.
        var row = UIFactory.CreateRect("Price", parent, new Vector2(150, 34));
        row.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, y));
        var coin = UIFactory.CreateImage("Coin", row, new Vector2(28, 28), CoinIcon);
        // Decorative images here are taken out of hit testing so that they do not catch taps meant
        // for a button.
        coin.RaycastTarget = false;
        coin.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(14, 0));
        var amount = UITheme.Text("Amount", row, "0", fontSize, Color.White, TextAnchor.MiddleLeft);
        // The insets keep the text clear of the coin at the left end and the mark at the right
        // end.
        amount.RectTransform.StretchToParent(48, 36, 0, 0);
        amount.OutlineColor = new Color(0, 0, 0, 0.8f);
        var mark = UIFactory.CreateImage("Mark", row, new Vector2(24, 24), PriceMark(true));
        mark.RaycastTarget = false;
        mark.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-12, 0));
        return (amount, mark);
    }

    /// <summary>A thin bar with a gold fill that empties as the countdown runs.</summary>
    public static Image Bar(Transform parent, Vector2 size, float y) => Bar(parent, size, TextAnchor.MiddleCenter, new Vector2(0, y));

    /// <summary>
    /// Returns the fill, not the track, because the looks drive its FillAmount from 0 to 1. The
    /// fill is 4 units smaller each way, so a 160 by 14 bar has a 156 by 10 fill with a 2 unit rim
    /// of track around it.
    /// </summary>
    public static Image Bar(Transform parent, Vector2 size, TextAnchor anchor, Vector2 offset)
    {
        var track = UIFactory.CreateImage("Bar", parent, size, UITheme.Bar, new Color(0.08f, 0.06f, 0.05f, 0.85f));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        track.RectTransform.AnchorTo(anchor, offset);
        var fill = UIFactory.CreateImage("Fill", track.Transform, size - new Vector2(4, 4), UITheme.Bar, UITheme.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    // ---- Floors and rooms ----

    /// <summary>The floor template of the home scene: a floor controller with its six rooms, each with its look.</summary>
    public static Prefab FloorTemplate() => new("home_floor", BuildFloor);

    /// <summary>One floor; its origin is the middle of the floor's slab front, rooms above it.</summary>
    public static GameObject BuildFloor()
    {
        var m = M;
        var go = new GameObject("Floor");
        // The floor stays inactive while it is put together and is switched on as the last step,
        // so nothing in it is live before cellControllers and buildingObjs have been set.
        go.SetActive(false);
        var t = go.Transform;
        var floor = go.AddComponent<HomeFloorController>();

        // The shell: slab, end walls, pillars between rooms, the cornice.
        Part<BoxRenderer>("Slab", t, new Vector3(0, Slab / 2, -RoomDepth / 2), new Vector3(FloorWidth + 0.6f, Slab, RoomDepth + 0.2f), m.Stone);
        // The end walls stand outside FloorWidth: each is 0.3 thick with its centre 0.15 beyond
        // the last room. That is why the slab is 0.6 wider than FloorWidth, which itself covers
        // the rooms alone.
        Part<BoxRenderer>("WallLeft", t, new Vector3(-FloorWidth / 2 - 0.15f, Slab + RoomHeight / 2, -RoomDepth / 2), new Vector3(0.3f, RoomHeight, RoomDepth + 0.2f), m.Stone);
        Part<BoxRenderer>("WallRight", t, new Vector3(FloorWidth / 2 + 0.15f, Slab + RoomHeight / 2, -RoomDepth / 2), new Vector3(0.3f, RoomHeight, RoomDepth + 0.2f), m.Stone);
        for (int i = 1; i < GameConstant.CellCount; i++)
        {
            // Gives the boundary between room i - 1 and room i. With six rooms, i = 1 gives (1 -
            // 3) * 2 = -4, halfway between the room middles at -5 and -3. The loop starts at 1
            // because the outer edges belong to the end walls.
            float x = (i - GameConstant.CellCount / 2f) * RoomWidth;
            Part<BoxRenderer>("Pillar" + i, t, new Vector3(x, Slab + RoomHeight / 2, -RoomDepth / 2 + 0.05f), new Vector3(0.14f, RoomHeight, RoomDepth + 0.1f), m.Stone);
        }

        // The array index is the room number: the floor controller looks a room up by it and
        // passes that number to SetCellInfo, so the order must match the left to right positions.
        var cells = new HomeCellController[GameConstant.CellCount];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = BuildRoom(i, t);
        }

        floor.cellControllers = cells;
        // The controller shows this group while the floor has build time left and hides it in
        // BuildComplete. It starts hidden so that a floor not yet read from a profile shows no
        // scaffold.
        floor.buildingObjs = [BuildScaffold(floor, t)];
        HomeViews.Show(floor.buildingObjs, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Builds the three state groups side by side in the same space, of which the controller shows
    /// one at a time. The controller and the look sit on the room object itself, above the groups,
    /// so switching a group does not switch them. The controller's fields are filled at the end,
    /// once the objects they name exist.
    /// </summary>
    private static HomeCellController BuildRoom(int index, Transform floor)
    {
        var m = M;
        var room = new GameObject("Cell" + index, floor);
        // The room's origin is the front edge at the top of the slab, so heights inside are
        // measured from its floor and depth runs towards negative z.
        room.Transform.LocalPosition = new Vector3(RoomX(index), Slab, 0);
        var t = room.Transform;
        var cell = room.AddComponent<HomeCellController>();
        var look = room.AddComponent<HomeCellLook>();
        look.cell = cell;
        // The inner width leaves out one pillar's thickness, half at each side: 2 - 0.14 = 1.86.
        const float w = RoomWidth - 0.14f;
        const float h = RoomHeight;
        var back = new Vector3(0, h / 2, -RoomDepth);

        // Locked: dark bricks boarded over; the clean button and its price once the room to the left is clean.
        var locked = new GameObject("Locked", t);
        Part<QuadRenderer>("Back", locked.Transform, back, new Vector3(w, h, 1), m.LockedWall);
        Part<BoxRenderer>("FloorBoards", locked.Transform, new Vector3(0, 0.01f, -RoomDepth / 2), new Vector3(w, 0.02f, RoomDepth), m.Floor);
        for (int b = 0; b < 3; b++)
        {
            // Board heights come out at 0.35, 0.8 and 1.25; the middle one tilts the other way.
            float y = 0.35f + b * 0.45f;
            Part<BoxRenderer>("Board" + b, locked.Transform, new Vector3(0, y, 0.04f), new Vector3(w - 0.1f, 0.22f, 0.05f), m.Boards, RotZ(b == 1 ? -6f : 4f));
        }

        // The boards' front faces reach z 0.065, so a panel at 0.12 stays in front of them.
        var lockedUi = WorldPanel("LockedUI", locked.Transform, new Vector3(0, h / 2, 0.12f), new Vector2(190, 150));
        var lockIcon = UITheme.LocalizedText("Lock", lockedUi, "home_room_locked", 20, UITheme.TextDim);
        lockIcon.OutlineColor = new Color(0, 0, 0, 0.9f);
        lockIcon.RectTransform.StretchToParent(4, 4, 4, 4);
        // The caption and the clean button occupy the same place. The controller only knows the
        // button, so the look has to hide the caption whenever the button is shown.
        look.lockedCaption = lockIcon;

        // Backing, price and button hang under one rect, which becomes the controller's
        // cleanButton, so a single switch shows or hides all of them.
        var clean = UIFactory.CreateRect("CleanButton", lockedUi, new Vector2(180, 140));
        clean.AnchorTo(TextAnchor.MiddleCenter, Vector2.Zero);
        var backing = UITheme.Frame("Backing", clean, new Vector2(176, 120));
        backing.RaycastTarget = false;
        backing.RectTransform.AnchorTo(TextAnchor.MiddleCenter, Vector2.Zero);
        var (price, mark) = PriceRow(clean, 26);
        look.cleanPrice = price;
        look.cleanMark = mark;
        // The button needs no check of its own: UnlockCell compares the coins with the cost and
        // opens the shop when they fall short, so it can be tapped while the price is red.
        var button = UITheme.TextButton("Clean", clean, "home_clean", new Vector2(150, 48), () => cell.UnlockCell());
        button.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, -24));

        // Cleaning: a dusty room behind a haze, the countdown, its bar and the speed-up.
        var cleaning = new GameObject("Cleaning", t);
        Part<QuadRenderer>("Back", cleaning.Transform, back, new Vector3(w, h, 1), m.DustyWall);
        Part<BoxRenderer>("FloorBoards", cleaning.Transform, new Vector3(0, 0.01f, -RoomDepth / 2), new Vector3(w, 0.02f, RoomDepth), m.Floor);
        Part<BoxRenderer>("Broom", cleaning.Transform, new Vector3(0.55f, 0.55f, -RoomDepth + 0.25f), new Vector3(0.05f, 1.1f, 0.05f), m.Wood, RotZ(12f));
        Part<BoxRenderer>("Bucket", cleaning.Transform, new Vector3(-0.6f, 0.15f, -RoomDepth + 0.35f), new Vector3(0.28f, 0.3f, 0.28f), m.Stone);
        // The haze lies just behind the room's front, in front of the broom and bucket but behind
        // the countdown panel at 0.06, which therefore stays clear.
        Part<QuadRenderer>("Dust", cleaning.Transform, new Vector3(0, h / 2, -0.05f), new Vector3(w, h, 1), m.Dust);
        var cleaningUi = WorldPanel("CleaningUI", cleaning.Transform, new Vector3(0, h / 2, 0.06f), new Vector2(190, 150));
        var time = UITheme.Text("Time", cleaningUi, "00:00:00", 28, UITheme.Parchment);
        time.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 40));
        time.RectTransform.SizeDelta = new Vector2(180, 36);
        time.OutlineColor = new Color(0, 0, 0, 0.9f);
        look.cleanTime = time;
        look.cleanBar = Bar(cleaningUi, new Vector2(160, 14), 12);
        var speed = UITheme.TextButton("Speedup", cleaningUi, "home_speedup", new Vector2(150, 46), () => cell.OpenSpeedupDialog());
        speed.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, -32));

        // Clean: a warm room; the artifact on its stand, or the add button.
        var open = new GameObject("Clean", t);
        Part<QuadRenderer>("Back", open.Transform, back, new Vector3(w, h, 1), m.CleanWall);
        Part<BoxRenderer>("FloorBoards", open.Transform, new Vector3(0, 0.01f, -RoomDepth / 2), new Vector3(w, 0.02f, RoomDepth), m.Floor);
        Part<QuadRenderer>("Window", open.Transform, new Vector3(-0.62f, h * 0.62f, -RoomDepth + 0.01f), new Vector3(0.34f, 0.44f, 1), m.Window);
        Part<BoxRenderer>("Stand", open.Transform, new Vector3(0, 0.22f, -RoomDepth / 2), new Vector3(0.5f, 0.44f, 0.5f), m.Stone);
        Part<BoxRenderer>("StandTop", open.Transform, new Vector3(0, 0.46f, -RoomDepth / 2), new Vector3(0.6f, 0.05f, 0.6f), m.Gold);
        // The material is made per room because its texture becomes that room's artifact picture;
        // a shared one would show the same picture everywhere. The quad's lower edge is at 0.92 -
        // 0.4 = 0.52, a little above the stand's top at 0.485.
        var display = Part<QuadRenderer>("Artifact", open.Transform, new Vector3(0, 0.92f, -RoomDepth / 2 + 0.1f), new Vector3(0.8f, 0.8f, 1),
            new Material("home_artifact") { Surface = SurfaceType.Transparent, Lit = false, DoubleSided = true });
        look.display = display;
        var openUi = WorldPanel("CleanUI", open.Transform, new Vector3(0, h / 2, 0.06f), new Vector2(190, 150));
        var add = UITheme.TextButton("Add", openUi, "home_add_artifact", new Vector2(160, 48), () => cell.SelectArtifact(), false);
        add.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 0));
        // An image with zero alpha, used purely as a tap area over the artifact. It keeps its
        // raycast setting, unlike the decorative images, because the Button added to it needs the
        // hits.
        var pick = UIFactory.CreateImage("ArtifactButton", openUi, new Vector2(120, 120), null, new Color(1, 1, 1, 0));
        pick.RectTransform.AnchorTo(TextAnchor.MiddleCenter, new Vector2(0, 0));
        pick.GameObject.AddComponent<Button>().OnClick.AddListener(() => cell.SelectArtifact());

        cell.objectslocked = [locked];
        cell.objectsCleaning = [cleaning];
        cell.objectsUnlocked = [open];
        // SetArtifact switches addArtifact against the other two: an empty room offers the add
        // button, a filled one shows the picture and its tap area. Both ways lead to
        // SelectArtifact.
        cell.cleanButton = clean.GameObject;
        cell.addArtifact = add.GameObject;
        cell.artifact = display.GameObject;
        cell.artifactBtn = pick.GameObject;
        // Nothing is shown until SetCellInfo picks a state. A floor still being built does not
        // call it for its rooms before BuildComplete, so they stay empty behind the tarp until
        // then.
        cell.objectslocked[0].SetActive(false);
        cell.objectsCleaning[0].SetActive(false);
        cell.objectsUnlocked[0].SetActive(false);
        return cell;
    }

    private static GameObject BuildScaffold(HomeFloorController floor, Transform parent)
    {
        var m = M;
        var go = new GameObject("Scaffold", parent);
        var t = go.Transform;
        Part<QuadRenderer>("Tarp", t, new Vector3(0, Slab + RoomHeight / 2, 0.2f), new Vector3(FloorWidth, RoomHeight, 1), m.Tarp);
        // The bound is inclusive because six bays need seven poles. With a width of 12 they stand
        // at -6, -4 and so on up to 6. The 6 is written out here and in the brace loop, so the
        // bays match the rooms only while a floor has six.
        for (int i = 0; i <= 6; i++)
        {
            float x = -FloorWidth / 2 + i * FloorWidth / 6;
            Part<BoxRenderer>("Pole" + i, t, new Vector3(x, Slab + RoomHeight / 2, 0.35f), new Vector3(0.08f, RoomHeight + 0.3f, 0.08f), m.Wood);
        }

        Part<BoxRenderer>("Plank0", t, new Vector3(0, Slab + 0.2f, 0.45f), new Vector3(FloorWidth + 0.2f, 0.07f, 0.25f), m.Wood);
        Part<BoxRenderer>("Plank1", t, new Vector3(0, Slab + RoomHeight - 0.2f, 0.45f), new Vector3(FloorWidth + 0.2f, 0.07f, 0.25f), m.Wood);
        for (int i = 0; i < 6; i++)
        {
            // The half step puts a brace in the middle of its bay, at -5, -3 and so on.
            // Alternating the tilt makes a zigzag; at 38 degrees a brace of 1.92 is about 1.5 high
            // and so fits the room height of 1.6.
            float x = -FloorWidth / 2 + (i + 0.5f) * FloorWidth / 6;
            Part<BoxRenderer>("Brace" + i, t, new Vector3(x, Slab + RoomHeight / 2, 0.4f), new Vector3(0.05f, RoomHeight * 1.2f, 0.05f), m.Wood, RotZ(i % 2 == 0 ? 38f : -38f));
        }

        // The look sits on the scaffold itself, so it is switched together with the board it
        // fills.
        var look = go.AddComponent<HomeFloorLook>();
        look.floor = floor;
        var ui = WorldPanel("BuildUI", t, new Vector3(0, Slab + RoomHeight / 2, 0.55f), new Vector2(420, 150));
        var frame = UITheme.Frame("Frame", ui, new Vector2(420, 150));
        frame.RaycastTarget = false;
        var caption = UITheme.LocalizedText("Caption", ui, "home_floor_building", 26, UITheme.Gold);
        caption.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -22));
        caption.RectTransform.SizeDelta = new Vector2(400, 34);
        // Translated captions differ in length, so the text may shrink from 26 down to 14 to fit
        // its 400 by 34 box.
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 14;
        caption.ResizeTextMaxSize = 26;
        var time = UITheme.Text("Time", ui, "00:00:00", 30, UITheme.Parchment);
        time.RectTransform.AnchorTo(TextAnchor.MiddleLeft, new Vector2(30, -10));
        time.RectTransform.SizeDelta = new Vector2(190, 40);
        look.time = time;
        look.bar = Bar(ui, new Vector2(190, 12), TextAnchor.MiddleLeft, new Vector2(30, -44));
        // The floor's dialog passes -1 as the room number, where a room's own dialog passes its
        // index.
        var speed = UITheme.TextButton("Speedup", ui, "home_speedup", new Vector2(160, 56), () => floor.OpenSpeedupDialog());
        speed.RectTransform.AnchorTo(TextAnchor.MiddleRight, new Vector2(-24, -24));
        return go;
    }

    // ---- Roof, sign, ground ----

    /// <summary>The roof: a tiled slope over the top floor with a chimney.</summary>
    public static Transform BuildRoof(Transform parent)
    {
        var m = M;
        var go = new GameObject("Roof", parent);
        var t = go.Transform;
        // The eave's underside is at local y 0, so the roof's origin belongs at the top of the
        // uppermost floor.
        Part<BoxRenderer>("Eave", t, new Vector3(0, 0.06f, -RoomDepth / 2), new Vector3(FloorWidth + 1f, 0.12f, RoomDepth + 0.5f), m.Stone);
        for (int i = 0; i < 4; i++)
        {
            // The four courses narrow by 2.6 each: 12.8, 10.2, 7.6 and 5 for a floor 12 wide. They
            // rise by 0.38 but are 0.4 high, so neighbouring courses overlap slightly and leave no
            // gap.
            float w = FloorWidth + 0.8f - i * 2.6f;
            Part<BoxRenderer>("Tiles" + i, t, new Vector3(0, 0.3f + i * 0.38f, -RoomDepth / 2 - i * 0.05f), new Vector3(w, 0.4f, RoomDepth + 0.4f - i * 0.1f), m.Roof, RotX(-8f));
        }

        Part<BoxRenderer>("Chimney", t, new Vector3(FloorWidth * 0.32f, 1.2f, -RoomDepth / 2), new Vector3(0.5f, 1.4f, 0.5f), m.Stone);
        return t;
    }

    /// <summary>The sign for building the next floor, standing on the roof's left: caption, price with its mark, and the build button.</summary>
    public static GameObject BuildSign(HomeSceneController home, Transform roof)
    {
        var m = M;
        var go = new GameObject("BuildSign", roof);
        // Relative to the roof, so the sign moves along when the roof is moved. The eave's front
        // edge is at z 0.25; at 0.7 the sign stands clear of it.
        go.Transform.LocalPosition = new Vector3(-FloorWidth * 0.3f, 0.1f, 0.7f);
        var t = go.Transform;
        Part<BoxRenderer>("PostLeft", t, new Vector3(-1f, 0.55f, -0.05f), new Vector3(0.1f, 1.1f, 0.1f), m.Wood);
        Part<BoxRenderer>("PostRight", t, new Vector3(1f, 0.55f, -0.05f), new Vector3(0.1f, 1.1f, 0.1f), m.Wood);
        Part<BoxRenderer>("Board", t, new Vector3(0, 1.25f, 0), new Vector3(2.7f, 1.3f, 0.08f), m.Boards);
        var ui = WorldPanel("SignUI", t, new Vector3(0, 1.25f, 0.06f), new Vector2(260, 124));
        var frame = UITheme.Frame("Frame", ui, new Vector2(256, 120));
        frame.RaycastTarget = false;
        var caption = UITheme.LocalizedText("Caption", ui, "home_build_floor", 24, UITheme.Gold);
        caption.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -10));
        caption.RectTransform.SizeDelta = new Vector2(236, 28);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 12;
        caption.ResizeTextMaxSize = 24;
        caption.OutlineColor = new Color(0, 0, 0, 0.9f);
        var (price, mark) = PriceRow(ui, 10, 26);
        // The method is bound here and not at the tap, so home must not be null when the sign is
        // built.
        var button = UITheme.TextButton("Build", ui, "home_build", new Vector2(150, 38), home.OnClickBuild);
        button.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 10));
        var look = go.AddComponent<HomeSignLook>();
        look.home = home;
        look.price = price;
        look.mark = mark;
        return go;
    }

    /// <summary>The ground the house stands on and the night behind it.</summary>
    public static void BuildSurroundings(HomeSceneController home, Transform parent)
    {
        var m = M;
        // The box is 1 high with its centre at -0.5, which puts the ground's surface at y 0.
        // Behind the house come the hills at -11, the moon at -13.5 and the night at -14, in that
        // order so that each can cover the next.
        Part<BoxRenderer>("Ground", parent, new Vector3(0, -0.5f, -2f), new Vector3(60f, 1f, 12f), m.Ground);
        Part<BoxRenderer>("Foundation", parent, new Vector3(0, -0.15f, -RoomDepth / 2), new Vector3(FloorWidth + 1.2f, 0.3f, RoomDepth + 0.6f), m.Stone);
        Part<QuadRenderer>("Night", parent, new Vector3(0, 20f, -14f), new Vector3(90f, 60f, 1), m.Night);
        Part<QuadRenderer>("Moon", parent, new Vector3(7.5f, 8.5f, -13.5f), new Vector3(2f, 2f, 1), m.Moon);

        // Hills and the ruined wall of the hollow behind the house.
        for (int i = 0; i < 7; i++)
        {
            float x = -24f + i * 8f;
            // The sine only serves to vary the heights between 2.5 and 4.5, and gives the same
            // skyline on each run: 2.5 for the first hill, about 4.5 for the second. Hills are 9
            // wide at steps of 8, so they overlap.
            float h = 2.5f + 2f * MathF.Abs(MathF.Sin(i * 1.7f));
            Part<BoxRenderer>("Hill" + i, parent, new Vector3(x, h / 2 - 0.2f, -11f), new Vector3(9f, h, 2f), m.Hill, RotZ(i % 2 == 0 ? 8f : -6f));
        }
    }
}

/// <summary>Copies a room's price, countdown and artifact picture onto its look.</summary>
public class HomeCellLook : BehaviourEx
{
    /// <summary>
    /// Filled in by BuildRoom. Refresh checks each widget for null, so a room may lack some of
    /// them.
    /// </summary>
    public HomeCellController cell;
    public TextLabel cleanPrice;
    public Image cleanMark;
    public TextLabel cleanTime;
    public Image cleanBar;
    public TextLabel lockedCaption;
    public MeshRenderer display;

    /// <summary>Loads an artifact's picture by its texture name; null when it is not there (a painted gem is shown).</summary>
    public static Func<string, Texture2D> LoadArtifactTexture { get; set; } = AssetBundleLoader.GetArtifactIcon;

    /// <summary>
    /// Name of the texture last handled, including one that failed to load. It starts as null,
    /// which differs from the controller's empty string, so the first pass records the empty name
    /// and loads nothing.
    /// </summary>
    private string _shownTexture;
    private Material _material;

    /// <summary>
    /// Polls instead of listening for events, so a change in the controller shows at the next
    /// update without the controller knowing this component.
    /// </summary>
    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        Refresh();
    }

    /// <summary>Mirrors the controller's texts and bar now.</summary>
    public void Refresh()
    {
        if (cell == null)
        {
            return;
        }

        if (cleanPrice != null)
        {
            cleanPrice.Text = cell.cleanCost.text;
            cleanPrice.Color = cell.cleanCost.color;
        }

        if (cleanMark != null)
        {
            // The colour doubles as the signal: ColourPrice sets red when the coins are fewer than
            // the cost. Another warning colour there would make this show a tick beside a price
            // that can't be paid.
            cleanMark.Sprite = HomeLook.PriceMark(cell.cleanCost.color != Color.Red);
        }

        // This may switch the caption on in a clean or cleaning room as well, but it hangs under
        // the locked group and so stays hidden with it.
        lockedCaption?.GameObject.SetActive(!cell.CleanButtonShown);
        if (cleanTime != null)
        {
            cleanTime.Text = cell.timeLabel.text;
        }

        if (cleanBar != null)
        {
            // The share of time left: a quarter of the countdown remaining gives 0.25. The check
            // avoids dividing by a zero maximum, which gives an empty bar, and the clamp covers a
            // remaining time longer than the maximum.
            cleanBar.FillAmount = cell.progress.maxValue > 0 ? Math.Clamp(cell.progress.value / cell.progress.maxValue, 0f, 1f) : 0f;
        }

        if (display != null && cell.ArtifactTexture != _shownTexture)
        {
            // Recorded before loading, so a failed picture is not tried again at each update.
            // Removing an artifact records the empty name, so placing the same one again loads it
            // anew; meanwhile the controller hides the display, and the old picture left on the
            // material is not seen.
            _shownTexture = cell.ArtifactTexture;
            if (!string.IsNullOrEmpty(_shownTexture))
            {
                // The display's material is this room's own, so rooms do not share a picture.
                _material ??= display.Material;
                Texture2D tex = null;
                // IO and invalid operation errors are logged and lead to the painted gem; other
                // exceptions pass through to the caller.
                try
                {
                    tex = LoadArtifactTexture?.Invoke(_shownTexture);
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException)
                {
                    Log.Warn("can not load artifact picture {0}: {1}", _shownTexture, ex.Message);
                }

                // The gem stands in when no loader is set, when the loader returns null and when
                // it failed. It is chosen by the artifact's key, not by the texture name.
                _material.MainTexture = tex ?? HomeLookTextures.Gem(cell.ArtifactName);
            }
        }
    }
}

/// <summary>Copies a floor's building countdown onto the scaffold's board.</summary>
public class HomeFloorLook : BehaviourEx
{
    /// <summary>
    /// Set by BuildScaffold. The floor controller writes its label and progress in
    /// RefreshBuildTime, and this component only reads them.
    /// </summary>
    public HomeFloorController floor;
    public TextLabel time;
    public Image bar;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (floor == null)
        {
            return;
        }

        if (time != null)
        {
            time.Text = floor.timeLabel.text;
        }

        if (bar != null)
        {
            // Same rule as a room's bar: the share of build time left, held within 0 to 1, and
            // empty while no maximum has been set.
            bar.FillAmount = floor.progress.maxValue > 0 ? Math.Clamp(floor.progress.value / floor.progress.maxValue, 0f, 1f) : 0f;
        }
    }
}

/// <summary>Copies the build price and its colour onto the sign, with a tick or a cross beside it.</summary>
public class HomeSignLook : BehaviourEx
{
    public HomeSceneController home;
    public TextLabel price;
    public Image mark;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // Without a price label the mark is left alone too, as both are handled after this return.
        if (home == null || price == null)
        {
            return;
        }

        price.Text = home.buildCost.text;
        price.Color = home.buildCost.color;
        if (mark != null)
        {
            // Takes any price colour other than red as affordable, so whatever colours buildCost
            // has to keep to that.
            mark.Sprite = HomeLook.PriceMark(home.buildCost.color != Color.Red);
        }
    }
}

/// <summary>Shows the best floor reached, of the open home scene unless a scene is set.</summary>
public class HomeBestFloorLook : BehaviourEx
{
    public HomeSceneController home;
    public TextLabel value;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // A scene set beforehand is kept. Otherwise the open one is looked up at each update until
        // there is one, and the first found is then remembered.
        home ??= HomeSceneController.Instance;
        if (home != null && value != null)
        {
            value.Text = home.bestFloors.text;
        }
    }
}
