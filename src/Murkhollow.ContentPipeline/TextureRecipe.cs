/*
 * Turns a JSON recipe into the pixels of a square tile. Parse reads the recipe and checks it;
 * Render then visits each pixel, and Sample answers with a shade and a joint share according to
 * the pattern. The shade picks a colour on the ramp, the joint colour is blended in, then iron
 * bands and last moss are laid over the result. A pixel depends only on its position and the
 * recipe, so no state passes from one to the next.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Murkhollow.ContentPipeline;

/// <summary>
/// A procedural tile texture described in JSON (content/art/&lt;style&gt;/&lt;name&gt;.json): a pattern (bricks,
/// flagstones, planks, beams, rock, noise) coloured along a ramp, with optional moss and iron bands. Every picture
/// tiles seamlessly and the same recipe always paints the same pixels.
/// </summary>
public sealed class TextureRecipe
{
    public string Pattern { get; set; } = "noise";

    public int Size { get; set; } = 128;

    /// <summary>
    /// Noise layers add offsets to this number, such as 7 for brick tones and 57 for moss, so that
    /// the layers of one picture do not copy each other.
    /// </summary>
    public int Seed { get; set; } = 1;

    /// <summary>Colour ramp from dark to light ("#rrggbb"); the pattern's shade picks a point on it.</summary>
    public string[] Colours { get; set; } = { "#3c3631", "#8a8174" };

    /// <summary>Mortar, joint or gap colour.</summary>
    public string Joint { get; set; } = "#1c1815";

    /// <summary>Rows of bricks, flagstones, beams.</summary>
    public int Rows { get; set; } = 4;

    /// <summary>Bricks or flagstones per row, planks across.</summary>
    public int Columns { get; set; } = 2;

    public int JointWidth { get; set; } = 2;

    /// <summary>How strongly the fine noise marks the surface (0..1).</summary>
    public float Grain { get; set; } = 0.35f;

    /// <summary>How much each brick, stone or plank differs from its neighbours (0..1).</summary>
    public float Variation { get; set; } = 0.3f;

    /// <summary>Noise cell size in pixels (a divisor of the size keeps the picture tileable).</summary>
    public int Cell { get; set; } = 16;

    public MossRecipe Moss { get; set; }

    /// <summary>Iron bands across planks (a door); with <see cref="Ring"/> a ring handle.</summary>
    public string Bands { get; set; }

    /// <summary>
    /// Takes effect only when Bands is set and the pattern is planks, because PaintBands draws it.
    /// </summary>
    public bool Ring { get; set; }

    public sealed class MossRecipe
    {
        public string Colour { get; set; } = "#4b6a2a";

        /// <summary>Share of the surface covered (0..1).</summary>
        public float Amount { get; set; } = 0.3f;

        /// <summary>When true the moss gathers in the joints first.</summary>
        public bool InJoints { get; set; } = true;
    }

    /// <summary>
    /// An unknown key makes deserialisation fail, so a misspelt property is reported instead of
    /// quietly leaving its default in place.
    /// </summary>
    private static readonly JsonSerializerOptions __json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The JSON literal null deserialises to null and is refused here, while malformed JSON throws
    /// JsonException. Check runs only on this path: properties set afterwards are not checked
    /// again.
    /// </summary>
    public static TextureRecipe Parse(byte[] json)
    {
        var r = JsonSerializer.Deserialize<TextureRecipe>(json, __json) ?? throw new InvalidDataException("the recipe is empty");
        r.Check();
        return r;
    }

    private void Check()
    {
        // A power of two has a single bit set, so Size & (Size - 1) is zero: 128 & 127 gives 0,
        // but 96 & 95 gives 64 and is refused.
        if (Size is < 8 or > 2048 || (Size & (Size - 1)) != 0)
        {
            throw new InvalidDataException($"size {Size} must be a power of two from 8 to 2048");
        }

        // The limit of Size / 4 leaves each piece at least 4 pixels a side, so the divisions by
        // piece size in Sample cannot divide by zero. At size 128 that allows up to 32 rows.
        if (Rows < 1 || Columns < 1 || Rows > Size / 4 || Columns > Size / 4 || JointWidth < 0 || Cell < 1)
        {
            throw new InvalidDataException("rows, columns, joint width and cell must be positive and fit the size");
        }

        if (Colours == null || Colours.Length == 0)
        {
            throw new InvalidDataException("the recipe needs at least one colour");
        }

        if (Pattern is not ("bricks" or "flagstones" or "planks" or "beams" or "rock" or "noise"))
        {
            throw new InvalidDataException($"unknown pattern \"{Pattern}\"");
        }

        // Moss and Bands are optional, so nulls are dropped first. Parsing the colours here, with
        // the results thrown away, makes a malformed one fail at load and not in the middle of
        // rendering.
        foreach (var c in Colours.Append(Joint).Append(Moss?.Colour).Append(Bands).Where(c => c != null))
        {
            ParseColour(c);
        }
    }

    /// <summary>The picture as a PNG.</summary>
    public byte[] RenderPng() => PngWriter.EncodeRgba(Size, Size, Render());

    /// <summary>Straight RGBA pixels, top row first.</summary>
    public byte[] Render()
    {
        var ramp = Colours.Select(ParseColour).ToArray();
        var jointColour = ParseColour(Joint);
        var mossColour = Moss != null ? ParseColour(Moss.Colour) : default;
        var bandColour = Bands != null ? ParseColour(Bands) : default;
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (shade, edge) = Sample(x, y);
                // A full joint ignores the shade and takes the joint colour, roughened by
                // per-pixel noise. Partial joints start from the ramp and are blended below: an
                // edge of 0.45 gives 45% joint colour.
                Rgb c = edge >= 1f ? jointColour.Scale(0.85f + 0.3f * Noise.Value(x, y, Seed + 101)) : Ramp(ramp, shade);
                if (edge > 0f && edge < 1f)
                {
                    c = Rgb.Mix(c, jointColour, edge);
                }

                // Bands come after the joints, so the iron runs across the gaps between planks,
                // and before the moss, which can therefore grow over the iron.
                if (Bands != null && Pattern == "planks")
                {
                    c = PaintBands(x, y, c, bandColour);
                }

                if (Moss != null)
                {
                    float m = Noise.Fbm(x, y, Size, Cell * 2, Seed + 57);
                    // Moss appears where m exceeds 1 - want and reaches full strength a sixth
                    // further on. With Amount 0.3 and m 0.8, the open surface gets (0.3 - 0.2) * 6
                    // = 0.6; in a joint, want is 0.54 and t is clamped to 1.
                    float want = Moss.InJoints && edge > 0f ? Moss.Amount * 1.8f : Moss.Amount;
                    float t = Math.Clamp((want - (1f - m)) * 6f, 0f, 1f);
                    if (t > 0f)
                    {
                        c = Rgb.Mix(c, mossColour.Scale(0.75f + 0.5f * Noise.Value(x, y, Seed + 58)), t);
                    }
                }

                int i = (y * Size + x) * 4;
                rgba[i] = c.RByte;
                rgba[i + 1] = c.GByte;
                rgba[i + 2] = c.BByte;
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>Shade in [0, 1] along the ramp, and how much of a joint the pixel is (0 none, 1 fully).</summary>
    private (float Shade, float Edge) Sample(int x, int y)
    {
        float fine = Noise.Fbm(x, y, Size, Cell, Seed);
        switch (Pattern)
        {
            case "bricks":
            {
                int bh = Size / Rows;
                int bw = Size / Columns;
                int row = y / bh;
                // Odd rows shift by half a brick, and the wrap comes before the column is worked
                // out, so a brick cut by the tile's edge keeps one tone on both sides. At size 128
                // with 2 columns, x = 100 becomes 132 % 128 = 4 in column 0, the same brick as x =
                // 0.
                int ox = (row & 1) == 1 ? bw / 2 : 0;
                int xx = (x + ox) % Size;
                int col = xx / bw;
                int lx = xx % bw;
                int ly = y % bh;
                float edge = JointAt(lx, ly, bw, bh);
                float piece = Noise.Value(col, row, Seed + 7);
                // Lightens the top three pixel rows and darkens the bottom three. Joint pixels
                // ignore the shade, so with a joint width of 2 only row 2 of the light ones shows.
                float bevel = ly < 3 ? 0.12f : ly > bh - 4 ? -0.15f : 0f;
                return (Mix(0.55f, piece, fine, bevel), edge);
            }

            case "flagstones":
            {
                int th = Size / Rows;
                int tw = Size / Columns;
                // Every other row is shifted by a third so the joints do not run straight.
                int row = y / th;
                // The shift cycles over three rows: with stones 64 pixels wide it is 0, 21, then
                // 42.
                int ox = (row % 3) * tw / 3;
                int xx = (x + ox) % Size;
                int col = xx / tw;
                float edge = JointAt(xx % tw, y % th, tw, th);
                float piece = Noise.Value(col, row, Seed + 11);
                float worn = Noise.Fbm(x, y, Size, Math.Max(1, Cell * 2), Seed + 12) - 0.5f;
                return (Mix(0.5f, piece, fine, worn * 0.3f), edge);
            }

            case "planks":
            {
                int pw = Size / Columns;
                int plank = x / pw;
                int lx = x % pw;
                float edge = lx < JointWidth ? 1f : lx == JointWidth ? 0.5f : 0f;
                // Grain: noise stretched along the plank.
                float streak = Noise.Smooth(x * 6, y / 2, Size * 6, Size / 2, Math.Max(2, Cell), Seed + plank * 13);
                float piece = Noise.Value(plank, 0, Seed + 9);
                return (Mix(0.5f, piece, streak * 0.6f + fine * 0.4f, 0f), edge);
            }

            case "beams":
            {
                int bh = Size / Rows;
                int beam = y / bh;
                int ly = y % bh;
                float edge = ly < JointWidth ? 1f : 0f;
                // The planks' grain turned on its side, with streaks running along x.
                float streak = Noise.Smooth(x / 2, y * 6, Size / 2, Size * 6, Math.Max(2, Cell), Seed + beam * 13);
                float piece = Noise.Value(0, beam, Seed + 9);
                // Light rows are counted from below the joint: with beams 32 high and a joint
                // width of 2, rows 2 to 4 are lit and rows 29 to 31 darkened.
                float round = ly > bh - 4 ? -0.15f : ly < JointWidth + 3 ? 0.1f : 0f;
                return (Mix(0.5f, piece, streak * 0.6f + fine * 0.4f, round), edge);
            }

            case "rock":
            {
                float big = Noise.Fbm(x, y, Size, Math.Max(2, Size / 4), Seed + 3);
                // Cracks follow the lines where the noise crosses 0.5, and the small threshold
                // keeps them thin. An edge of 0.8 lets some rock colour show through.
                float crack = Math.Abs(Noise.Fbm(x, y, Size, Math.Max(2, Size / 8), Seed + 4) - 0.5f);
                float edge = crack < 0.015f ? 0.8f : 0f;
                return (Math.Clamp(big * 0.7f + fine * Grain * 1.5f - 0.1f, 0f, 1f), edge);
            }

            // After Check only "noise" arrives here. It has no joints, and Grain sets the balance
            // between broad and fine noise.
            default:
            {
                float big = Noise.Fbm(x, y, Size, Math.Max(2, Cell * 2), Seed + 3);
                return (Math.Clamp(big * (1f - Grain) + fine * Grain, 0f, 1f), 0f);
            }
        }
    }

    /// <summary>
    /// Piece and grain are centred on 0.5, so they push the shade either way around mid. With the
    /// default strengths, mid 0.55, piece 0.9, fine 0.3 and bias 0.12 give 0.55 + 0.24 - 0.14 +
    /// 0.12 = 0.77.
    /// </summary>
    private float Mix(float mid, float piece, float fine, float bias) =>
        Math.Clamp(mid + (piece - 0.5f) * Variation * 2f + (fine - 0.5f) * Grain * 2f + bias, 0f, 1f);

    private float JointAt(int lx, int ly, int w, int h)
    {
        // The joint lies only along a piece's left and top sides; the next piece's joint closes
        // the other two, so joints are not doubled.
        int d = Math.Min(lx, ly);
        if (d < JointWidth)
        {
            return 1f;
        }

        // A soft pixel at the joint's rim and a faint lower-right shadow round the pieces off.
        if (d == JointWidth)
        {
            return 0.45f;
        }

        return lx >= w - 1 || ly >= h - 1 ? 0.3f : 0f;
    }

    private Rgb PaintBands(int x, int y, Rgb c, Rgb band)
    {
        // Working modulo half the size gives two bands. At size 128 they fill rows 20 to 27 and 84
        // to 91.
        int half = Size / 2;
        int b = y % half;
        int top = half * 5 / 16;
        int bottom = half * 7 / 16;
        if (b >= top && b < bottom)
        {
            // Rivets repeat every Size / 8 pixels, which the minimum size of 8 keeps above zero.
            // At size 128 they cover rx 4 and 5, on band rows 22 to 25.
            bool rivet = (x % (Size / 8)) is var rx && rx >= Size / 32 && rx < Size / 32 + Math.Max(2, Size / 64) &&
                         b >= top + 2 && b < bottom - 2;
            return band.Scale(rivet ? 1.45f : 0.85f + 0.25f * Noise.Value(x, y, Seed + 3));
        }

        if (Ring)
        {
            float hx = x - Size * 0.72f;
            float hy = y - Size * 0.58f;
            // Squared distances spare a square root. At size 128 the radii are 9.6 and 6.4 around
            // (92.16, 74.24), so the ring ends just above the lower band.
            float r2 = hx * hx + hy * hy;
            float ro = Size * 0.075f;
            float ri = Size * 0.05f;
            if (r2 < ro * ro && r2 > ri * ri)
            {
                return band.Scale(1.25f);
            }
        }

        return c;
    }

    private static Rgb Ramp(Rgb[] ramp, float t)
    {
        // A single colour has no neighbour to blend with, so the shade varies its brightness from
        // 0.6 to 1.4 times.
        if (ramp.Length == 1)
        {
            return ramp[0].Scale(0.6f + 0.8f * t);
        }

        float p = Math.Clamp(t, 0f, 1f) * (ramp.Length - 1);
        // The cap keeps i + 1 inside the array at t = 1. With three colours, t = 1 gives p = 2, i
        // = 1 and a fraction of 1, which is the last colour; t = 0.75 lies halfway between the
        // last two.
        int i = Math.Min((int)p, ramp.Length - 2);
        return Rgb.Mix(ramp[i], ramp[i + 1], p - i);
    }

    internal static Rgb ParseColour(string text)
    {
        if (text is { Length: 7 } && text[0] == '#' &&
            int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
        {
            return new Rgb(((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
        }

        throw new InvalidDataException($"colour \"{text}\" is not #rrggbb");
    }

    /// <summary>
    /// Channels are nominally 0 to 1, but Scale may push them higher; they are limited only on
    /// conversion to bytes.
    /// </summary>
    internal readonly record struct Rgb(float R, float G, float B)
    {
        public byte RByte => ToByte(R);

        public byte GByte => ToByte(G);

        public byte BByte => ToByte(B);

        public Rgb Scale(float k) => new(R * k, G * k, B * k);

        public static Rgb Mix(Rgb a, Rgb b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

        /// <summary>
        /// Adding 0.5 rounds to nearest, and clamping before the cast stops bright values wrapping:
        /// 1.2 becomes 306 and then 255, not 50.
        /// </summary>
        private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    }
}
