using System.Numerics;

namespace Murkhollow.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part is shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Draws a sprite (or a flat colour when it has none). Fill origins: horizontal 0 left / 1 right; vertical
/// 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left. The object's own z rotation turns a simple image.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draws the middle of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Vector2 PreferredSize => Sprite == null ? new Vector2(-1, -1) : Sprite.Size;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, Sprite.Size.X);
            RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, Sprite.Size.Y);
        }
    }

    private static UIRect SpriteSource(Sprite s) => new(s.Rect.X, s.Rect.Y, s.Rect.Z, s.Rect.W);

    /// <summary>The largest rectangle of the sprite's proportions centred in <paramref name="r"/>.</summary>
    internal static UIRect FitAspect(UIRect r, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }

        float aspect = spriteSize.X / spriteSize.Y;
        float w = r.Width;
        float h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new UIRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    protected internal override void Paint(IUIPainter painter, in UIPaintArgs args)
    {
        var color = EffectiveColor(args);
        if (color.A <= 0)
        {
            return;
        }

        var dest = args.ScreenRect;
        if (PreserveAspect && Sprite != null && Type != ImageType.Sliced)
        {
            dest = FitAspect(dest, Sprite.Size);
        }

        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                PaintSliced(painter, dest, color, args.Scale * PixelsPerUnitMultiplier);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                PaintRadial(painter, dest, color);
                break;
            case ImageType.Filled:
                PaintLinearFill(painter, dest, color);
                break;
            default:
                PaintSimple(painter, dest, color, args);
                break;
        }
    }

    private void PaintSimple(IUIPainter painter, UIRect dest, Color color, in UIPaintArgs args)
    {
        float angle = Transform.LocalEulerAngles.Z;
        if (Sprite == null)
        {
            painter.FillRect(dest, color);
            return;
        }

        if (MathF.Abs(angle) > 0.01f)
        {
            // Turn about the pivot: Raylib places the origin point at the destination's x, y.
            var pivot = RectTransform.Pivot;
            var origin = new Vector2(dest.Width * pivot.X, dest.Height * (1 - pivot.Y));
            var at = new UIRect(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
            painter.DrawTexture(Sprite.Texture, SpriteSource(Sprite), at, color, -angle, origin);
            return;
        }

        painter.DrawTexture(Sprite.Texture, SpriteSource(Sprite), dest, color);
    }

    private void PaintLinearFill(IUIPainter painter, UIRect dest, Color color)
    {
        float f = _fillAmount;
        if (f <= 0)
        {
            return;
        }

        var src = Sprite == null ? UIRect.Empty : SpriteSource(Sprite);
        UIRect d;
        UIRect s;
        if (FillMethod == FillMethod.Horizontal)
        {
            bool fromRight = FillOrigin == 1;
            d = new UIRect(fromRight ? dest.XMax - dest.Width * f : dest.X, dest.Y, dest.Width * f, dest.Height);
            s = new UIRect(fromRight ? src.XMax - src.Width * f : src.X, src.Y, src.Width * f, src.Height);
        }
        else
        {
            // Screen y grows downwards: filling from the bottom keeps the lower part.
            bool fromTop = FillOrigin == 1;
            d = new UIRect(dest.X, fromTop ? dest.Y : dest.YMax - dest.Height * f, dest.Width, dest.Height * f);
            s = new UIRect(src.X, fromTop ? src.Y : src.YMax - src.Height * f, src.Width, src.Height * f);
        }

        if (Sprite == null)
        {
            painter.FillRect(d, color);
        }
        else
        {
            painter.DrawTexture(Sprite.Texture, s, d, color);
        }
    }

    private void PaintRadial(IUIPainter painter, UIRect dest, Color color)
    {
        var unit = RadialFan(_fillAmount, FillOrigin, FillClockwise);
        if (unit.Count < 3)
        {
            return;
        }

        var pts = new Vector2[unit.Count];
        var uv = new Vector2[unit.Count];
        var src = Sprite == null ? UIRect.Empty : SpriteSource(Sprite);
        for (int i = 0; i < unit.Count; i++)
        {
            pts[i] = new Vector2(dest.X + unit[i].X * dest.Width, dest.Y + unit[i].Y * dest.Height);
            uv[i] = new Vector2(src.X + unit[i].X * src.Width, src.Y + unit[i].Y * src.Height);
        }

        painter.DrawFan(Sprite?.Texture, pts, uv, color);
    }

    /// <summary>
    /// The fan (centre first) of a radial fill over the unit square, y down. Origin 0 bottom, 1 right, 2 top, 3 left;
    /// clockwise as seen on screen. Empty when nothing shows.
    /// </summary>
    public static List<Vector2> RadialFan(float amount, int origin, bool clockwise)
    {
        var pts = new List<Vector2>();
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0)
        {
            return pts;
        }

        // Angles in degrees measured clockwise on screen from "up".
        float start = (origin & 3) switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
        float sweep = amount * 360f * (clockwise ? 1 : -1);
        var angles = new List<float> { start };
        foreach (float corner in new[] { 45f, 135f, 225f, 315f })
        {
            for (int k = -1; k <= 2; k++)
            {
                float a = corner + 360f * k;
                float t = (a - start) / sweep;
                if (t > 0 && t < 1)
                {
                    angles.Add(a);
                }
            }
        }

        angles.Add(start + sweep);
        angles.Sort((x, y) => clockwise ? x.CompareTo(y) : y.CompareTo(x));
        pts.Add(new Vector2(0.5f, 0.5f));
        foreach (float a in angles)
        {
            float rad = a * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            float m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            pts.Add(new Vector2(0.5f, 0.5f) + dir * (0.5f / m));
        }

        return pts;
    }

    private void PaintSliced(IUIPainter painter, UIRect dest, Color color, float pixelsPerSpritePixel)
    {
        var b = Sprite.Border; // left, bottom, right, top in sprite pixels
        var src = SpriteSource(Sprite);
        float l = b.X * pixelsPerSpritePixel;
        float r = b.Z * pixelsPerSpritePixel;
        float t = b.W * pixelsPerSpritePixel;
        float bo = b.Y * pixelsPerSpritePixel;
        // A rectangle smaller than its borders shrinks them evenly.
        float sx = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1f;
        float sy = t + bo > dest.Height && t + bo > 0 ? dest.Height / (t + bo) : 1f;
        l *= sx;
        r *= sx;
        t *= sy;
        bo *= sy;

        float[] dx = { dest.X, dest.X + l, dest.XMax - r, dest.XMax };
        float[] dy = { dest.Y, dest.Y + t, dest.YMax - bo, dest.YMax };
        float[] sxs = { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        float[] sys = { src.Y, src.Y + b.W, src.YMax - b.Y, src.YMax };
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                {
                    continue;
                }

                var d = UIRect.MinMax(dx[col], dy[row], dx[col + 1], dy[row + 1]);
                var s = UIRect.MinMax(sxs[col], sys[row], sxs[col + 1], sys[row + 1]);
                if (d.Width > 0 && d.Height > 0 && s.Width > 0 && s.Height > 0)
                {
                    painter.DrawTexture(Sprite.Texture, s, d, color);
                }
            }
        }
    }
}
