using System.Numerics;

namespace Murkhollow.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, filling the window; sized by its scaler.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat rectangle placed in the world by its object's transform and seen through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of widgets. Root canvases (no canvas above them) are drawn and hit-tested; a canvas nested
/// inside another is drawn as part of its parent.
/// Screen canvases draw above world ones; among canvases of one kind the higher <see cref="SortingOrder"/> is on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int __nextSerial;
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int SortingOrder { get; set; }

    /// <summary>The camera a world-space canvas is seen through; the main camera when null.</summary>
    public Camera WorldCamera { get; set; }

    /// <summary>Creation order, breaking ties between equal sorting orders.</summary>
    internal int Serial { get; private set; }

    /// <summary>Canvas units to window pixels for a screen canvas: the scaler's factor when there is one.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject?.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.Enabled && RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                return scaler.ComputeScaleFactor(Camera.ScreenSize);
            }

            return _scaleFactor;
        }

        set => _scaleFactor = value <= 0 ? 1f : value;
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform?.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake()
    {
        Serial = ++__nextSerial;
        RectTransform.Of(GameObject);
    }

    protected override void OnEnable() => CanvasRegistry.Current.Add(this);

    protected override void OnDisable() => CanvasRegistry.Current.Remove(this);

    /// <summary>Sizes a screen canvas's root to the window, called before layout and drawing.</summary>
    internal void FitToScreen()
    {
        if (RenderMode != RenderMode.ScreenSpaceOverlay || !IsRootCanvas)
        {
            return;
        }

        var rt = RectTransform;
        float s = ScaleFactor;
        var size = Camera.ScreenSize / s;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = size * 0.5f;
    }

    /// <summary>
    /// The mapping from canvas units (bottom-left origin, y up) to window pixels (top-left origin, y down).
    /// A world-space canvas is projected through its camera at its centre; false when it is behind the camera.
    /// </summary>
    public bool TryGetCanvasToScreen(out UIAffine map)
    {
        if (RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            FitToScreen();
            float s = ScaleFactor;
            map = new UIAffine(s, -s, 0, Camera.ScreenSize.Y);
            return true;
        }

        map = UIAffine.Identity;
        var cam = WorldCamera ?? Camera.Main;
        if (cam == null)
        {
            return false;
        }

        var rt = RectTransform;
        var size = rt.SizeDelta;
        var pivot = rt.Pivot;
        var world = Transform.LocalToWorldMatrix;
        Vector3 ToWorld(float x, float y) => Vector3.Transform(new Vector3(x - pivot.X * size.X, y - pivot.Y * size.Y, 0), world);

        float cx = size.X * 0.5f;
        float cy = size.Y * 0.5f;
        var centre = cam.WorldToScreenPoint(ToWorld(cx, cy));
        if (centre.Z <= cam.NearClipPlane)
        {
            return false;
        }

        float w = MathF.Max(size.X, 1f);
        float h = MathF.Max(size.Y, 1f);
        var left = cam.WorldToScreenPoint(ToWorld(cx - w * 0.5f, cy));
        var right = cam.WorldToScreenPoint(ToWorld(cx + w * 0.5f, cy));
        var bottom = cam.WorldToScreenPoint(ToWorld(cx, cy - h * 0.5f));
        var top = cam.WorldToScreenPoint(ToWorld(cx, cy + h * 0.5f));
        float sx = new Vector2(right.X - left.X, right.Y - left.Y).Length() / w;
        float sy = new Vector2(top.X - bottom.X, top.Y - bottom.Y).Length() / h;
        float scale = (sx + sy) * 0.5f;
        if (scale <= 1e-6f || float.IsNaN(scale))
        {
            return false;
        }

        map = new UIAffine(scale, -scale, centre.X - cx * scale, centre.Y + cy * scale);
        return true;
    }

    /// <summary>Distance in front of the camera (world canvases), used to draw far ones first.</summary>
    internal float Depth
    {
        get
        {
            if (RenderMode == RenderMode.ScreenSpaceOverlay)
            {
                return 0;
            }

            var cam = WorldCamera ?? Camera.Main;
            return cam == null ? 0 : cam.WorldToScreenPoint(Transform.Position).Z;
        }
    }
}

/// <summary>The canvases enabled in one runtime.</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new();

    public static CanvasRegistry Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            var reg = rt.GetService<CanvasRegistry>();
            if (reg == null)
            {
                reg = new CanvasRegistry();
                rt.SetService(reg);
            }

            return reg;
        }
    }

    public IReadOnlyList<Canvas> All => _canvases;

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>Root canvases in drawing order: world ones (far first), then screen ones, each by sorting order.</summary>
    public List<Canvas> InDrawOrder()
    {
        var list = new List<Canvas>();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                list.Add(c);
            }
        }

        var depth = new Dictionary<Canvas, float>();
        foreach (var c in list)
        {
            depth[c] = c.Depth;
        }

        list.Sort((a, b) =>
        {
            int mode = (a.RenderMode == RenderMode.WorldSpace ? 0 : 1).CompareTo(b.RenderMode == RenderMode.WorldSpace ? 0 : 1);
            if (mode != 0)
            {
                return mode;
            }

            int order = a.SortingOrder.CompareTo(b.SortingOrder);
            if (order != 0)
            {
                return order;
            }

            int far = depth[b].CompareTo(depth[a]);
            return far != 0 ? far : a.Serial.CompareTo(b.Serial);
        });
        return list;
    }
}

public enum ScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>Scales a screen canvas with the window from a reference resolution.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 follows the width, 1 the height; values between blend the two on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 screen) =>
        UIScaleMode == ScaleMode.ConstantPixelSize ? ScaleFactor : Compute(screen, ReferenceResolution, MatchWidthOrHeight);

    public static float Compute(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }

        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float blended = MathUtil.Lerp(logW, logH, MathUtil.Clamp01(match));
        return MathF.Pow(2f, blended);
    }
}
