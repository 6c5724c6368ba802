using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Pictures of the home building painted in code: brick and plaster walls, planks, roof tiles, scaffold wood,
/// the night behind the house and a few small icons. Each is painted once and shared.
/// </summary>
public static class HomeLookTextures
{
    private const int Size = 64;

    private static readonly Dictionary<string, Texture2D> __cache = new(StringComparer.Ordinal);

    private delegate Color Painter(int x, int y);

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    private static float Noise(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFF) / 65535f;

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    private static Texture2D Paint(string name, int w, int h, Painter painter)
    {
        if (__cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = painter(x, y);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.R);
                px[i + 1] = ToByte(c.G);
                px[i + 2] = ToByte(c.B);
                px[i + 3] = ToByte(c.A);
            }
        }

        var tex = Texture2D.FromRgba(name, w, h, px);
        __cache[name] = tex;
        return tex;
    }

    /// <summary>Courses of bricks with dark mortar.</summary>
    public static Texture2D Bricks(string name, Color brick, Color mortar, int rows = 8, int columns = 4) => Paint(name, Size, Size, (x, y) =>
    {
        int bh = Size / rows;
        int bw = Size / columns;
        int row = y / bh;
        int xs = x + (row % 2 == 0 ? 0 : bw / 2);
        int col = xs / bw;
        if (y % bh == 0 || xs % bw == 0)
        {
            return mortar;
        }

        float k = 0.82f + 0.25f * Noise(col, row, 3) + 0.08f * Noise(x, y, 5);
        return Shade(brick, k);
    });

    /// <summary>Smooth plaster with faint stains.</summary>
    public static Texture2D Plaster(string name, Color wall) => Paint(name, Size, Size, (x, y) =>
        Shade(wall, 0.9f + 0.1f * Noise(x / 6, y / 6, 11) + 0.05f * Noise(x, y, 12)));

    /// <summary>Vertical planks with gaps and grain.</summary>
    public static Texture2D Planks(string name, Color wood, int planks = 5) => Paint(name, Size, Size, (x, y) =>
    {
        int pw = Size / planks;
        int p = x / pw;
        if (x % pw == 0)
        {
            return Shade(wood, 0.35f);
        }

        float grain = 0.85f + 0.12f * MathF.Sin((y + p * 13) * 0.45f + Noise(p, 0, 7) * 6f) + 0.06f * Noise(x, y, 8);
        return Shade(wood, grain * (0.9f + 0.2f * Noise(p, 1, 9)));
    });

    /// <summary>Overlapping roof tiles.</summary>
    public static Texture2D RoofTiles(string name, Color tile) => Paint(name, Size, Size, (x, y) =>
    {
        int row = y / 8;
        int xs = x + (row % 2 == 0 ? 0 : 4);
        int col = xs / 8;
        float edge = (y % 8) / 8f;
        float k = (0.65f + 0.4f * edge) * (0.9f + 0.2f * Noise(col, row, 21));
        return xs % 8 == 0 ? Shade(tile, 0.4f) : Shade(tile, k);
    });

    /// <summary>Flagstones for the ground in front of the house.</summary>
    public static Texture2D Stones(string name, Color stone) => Paint(name, Size, Size, (x, y) =>
    {
        int cx = x / 16;
        int cy = y / 16;
        if (x % 16 == 0 || y % 16 == 0)
        {
            return Shade(stone, 0.4f);
        }

        return Shade(stone, 0.8f + 0.3f * Noise(cx, cy, 31) + 0.06f * Noise(x, y, 32));
    });

    /// <summary>The night sky behind the house: deep blue at the top, murky green near the ground.</summary>
    public static Texture2D Night(string name) => Paint(name, 128, 128, (x, y) =>
    {
        float t = y / 127f;
        var top = new Color(0.02f, 0.03f, 0.08f);
        var low = new Color(0.09f, 0.11f, 0.1f);
        return Color.Lerp(top, low, t * t);
    });

    /// <summary>A round coin with a rim.</summary>
    public static Texture2D Coin(string name = "home_coin") => Paint(name, 32, 32, (x, y) =>
    {
        float dx = x - 15.5f;
        float dy = y - 15.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 15f)
        {
            return new Color(0, 0, 0, 0);
        }

        var gold = new Color(0.98f, 0.78f, 0.25f);
        return d > 12.5f ? Shade(gold, 0.7f) : Shade(gold, 1f - 0.25f * (dy / 16f));
    });

    /// <summary>A white disk with a soft edge.</summary>
    public static Texture2D Disk() => Paint("home_disk", 32, 32, (x, y) =>
    {
        float dx = x - 15.5f;
        float dy = y - 15.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return new Color(1, 1, 1, Math.Clamp(15.5f - d, 0f, 1f));
    });

    /// <summary>A tick (affordable) or a cross (not enough coins) in a disk.</summary>
    public static Texture2D Mark(bool ok) => Paint(ok ? "home_mark_ok" : "home_mark_no", 32, 32, (x, y) =>
    {
        float dx = x - 15.5f;
        float dy = y - 15.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 15f)
        {
            return new Color(0, 0, 0, 0);
        }

        var disk = ok ? new Color(0.2f, 0.55f, 0.25f) : new Color(0.7f, 0.14f, 0.12f);
        bool stroke;
        if (ok)
        {
            // Two strokes of a tick: down-right then up-right.
            float a = MathF.Abs((y - 17f) - (x - 9f)) / 1.41f;
            float b = MathF.Abs((y - 21f) + (x - 13f)) / 1.41f;
            stroke = (a < 2.2f && x >= 8 && x <= 14) || (b < 2.2f && x >= 12 && x <= 24);
        }
        else
        {
            stroke = (MathF.Abs(dx - dy) < 3f || MathF.Abs(dx + dy) < 3f) && d < 10f;
        }

        return stroke ? new Color(1f, 1f, 0.95f) : disk;
    });

    /// <summary>A stand-in for an artifact picture that has not been loaded: a glowing gem in a frame.</summary>
    public static Texture2D Gem(string name) => Paint("home_gem_" + name, 64, 64, (x, y) =>
    {
        float dx = MathF.Abs(x - 31.5f);
        float dy = MathF.Abs(y - 31.5f);
        float d = dx + dy;
        int seed = name.Length * 7 + (name.Length > 0 ? name[0] : 0);
        var hue = new Color(0.35f + 0.6f * Noise(seed, 1, 51), 0.3f + 0.5f * Noise(seed, 2, 51), 0.4f + 0.6f * Noise(seed, 3, 51));
        if (d < 22f)
        {
            return Shade(hue, 1.25f - d / 30f);
        }

        return d < 26f ? new Color(0.85f, 0.65f, 0.3f) : new Color(0, 0, 0, 0);
    });
}
