/*
 * Keeps typed values in a static dictionary that mirrors one JSON file. Reads and changes take
 * __lock and call EnsureLoaded, which reads the file when the path differs from the one last
 * loaded. A change then sets __dirty and calls SaveLocked, which rewrites the whole file. IO and
 * access errors while reading or writing the file are logged rather than thrown, so the game
 * carries on with the values in memory. EnsureLoaded and SaveLocked take no lock themselves and
 * must be called with it held.
 */
using System.Globalization;
using System.Text.Json;

namespace Murkhollow.Engine;

/// <summary>
/// Stored settings: typed integer, float and string values by key, kept in "settings.json" in the config folder.
/// Every change is written at once (to a temporary file that then replaces the old one), so a crash never leaves
/// half a file. A file that cannot be read is moved aside with a ".broken" suffix and the defaults are used.
/// A key holds one type: reading it as another type answers the default.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "settings.json";
    public const string BrokenSuffix = ".broken";

    /// <summary>
    /// These tags are part of the file format: after renaming one, TryReadEntry would refuse
    /// existing files and they would be moved aside whole.
    /// </summary>
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private static readonly object __lock = new();
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private static readonly Dictionary<string, Entry> __values = new(StringComparer.Ordinal);
    /// <summary>
    /// The path that __values mirrors; null means nothing is loaded and forces the next access to
    /// read.
    /// </summary>
    private static string __loadedPath;
    /// <summary>
    /// Cleared by a save only after the new file is in place, so a failed write stays pending for a
    /// later one.
    /// </summary>
    private static bool __dirty;

    /// <summary>The settings file in use (it follows <see cref="DataFolders.Config"/>).</summary>
    public static string FilePath => Path.Combine(DataFolders.Config, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (__lock)
        {
            EnsureLoaded();
            // After SetFloat("v", 1f), GetInt("v", 5) answers 5: the kind must match and nothing
            // is converted. A null key throws here, while HasKey answers false.
            return __values.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (__lock)
        {
            EnsureLoaded();
            return __values.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (__lock)
        {
            EnsureLoaded();
            return __values.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.String : defaultValue;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry { Kind = ValueKind.Int, Int = value });

    public static void SetFloat(string key, float value) => Set(key, new Entry { Kind = ValueKind.Float, Float = value });

    /// <summary>
    /// Null is stored as an empty string, so the writer has text to put under the string tag.
    /// </summary>
    public static void SetString(string key, string value) =>
        Set(key, new Entry { Kind = ValueKind.String, String = value ?? "" });

    public static bool HasKey(string key)
    {
        lock (__lock)
        {
            EnsureLoaded();
            return key != null && __values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        lock (__lock)
        {
            EnsureLoaded();
            if (key != null && __values.Remove(key))
            {
                __dirty = true;
                SaveLocked();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (__lock)
        {
            EnsureLoaded();
            if (__values.Count > 0)
            {
                __values.Clear();
                __dirty = true;
                SaveLocked();
            }
        }
    }

    /// <summary>Writes the settings if anything changed since the last write (the host also calls it at exit).</summary>
    public static void Save()
    {
        // Since changes are written at once, this has work to do only when an earlier write
        // failed.
        lock (__lock)
        {
            EnsureLoaded();
            SaveLocked();
        }
    }

    /// <summary>Drops the values in memory; the next access reads the file again.</summary>
    public static void Reload()
    {
        lock (__lock)
        {
            // Changes still pending after a failed write are dropped as well.
            __values.Clear();
            __loadedPath = null;
            __dirty = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (__lock)
        {
            EnsureLoaded();
            // Setting the value a key already has causes no disk write. A different kind counts as
            // a change, and the new entry replaces the old type.
            if (__values.TryGetValue(key, out var old) && old.SameAs(entry))
            {
                return;
            }

            __values[key] = entry;
            __dirty = true;
            SaveLocked();
        }
    }

    private static void EnsureLoaded()
    {
        // Worked out on each access, so a switch by DataFolders.UseRoot takes effect at the next
        // read or write here.
        string path = FilePath;
        if (__loadedPath == path)
        {
            return;
        }

        __values.Clear();
        __dirty = false;
        // Set before the read so that a missing or unreadable file also counts as loaded;
        // otherwise each access would try again and repeat the warning.
        __loadedPath = path;
        if (!File.Exists(path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"Stored settings '{path}' could not be read ({ex.Message}); using defaults.");
            return;
        }

        if (!TryParse(bytes, __values, out string reason))
        {
            // TryParse may have added some keys before it met the bad one; clearing makes loading
            // all or nothing.
            __values.Clear();
            SetAside(path, reason);
        }
    }

    private static void SetAside(string path, string reason)
    {
        string broken = path + BrokenSuffix;
        string where;
        try
        {
            // Frees the name before the next save would replace the file. An earlier broken copy
            // is overwritten, so only the latest is kept.
            File.Move(path, broken, true);
            where = $"moved to '{broken}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            where = $"could not be moved aside ({ex.Message})";
        }

        EngineConsole.LogWarning($"Stored settings '{path}' are broken ({reason}), {where}; using defaults.");
    }

    /// <summary>
    /// Fills the dictionary as it goes, so on false the caller must discard what was added. If a
    /// name occurs twice, the last one wins.
    /// </summary>
    internal static bool TryParse(byte[] bytes, Dictionary<string, Entry> into, out string reason)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return false;
            }

            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(prop.Value, out var entry))
                {
                    reason = $"the value of '{prop.Name}' is not one int, float or string";
                    return false;
                }

                into[prop.Name] = entry;
            }

            reason = null;
            return true;
        }
        catch (JsonException ex)
        {
            // Malformed JSON ends up here, an empty file included.
            reason = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Expects an object with one tagged value, such as {"int": 5}.
    /// </summary>
    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        int count = 0;
        foreach (var p in element.EnumerateObject())
        {
            count++;
            var v = p.Value;
            switch (p.Name)
            {
                // A number that does not fit, such as 1.5 or 3000000000, fails the guard and falls
                // to the default case, which refuses the entry.
                case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    entry = new Entry { Kind = ValueKind.Int, Int = i };
                    break;
                // A float may be written without a fraction, 2f as 2, so the tag and not the
                // number's form tells the type.
                case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                    entry = new Entry { Kind = ValueKind.Float, Float = f };
                    break;
                // Reads back the NaN and infinities that Serialise writes as text.
                case FloatTag when v.ValueKind == JsonValueKind.String
                                   && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                    entry = new Entry { Kind = ValueKind.Float, Float = nf };
                    break;
                case StringTag when v.ValueKind == JsonValueKind.String:
                    entry = new Entry { Kind = ValueKind.String, String = v.GetString() };
                    break;
                default:
                    return false;
            }
        }

        // Refuses {} with a count of 0 and {"int": 1, "float": 2} with a count of 2.
        return count == 1;
    }

    internal static byte[] Serialise(Dictionary<string, Entry> values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Sorted so that the same values give the same bytes, whatever order they were set in.
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case ValueKind.Int:
                        w.WriteNumber(IntTag, e.Int);
                        break;
                    case ValueKind.Float when float.IsFinite(e.Float):
                        w.WriteNumber(FloatTag, e.Float);
                        break;
                    case ValueKind.Float:
                        // JSON has no NaN or infinity: keep them as text.
                        w.WriteString(FloatTag, e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString(StringTag, e.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        // The writer buffers, and leaving its using block flushes it; the newline must wait until
        // then to land after the JSON.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void SaveLocked()
    {
        if (!__dirty || __loadedPath == null)
        {
            return;
        }

        // Saves to the path the values were loaded from.
        string path = __loadedPath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The block closes the file before the move, as an open handle with no sharing would
            // block it on Windows. Create also truncates a leftover temporary file.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialise(__values));
                // Pushes the bytes to the disk before the rename, so the settings name does not
                // come to stand for data still in a cache.
                fs.Flush(true);
            }

            File.Move(temp, path, true);
            __dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.LogWarning($"Stored settings '{path}' could not be written: {ex.Message}");
            // The move is the last step that can fail, so the previous settings file is still
            // whole and only the temporary one needs removing.
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save writes it again.
        }
    }

    internal enum ValueKind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field named by Kind has meaning. A default entry reads as Int 0, so TryReadEntry's
    /// result counts only when it returns true.
    /// </summary>
    internal struct Entry
    {
        public ValueKind Kind;
        public int Int;
        public float Float;
        public string String;

        /// <summary>
        /// Equals treats NaN as equal to itself, where == would make each repeated SetFloat of NaN
        /// write the file again.
        /// </summary>
        public readonly bool SameAs(Entry other) => Kind == other.Kind && Kind switch
        {
            ValueKind.Int => Int == other.Int,
            ValueKind.Float => Float.Equals(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
    }
}
