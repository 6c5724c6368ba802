using System.Numerics;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// Points of the dungeon screen: canvas units from the canvas's bottom-left, y up (z unused). Flying icons and
/// pop-ups travel between such points.
/// </summary>
public static class HudSpace
{
    /// <summary>The centre of a widget in canvas units.</summary>
    public static Vector3 CenterOf(RectTransform rt)
    {
        if (rt == null)
        {
            return Vector3.Zero;
        }

        var c = rt.CanvasRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>Moves a widget so that its centre sits on a canvas point (its parent is not scaled).</summary>
    public static void PlaceAt(RectTransform rt, Vector3 point)
    {
        if (rt == null)
        {
            return;
        }

        var parent = rt.ParentRect;
        var origin = parent == null ? Vector2.Zero : parent.CanvasRect.Min;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(point.X, point.Y) - origin;
    }

    /// <summary>A screen point (x and y in −1 … 1 from the centre) as a canvas point of the widget's canvas.</summary>
    public static Vector3 ScreenToCanvas(Vector3 screen, RectTransform any)
    {
        var size = CanvasSize(any);
        return new Vector3((screen.X * 0.5f + 0.5f) * size.X, (screen.Y * 0.5f + 0.5f) * size.Y, 0f);
    }

    /// <summary>The size of the widget's root canvas in canvas units (the reference size when it has none).</summary>
    public static Vector2 CanvasSize(RectTransform any)
    {
        var canvas = any?.RootCanvas;
        if (canvas == null)
        {
            return UIFactory.ReferenceResolution;
        }

        var size = canvas.RectTransform.Size;
        return size.X <= 0 || size.Y <= 0 ? UIFactory.ReferenceResolution : size;
    }
}
