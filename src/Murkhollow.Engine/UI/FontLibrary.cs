using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Murkhollow.Engine.UI;

/// <summary>
/// The fonts of one runtime and the set of characters the game shows. Every text table is registered with
/// <see cref="AddText"/> when it loads, and every label registers its own text; printable ASCII and Latin-1 are
/// always in. Glyph atlases are baked per face at a few pixel heights from exactly that set, and baked again
/// (at the next draw) when new characters arrive.
/// Measuring never needs a window: it uses the face's own metrics (read from the font file on the CPU), or a
/// per-character estimate when no font file is loaded.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultFaceName = "default";

    /// <summary>The shipped face with Latin (accents included) and Chinese glyphs, under content/fonts.</summary>
    public const string DefaultFontFile = "wqy-microhei.ttf";

    /// <summary>The shipped display face for Latin headings; other characters come from the default face.</summary>
    public const string TitleFaceName = "title";

    public const string TitleFontFile = "Vollkorn-Bold.ttf";

    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<(string Face, int Size), FontAtlas> _atlases = new();
    private readonly FontFace _estimated = new EstimatedFontFace();

    public FontLibrary()
    {
        for (int c = 0x20; c < 0x7F; c++)
        {
            _codepoints.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            _codepoints.Add(c);
        }

        foreach (char c in "\u2013\u2014\u2018\u2019\u201C\u201D\u2026\u20AC\u0152\u0153\u0178\u00B7\u3001\u3002\uFF0C\uFF01\uFF1F\uFF1A\uFF1B\uFF08\uFF09")
        {
            _codepoints.Add(c);
        }
    }

    /// <summary>The library of the running engine, created on first use.</summary>
    public static FontLibrary Instance
    {
        get
        {
            var rt = EngineRuntime.Current;
            var lib = rt.GetService<FontLibrary>();
            if (lib == null)
            {
                lib = new FontLibrary();
                rt.SetService(lib);
            }

            return lib;
        }
    }

    /// <summary>Pixel heights the atlases are baked at; a text uses the smallest one at least its drawn height.</summary>
    public int[] AtlasSizes { get; set; } = { 20, 36, 64 };

    /// <summary>Grows each time a new character is registered.</summary>
    public int Version { get; private set; }

    public int CodepointCount => _codepoints.Count;

    public IReadOnlyCollection<int> Codepoints => _codepoints;

    /// <summary>Registers the characters of a text with the running engine's library.</summary>
    public static void AddText(string text) => Instance.Register(text);

    public void Register(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && _codepoints.Add(rune.Value))
            {
                Version++;
            }
        }
    }

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds a face from a font file's bytes; the first face added also becomes the default.</summary>
    public bool AddFace(string name, byte[] data)
    {
        var face = TrueTypeFontFace.Load(name, data);
        if (face == null)
        {
            return false;
        }

        _faces[name] = face;
        if (!_faces.ContainsKey(DefaultFaceName) || string.Equals(name, DefaultFaceName, StringComparison.OrdinalIgnoreCase))
        {
            _faces[DefaultFaceName] = face;
        }

        var fallback = _faces[DefaultFaceName];
        foreach (var f in _faces.Values)
        {
            f.Fallback = f == fallback ? null : fallback;
        }

        DropAtlases(name);
        return true;
    }

    public bool AddFaceFromFile(string name, string path)
    {
        if (!File.Exists(path))
        {
            EngineConsole.LogWarning($"Font file {path} was not found.");
            return false;
        }

        return AddFace(name, File.ReadAllBytes(path));
    }

    /// <summary>Loads the shipped default face from a content folder (the one holding fonts/).</summary>
    public bool LoadDefaultFace(string contentRoot) =>
        AddFaceFromFile(DefaultFaceName, Path.Combine(contentRoot, "fonts", DefaultFontFile));

    /// <summary>Loads the default face and the title face from a content folder.</summary>
    public bool LoadShippedFaces(string contentRoot)
    {
        bool ok = LoadDefaultFace(contentRoot);
        var title = Path.Combine(contentRoot, "fonts", TitleFontFile);
        if (File.Exists(title))
        {
            AddFaceFromFile(TitleFaceName, title);
        }

        return ok;
    }

    /// <summary>The content folder found next to the program or in a folder above it; null if none.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "fonts", DefaultFontFile)))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The named face, else the default one, else the estimate.</summary>
    public FontFace GetFace(string name = null)
    {
        if (!string.IsNullOrEmpty(name) && _faces.TryGetValue(name, out var f))
        {
            return f;
        }

        return _faces.TryGetValue(DefaultFaceName, out var d) ? d : _estimated;
    }

    /// <summary>Size of one line of plain text (no wrapping, no tags) in the units of <paramref name="fontSize"/>.</summary>
    public Vector2 MeasureLine(string text, float fontSize, string face = null)
    {
        var f = GetFace(face);
        float w = 0;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            w += f.Advance(rune.Value);
        }

        return new Vector2(w * fontSize, f.LineHeight * fontSize);
    }

    /// <summary>Which atlas height serves text drawn <paramref name="pixelHeight"/> pixels high.</summary>
    internal int PickAtlasSize(float pixelHeight)
    {
        int best = AtlasSizes[^1];
        foreach (int s in AtlasSizes)
        {
            if (s >= pixelHeight * 0.98f)
            {
                best = s;
                break;
            }
        }

        return best;
    }

    /// <summary>The baked atlas for a face and height, baked or re-baked now if the character set grew. Window only.</summary>
    internal FontAtlas GetAtlas(FontFace face, int size)
    {
        if (face.FileData == null || !RenderPasses.WindowOpen)
        {
            return null;
        }

        var key = (face.Name, size);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new FontAtlas(face, size);
            _atlases[key] = atlas;
        }

        if (atlas.Version != Version || !atlas.Loaded)
        {
            var cps = new List<int>();
            foreach (int cp in _codepoints)
            {
                if (face.HasGlyph(cp))
                {
                    cps.Add(cp);
                }
            }

            cps.Sort();
            atlas.Bake(cps.ToArray(), Version);
        }

        return atlas;
    }

    private void DropAtlases(string faceName)
    {
        foreach (var key in _atlases.Keys.ToArray())
        {
            if (string.Equals(key.Face, faceName, StringComparison.OrdinalIgnoreCase) || key.Face == DefaultFaceName)
            {
                _atlases[key].Dispose();
                _atlases.Remove(key);
            }
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            a.Dispose();
        }

        _atlases.Clear();
    }

    /// <summary>A short text listing the registered characters outside ASCII (diagnostics).</summary>
    public string DescribeExtraCharacters()
    {
        var sb = new StringBuilder();
        foreach (int cp in _codepoints.Where(c => c > 0xFF).OrderBy(c => c))
        {
            sb.Append(char.ConvertFromUtf32(cp));
        }

        return sb.ToString();
    }
}

/// <summary>A Raylib font baked from one face at one pixel height, with a fast character-to-glyph table.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly FontFace _face;
    private readonly Dictionary<int, int> _index = new();
    private Font _font;

    public FontAtlas(FontFace face, int size)
    {
        _face = face;
        Size = size;
    }

    public int Size { get; }

    public int Version { get; private set; } = -1;

    public bool Loaded => _font.Texture.Id != 0;

    public Font Font => _font;

    public void Bake(int[] codepoints, int version)
    {
        Dispose();
        Version = version;
        if (codepoints.Length == 0)
        {
            return;
        }

        _font = Raylib.LoadFontFromMemory(".ttf", _face.FileData, Size, codepoints, codepoints.Length);
        if (_font.Texture.Id == 0)
        {
            EngineConsole.LogWarning($"Glyph atlas for {_face.Name} at {Size}px could not be made.");
            return;
        }

        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            _index[_font.Glyphs[i].Value] = i;
        }
    }

    public bool TryGetGlyph(int codepoint, out Rectangle source, out Vector2 offset)
    {
        source = default;
        offset = default;
        if (!_index.TryGetValue(codepoint, out int i))
        {
            return false;
        }

        float pad = _font.GlyphPadding;
        var r = _font.Recs[i];
        source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        offset = new Vector2(_font.Glyphs[i].OffsetX - pad, _font.Glyphs[i].OffsetY - pad);
        return r.Width > 0 && r.Height > 0;
    }

    public void Dispose()
    {
        if (_font.Texture.Id != 0 && RenderPasses.WindowOpen)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
        _index.Clear();
    }
}
