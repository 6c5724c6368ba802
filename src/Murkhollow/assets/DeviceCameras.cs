using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>Aspect-ratio helpers shared by the device components. The reference is 16:9.</summary>
public static class DeviceAspect
{
    public const float Reference = 1.7777778f;

    /// <summary>Width over height, both as floats; 0 for an empty screen.</summary>
    public static float Of(Vector2 screen) => screen.Y <= 0 ? 0f : screen.X / screen.Y;

    public static float Current => Of(Camera.ScreenSize);

    /// <summary>
    /// The UI scaler's width-or-height weight for an aspect: a * 2.25 - 3 below 16:9 (0 at 4:3), else 1.
    /// </summary>
    public static float CanvasMatch(float aspect) => aspect < Reference ? aspect * 2.25f - 3f : 1f;
}

/// <summary>
/// Keeps its camera at 16:9 on wider screens (a centred viewport with bars at the sides) and, for scene cameras,
/// widens the field of view with the aspect. Narrower screens leave the camera alone.
/// </summary>
public class CameraResolution : Behaviour
{
    public int ScreenSizeX;
    public int ScreenSizeY;
    public bool setForScene;

    private Camera _curCamera;

    protected override void Start()
    {
        _curCamera = GetComponent<Camera>();
        RescaleCamera();
    }

    protected override void Update() => RescaleCamera();

    public void RescaleCamera()
    {
        var screen = Camera.ScreenSize;
        int w = (int)screen.X;
        int h = (int)screen.Y;
        if (w == ScreenSizeX && h == ScreenSizeY)
        {
            return;
        }

        _curCamera ??= GetComponent<Camera>();
        float a = DeviceAspect.Of(screen);
        float r = a / DeviceAspect.Reference;
        if (r >= 1f && _curCamera != null)
        {
            float width = 1f / r;
            _curCamera.Rect = new Vector4((1f - width) * 0.5f, 0f, width, 1f);
            if (setForScene)
            {
                _curCamera.FieldOfView = 5.625f * a * a + 12.223f;
            }
        }

        ScreenSizeX = w;
        ScreenSizeY = h;
    }
}

/// <summary>Sets the UI scaler on its own object to follow the height on 16:9 and wider screens, the width at 4:3.</summary>
public class CanvasReset : Behaviour
{
    private CanvasScaler _scaler;

    protected override void Start()
    {
        _scaler = GetComponent<CanvasScaler>();
        if (_scaler != null)
        {
            _scaler.MatchWidthOrHeight = DeviceAspect.CanvasMatch(DeviceAspect.Current);
        }
    }
}

/// <summary>Places a camera by the screen's aspect ratio through three editable curves, once, when initialised.</summary>
public class CameraDistanceAdapter : BehaviourEx
{
    public Transform cameraTransform;
    public Func<float, float> xOffset;
    public Func<float, float> yOffset;
    public Func<float, float> zOffset;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        Apply();
    }

    public void Apply()
    {
        if (cameraTransform == null)
        {
            return;
        }

        float a = DeviceAspect.Current;
        cameraTransform.LocalPosition = new Vector3(xOffset?.Invoke(a) ?? 0f, yOffset?.Invoke(a) ?? 0f, zOffset?.Invoke(a) ?? 0f);
    }
}
