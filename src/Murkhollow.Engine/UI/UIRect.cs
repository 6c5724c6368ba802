using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. In canvas units the origin is the bottom-left and y grows upwards;
/// in screen pixels the origin is the top-left and y grows downwards (the same struct serves both).
/// </summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public static readonly UIRect Empty = new(0, 0, 0, 0);

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UIRect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles; zero-sized when they do not meet.</summary>
    public UIRect Intersect(UIRect other)
    {
        float x0 = MathF.Max(X, other.X);
        float y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax);
        float y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new UIRect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>A scale followed by a translation in 2D: how one element's local space maps into canvas units.</summary>
public readonly record struct UIAffine(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
{
    public static readonly UIAffine Identity = new(1, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Vector2 Inverse(Vector2 p) => new(ScaleX == 0 ? 0 : (p.X - OffsetX) / ScaleX, ScaleY == 0 ? 0 : (p.Y - OffsetY) / ScaleY);

    public UIRect Apply(UIRect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return UIRect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>This mapping applied after <paramref name="inner"/>.</summary>
    public UIAffine After(UIAffine inner) =>
        new(inner.ScaleX * ScaleX, inner.ScaleY * ScaleY, inner.OffsetX * ScaleX + OffsetX, inner.OffsetY * ScaleY + OffsetY);
}

/// <summary>Nine anchor points of a box, used for text and child alignment.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (fraction of the free space above the content).</summary>
    public static float VerticalFromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}
