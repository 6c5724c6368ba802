using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The look of the game's screens: dark translucent stone panels with a warm torch-gold trim. The nine-sliced
/// frames are drawn here in code (rounded corners, a bevelled gold edge, a faint inner glow) until real art lands.
/// </summary>
public static class UITheme
{
    private static readonly Color __gold = new(0.96f, 0.74f, 0.33f);
    private static readonly Color __goldDim = new(0.66f, 0.48f, 0.22f);
    private static readonly Color __parchment = new(0.95f, 0.9f, 0.8f);
    private static readonly Color __textDim = new(0.78f, 0.72f, 0.62f);
    public static readonly Color Shade = new(0.02f, 0.015f, 0.01f, 0.72f);
    public static readonly Color Ember = new(0.85f, 0.35f, 0.12f);

    public static Color Gold => OptionsPalette.Pick(__gold, OptionsPalette.Gold);

    public static Color GoldDim => OptionsPalette.Pick(__goldDim, OptionsPalette.GoldDim);

    public static Color Parchment => OptionsPalette.Pick(__parchment, OptionsPalette.Parchment);

    public static Color TextDim => OptionsPalette.Pick(__textDim, OptionsPalette.TextDim);

    public const string TitleFont = "title";

    private static Sprite __panel;
    private static Sprite __button;
    private static Sprite __buttonDark;
    private static Sprite __bar;
    private static Sprite __glow;

    /// <summary>A dark panel with a gold rim (nine-sliced).</summary>
    public static Sprite Panel => __panel ??= MakeFrame("ui_panel", 64, 14, 3f, new Color(0.07f, 0.055f, 0.05f, 0.96f), Gold, 0.35f);

    /// <summary>A warm button face with a bright rim.</summary>
    public static Sprite ButtonFace => __button ??= MakeFrame("ui_button", 48, 12, 2.5f, new Color(0.36f, 0.22f, 0.1f, 0.96f), Gold, 0.6f);

    /// <summary>A quieter button for secondary choices.</summary>
    public static Sprite ButtonDark => __buttonDark ??= MakeFrame("ui_button_dark", 48, 12, 2f, new Color(0.12f, 0.1f, 0.09f, 0.92f), GoldDim, 0.3f);

    /// <summary>A thin rounded bar (progress tracks and fills; tint it).</summary>
    public static Sprite Bar => __bar ??= MakeFrame("ui_bar", 24, 8, 0f, Color.White, Color.White, 0f);

    /// <summary>A soft round glow, bright in the middle, fading to nothing at the edge.</summary>
    public static Sprite Glow => __glow ??= MakeGlow("ui_glow", 64);

    /// <summary>A label in the game's colours.</summary>
    public static TextLabel Text(string name, Transform parent, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.StretchToParent();
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? Parchment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label showing a localisation key's text, kept up to date when the language changes.</summary>
    public static TextLabel LocalizedText(string name, Transform parent, string key, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var label = Text(name, parent, L10n.Table[key], size, color, align);
        var comp = label.GameObject.AddComponent<UGUIL10nComp>();
        comp.SetKey(key);
        comp._text = label;
        comp.Refresh();
        return label;
    }

    /// <summary>A framed panel image of a size.</summary>
    public static Image Frame(string name, Transform parent, Vector2 size, Sprite sprite = null)
    {
        var image = UIFactory.CreateImage(name, parent, size, sprite ?? Panel);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A button with a localised caption that shrinks to fit its face.</summary>
    public static Button TextButton(string name, Transform parent, string key, Vector2 size, Action onClick, bool primary = true, bool localize = true)
    {
        var image = Frame(name, parent, size, primary ? ButtonFace : ButtonDark);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(1.15f, 1.08f, 0.95f), new Color(0.75f, 0.68f, 0.6f), new Color(0.5f, 0.5f, 0.5f, 0.8f));
        float fontSize = MathF.Min(30, size.Y * 0.5f);
        var caption = localize
            ? LocalizedText("Text", image.Transform, key, fontSize, primary ? Parchment : TextDim)
            : Text("Text", image.Transform, key, fontSize, primary ? Parchment : TextDim);
        caption.RectTransform.StretchToParent(12, 12, 4, 4);
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 12;
        caption.ResizeTextMaxSize = MathF.Min(30, size.Y * 0.5f);
        caption.OutlineColor = new Color(0, 0, 0, 0.6f);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A full-screen dim behind a dialog that also keeps taps from reaching what lies below.</summary>
    public static Image Dim(Transform parent, float alpha = 0.62f)
    {
        var image = UIFactory.CreateImage("Dim", parent, Vector2.Zero, null, new Color(0, 0, 0, alpha));
        image.RectTransform.StretchToParent();
        return image;
    }

    /// <summary>A UI root object: stretched over its parent, with a canvas group the fades drive.</summary>
    public static RectTransform Root(string name)
    {
        var rt = RectTransform.Create(name, null);
        rt.GameObject.SetActive(false);
        rt.StretchToParent();
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>A nine-sliced rounded frame: fill, a bevelled rim of <paramref name="rim"/> pixels and an inner glow.</summary>
    internal static Sprite MakeFrame(string name, int size, int radius, float rim, Color fill, Color edge, float glow)
    {
        var px = new byte[size * size * 4];
        float r = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance inside the rounded rectangle's edge (negative outside).
                float cx = x + 0.5f;
                float cy = y + 0.5f;
                float qx = MathF.Max(r - cx, cx - (size - r));
                float qy = MathF.Max(r - cy, cy - (size - r));
                float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
                float depth = MathF.Min(MathF.Min(cx, cy), MathF.Min(size - cx, size - cy));
                if (qx > 0 && qy > 0)
                {
                    depth = r - outside;
                }

                float coverage = Math.Clamp(depth + 0.5f, 0f, 1f);
                Color c = fill;
                if (rim > 0)
                {
                    float edgeMix = Math.Clamp(rim + 0.5f - depth, 0f, 1f);
                    // The rim is lighter at the top, darker at the bottom: a simple bevel.
                    float bevel = 1.1f - 0.35f * (cy / size);
                    var rimColor = new Color(edge.R * bevel, edge.G * bevel, edge.B * bevel, 1f);
                    c = Color.Lerp(c, rimColor, edgeMix);
                    float glowMix = glow * MathF.Exp(-MathF.Max(0, depth - rim) / 4f) * (1 - edgeMix);
                    c = new Color(c.R + edge.R * glowMix * 0.35f, c.G + edge.G * glowMix * 0.35f, c.B + edge.B * glowMix * 0.35f, c.A);
                }

                int i = (y * size + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A * coverage);
            }
        }

        var tex = Texture2D.FromRgba(name, size, size, px);
        float b = radius + 2;
        return new Sprite(name, tex, null, new Vector4(b, b, b, b));
    }

    private static Sprite MakeGlow(string name, int size)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                int i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = ToByte(a * a);
            }
        }

        return new Sprite(name, Texture2D.FromRgba(name, size, size, px));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);
}
