using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>
/// A text in its rectangle: font size in canvas units (the em size), nine-way alignment, wrapping, overflow,
/// line spacing, optional best fit, rich-text colour tags and an optional outline.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    private readonly List<(string Text, TextSettings Settings, FontFace Face, Vector2 Size)> _measured = new();
    private TextLayoutResult _layout;
    private (string Text, float Size, Vector2 Extents, TextSettings Settings, FontFace Face, bool BestFit, float Min, float Max) _layoutKey;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (EngineRuntime.HasCurrent)
            {
                FontLibrary.Instance.Register(_text);
            }
        }
    }

    public float FontSize { get; set; } = 24;

    /// <summary>Name of a face registered with the font library; the default face when null.</summary>
    public string FontName { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool SupportRichText { get; set; } = true;

    /// <summary>Shrinks (or grows) the font size within the min/max range to the largest size that fits.</summary>
    public bool ResizeTextForBestFit { get; set; }

    public float ResizeTextMinSize { get; set; } = 10;

    public float ResizeTextMaxSize { get; set; } = 40;

    /// <summary>An outline around each character when its alpha is above zero.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in window pixels.</summary>
    public float OutlineWidth { get; set; } = 1.5f;

    public FontFace Face => FontLibrary.Instance.GetFace(FontName);

    /// <summary>Width of the text on one line (longest line at hard breaks) at the current size, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var s = Settings(new Vector2(float.PositiveInfinity, float.PositiveInfinity), FontSize) with
            {
                HorizontalOverflow = HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
            };
            return Measure(s).X;
        }
    }

    /// <summary>Height of the text wrapped to the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var s = Settings(new Vector2(RectTransform.Size.X, float.PositiveInfinity), FontSize) with { VerticalOverflow = VerticalWrapMode.Overflow };
            return Measure(s).Y;
        }
    }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>Preferred sizes are asked for by every layout pass; the last few answers are kept.</summary>
    private Vector2 Measure(TextSettings settings)
    {
        var face = Face;
        for (int i = 0; i < _measured.Count; i++)
        {
            var m = _measured[i];
            if (m.Settings == settings && ReferenceEquals(m.Text, _text) && m.Face == face)
            {
                return m.Size;
            }
        }

        var size = TextLayout.Layout(_text, settings, face).PreferredSize;
        if (_measured.Count >= 4)
        {
            _measured.RemoveAt(0);
        }

        _measured.Add((_text, settings, face, size));
        return size;
    }

    private TextSettings Settings(Vector2 extents, float size) =>
        new(size, extents, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, SupportRichText);

    /// <summary>The lines and characters as they are placed in the current rectangle (cached until something changes).</summary>
    public TextLayoutResult GetLayout()
    {
        var extents = RectTransform.Size;
        var face = Face;
        var settings = Settings(extents, FontSize);
        var key = (_text, FontSize, extents, settings, face, ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);
        if (_layout != null && key == _layoutKey)
        {
            return _layout;
        }

        _layoutKey = key;
        _layout = ResizeTextForBestFit ? BestFit(extents, face) : TextLayout.Layout(_text, settings, face);
        return _layout;
    }

    private TextLayoutResult BestFit(Vector2 extents, FontFace face)
    {
        int lo = (int)MathF.Ceiling(MathF.Max(1, ResizeTextMinSize));
        int hi = (int)MathF.Floor(MathF.Max(lo, ResizeTextMaxSize));
        TextLayoutResult best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var s = Settings(extents, mid) with { VerticalOverflow = VerticalWrapMode.Overflow };
            var r = TextLayout.Layout(_text, s, face);
            bool fits = r.PreferredSize.Y <= extents.Y + 0.01f && (HorizontalOverflow == HorizontalWrapMode.Wrap ? FitsWidth(r, extents.X) : r.PreferredSize.X <= extents.X + 0.01f);
            if (fits)
            {
                best = r;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best ?? TextLayout.Layout(_text, Settings(extents, MathF.Max(1, ResizeTextMinSize)), face);
    }

    private static bool FitsWidth(TextLayoutResult r, float width)
    {
        foreach (var line in r.Lines)
        {
            if (line.Width > width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    protected internal override void Paint(IUIPainter painter, in UIPaintArgs args)
    {
        var color = EffectiveColor(args);
        if (color.A <= 0 || _text.Length == 0)
        {
            return;
        }

        var layout = GetLayout();
        var face = Face;
        var rect = RectTransform.Rect;
        float pixelLine = layout.FontSize * face.LineHeight * args.Scale;
        float bold = MathF.Max(1f, pixelLine * 0.03f);
        bool outline = OutlineColor.A > 0;
        var outlineColor = OutlineColor with { A = OutlineColor.A * args.Alpha * Tint.A };
        foreach (var line in layout.Lines)
        {
            foreach (var g in line.Glyphs)
            {
                if (g.Codepoint == ' ' || g.Codepoint == '\t')
                {
                    continue;
                }

                var pos = args.LocalToScreen.Apply(new Vector2(rect.X + g.X, rect.YMax - g.Y));
                var glyphFace = face.Resolve(g.Codepoint);
                float glyphLine = pixelLine;
                if (glyphFace != face)
                {
                    // A character from the fallback face sits on the same baseline.
                    glyphLine = layout.FontSize * glyphFace.LineHeight * args.Scale;
                    pos.Y += (face.Ascent - glyphFace.Ascent) * layout.FontSize * args.Scale;
                }

                var c = g.Color.HasValue ? (g.Color.Value * Tint) with { A = g.Color.Value.A * color.A } : color;
                if (outline)
                {
                    float w = OutlineWidth;
                    painter.DrawGlyph(glyphFace, g.Codepoint, pos + new Vector2(-w, 0), glyphLine, outlineColor);
                    painter.DrawGlyph(glyphFace, g.Codepoint, pos + new Vector2(w, 0), glyphLine, outlineColor);
                    painter.DrawGlyph(glyphFace, g.Codepoint, pos + new Vector2(0, -w), glyphLine, outlineColor);
                    painter.DrawGlyph(glyphFace, g.Codepoint, pos + new Vector2(0, w), glyphLine, outlineColor);
                }

                painter.DrawGlyph(glyphFace, g.Codepoint, pos, glyphLine, c);
                if (g.Bold)
                {
                    painter.DrawGlyph(glyphFace, g.Codepoint, pos + new Vector2(bold, 0), glyphLine, c);
                }
            }
        }
    }
}
