using System.Buffers.Binary;

namespace Murkhollow.Engine.UI;

/// <summary>
/// Horizontal metrics of a typeface, in em units (1 = the font size). Text layout only needs these, so measuring
/// works without a window: a face read from a TrueType file gives the file's own advances, and the estimated
/// face gives plain per-character guesses when no font file was loaded.
/// </summary>
public abstract class FontFace
{
    protected FontFace(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The face that draws the characters this one lacks (the default face, for display faces).</summary>
    public FontFace Fallback { get; set; }

    /// <summary>The face that actually has this character: this one, else the fallback chain, else this one.</summary>
    public FontFace Resolve(int codepoint)
    {
        for (var f = this; f != null; f = f.Fallback)
        {
            if (f.HasGlyph(codepoint))
            {
                return f;
            }

            if (f.Fallback == this)
            {
                break;
            }
        }

        return this;
    }

    /// <summary>Height of one line in em units (ascent minus descent).</summary>
    public abstract float LineHeight { get; }

    /// <summary>Distance from the top of a line to the baseline, in em units.</summary>
    public abstract float Ascent { get; }

    public abstract bool HasGlyph(int codepoint);

    /// <summary>The advance of one character in em units.</summary>
    public abstract float Advance(int codepoint);

    /// <summary>The font file, for building glyph atlases; null for the estimated face.</summary>
    internal virtual byte[] FileData => null;

    /// <summary>Whether a character is a wide (CJK or full-width) one, which text may break around.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) ||
        (cp >= 0x2E80 && cp <= 0xA4CF) ||
        (cp >= 0xAC00 && cp <= 0xD7A3) ||
        (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFF60) ||
        (cp >= 0xFFE0 && cp <= 0xFFE6) ||
        (cp >= 0x20000 && cp <= 0x3FFFD);
}

/// <summary>Per-character guesses: wide characters one em, spaces a quarter, the rest a little over half.</summary>
public sealed class EstimatedFontFace : FontFace
{
    public EstimatedFontFace()
        : base("estimated")
    {
    }

    public override float LineHeight => 1.2f;

    public override float Ascent => 0.95f;

    public override bool HasGlyph(int codepoint) => true;

    public override float Advance(int cp)
    {
        if (IsWide(cp))
        {
            return 1f;
        }

        return cp switch
        {
            ' ' => 0.25f,
            '\t' => 1f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
            'm' or 'w' or 'M' or 'W' => 0.8f,
            _ => 0.55f,
        };
    }
}

/// <summary>A face read from a TrueType/OpenType (glyf or CFF) file: cmap, hhea and hmtx tables.</summary>
public sealed class TrueTypeFontFace : FontFace
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advance;
    private readonly float _unitsPerEm;
    private readonly float _ascent;
    private readonly float _descent;
    private readonly byte[] _data;

    private TrueTypeFontFace(string name, byte[] data, float unitsPerEm, float ascent, float descent, ushort[] advance)
        : base(name)
    {
        _data = data;
        _unitsPerEm = unitsPerEm;
        _ascent = ascent;
        _descent = descent;
        _advance = advance;
    }

    public override float LineHeight => (_ascent - _descent) / _unitsPerEm;

    public override float Ascent => _ascent / _unitsPerEm;

    public int GlyphCount => _glyphOf.Count;

    internal override byte[] FileData => _data;

    public override bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    public override float Advance(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out int glyph))
        {
            return codepoint == '\t' ? 1f : 0.5f;
        }

        int i = Math.Min(glyph, _advance.Length - 1);
        return _advance[i] / _unitsPerEm;
    }

    /// <summary>Reads a font file; null (with a warning) when it is not a font this reader understands.</summary>
    public static TrueTypeFontFace Load(string name, byte[] data)
    {
        try
        {
            return Parse(name, data);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or InvalidDataException)
        {
            EngineConsole.LogWarning($"Font {name} could not be read: {ex.Message}");
            return null;
        }
    }

    private static TrueTypeFontFace Parse(string name, byte[] data)
    {
        var span = data.AsSpan();
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
        {
            throw new InvalidDataException("not a single TrueType or OpenType font");
        }

        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
        }

        foreach (var needed in new[] { "head", "hhea", "hmtx", "cmap", "maxp" })
        {
            if (!tables.ContainsKey(needed))
            {
                throw new InvalidDataException("missing table " + needed);
            }
        }

        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(tables["head"] + 18)..]);
        int hhea = tables["hhea"];
        float ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
        float descent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(span[(hhea + 34)..]);
        int numGlyphs = BinaryPrimitives.ReadUInt16BigEndian(span[(tables["maxp"] + 4)..]);

        var advance = new ushort[Math.Max(numGlyphs, numHMetrics)];
        int hmtx = tables["hmtx"];
        ushort last = 0;
        for (int g = 0; g < advance.Length; g++)
        {
            if (g < numHMetrics)
            {
                last = BinaryPrimitives.ReadUInt16BigEndian(span[(hmtx + g * 4)..]);
            }

            advance[g] = last;
        }

        var face = new TrueTypeFontFace(name, data, unitsPerEm <= 0 ? 1000 : unitsPerEm, ascent, descent, advance);
        face.ReadCmap(span, tables["cmap"]);
        return face;
    }

    private void ReadCmap(ReadOnlySpan<byte> span, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 2)..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map");
        }

        if (BinaryPrimitives.ReadUInt16BigEndian(span[best..]) == 12)
        {
            ReadFormat12(span, best);
        }
        else
        {
            ReadFormat4(span, best);
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> span, int t)
    {
        int segCount = BinaryPrimitives.ReadUInt16BigEndian(span[(t + 6)..]) / 2;
        int ends = t + 14;
        int starts = ends + segCount * 2 + 2;
        int deltas = starts + segCount * 2;
        int ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(span[rangeAt..]);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    _glyphOf[c] = glyph;
                }
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> span, int t)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(t + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = t + 16 + g * 12;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(span[rec..]);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            for (int c = start; c <= end && c <= 0x10FFFF; c++)
            {
                _glyphOf[c] = glyph + (c - start);
            }
        }
    }
}
