using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The dungeon screens' look: dark translucent panels with a warm gold rim, and the HUD's icons. Heart, shield,
/// sword, coin and torch flame are the interface icons of the item bundle ("ui/heart", ...), drawn in their own
/// colours; the code-drawn white masks (tinted by the caller) stand in while an icon is missing, and draw the
/// glyphs the art has no icon for.
/// </summary>
public static class HudStyle
{
    public static readonly Color Blood = new(0.86f, 0.2f, 0.18f);
    public static readonly Color Torch = new(1f, 0.62f, 0.2f);
    public static readonly Color Steel = new(0.78f, 0.82f, 0.88f);
    private static readonly Color __good = new(0.45f, 0.85f, 0.4f);
    private static readonly Color __bad = new(0.95f, 0.35f, 0.3f);

    // The dungeon screens share the game's palette.
    public static Color Gold => UITheme.Gold;

    public static Color GoldDim => UITheme.GoldDim;

    public static Color Parchment => UITheme.Parchment;

    public static Color TextDim => UITheme.TextDim;

    public static Color Good => OptionsPalette.Pick(__good, OptionsPalette.Good);

    public static Color Bad => OptionsPalette.Pick(__bad, OptionsPalette.Bad);

    /// <summary>The interface icons of the pop-ups by image index: hit points, defence, attack, coin, light.</summary>
    public static readonly string[] PopUpIconNames = ["ui/heart", "ui/defence", "ui/attack", "ui/coin", "ui/light"];

    private static readonly Dictionary<string, Sprite> __sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> __art = new(StringComparer.Ordinal);
    private static readonly HashSet<Sprite> __artSprites = new(ReferenceEqualityComparer.Instance);
    private static string __making = "hud";

    /// <summary>Finds an interface icon by name ("ui/heart"); the item bundle's icons unless set.</summary>
    public static Func<string, Texture2D> IconLookup { get; set; } = AssetBundleLoader.GetItemIcon;

    /// <summary>Finds a hero portrait by name ("hero_*"); the suit bundle's icons unless set.</summary>
    public static Func<string, Texture2D> PortraitLookup { get; set; } = AssetBundleLoader.GetSuitIcon;

    /// <summary>The bundle's icon of a name as a sprite, or null while it is missing.</summary>
    public static Sprite Art(string name) => Art(name, IconLookup);

    private static Sprite Art(string name, Func<string, Texture2D> lookup)
    {
        var tex = string.IsNullOrEmpty(name) ? null : lookup?.Invoke(name);
        if (tex == null || tex.Width <= 0)
        {
            return null;
        }

        if (__art.TryGetValue(name, out var s) && ReferenceEquals(s.Texture, tex))
        {
            return s;
        }

        s = new Sprite(name, tex);
        __art[name] = s;
        __artSprites.Add(s);
        return s;
    }

    /// <summary>True for a sprite of painted art, drawn in its own colours rather than tinted.</summary>
    public static bool IsArt(Sprite sprite) => sprite != null && __artSprites.Contains(sprite);

    /// <summary>A hero's portrait ("hero_*" of the suit icons) when the hero's record is named after one, else null.</summary>
    public static Sprite HeroPortrait(string heroName)
    {
        if (string.IsNullOrEmpty(heroName) || !heroName.StartsWith("hero_", StringComparison.Ordinal))
        {
            return null;
        }

        return Art(heroName, PortraitLookup);
    }

    /// <summary>The pop-up icon of an image index (see <see cref="GameConstant.HpImageIndex"/> and the others).</summary>
    public static Sprite PopUpIcon(int index) => index switch
    {
        GameConstant.HpImageIndex => Heart,
        GameConstant.DefImageIndex => Shield,
        GameConstant.AtkImageIndex => Sword,
        GameConstant.CoinImageIndex => Coin,
        GameConstant.LightImageIndex => Flame,
        _ => null,
    };

    public static Sprite Panel => Cached("hud_panel", () => Frame(64, 12, 2.5f, new Color(0.06f, 0.045f, 0.04f, 0.82f), Gold, 0.3f));

    public static Sprite PanelSoft => Cached("hud_panel_soft", () => Frame(64, 12, 1.5f, new Color(0.05f, 0.04f, 0.035f, 0.7f), GoldDim, 0.15f));

    public static Sprite Slot => Cached("hud_slot", () => Frame(48, 8, 2f, new Color(0.13f, 0.1f, 0.08f, 0.92f), GoldDim, 0.2f));

    public static Sprite ButtonFace => Cached("hud_button", () => Frame(48, 12, 2.5f, new Color(0.36f, 0.22f, 0.1f, 0.96f), Gold, 0.55f));

    public static Sprite ButtonDark => Cached("hud_button_dark", () => Frame(48, 12, 2f, new Color(0.12f, 0.1f, 0.09f, 0.94f), GoldDim, 0.3f));

    public static Sprite Bar => Cached("hud_bar", () => Frame(24, 8, 0f, Color.White, Color.White, 0f));

    public static Sprite Round => Cached("hud_round", () => Mask(64, (x, y) => x * x + y * y <= 0.94f));

    public static Sprite Ring => Cached("hud_ring", () => Mask(64, (x, y) => { float r = x * x + y * y; return r <= 0.96f && r >= 0.7f; }));

    public static Sprite Vignette => Cached("hud_vignette", Glow);

    public static Sprite Heart => Art(PopUpIconNames[GameConstant.HpImageIndex]) ?? HeartMask;

    public static Sprite HeartMask => Cached("icon_heart", () => Mask(64, (x, y) =>
    {
        float hx = x * 1.25f;
        float hy = y * 1.3f + 0.25f;
        float a = hx * hx + hy * hy - 1f;
        return a * a * a - hx * hx * hy * hy * hy <= 0f;
    }));

    public static Sprite Flame => Art(PopUpIconNames[GameConstant.LightImageIndex]) ?? FlameMask;

    public static Sprite FlameMask => Cached("icon_flame", () => Mask(64, (x, y) =>
    {
        // A tall tongue with a smaller one leaning off its side and a dark core low down.
        bool main = Drop(x * 1.05f + 0.08f * y, y, 0.55f);
        bool side = Drop((x - 0.36f) * 1.6f, (y + 0.3f) * 1.5f - 0.1f, 0.45f);
        bool core = Drop(x * 2.4f, (y + 0.42f) * 2.1f - 0.05f, 0.5f);
        return (main || side) && !core;
    }));

    public static Sprite Sword => Art(PopUpIconNames[GameConstant.AtkImageIndex]) ?? SwordMask;

    public static Sprite SwordMask => Cached("icon_sword", () => Mask(64, (x, y) =>
    {
        bool blade = MathF.Abs(x) <= 0.13f && y >= -0.28f && y <= 0.72f;
        bool tip = y > 0.72f && y <= 0.95f && MathF.Abs(x) <= 0.13f * (0.95f - y) / 0.23f;
        bool guard = MathF.Abs(y + 0.36f) <= 0.08f && MathF.Abs(x) <= 0.48f;
        bool grip = MathF.Abs(x) <= 0.08f && y <= -0.36f && y >= -0.8f;
        bool pommel = x * x + (y + 0.86f) * (y + 0.86f) <= 0.02f;
        return blade || tip || guard || grip || pommel;
    }));

    public static Sprite Shield => Art(PopUpIconNames[GameConstant.DefImageIndex]) ?? ShieldMask;

    public static Sprite ShieldMask => Cached("icon_shield", () => Mask(64, (x, y) =>
    {
        if (y >= -0.05f)
        {
            return y <= 0.8f && MathF.Abs(x) <= 0.78f - 0.12f * Math.Max(0f, y - 0.6f) / 0.2f;
        }

        float ex = x / 0.78f;
        float ey = (y + 0.05f) / 0.92f;
        return ex * ex + ey * ey <= 1f;
    }));

    public static Sprite Coin => Art(PopUpIconNames[GameConstant.CoinImageIndex]) ?? CoinMask;

    public static Sprite CoinMask => Cached("icon_coin", () => Mask(64, (x, y) =>
    {
        float r = x * x + y * y;
        return r <= 0.8f && !(r <= 0.5f && r >= 0.38f);
    }));

    public static Sprite DropIcon => Cached("icon_drop", () => Mask(64, (x, y) => Drop(x, -y, 0.5f)));

    public static Sprite Ghost => Cached("icon_ghost", () => Mask(64, (x, y) =>
    {
        bool head = x * x + (y - 0.2f) * (y - 0.2f) <= 0.42f;
        float wave = -0.75f + 0.12f * MathF.Cos(x * 9f);
        bool body = MathF.Abs(x) <= 0.65f && y <= 0.2f && y >= wave;
        bool eye = (x + 0.25f) * (x + 0.25f) + (y - 0.25f) * (y - 0.25f) <= 0.018f || (x - 0.25f) * (x - 0.25f) + (y - 0.25f) * (y - 0.25f) <= 0.018f;
        return (head || body) && !eye;
    }));

    public static Sprite Moon => Cached("icon_moon", () => Mask(64, (x, y) =>
        x * x + y * y <= 0.72f && (x - 0.38f) * (x - 0.38f) + (y - 0.22f) * (y - 0.22f) > 0.5f));

    public static Sprite Exclaim => Cached("icon_exclaim", () => Mask(64, (x, y) =>
        (MathF.Abs(x) <= 0.16f * (y + 1.4f) / 2.2f && y >= -0.3f && y <= 0.85f) || x * x + (y + 0.65f) * (y + 0.65f) <= 0.04f));

    public static Sprite Cross => Cached("icon_cross", () => Mask(64, (x, y) =>
        (MathF.Abs(x) <= 0.24f && MathF.Abs(y) <= 0.8f) || (MathF.Abs(y) <= 0.24f && MathF.Abs(x) <= 0.8f)));

    public static Sprite Star => Cached("icon_star", () => Mask(64, InStar));

    public static Sprite Hood => Cached("icon_hood", () => Mask(96, (x, y) =>
    {
        bool head = x * x + (y - 0.25f) * (y - 0.25f) <= 0.2f;
        float sx = x / 0.85f;
        float sy = (y + 0.95f) / 0.7f;
        bool shoulders = sx * sx + sy * sy <= 1f;
        return head || shoulders;
    }));

    public static Sprite Bag => Art("ui/bag") ?? BagMask;

    public static Sprite BagMask => Cached("icon_bag", () => Mask(64, (x, y) =>
    {
        float bx = x / 0.75f;
        float by = (y + 0.2f) / 0.68f;
        bool body = bx * bx + by * by <= 1f;
        bool neck = MathF.Abs(x) <= 0.3f && y >= 0.3f && y <= 0.62f;
        bool knot = MathF.Abs(y - 0.66f) <= 0.1f && MathF.Abs(x) <= 0.42f;
        return body || neck || knot;
    }));

    public static Sprite Anvil => Cached("icon_anvil", () => Mask(64, (x, y) =>
        (y >= 0.1f && y <= 0.45f && x >= -0.85f + 0.5f * Math.Max(0, 0.3f - y) && x <= 0.8f) ||
        (MathF.Abs(x) <= 0.25f && y < 0.1f && y >= -0.45f) ||
        (MathF.Abs(x) <= 0.6f && y < -0.45f && y >= -0.7f)));

    public static Sprite Flask => Cached("icon_flask", () => Mask(64, (x, y) =>
    {
        bool neck = MathF.Abs(x) <= 0.18f && y >= 0.1f && y <= 0.8f;
        bool body = x * x + (y + 0.3f) * (y + 0.3f) <= 0.36f;
        bool lip = MathF.Abs(x) <= 0.28f && y > 0.72f && y <= 0.85f;
        return neck || body || lip;
    }));

    public static Sprite Leaf => Cached("icon_leaf", () => Mask(64, (x, y) =>
    {
        float u = (x + y) * 0.7071f;
        float v = (y - x) * 0.7071f;
        return u * u / 0.8f + v * v / 0.18f <= 1f;
    }));

    /// <summary>A sprite of a name, made once per engine run.</summary>
    private static Sprite Cached(string name, Func<Sprite> make)
    {
        if (!__sprites.TryGetValue(name, out var s) || s.Texture == null)
        {
            __making = name;
            s = make();
            __sprites[name] = s;
        }

        return s;
    }

    // ---- Widgets ----

    public static Image Frame(string name, Transform parent, Vector2 size, Sprite sprite = null, Color? tint = null)
    {
        var image = UIFactory.CreateImage(name, parent, size, sprite ?? Panel, tint ?? Color.White);
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>An icon; painted art keeps its own colours (only the tint's alpha applies), masks take the tint.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, float size, Color tint)
    {
        var image = UIFactory.CreateImage(name, parent, new Vector2(size, size), sprite, IsArt(sprite) ? new Color(1f, 1f, 1f, tint.A) : tint);
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(string name, Transform parent, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = RectTransform.Create(name, parent);
        rt.StretchToParent();
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = align;
        label.Color = color ?? Parchment;
        label.RaycastTarget = false;
        label.OutlineColor = new Color(0, 0, 0, 0.65f);
        return label;
    }

    /// <summary>A label that shows a key's text in the current language (a format when <paramref name="format"/>).</summary>
    public static (Label Label, UGUIL10nComp Comp) LocalText(string name, Transform parent, string key, float size, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, bool format = false)
    {
        var label = Text(name, parent, L10n.Table[key], size, color, align);
        label.ResizeTextForBestFit = true;
        label.ResizeTextMaxSize = size;
        label.ResizeTextMinSize = Math.Min(12, size);
        var comp = label.GameObject.AddComponent<UGUIL10nComp>();
        comp._autoRefresh = !format;
        comp.SetKey(key);
        comp._text = label;
        return (label, comp);
    }

    public static Button TextButton(string name, Transform parent, string key, Vector2 size, Action onClick, bool primary = true)
    {
        var image = Frame(name, parent, size, primary ? ButtonFace : ButtonDark);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, new Color(1.15f, 1.08f, 0.95f), new Color(0.75f, 0.68f, 0.6f), new Color(0.5f, 0.5f, 0.5f, 0.8f));
        var (caption, _) = LocalText("Text", image.Transform, key, Math.Min(28, size.Y * 0.48f), primary ? Parchment : TextDim);
        caption.RectTransform.StretchToParent(10, 10, 4, 4);
        // One line that shrinks to fit rather than breaking a long word.
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A button showing an icon only (the craft and hero buttons).</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Vector2 size, Color tint, Action onClick)
    {
        var image = Frame(name, parent, size, ButtonDark);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Icon("Icon", image.Transform, icon, Math.Min(size.X, size.Y) * 0.62f, tint);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A full-screen dim that also keeps taps from reaching what lies below.</summary>
    public static Image Dim(Transform parent, float alpha = 0.55f)
    {
        var image = UIFactory.CreateImage("Dim", parent, Vector2.Zero, null, new Color(0, 0, 0, alpha));
        image.RectTransform.StretchToParent();
        return image;
    }

    /// <summary>Places a widget by its top-left corner, measured from the parent's top-left.</summary>
    public static T TopLeft<T>(T c, float x, float y, Vector2? size = null) where T : Component
    {
        var rt = RectTransform.Of(c.GameObject);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        if (size.HasValue)
        {
            rt.SizeDelta = size.Value;
        }

        rt.AnchoredPosition = new Vector2(x, -y);
        return c;
    }

    // ---- Drawing ----

    private static bool Drop(float x, float y, float r)
    {
        float cy = -0.3f;
        if ((x * x) + (y - cy) * (y - cy) <= r * r)
        {
            return true;
        }

        // The point rises from the circle's sides to the tip.
        float tip = 0.95f;
        if (y < cy || y > tip)
        {
            return false;
        }

        float half = r * (tip - y) / (tip - cy);
        return MathF.Abs(x) <= half;
    }

    private static bool InStar(float x, float y)
    {
        // Ten corners alternating between the points (r 0.95) and the notches (r 0.4), first point straight up.
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = StarCorner(i);
            var (xj, yj) = StarCorner(j);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static (float X, float Y) StarCorner(int i)
    {
        float r = i % 2 == 0 ? 0.95f : 0.4f;
        float a = MathF.PI / 2 + i * MathF.PI / 5;
        return (r * MathF.Cos(a), r * MathF.Sin(a) - 0.05f);
    }

    /// <summary>A white mask of a shape given over −1 … 1 (y up), four samples a pixel.</summary>
    private static Sprite Mask(int size, Func<float, float, bool> inside)
    {
        var px = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
        {
            for (int pxi = 0; pxi < size; pxi++)
            {
                int hits = 0;
                for (int s = 0; s < 4; s++)
                {
                    float fx = (pxi + 0.25f + 0.5f * (s % 2)) / size * 2f - 1f;
                    float fy = 1f - (py + 0.25f + 0.5f * (s / 2)) / size * 2f;
                    if (inside(fx, fy))
                    {
                        hits++;
                    }
                }

                int i = (py * size + pxi) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = (byte)(hits * 255 / 4);
            }
        }

        return new Sprite(__making, Texture2D.FromRgba(__making, size, size, px));
    }

    private static Sprite Frame(int size, int radius, float rim, Color fill, Color edge, float glow) =>
        UITheme.MakeFrame(__making, size, radius, rim, fill, edge, glow);

    /// <summary>Clear in the middle, dark toward the edges: the frame of a full-screen flash.</summary>
    private static Sprite Glow()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1;
                float dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy) / 1.414f;
                float a = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = 255;
                px[i + 2] = 255;
                px[i + 3] = ToByte(a * a);
            }
        }

        return new Sprite(__making, Texture2D.FromRgba(__making, size, size, px));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);
}
