/*
 * Checks loaded content in three ways: files parse, the language tables agree with each other, and
 * names in table fields lead to something that exists. Each rule reads the ContentSet and only
 * adds to the ValidationReport. ReferenceRule goes table by table: JsonPaths.Rows gives the rows,
 * Select picks the values a field path points at, and Resolve decides by RefKind whether a name is
 * found, with AssetPath for packed assets and TableKeys for rows. The table rules also call
 * Select, Resolve and TableKeys, so a change to these reaches beyond ReferenceRule.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Murkhollow.Tool.Validation;

/// <summary>Every JSON file of the content parses.</summary>
public sealed class WellFormedJsonRule : IContentRule
{
    public string Name => "json";

    public void Check(ContentSet content, ValidationReport report)
    {
        foreach (var f in content.Files.Values)
        {
            if (f.ParseError != null)
            {
                report.Add(f.DisplayPath, "$", "not valid JSON: " + f.ParseError);
            }
        }
    }
}

/// <summary>
/// The five language tables exist, are flat objects of texts under lower-case keys, repeat no key, and
/// every key of any language is in all five.
/// </summary>
public sealed partial class LocalizationRule : IContentRule
{
    /// <summary>
    /// Runs of lower-case letters and digits joined by single underscores: item_2_name matches,
    /// while Item, _item and item__name do not.
    /// </summary>
    [GeneratedRegex("^[a-z0-9]+(_[a-z0-9]+)*$")]
    private static partial Regex KeyPattern();

    public string Name => "l10n";

    public void Check(ContentSet content, ValidationReport report)
    {
        // Keys of all languages must be gathered before any language can be tested for gaps, hence
        // the two passes. The sorted set keeps the order of the missing-key errors stable.
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var lang in L10n.Languages)
        {
            string rel = "l10n/" + lang + ".json";
            var f = content.Get(rel);
            if (f == null)
            {
                report.Add(content.Display(rel), "$", "the " + lang + " text table is missing");
                continue;
            }

            // WellFormedJsonRule reports the parse error, so nothing is added here.
            if (f.Document == null)
            {
                continue;
            }

            if (f.Root.ValueKind != JsonValueKind.Object)
            {
                report.Add(f.DisplayPath, "$", "a text table is one object of key/text pairs");
                continue;
            }

            foreach (var p in f.Root.EnumerateObject())
            {
                string path = JsonPaths.Property("$", p.Name);
                if (!KeyPattern().IsMatch(p.Name))
                {
                    report.Add(f.DisplayPath, path, "text key " + p.Name + " is not lower case with underscores");
                }

                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    report.Add(f.DisplayPath, path, "text of " + p.Name + " is not a string");
                }
                else if (p.Value.GetString().Length == 0)
                {
                    report.Add(f.DisplayPath, path, "text of " + p.Name + " is empty");
                }

                // A key counts even when its name or text was reported above, so the other
                // languages are still expected to have it.
                all.Add(p.Name);
            }

            // ContentSet.Load lists a key once for each extra occurrence, so a key written three
            // times is there twice; Distinct keeps that to one error.
            foreach (var key in content.RepeatedTexts.GetValueOrDefault(lang, new List<string>()).Distinct())
            {
                report.Add(f.DisplayPath, JsonPaths.Property("$", key), "text key " + key + " appears more than once");
            }
        }

        foreach (var lang in L10n.Languages)
        {
            // A table that is missing, did not parse or is not an object has no entry in Texts. It
            // is reported as a whole already, and going on would add an error for every key.
            if (!content.Texts.TryGetValue(lang, out var texts))
            {
                continue;
            }

            foreach (var key in all)
            {
                // Tests for the key, not the text: a value that is not a string is stored as null
                // and was reported in the first pass.
                if (!texts.ContainsKey(key))
                {
                    var has = L10n.Languages.Where(l => content.Texts.TryGetValue(l, out var t) && t.ContainsKey(key));
                    report.Add(content.Display("l10n/" + lang + ".json"), JsonPaths.Property("$", key),
                        "text key " + key + " has no " + lang + " text (found in " + string.Join(", ", has) + ")");
                }
            }
        }
    }
}

/// <summary>What a field of a row refers to.</summary>
public enum RefKind
{
    TextKey,
    /// <summary>
    /// A kind for a packed asset needs an arm in AssetPath, which throws for kinds it does not
    /// list. Resolve sends every kind without a case of its own there.
    /// </summary>
    ItemIcon,
    EventIcon,
    SkillIcon,
    ArtifactIcon,
    ShardIcon,
    SuitIcon,
    SuitTemplate,
    EventModel,
    Sfx,
    Music,
    Layout,
    TileBuilder,
    /// <summary>
    /// Needs FieldRef.Table, which Resolve uses as the file to take the row keys from.
    /// </summary>
    Row,
    UITemplate,
}

/// <summary>
/// A field of a table's rows that names something else. <see cref="Field"/> is a dotted path where "[]"
/// walks every element of an array ("dialogs[]", "levels[].deck"); <see cref="Table"/> is the data file the
/// key must be a row of, for <see cref="RefKind.Row"/>.
/// </summary>
public sealed record FieldRef(string Field, RefKind Kind, string Table = null);

/// <summary>The reference fields of one table file.</summary>
public sealed record TableRefs(string File, IReadOnlyList<FieldRef> Fields);

/// <summary>
/// Every text key, icon, model, sound and row a table field names exists: texts in all five languages,
/// assets among the packed content, rows in their table. Empty values mean "none" and are not checked.
/// </summary>
public sealed class ReferenceRule : IContentRule
{
    private readonly IReadOnlyList<TableRefs> _tables;

    /// <summary>
    /// The names are fetched at the first UITemplate reference and then shared by all instances of
    /// the rule.
    /// </summary>
    private static readonly Lazy<IReadOnlyCollection<string>> __uiTemplates = new(UITemplates.GameTemplateNames);

    public ReferenceRule(IReadOnlyList<TableRefs> tables) => _tables = tables;

    public string Name => "references";

    public void Check(ContentSet content, ValidationReport report)
    {
        // Lives for one call, so the row keys Resolve caches in it belong to this content set.
        var keysByTable = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var table in _tables)
        {
            var f = content.Get(table.File);
            if (f?.Document == null)
            {
                continue;
            }

            foreach (var (row, rowPath) in JsonPaths.Rows(f.Root))
            {
                foreach (var field in table.Fields)
                {
                    foreach (var (value, path) in Select(row, rowPath, field.Field))
                    {
                        if (value.ValueKind != JsonValueKind.String)
                        {
                            // An explicit null passes as "none", like an empty string; a number,
                            // boolean, object or array is reported.
                            if (value.ValueKind is not JsonValueKind.Null and not JsonValueKind.Undefined)
                            {
                                report.Add(f.DisplayPath, path, "expected a name, found " + value.ValueKind.ToString().ToLowerInvariant());
                            }

                            continue;
                        }

                        string name = value.GetString();
                        if (string.IsNullOrEmpty(name))
                        {
                            continue;
                        }

                        string problem = Resolve(content, field, name, keysByTable);
                        if (problem != null)
                        {
                            report.Add(f.DisplayPath, path, problem);
                        }
                    }
                }
            }
        }
    }

    /// <summary>The values a dotted field path selects in a row, with their JSON paths.</summary>
    public static IEnumerable<(JsonElement Value, string Path)> Select(JsonElement row, string rowPath, string field)
    {
        // Starts from the row itself and replaces the list with what each path part leads to. For
        // "deckNames[].decks[].key" on row $[2], the first part gives $[2].deckNames[0] and so on,
        // and the last gives paths such as $[2].deckNames[0].decks[1].key.
        IEnumerable<(JsonElement, string)> current = new[] { (row, rowPath) };
        foreach (var part in field.Split('.'))
        {
            bool each = part.EndsWith("[]", StringComparison.Ordinal);
            string name = each ? part[..^2] : part;
            current = Step(current, name, each).ToList();
        }

        return current;
    }

    private static IEnumerable<(JsonElement, string)> Step(IEnumerable<(JsonElement, string)> from, string name, bool each)
    {
        foreach (var (e, path) in from)
        {
            var v = e;
            string p = path;
            // A part that is only "[]" has an empty name and walks the current element itself.
            if (name.Length > 0)
            {
                // An absent property drops out without an error, so an optional field simply
                // selects nothing.
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out v))
                {
                    continue;
                }

                p = JsonPaths.Property(path, name);
            }

            if (!each)
            {
                yield return (v, p);
                continue;
            }

            // With "[]", a value that is not an array selects nothing, so its wrong shape is not
            // reported by the callers of Select.
            if (v.ValueKind != JsonValueKind.Array)
            {
                continue;
            }

            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                yield return (item, JsonPaths.Index(p, i++));
            }
        }
    }

    /// <summary>Null when the name resolves, else what is wrong.</summary>
    public static string Resolve(ContentSet content, FieldRef field, string name, Dictionary<string, HashSet<string>> keysByTable)
    {
        // Only the Row case touches keysByTable; a caller that resolves another kind may pass null
        // for it.
        switch (field.Kind)
        {
            case RefKind.TextKey:
            {
                // A language whose table did not load counts as missing too, so the message can
                // name it for each key used.
                var missing = L10n.Languages.Where(l => !content.Texts.TryGetValue(l, out var t) || !t.ContainsKey(name)).ToList();
                return missing.Count == 0 ? null : "text key " + name + " has no text in " + string.Join(", ", missing);
            }

            case RefKind.Row:
            {
                if (!keysByTable.TryGetValue(field.Table, out var keys))
                {
                    keys = TableKeys(content, field.Table);
                    keysByTable[field.Table] = keys;
                }

                return keys.Contains(name) ? null : "no row " + name + " in " + content.Display(field.Table);
            }

            case RefKind.UITemplate:
                return __uiTemplates.Value.Contains(name)
                    ? null
                    : "dialog " + name + " is not a registered UI template (" + string.Join(", ", __uiTemplates.Value) + ")";

            case RefKind.EventModel:
            {
                // A card without a model of its own shows its event icon standing in the room.
                string model = AssetPath(RefKind.EventModel, name, out var modelBundle);
                // Either asset is enough. The model is tried first, and the message gives both
                // paths when neither is packed.
                if (content.Assets.Contains((modelBundle, model)))
                {
                    return null;
                }

                string icon = AssetPath(RefKind.EventIcon, name, out var iconBundle);
                return content.Assets.Contains((iconBundle, icon))
                    ? null
                    : "neither an event model nor an event icon " + name + " exists (" + modelBundle + ": " + model + ", " + iconBundle + ": " + icon + ")";
            }

            default:
            {
                string path = AssetPath(field.Kind, name, out var bundle);
                return content.Assets.Contains((bundle, path)) ? null : field.Kind + " " + name + " does not exist (" + bundle + ": " + path + ")";
            }
        }
    }

    /// <summary>
    /// The bundle and path must equal a pair that ContentSet.Load stored in Assets. Sfx names come
    /// without an extension, so "hit" becomes "Sfx/hit.ogg", while a Music name must bring its own.
    /// TextKey, Row and UITemplate have no asset and end in the exception.
    /// </summary>
    public static string AssetPath(RefKind kind, string name, out string bundle) => kind switch
    {
        RefKind.ItemIcon => AssetBundleConstants.ItemIconPath(name, out bundle),
        RefKind.EventIcon => AssetBundleConstants.EventIconPath(name, out bundle),
        RefKind.SkillIcon => AssetBundleConstants.SkillIconPath(name, out bundle),
        RefKind.ArtifactIcon => AssetBundleConstants.ArtifactIconPath(name, out bundle),
        RefKind.ShardIcon => AssetBundleConstants.ShardIconPath(name, out bundle),
        RefKind.SuitIcon => AssetBundleConstants.SuitIconPath(name, out bundle),
        RefKind.SuitTemplate => AssetBundleConstants.SuitTemplatePath(name, out bundle),
        RefKind.EventModel => AssetBundleConstants.EventModelPath(name, out bundle),
        RefKind.Sfx => AssetBundleConstants.AudioClipPath("Sfx/" + name + ".ogg", out bundle),
        RefKind.Music => AssetBundleConstants.AudioClipPath("Music/" + name, out bundle),
        RefKind.Layout => AssetBundleConstants.LayoutPath(name, out bundle),
        RefKind.TileBuilder => AssetBundleConstants.TileBuilderPath(name, out bundle),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// A table that is absent or did not parse gives an empty set, so each name looked up in it is
    /// then reported as no row.
    /// </summary>
    public static HashSet<string> TableKeys(ContentSet content, string table)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var f = content.Get(table);
        if (f?.Document == null)
        {
            return keys;
        }

        foreach (var (row, _) in JsonPaths.Rows(f.Root))
        {
            // Rows without a string "key" add nothing, and a repeated key is kept once without an
            // error.
            if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
            {
                keys.Add(k.GetString());
            }
        }

        return keys;
    }
}
