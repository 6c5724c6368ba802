using System.Numerics;

namespace Murkhollow.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// The placement of a widget inside its parent's rectangle. It lives beside the object's <see cref="Transform"/>,
/// which still gives the hierarchy; the transform's local scale (x, y) scales the widget and its children around
/// the pivot, its position and rotation are not used (a world-space canvas root is the exception: its transform
/// places the canvas in the world).
/// Anchors and the pivot are normalised with (0, 0) at the parent's bottom-left; positions are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The size minus the size the anchors span (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>Offset of the bottom-left corner from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the top-right corner from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
    }

    /// <summary>The rectangle relative to the pivot, in this element's own units.</summary>
    public UIRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new UIRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ComputeSize();

    /// <summary>The rectangle in canvas units (bottom-left origin, y up), scales included.</summary>
    public UIRect CanvasRect => GetLocalToCanvas().Apply(Rect);

    /// <summary>The rectangle in window pixels (top-left origin, y down); empty when the canvas is not visible.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var canvas = RootCanvas;
            if (canvas == null || !canvas.TryGetCanvasToScreen(out var map))
            {
                return UIRect.Empty;
            }

            return map.Apply(CanvasRect);
        }
    }

    /// <summary>The nearest rect transform above this one, or null at a canvas root.</summary>
    public RectTransform ParentRect
    {
        get
        {
            if (IsCanvasRoot)
            {
                return null;
            }

            for (var t = Transform?.Parent; t != null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r != null)
                {
                    return r;
                }
            }

            return null;
        }
    }

    /// <summary>The root canvas this element is drawn by.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null)
                {
                    found = c;
                }
            }

            return found;
        }
    }

    internal bool IsCanvasRoot
    {
        get
        {
            var c = GameObject?.GetComponent<Canvas>();
            return c != null && c.IsRootCanvas;
        }
    }

    private Vector2 ComputeSize()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            var canvas = GameObject?.GetComponent<Canvas>();
            if (canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay && canvas.IsRootCanvas)
            {
                return Camera.ScreenSize / canvas.ScaleFactor;
            }

            return _sizeDelta;
        }

        var ps = parent.ComputeSize();
        return (_anchorMax - _anchorMin) * ps + _sizeDelta;
    }

    /// <summary>Where the pivot sits in the parent's pivot-relative space.</summary>
    internal Vector2 PivotInParent(RectTransform parent)
    {
        var pr = parent.Rect;
        var anchorRef = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + anchorRef.X * pr.Width, pr.Y + anchorRef.Y * pr.Height) + _anchoredPosition;
    }

    /// <summary>Maps this element's pivot-relative space into canvas units.</summary>
    public UIAffine GetLocalToCanvas()
    {
        var scale = Transform.LocalScale;
        var parent = ParentRect;
        if (parent == null)
        {
            // A root: canvas units start at its bottom-left corner.
            var size = ComputeSize();
            return new UIAffine(1, 1, _pivot.X * size.X, _pivot.Y * size.Y);
        }

        var p = PivotInParent(parent);
        var local = new UIAffine(scale.X, scale.Y, p.X, p.Y);
        return parent.GetLocalToCanvas().After(local);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the pivot stays where it is).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect;
        var ps = parent == null ? Vector2.Zero : parent.ComputeSize();
        if (axis == RectAxis.Horizontal)
        {
            _sizeDelta.X = size - (_anchorMax.X - _anchorMin.X) * ps.X;
        }
        else
        {
            _sizeDelta.Y = size - (_anchorMax.Y - _anchorMin.Y) * ps.Y;
        }
    }

    /// <summary>Stretches to the parent's rectangle with no margins.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Pins the element to one of nine points of its parent (anchors and pivot both there), at an offset in canvas
    /// units: <c>AnchorTo(TextAnchor.UpperRight, new Vector2(-20, -20))</c> keeps it 20 units in from the top-right.
    /// </summary>
    public void AnchorTo(TextAnchor point, Vector2 offset = default)
    {
        var p = new Vector2(point.Horizontal(), 1 - point.VerticalFromTop());
        var size = ComputeSize();
        _anchorMin = p;
        _anchorMax = p;
        _pivot = p;
        _sizeDelta = size;
        _anchoredPosition = offset;
    }

    /// <summary>Stretches to the parent's rectangle with margins (left, right, top, bottom) in canvas units.</summary>
    public void StretchToParent(float left, float right, float top, float bottom)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Converts a window pixel to this element's pivot-relative space; false if the canvas is not visible.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvas;
        if (canvas == null || !canvas.TryGetCanvasToScreen(out var map))
        {
            return false;
        }

        local = GetLocalToCanvas().Inverse(map.Inverse(screen));
        return true;
    }

    /// <summary>A rect transform stands for its object's transform wherever a parent is asked for.</summary>
    public static implicit operator Transform(RectTransform rt) => rt?.Transform;

    /// <summary>The rect transform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Creates a UI object under a parent with a rect transform of the given size.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (size.HasValue)
        {
            rt.SizeDelta = size.Value;
        }

        return rt;
    }
}
