namespace Murkhollow.ContentPipeline;

/// <summary>Integer-hashed value noise that wraps at a period, so pictures made from it tile.</summary>
internal static class Noise
{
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
    public static float Value(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFF) / 65535f;

    /// <summary>Smooth noise in [0, 1] with cells of <paramref name="cell"/> pixels, wrapping every period pixels.</summary>
    public static float Smooth(int x, int y, int periodX, int periodY, int cell, int seed)
    {
        int cx = Math.Max(1, periodX / cell);
        int cy = Math.Max(1, periodY / cell);
        float fx = (float)Wrap(x, periodX) * cx / periodX;
        float fy = (float)Wrap(y, periodY) * cy / periodY;
        int ix = (int)fx;
        int iy = (int)fy;
        float tx = fx - ix;
        float ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        int ix1 = (ix + 1) % cx;
        int iy1 = (iy + 1) % cy;
        float a = Value(ix, iy, seed);
        float b = Value(ix1, iy, seed);
        float c = Value(ix, iy1, seed);
        float d = Value(ix1, iy1, seed);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    /// <summary>Three octaves of smooth noise in [0, 1], the largest with cells of <paramref name="cell"/> pixels.</summary>
    public static float Fbm(int x, int y, int period, int cell, int seed) =>
        Smooth(x, y, period, period, cell, seed) * 0.55f +
        Smooth(x, y, period, period, Math.Max(1, cell / 2), seed + 1) * 0.3f +
        Smooth(x, y, period, period, Math.Max(1, cell / 4), seed + 2) * 0.15f;

    private static int Wrap(int v, int period)
    {
        int m = v % period;
        return m < 0 ? m + period : m;
    }
}
