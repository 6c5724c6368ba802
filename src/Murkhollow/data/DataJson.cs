using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Murkhollow;

/// <summary>A content problem found while reading or checking tables: the file, the line when known, and what is wrong.</summary>
public sealed class DataError
{
    public DataError(string file, int line, string message)
    {
        File = file;
        Line = line;
        Message = message;
    }

    public string File { get; }

    /// <summary>1-based line in the file, 0 when not known.</summary>
    public int Line { get; }

    public string Message { get; }

    /// <summary>Compiler style: "file:line: message".</summary>
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>
/// Reads content tables from JSON. One file per table, named after the table class ("CardList.json"); the file holds
/// the rows in id order, either as a bare array or as {"$schema": ..., "rows": [...]}. Each row object has its "key"
/// and the row fields by their exact names. Unknown fields and wrong types are reported and the row keeps its place.
/// </summary>
public static class DataJson
{
    /// <summary>Folder of the data assets inside the "data" bundle.</summary>
    public const string BundleFolder = "Assets/Data/";

    private static readonly JsonSerializerOptions __strict = CreateOptions(JsonUnmappedMemberHandling.Disallow);
    private static readonly JsonSerializerOptions __lenient = CreateOptions(JsonUnmappedMemberHandling.Skip);
    private static readonly JsonSerializerOptions __write = new(CreateOptions(JsonUnmappedMemberHandling.Disallow)) { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Options the rows are read with: public fields, exact names, enums by name or number.</summary>
    public static JsonSerializerOptions Options => __strict;

    public static string FileNameOf(string tableName) => tableName + ".json";

    /// <summary>Asset path of a table in the "data" bundle: "Assets/Data/CardList.json".</summary>
    public static string BundleAssetPath(string tableName) => BundleFolder + FileNameOf(tableName);

    /// <summary>
    /// True for the asset path of a content table in the "data" bundle ("Assets/Data/CardList.json"); false for the
    /// other assets the bundle carries (localisation lives in a sub-folder).
    /// </summary>
    public static bool IsTableAsset(string assetPath)
    {
        if (assetPath == null || !assetPath.StartsWith(BundleFolder, StringComparison.Ordinal))
        {
            return false;
        }

        string rest = assetPath[BundleFolder.Length..];
        return !rest.Contains('/') && rest.EndsWith(".json", StringComparison.Ordinal) && DataContent.TableNames.Contains(rest[..^5]);
    }

    /// <summary>The table name of "CardList", "CardList.json" or "Assets/Data/CardList.json".</summary>
    public static string TableNameOf(string nameOrPath)
    {
        string file = nameOrPath.Replace('\\', '/');
        int slash = file.LastIndexOf('/');
        if (slash >= 0)
        {
            file = file[(slash + 1)..];
        }

        return file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? file[..^5] : file;
    }

    /// <summary>
    /// All tables from (name or asset path -> JSON text) pairs. Unknown table names are reported; tables with no
    /// text stay empty.
    /// </summary>
    public static DataContent Read(IEnumerable<KeyValuePair<string, string>> texts, List<DataError> errors)
    {
        var content = new DataContent();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, text) in texts)
        {
            string table = TableNameOf(name);
            var list = content.GetTable(table);
            if (list == null)
            {
                errors.Add(new DataError(name, 0, $"no content table is named {table}"));
                continue;
            }

            if (!seen.Add(table))
            {
                errors.Add(new DataError(name, 0, $"table {table} is given more than once"));
                continue;
            }

            ReadTable(list, FileNameOf(table), text, errors);
        }

        return content;
    }

    /// <summary>All tables from the "*.json" files of a folder named after the tables; other files are ignored.</summary>
    public static DataContent ReadFolder(string folder, List<DataError> errors)
    {
        var texts = new List<KeyValuePair<string, string>>();
        foreach (var name in DataContent.TableNames)
        {
            string path = Path.Combine(folder, FileNameOf(name));
            if (File.Exists(path))
            {
                texts.Add(new(name, File.ReadAllText(path)));
            }
        }

        return Read(texts, errors);
    }

    /// <summary>Replaces the rows of <paramref name="table"/> with those of one file's text.</summary>
    public static void ReadTable(IDataList table, string fileName, string json, List<DataError> errors)
    {
        table.Clear();
        byte[] bytes = Encoding.UTF8.GetBytes(json ?? "");
        var spans = new List<(int Start, int End)>();
        try
        {
            FindRows(bytes, spans, fileName, errors);
        }
        catch (JsonException ex)
        {
            errors.Add(new DataError(fileName, (int)(ex.LineNumber ?? -1) + 1, "not valid JSON: " + FirstSentence(ex.Message)));
            return;
        }

        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < spans.Count; i++)
        {
            var (start, end) = spans[i];
            int line = LineAt(bytes, start);
            var slice = new ReadOnlySpan<byte>(bytes, start, end - start);
            var row = ReadRow(slice, table.RowType, fileName, line, i, errors);
            if (row == null)
            {
                continue;
            }

            if (string.IsNullOrEmpty(row.key))
            {
                errors.Add(new DataError(fileName, line, $"row {i} has no key"));
                continue;
            }

            if (!keys.TryAdd(row.key, i))
            {
                errors.Add(new DataError(fileName, line, $"key \"{row.key}\" of row {i} is already used by row {keys[row.key]}"));
                continue;
            }

            table.AddItem(row);
        }
    }

    /// <summary>The rows of a table as canonical JSON text (a bare array, two-space indents).</summary>
    public static string WriteTable(IDataList table)
    {
        var rows = Array.CreateInstance(table.RowType, table.Count);
        for (int i = 0; i < table.Count; i++)
        {
            rows.SetValue(table.Rows[i], i);
        }

        return JsonSerializer.Serialize(rows, table.RowType.MakeArrayType(), __write) + "\n";
    }

    private static DataItem ReadRow(ReadOnlySpan<byte> slice, Type rowType, string fileName, int line, int index, List<DataError> errors)
    {
        try
        {
            return (DataItem)JsonSerializer.Deserialize(slice, rowType, __strict);
        }
        catch (JsonException ex)
        {
            int at = line + (int)(ex.LineNumber ?? 0);
            errors.Add(new DataError(fileName, at, $"row {index}: {Describe(ex)}"));
        }

        // Keep the row in its place (ids are positions) with what can still be read.
        try
        {
            return (DataItem)JsonSerializer.Deserialize(slice, rowType, __lenient);
        }
        catch (JsonException)
        {
            var row = (DataItem)Activator.CreateInstance(rowType);
            using var doc = JsonDocument.Parse(slice.ToArray());
            if (doc.RootElement.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String)
            {
                row.key = k.GetString();
            }

            return row;
        }
    }

    // Finds the byte range of every row object, in order.
    private static void FindRows(byte[] bytes, List<(int Start, int End)> spans, string fileName, List<DataError> errors)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read())
        {
            errors.Add(new DataError(fileName, 1, "the file is empty"));
            return;
        }

        if (reader.TokenType == JsonTokenType.StartObject)
        {
            bool found = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString();
                int line = LineAt(bytes, (int)reader.TokenStartIndex);
                reader.Read();
                if (name == "rows" && reader.TokenType == JsonTokenType.StartArray)
                {
                    found = true;
                    ReadRowArray(ref reader, bytes, spans, fileName, errors);
                }
                else
                {
                    if (name != "$schema")
                    {
                        errors.Add(new DataError(fileName, line, $"unknown top-level field \"{name}\" (expected \"rows\")"));
                    }

                    reader.Skip();
                }
            }

            if (!found)
            {
                errors.Add(new DataError(fileName, 1, "no \"rows\" array"));
            }
        }
        else if (reader.TokenType == JsonTokenType.StartArray)
        {
            ReadRowArray(ref reader, bytes, spans, fileName, errors);
        }
        else
        {
            errors.Add(new DataError(fileName, 1, "a table file holds an array of rows or an object with \"rows\""));
            return;
        }

        // Anything after the table is malformed.
        while (reader.Read())
        {
        }
    }

    private static void ReadRowArray(ref Utf8JsonReader reader, byte[] bytes, List<(int, int)> spans, string fileName, List<DataError> errors)
    {
        int index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int start = (int)reader.TokenStartIndex;
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                reader.Skip();
                spans.Add((start, (int)reader.BytesConsumed));
            }
            else
            {
                errors.Add(new DataError(fileName, LineAt(bytes, start), $"row {index} is not an object"));
                reader.Skip();
            }

            index++;
        }
    }

    private static int LineAt(byte[] bytes, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
            }
        }

        return line;
    }

    private static string Describe(JsonException ex)
    {
        string path = ex.Path is { Length: > 1 } p ? p[2..] : null;
        string msg = FirstSentence(ex.Message);
        return path == null ? msg : $"{path}: {msg}";
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static JsonSerializerOptions CreateOptions(JsonUnmappedMemberHandling unmapped)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = unmapped,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }
}
