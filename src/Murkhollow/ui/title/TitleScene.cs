/*
 * Builds the title scene from plain boxes, lights and a camera, all under one root object.
 * Register gives the scene manager a builder that calls Build, which adds the title controller,
 * the hall, and the start-up loading panel while the bundle loader is unfinished. BuildBackdrop
 * places the pieces through Box, varies their colour through Shade and adds the torches through
 * BuildTorch. After that two behaviours animate the scene on each update: TorchFlame scales a
 * flame by its light's flicker, and TitleCameraDrift sways the camera.
 */
using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The "title" scene: a torch-lit stone hall ending in an archway into the dark, seen by a slowly drifting
/// camera, with the title controller. The title screen itself is a UI the UI manager shows over it.
/// </summary>
public static class TitleScene
{
    public static void Register(SceneManager scenes) => scenes.Register(GameScenes.TitleScene, _ => Build());

    /// <summary>Builds the scene's objects into the scene being loaded.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Title");
        new GameObject("TitleSceneController", root.Transform).AddComponent<TitleSceneController>();
        BuildBackdrop(root.Transform);
        if (AssetBundles.Instance?.Loader is { Finished: false })
        {
            // The start-up loads the bundles over this hall; the loading overlay only comes with "game".
            StartupLoadingPanel.Create(root.Transform);
        }

        return root;
    }

    private static void BuildBackdrop(Transform root)
    {
        // This is a global render setting rather than part of the root object, so it is not
        // removed along with the hall.
        RenderSettings.AmbientLight = new Color(0.07f, 0.06f, 0.075f);
        var stone = new Material("title_stone") { Color = new Color(0.42f, 0.38f, 0.35f) };
        var darkStone = new Material("title_stone_dark") { Color = new Color(0.26f, 0.23f, 0.22f) };
        var wood = new Material("title_wood") { Color = new Color(0.3f, 0.18f, 0.1f) };
        var iron = new Material("title_iron") { Color = new Color(0.16f, 0.15f, 0.15f) };
        // Unlit, so the nearby torches do not brighten the darkness behind the arch.
        var dark = new Material("title_void") { Color = Color.Black, Lit = false };
        var flame = new Material("title_flame") { Color = new Color(1f, 0.7f, 0.3f), Lit = false };

        var hall = new GameObject("Hall", root).Transform;
        Box(hall, "Floor", new Vector3(0, -0.1f, 0), new Vector3(14, 0.2f, 18), darkStone);
        Box(hall, "Ceiling", new Vector3(0, 7.2f, 0), new Vector3(14, 0.4f, 18), darkStone);
        Box(hall, "BackWall", new Vector3(0, 3.5f, -6.3f), new Vector3(14, 7.4f, 0.4f), darkStone);
        Box(hall, "LeftWall", new Vector3(-5.2f, 3.5f, 0), new Vector3(0.4f, 7.4f, 18), darkStone);
        Box(hall, "RightWall", new Vector3(5.2f, 3.5f, 0), new Vector3(0.4f, 7.4f, 18), darkStone);

        // Dressed stones standing a little proud of the walls and floor, each a shade apart.
        int n = 0;
        for (int row = 0; row < 11; row++)
        {
            float y = 0.35f + row * 0.62f;
            // Odd rows shift by half of the 1.1 spacing, so the joints are staggered like laid
            // masonry.
            float offset = row % 2 == 0 ? 0f : 0.55f;
            for (float x = -5f + offset; x < 5f; x += 1.1f)
            {
                // Here x is the stone's left edge; its centre lies 0.55 further on. Rows 0 to 7 (y
                // up to 4.69) leave the gap, and row 8 at 5.31 runs across above it.
                if (MathF.Abs(x) < 2.1f && y < 5.1f)
                {
                    continue; // the archway's opening
                }

                Box(hall, "Stone", new Vector3(x + 0.55f, y, -6.05f), new Vector3(1.04f, 0.56f, 0.12f), Shade(stone, n++));
            }

            for (float z = -5.5f + offset; z < 8.5f; z += 1.1f)
            {
                // The wall's inner face is at x = -5 and the stone reaches from -5.01 to -4.89, so
                // it sinks in slightly and leaves no visible gap. The right wall mirrors this.
                Box(hall, "Stone", new Vector3(-4.95f, y, z), new Vector3(0.12f, 0.56f, 1.04f), Shade(stone, n++));
                Box(hall, "Stone", new Vector3(4.95f, y, z), new Vector3(0.12f, 0.56f, 1.04f), Shade(stone, n++));
            }
        }

        for (float x = -4.5f; x <= 4.5f; x += 1f)
        {
            for (float z = -5.5f; z <= 8.5f; z += 1f)
            {
                // Tiles of 0.96 on a spacing of 1 leave narrow joints. The index n runs on from
                // the wall stones, so the shades do not start over.
                Box(hall, "Flag", new Vector3(x, 0.02f, z), new Vector3(0.96f, 0.04f, 0.96f), Shade(stone, n++, 0.75f));
            }
        }

        // The archway: two pillars, a lintel with a keystone, and the dark beyond.
        var arch = new GameObject("Archway", root).Transform;
        // Spans x from -2.1 to 2.1, and its front at z = -5.95 lies ahead of the wall stones at
        // -5.99. The pillars start at 2.0 and hide its side edges.
        Box(arch, "Beyond", new Vector3(0, 2.6f, -6.0f), new Vector3(4.2f, 5.2f, 0.1f), dark);
        foreach (float side in new[] { -1f, 1f })
        {
            Box(arch, "Pillar", new Vector3(side * 2.45f, 2.6f, -5.7f), new Vector3(0.9f, 5.2f, 0.9f), stone);
            Box(arch, "Base", new Vector3(side * 2.45f, 0.2f, -5.7f), new Vector3(1.15f, 0.4f, 1.15f), stone);
            Box(arch, "Capital", new Vector3(side * 2.45f, 5.05f, -5.7f), new Vector3(1.1f, 0.3f, 1.1f), stone);
            // The pillar's front face is at z = -5.25, so the torch hangs just before it.
            BuildTorch(root, new Vector3(side * 2.45f, 2.9f, -5.2f), wood, iron, flame, side);
        }

        Box(arch, "Lintel", new Vector3(0, 5.55f, -5.7f), new Vector3(6.1f, 0.8f, 1f), stone);
        Box(arch, "Keystone", new Vector3(0, 5.5f, -5.15f), new Vector3(0.8f, 1.05f, 0.3f), Shade(stone, 7, 1.15f));

        // Steps down into the dark and a few things left behind by the last party.
        for (int i = 0; i < 3; i++)
        {
            // Each step lies 0.35 further back, 0.02 lower and 0.3 narrower than the one before.
            Box(arch, "Step", new Vector3(0, 0.1f - i * 0.02f, -5.1f - i * 0.35f), new Vector3(3.8f - i * 0.3f, 0.2f, 0.5f), Shade(stone, 20 + i, 0.85f));
        }

        Box(hall, "Crate", new Vector3(-3.6f, 0.45f, -3.8f), new Vector3(0.9f, 0.9f, 0.9f), wood).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Box(hall, "Crate", new Vector3(-3.9f, 1.2f, -3.9f), new Vector3(0.6f, 0.6f, 0.6f), Shade(wood, 3, 1.2f)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.2f);
        Box(hall, "Barrel", new Vector3(3.7f, 0.55f, -4.2f), new Vector3(0.8f, 1.1f, 0.8f), Shade(wood, 5, 0.9f));

        // Light: the two torches, a cold breath from beyond the arch and a faint fill from behind the viewer.
        var beyond = new GameObject("BeyondLight", root);
        beyond.Transform.LocalPosition = new Vector3(0, 2.0f, -5.6f);
        var cold = beyond.AddComponent<Light>();
        cold.Color = new Color(0.35f, 0.45f, 0.8f);
        cold.Intensity = 0.6f;
        cold.Range = 4f;
        var fill = new GameObject("FillLight", root);
        fill.Transform.LocalPosition = new Vector3(0, 4.5f, 5.5f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = new Color(1f, 0.75f, 0.5f);
        fillLight.Intensity = 0.45f;
        fillLight.Range = 14f;

        var camGo = new GameObject("TitleCamera", root);
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.BackgroundColor = new Color(0.01f, 0.01f, 0.015f);
        cam.FarClipPlane = 60f;
        // The drift writes the camera's position and rotation on each update, so the view is set
        // through basePosition and pitch, not through the transform.
        var drift = camGo.AddComponent<TitleCameraDrift>();
        drift.basePosition = new Vector3(0, 2.1f, 7.2f);
        drift.pitch = -0.06f;
    }

    private static void BuildTorch(Transform root, Vector3 at, Material wood, Material iron, Material flame, float side)
    {
        var torch = new GameObject("Torch", root).Transform;
        torch.LocalPosition = at;
        Box(torch, "Bracket", new Vector3(0, -0.15f, -0.1f), new Vector3(0.08f, 0.08f, 0.35f), iron);
        Box(torch, "Handle", new Vector3(0, 0.05f, 0.05f), new Vector3(0.1f, 0.55f, 0.1f), wood).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
        Box(torch, "Cup", new Vector3(0, 0.35f, 0.12f), new Vector3(0.18f, 0.12f, 0.18f), iron);
        var fire = Box(torch, "Flame", new Vector3(0, 0.56f, 0.14f), new Vector3(0.22f, 0.36f, 0.22f), flame);
        var lightGo = new GameObject("TorchLight", torch);
        // A sibling of the flame, not its child, so the flame's changing scale does not move the
        // light.
        lightGo.Transform.LocalPosition = new Vector3(0, 0.6f, 0.5f);
        var light = lightGo.AddComponent<Light>();
        light.Color = new Color(1f, 0.6f, 0.28f);
        light.Intensity = 2.4f;
        light.Range = 9f;
        light.Flicker = 0.35f;
        // Different speeds keep the two torches from flickering in step.
        light.FlickerSpeed = side > 0 ? 7.3f : 8.9f;
        // The flame's scale was already set by Box, so TorchFlame.Init can take it as the resting
        // size.
        var f = fire.AddComponent<TorchFlame>();
        f.light = light;
    }

    private static GameObject Box(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        // The size is given as a scale, so parents must keep a scale of 1 for the measurements to
        // hold.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A material a shade lighter or darker than the base, the same for the same index.</summary>
    private static Material Shade(Material baseMaterial, int index, float scale = 1f)
    {
        // The multiplication wraps at 32 bits and scatters neighbouring indices. Index 0 gives a
        // top byte of 0 and index 1 gives 158.
        uint h = (uint)index * 2654435761u;
        // The factor lies between 0.82 and 1.12 times scale: index 0 gives 0.82 and index 1 about
        // 1.006.
        float k = scale * (0.82f + (h >> 24) / 255f * 0.3f);
        var c = baseMaterial.Color;
        // The name repeats every eight indices while the colour need not, so it does not identify
        // a shade. Green and blue are cut slightly more than red, which warms the tone.
        return new Material(baseMaterial.Name + "_" + index % 8)
        {
            Color = new Color(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k * 0.98f), Math.Min(1f, c.B * k * 0.96f)),
            Lit = baseMaterial.Lit,
        };
    }
}

/// <summary>A torch's flame: it swells and shrinks with its light's flicker.</summary>
public class TorchFlame : BehaviourEx
{
    public Light light;
    private Vector3 _baseScale;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _baseScale = Transform.LocalScale;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        // An intensity of zero would make the division below meaningless; the flame then keeps its
        // last size.
        if (light == null || light.Intensity <= 0f)
        {
            return;
        }

        // k is the current brightness relative to the steady one. At k = 1 the flame is 1.05 times
        // as wide and 1.1 times as high as its base; at 0.65 it is 0.98 and 0.96, so height reacts
        // more.
        float k = light.EffectiveIntensity(Engine.Time.TimeSinceStart) / light.Intensity;
        Transform.LocalScale = new Vector3(_baseScale.X * (0.85f + 0.2f * k), _baseScale.Y * (0.7f + 0.4f * k), _baseScale.Z * (0.85f + 0.2f * k));
    }
}

/// <summary>The title camera's slow sway, so the hall does not sit still.</summary>
public class TitleCameraDrift : BehaviourEx
{
    public Vector3 basePosition;
    public float pitch;
    public float amplitude = 0.12f;
    private float _t;

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _t += deltaTime;
        // Computed from basePosition each time, so the sway cannot build up an offset. With the
        // default amplitude it reaches 0.24 sideways and 0.12 up or down, and the unequal rates
        // keep the path from looking like a simple loop.
        Transform.LocalPosition = basePosition + new Vector3(MathF.Sin(_t * 0.23f) * amplitude * 2f, MathF.Sin(_t * 0.31f) * amplitude, 0);
        // Angles are in radians: the yaw swings by at most 0.015, a little under one degree, while
        // the pitch stays fixed.
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(_t * 0.17f) * 0.015f, pitch, 0);
    }
}
