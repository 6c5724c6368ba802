using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Stand-in pictures for the room parts, painted in code until the map styles' art arrives: stone bricks,
/// flagstones, planked doors, beams, rough rock and card faces. Every picture is deterministic for its seed.
/// </summary>
public static class RoomTextures
{
    public const int Size = 128;

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>White noise in [0, 1].</summary>
    private static float Noise(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFF) / 65535f;

    /// <summary>Smooth value noise in [0, 1] with cells of <paramref name="cell"/> pixels.</summary>
    private static float Smooth(float x, float y, float cell, int seed)
    {
        float fx = x / cell;
        float fy = y / cell;
        int ix = (int)MathF.Floor(fx);
        int iy = (int)MathF.Floor(fy);
        float tx = fx - ix;
        float ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Noise(ix, iy, seed);
        float b = Noise(ix + 1, iy, seed);
        float c = Noise(ix, iy + 1, seed);
        float d = Noise(ix + 1, iy + 1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Fbm(float x, float y, int seed) =>
        Smooth(x, y, 32, seed) * 0.5f + Smooth(x, y, 12, seed + 1) * 0.3f + Smooth(x, y, 4, seed + 2) * 0.2f;

    private delegate Color Painter(int x, int y);

    private static Texture2D Paint(string name, int size, Painter painter)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = painter(x, y);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }

        return Texture2D.FromRgba(name, size, size, rgba);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Courses of bricks with dark mortar; alternate courses are offset by half a brick.</summary>
    public static Texture2D Bricks(string name, Color stone, Color mortar, int courses, int perCourse, int seed)
    {
        int bh = Size / courses;
        int bw = Size / perCourse;
        return Paint(name, Size, (x, y) =>
        {
            int row = y / bh;
            int ox = (row & 1) == 1 ? bw / 2 : 0;
            int col = ((x + ox) % Size) / bw;
            int lx = (x + ox) % bw;
            int ly = y % bh;
            bool joint = lx < 2 || ly < 2;
            if (joint)
            {
                return Shade(mortar, 0.8f + 0.4f * Noise(x, y, seed));
            }

            float brick = 0.75f + 0.35f * Noise(col, row, seed + 7);
            float grain = 0.85f + 0.3f * Fbm(x, y, seed);
            // A lit upper edge and a dark lower edge make each brick stand out of the wall.
            float bevel = ly < 4 ? 1.12f : ly > bh - 4 ? 0.8f : 1f;
            return Shade(stone, brick * grain * bevel);
        });
    }

    /// <summary>Large square flagstones.</summary>
    public static Texture2D Flagstones(string name, Color stone, Color joint, int tiles, int seed)
    {
        int t = Size / tiles;
        return Paint(name, Size, (x, y) =>
        {
            int tx = x / t;
            int ty = y / t;
            if (x % t < 2 || y % t < 2)
            {
                return joint;
            }

            float k = (0.7f + 0.4f * Noise(tx, ty, seed)) * (0.8f + 0.35f * Fbm(x, y, seed + 3));
            return Shade(stone, k);
        });
    }

    /// <summary>Vertical planks held by two iron bands, with a ring handle: the closed door of a face-down card.</summary>
    public static Texture2D Door(string name, Color wood, Color iron, int seed)
    {
        const int planks = 5;
        int pw = Size / planks;
        return Paint(name, Size, (x, y) =>
        {
            // Border frame of dark stone around the door.
            if (x < 8 || x >= Size - 8 || y < 8 || y >= Size - 4)
            {
                return Shade(new Color(0.32f, 0.3f, 0.3f), 0.8f + 0.3f * Noise(x, y, seed + 5));
            }

            float hx = x - Size * 0.72f;
            float hy = y - Size * 0.55f;
            float r = MathF.Sqrt(hx * hx + hy * hy);
            if (r > 6 && r < 9)
            {
                return Shade(iron, 1.2f);
            }

            int band = y % (Size / 2);
            if (band > 22 && band < 30)
            {
                bool rivet = (x % 16) is > 6 and < 10 && band is > 24 and < 28;
                return Shade(iron, rivet ? 1.5f : 0.9f + 0.2f * Noise(x, y, seed));
            }

            int plank = x / pw;
            int lx = x % pw;
            if (lx < 2)
            {
                return Shade(wood, 0.35f);
            }

            float grain = 0.75f + 0.25f * Smooth(x * 4f, y * 0.25f, 8, seed + plank);
            return Shade(wood, grain * (0.85f + 0.25f * Noise(plank, 0, seed + 9)));
        });
    }

    /// <summary>Dark timber beams across the ceiling.</summary>
    public static Texture2D Beams(string name, Color wood, int seed) => Paint(name, Size, (x, y) =>
    {
        int band = y % 32;
        if (band < 3)
        {
            return Shade(wood, 0.3f);
        }

        float grain = 0.7f + 0.3f * Smooth(x * 0.25f, y * 3f, 8, seed);
        return Shade(wood, grain);
    });

    /// <summary>Rough rock for the walled-up nodes.</summary>
    public static Texture2D Rock(string name, Color rock, int seed) => Paint(name, Size, (x, y) =>
    {
        float f = Fbm(x, y, seed);
        float cracks = MathF.Abs(Smooth(x, y, 20, seed + 11) - 0.5f) < 0.012f ? 0.7f : 1f;
        return Shade(rock, (0.55f + 0.7f * f) * cracks);
    });

    /// <summary>A card face: a round emblem of <paramref name="color"/> on a clear background.</summary>
    public static Texture2D Emblem(string name, Color color, int seed) => Paint(name, 64, (x, y) =>
    {
        float dx = (x + 0.5f) / 32f - 1f;
        float dy = (y + 0.5f) / 32f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.95f)
        {
            return Color.Clear;
        }

        if (r > 0.82f)
        {
            return new Color(0.85f, 0.75f, 0.45f, 1f);
        }

        float k = 0.75f + 0.35f * (1f - r) + 0.1f * Noise(x, y, seed);
        return Mix(Shade(color, k), Color.White, MathF.Max(0f, 0.25f - r) * 1.5f);
    });
}
