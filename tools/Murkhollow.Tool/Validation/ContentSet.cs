using System.Text.Json;

namespace Murkhollow.Tool.Validation;

/// <summary>One problem in the content: the file (relative to the content folder's parent), the JSON path, the message.</summary>
public sealed record ValidationError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}:{JsonPath}: {Message}";
}

/// <summary>A JSON file of the content folder, parsed once; <see cref="Document"/> is null when it did not parse.</summary>
public sealed class ContentFile
{
    public string Relative { get; init; }

    public string DisplayPath { get; init; }

    public JsonDocument Document { get; init; }

    public string ParseError { get; init; }

    public JsonElement Root => Document.RootElement;
}

/// <summary>Everything the rules look at: the JSON files, the localisation tables and the packed asset paths.</summary>
public sealed class ContentSet : IDisposable
{
    private readonly Dictionary<string, ContentFile> _files = new(StringComparer.Ordinal);

    public string Root { get; private set; }

    /// <summary>Prefix put before relative paths in messages ("content/").</summary>
    public string DisplayPrefix { get; private set; }

    public IReadOnlyDictionary<string, ContentFile> Files => _files;

    /// <summary>language -> (key -> text), from l10n/{lang}.json.</summary>
    public Dictionary<string, Dictionary<string, string>> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>language -> keys that appear more than once in its file.</summary>
    public Dictionary<string, List<string>> RepeatedTexts { get; } = new(StringComparer.Ordinal);

    /// <summary>Every (bundle, asset path) the content packs into.</summary>
    public HashSet<(string Bundle, string Path)> Assets { get; } = new();

    public static ContentSet Load(string contentFolder)
    {
        var set = new ContentSet { Root = Path.GetFullPath(contentFolder) };
        string name = new DirectoryInfo(set.Root).Name;
        set.DisplayPrefix = name + "/";
        if (!Directory.Exists(set.Root))
        {
            return set;
        }

        foreach (var full in Directory.GetFiles(set.Root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string rel = Path.GetRelativePath(set.Root, full).Replace('\\', '/');
            if (BundleBuilder.Map(BundleBuilder.TransformedPath(rel), out var bundle, out var asset))
            {
                set.Assets.Add((bundle, asset));
            }

            if (!rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            JsonDocument doc = null;
            string error = null;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllBytes(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException ex)
            {
                error = ex.Message;
            }

            set._files[rel] = new ContentFile { Relative = rel, DisplayPath = set.DisplayPrefix + rel, Document = doc, ParseError = error };
        }

        foreach (var lang in L10n.Languages)
        {
            if (set._files.TryGetValue("l10n/" + lang + ".json", out var f) && f.Document != null && f.Root.ValueKind == JsonValueKind.Object)
            {
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                var repeated = new List<string>();
                foreach (var p in f.Root.EnumerateObject())
                {
                    if (!map.TryAdd(p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null))
                    {
                        repeated.Add(p.Name);
                    }
                }

                set.Texts[lang] = map;
                set.RepeatedTexts[lang] = repeated;
            }
        }

        return set;
    }

    public ContentFile Get(string relative) => _files.TryGetValue(relative, out var f) ? f : null;

    public string Display(string relative) => DisplayPrefix + relative;

    public void Dispose()
    {
        foreach (var f in _files.Values)
        {
            f.Document?.Dispose();
        }
    }
}

/// <summary>Collects the errors of a validation run.</summary>
public sealed class ValidationReport
{
    private readonly List<ValidationError> _errors = new();

    public IReadOnlyList<ValidationError> Errors => _errors;

    public void Add(string file, string jsonPath, string message) => _errors.Add(new ValidationError(file, jsonPath, message));
}

/// <summary>One check over the content.</summary>
public interface IContentRule
{
    string Name { get; }

    void Check(ContentSet content, ValidationReport report);
}

/// <summary>Runs the rules and prints compiler-style lines.</summary>
public static class ContentValidator
{
    public static ValidationReport Run(ContentSet content, IEnumerable<IContentRule> rules)
    {
        var report = new ValidationReport();
        foreach (var rule in rules)
        {
            rule.Check(content, report);
        }

        return report;
    }

    public static int Print(ValidationReport report, TextWriter output)
    {
        foreach (var e in report.Errors)
        {
            output.WriteLine(e.ToString());
        }

        output.WriteLine(report.Errors.Count == 1 ? "1 error" : report.Errors.Count + " errors");
        return report.Errors.Count == 0 ? 0 : 1;
    }
}
