using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// A camera: perspective or orthographic projection from its object's transform, a normalised viewport,
/// and conversions between world and screen. Screen points are in pixels from the top-left corner; z is depth.
/// The camera looks down its local -Z axis with +Y up.
/// </summary>
public class Camera : Behaviour
{
    private static readonly List<Camera> __all = new();

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the vertical size of the view in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Normalised viewport rectangle (x, y, width, height), origin at the top-left.</summary>
    public Vector4 Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw order among cameras; lower draws first.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.05f, 0.05f, 0.07f, 1f);

    /// <summary>When false the camera draws over what earlier cameras drew.</summary>
    public bool ClearColor { get; set; } = true;

    /// <summary>Bit mask of the object layers drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera Main
    {
        get
        {
            Camera first = null;
            foreach (var c in __all)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.GameObject.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => __all;

    /// <summary>Size of the whole screen in pixels, set by the host every frame.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PixelSize => new(Rect.Z * ScreenSize.X, Rect.W * ScreenSize.Y);

    public Vector2 PixelOrigin => new(Rect.X * ScreenSize.X, Rect.Y * ScreenSize.Y);

    public float Aspect => PixelSize.Y <= 0 ? 1f : PixelSize.X / PixelSize.Y;

    protected override void OnEnable() => __all.Add(this);

    protected override void OnDisable() => __all.Remove(this);

    /// <summary>World to camera (view) matrix.</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrix;

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClipPlane, FarClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>World point to screen pixels (top-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        float nx = clip.X / w;
        float ny = clip.Y / w;
        var size = PixelSize;
        var origin = PixelOrigin;
        return new Vector3(origin.X + (nx * 0.5f + 0.5f) * size.X, origin.Y + (0.5f - ny * 0.5f) * size.Y, -view.Z);
    }

    /// <summary>Screen pixel (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, Transform.LocalToWorldMatrix));
        float along = Vector3.Dot(ray.Direction, forward);
        float t = along <= 1e-6f ? screen.Z : screen.Z / along;
        return ray.Origin + ray.Direction * t;
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        var origin = PixelOrigin;
        float nx = (screen.X - origin.X) / size.X * 2f - 1f;
        float ny = 1f - (screen.Y - origin.Y) / size.Y * 2f;
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(nx, ny, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
