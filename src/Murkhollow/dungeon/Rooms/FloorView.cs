using System.Numerics;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The floor as the player sees it: a perspective camera in front of the cut-away, framing every node, and the
/// hero's torch, a point light that glides to the room of the current tile. The run controller creates one per
/// level scene and calls <see cref="Frame"/> after each floor is built; the floor is lit as the map style its
/// rooms were built in.
/// </summary>
public class FloorView : BehaviourEx
{
    public const float DefaultFieldOfView = 38f;

    /// <summary>Height of the camera above the middle of the floor, as a share of its distance.</summary>
    public const float Elevation = 0.2f;

    public Camera _camera;
    public Light _torch;

    /// <summary>A faint steady light from the viewer's side, so unlit rooms still show their doors and walls.</summary>
    public Light _fill;

    /// <summary>Strength of <see cref="_fill"/>; the style's torch colour is its colour.</summary>
    public float fillIntensity = 0.45f;
    public TilePicker _picker;

    /// <summary>Extra room around the layout, in world units.</summary>
    public float margin = 0.6f;

    /// <summary>
    /// Shares of the screen something covers on the left, right, top and bottom; the floor is framed into what they
    /// leave free. None by default: the level scene keeps the floor clear of the dungeon screen's bars by its margin.
    /// </summary>
    public Vector4 hudInset = Vector4.Zero;

    /// <summary>Where the torch hangs inside the current room, from the node's position.</summary>
    public Vector3 torchOffset = new(0.2f, 0.35f, -0.35f);

    /// <summary>How fast the torch follows, in share of the way per second.</summary>
    public float torchFollow = 6f;

    private Func<Vector3?> _torchTarget;
    private string _style;
    private Color? _ownAmbient;
    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private bool _framed;
    private Vector2 _framedScreen;

    public Camera Camera => _camera;

    public Light Torch => _torch;

    /// <summary>Where the torch should be; by default the map's current tile.</summary>
    public Func<Vector3?> TorchTarget
    {
        get => _torchTarget;
        set => _torchTarget = value;
    }

    /// <summary>A view object with its camera, torch and tile picker, under <paramref name="parent"/>.</summary>
    public static FloorView Create(Transform parent = null, string name = "FloorView")
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        var camGo = new GameObject("LevelCamera", root.Transform) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = DefaultFieldOfView;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = new Color(0.02f, 0.02f, 0.03f, 1f);
        var torchGo = new GameObject("Torch", root.Transform);
        var torch = torchGo.AddComponent<Light>();
        torch.Color = new Color(1f, 0.78f, 0.5f);
        torch.Intensity = 2.1f;
        torch.Range = 9f;
        torch.Flicker = 0.18f;
        var view = root.AddComponent<FloorView>();
        view._camera = cam;
        view._torch = torch;
        var fillGo = new GameObject("Fill", root.Transform);
        view._fill = fillGo.AddComponent<Light>();
        view._fill.Intensity = 0f;
        view._picker = root.AddComponent<TilePicker>();
        view._picker.camera = cam;
        root.SetActive(true);
        return view;
    }

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _torchTarget ??= () => MapManager.Instance?.GetCurrentTilePos();
        if (_style == null)
        {
            ApplyStyle(null);
            _style = null;
        }
    }

    /// <summary>The map style the floor is lit as, once known.</summary>
    public string Style => _style;

    /// <summary>Lights the floor as a map style: its torch colour, backdrop and (unless told not to) ambient light.</summary>
    public void ApplyStyle(string style, bool ambient = true)
    {
        var look = RoomStyle.For(style);
        _style = look.Name;
        var kept = RenderSettings.AmbientLight;
        look.Apply(_torch, _camera);
        if (_fill != null)
        {
            _fill.Color = look.TorchColor;
            _fill.Intensity = fillIntensity;
        }
        if (ambient)
        {
            _ownAmbient = RenderSettings.AmbientLight;
        }
        else
        {
            RenderSettings.AmbientLight = kept;
        }
    }

    /// <summary>Frames the nodes of a floor and puts the torch in the current room at once.</summary>
    public void Frame(IReadOnlyList<TileController> nodes)
    {
        if (_camera == null || nodes == null || nodes.Count == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        string style = null;
        foreach (var n in nodes)
        {
            style ??= n.GameObject.GetComponentInChildren<RoomLook>(true)?.style;
            var p = n.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Node positions are the middles of the room fronts; add the room, its horn edges and the slab.
        min -= new Vector3(RoomKit.RoomWidth / 2 + 0.6f, RoomKit.RoomHeight / 2 + RoomKit.Slab, 0);
        max += new Vector3(RoomKit.RoomWidth / 2 + 0.6f, RoomKit.RoomHeight / 2, 0);
        _boundsMin = min;
        _boundsMax = max;
        _framed = true;
        _framedScreen = Camera.ScreenSize;
        if (style != null)
        {
            // An ambient light the scene set itself since the view last lit the floor is the scene's to keep.
            ApplyStyle(style, _ownAmbient == null || RenderSettings.AmbientLight == _ownAmbient.Value);
        }

        FitCamera(_camera, min, max, margin, hudInset);
        PlaceFill();
        SnapTorch();
    }

    /// <summary>Places a perspective camera in front of the box [min, max] (its front at max.Z) so that it fills the view.</summary>
    public static void FitCamera(Camera cam, Vector3 min, Vector3 max, float margin = 0.5f) => FitCamera(cam, min, max, margin, Vector4.Zero);

    /// <summary>
    /// Places a perspective camera in front of the box [min, max] (its front at max.Z) so that it fills the part of
    /// the view that <paramref name="inset"/> (shares of the screen covered on the left, right, top and bottom) leaves free.
    /// </summary>
    public static void FitCamera(Camera cam, Vector3 min, Vector3 max, float margin, Vector4 inset)
    {
        float freeW = Math.Clamp(1f - inset.X - inset.Y, 0.2f, 1f);
        float freeH = Math.Clamp(1f - inset.Z - inset.W, 0.2f, 1f);
        var centre = (min + max) * 0.5f;
        float halfH = (max.Y - min.Y) * 0.5f + margin;
        float halfW = (max.X - min.X) * 0.5f + margin;
        float tan = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = cam.Aspect;
        float dist = MathF.Max(halfH / (tan * freeH), halfW / (tan * aspect * freeW));
        cam.Orthographic = false;
        float lift = dist * Elevation;

        // Move the camera so the box's middle shows in the middle of the free part of the screen.
        float shiftX = (inset.X - inset.Y) * dist * tan * aspect;
        float shiftY = (inset.W - inset.Z) * dist * tan;
        cam.Transform.Position = new Vector3(centre.X - shiftX, centre.Y + lift - shiftY, max.Z + dist);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(lift, dist));
    }

    /// <summary>Hangs the fill light above the camera, reaching well past the back of the floor.</summary>
    private void PlaceFill()
    {
        if (_fill == null || _camera == null)
        {
            return;
        }

        var cam = _camera.Transform.Position;
        _fill.Transform.Position = cam + new Vector3(0, 1.5f, 0);
        _fill.Range = 3f * MathF.Max(1f, cam.Z - _boundsMin.Z + RoomKit.RoomDepth);
    }

    public void SnapTorch()
    {
        var target = _torchTarget?.Invoke();
        if (_torch != null && target is Vector3 t)
        {
            _torch.Transform.Position = t + torchOffset;
        }
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        if (_framed && _camera != null && Camera.ScreenSize != _framedScreen)
        {
            // The window changed shape: frame the same floor again.
            _framedScreen = Camera.ScreenSize;
            FitCamera(_camera, _boundsMin, _boundsMax, margin, hudInset);
            PlaceFill();
        }

        var target = _torchTarget?.Invoke();
        if (_torch == null || target is not Vector3 t)
        {
            return;
        }

        var goal = t + torchOffset;
        float k = 1f - MathF.Exp(-torchFollow * deltaTime);
        _torch.Transform.Position = Vector3.Lerp(_torch.Transform.Position, goal, k);
    }
}
