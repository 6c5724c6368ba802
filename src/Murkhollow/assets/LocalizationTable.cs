using System.Text.Json;

namespace Murkhollow;

/// <summary>
/// The texts of one language, stored as pairs in file order ({"key": "text", ...} in content) and looked up
/// through a map built once. A key the table lacks reads as the key itself.
/// </summary>
public class LocalizationTable
{
    public sealed class LocalizationPair
    {
        public string key;
        public string text;
    }

    private readonly LocalizationPair[] _content;
    private Dictionary<string, string> _contentTable;

    public LocalizationTable(string name, IEnumerable<LocalizationPair> content)
    {
        Name = name ?? "";
        _content = content?.ToArray() ?? Array.Empty<LocalizationPair>();
    }

    public string Name { get; }

    public IReadOnlyList<LocalizationPair> Content => _content;

    public int Count => _contentTable?.Count ?? _content.Length;

    public static LocalizationTable Empty(string name) => new(name, null);

    /// <summary>Reads a flat JSON object of key/text pairs in file order; throws on text that is not one.</summary>
    public static LocalizationTable FromJson(string json, string name)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a localisation table is one JSON object of key/text pairs");
        }

        var pairs = new List<LocalizationPair>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException("the text of " + p.Name + " is not a string");
            }

            pairs.Add(new LocalizationPair { key = p.Name, text = p.Value.GetString() });
        }

        return new LocalizationTable(name, pairs);
    }

    public void Build()
    {
        var map = new Dictionary<string, string>(_content.Length, StringComparer.Ordinal);
        foreach (var pair in _content)
        {
            if (pair?.key == null)
            {
                continue;
            }

            if (!map.TryAdd(pair.key, pair.text ?? ""))
            {
                Log.Error("localization key {0} appears twice in {1}", pair.key, Name);
            }
        }

        _contentTable = map;
    }

    public bool Contains(string key)
    {
        if (_contentTable == null)
        {
            Build();
        }

        return key != null && _contentTable.ContainsKey(key);
    }

    /// <summary>Every text of the table (for font glyph collection).</summary>
    public IEnumerable<string> Texts
    {
        get
        {
            if (_contentTable == null)
            {
                Build();
            }

            return _contentTable.Values;
        }
    }

    public string this[string key]
    {
        get
        {
            if (_contentTable == null)
            {
                Build();
            }

            return key != null && _contentTable.TryGetValue(key, out var t) ? t : key;
        }
    }
}
