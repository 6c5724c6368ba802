/*
 * Builds the JSON paths shown in validation messages and walks the rows of a table file, pairing
 * each row with its path so that the rules can extend it as they go deeper.
 */
using System.Text.Json;

namespace Murkhollow.Tool.Validation;

/// <summary>JSON path text for messages: $, $.name, $[3].dialogs[0].</summary>
public static class JsonPaths
{
    public static string Property(string path, string name) =>
        IsPlain(name) ? path + "." + name : path + "['" + name.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    public static string Index(string path, int i) => path + "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Other names are quoted: item_1 gives $.item_1, while 1st gives $['1st'].
    /// </summary>
    private static bool IsPlain(string name) => name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !char.IsAsciiDigit(name[0]);

    /// <summary>The rows of a table file: the root array, or the array under "rows".</summary>
    public static IEnumerable<(JsonElement Row, string Path)> Rows(JsonElement root)
    {
        // A root of another shape yields no rows and no error. Rows come out whatever their kind,
        // so callers test for an object before reading properties.
        if (root.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in root.EnumerateArray())
            {
                yield return (e, Index("$", i++));
            }
        }
        else if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in rows.EnumerateArray())
            {
                yield return (e, Index("$.rows", i++));
            }
        }
    }
}
