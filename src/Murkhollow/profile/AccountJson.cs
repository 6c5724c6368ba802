/*
 * Converts a save document to indented JSON and back, walking the class maps of NrbfSchema instead
 * of naming any account field itself. A dump goes from AccountIOHandler.ReadDocument through
 * Write, which recurses with WriteObject and WriteArray; a build goes from Read, which recurses
 * with ReadObject and ReadMember, to AccountIOHandler.WriteDocument. Both directions use the same
 * maps, so a member added to a map is dumped and read without a change here, provided its kind is
 * already handled. Write and Read throw on bad input, and the Try methods turn the expected
 * exceptions into false with a reason. No state is kept between calls.
 */
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Murkhollow;

/// <summary>
/// Save documents as JSON, for the save tool: a dump shows the outer version, the account class the document holds
/// and every field under its document member name; the same JSON builds a document again. Fields missing from the
/// JSON take the defaults a document reader gives them; unknown ones are ignored.
/// </summary>
public static class AccountJson
{
    private static readonly JsonWriterOptions __writerOptions = new JsonWriterOptions { Indented = true };

    /// <summary>JSON of a document's bytes (the account as stored, not upgraded); false with the reason when they are no document.</summary>
    public static bool TryDumpDocument(byte[] document, out string json, out string error)
    {
        json = null;
        error = null;
        try
        {
            // ReadDocument has already run RepairAfterLoad, so a list stored as null, such as the
            // checkpoints, is dumped as an empty array.
            var account = AccountIOHandler.ReadDocument(document, document.Length, out int version);
            json = Write(version, account);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Damaged bytes can fail in many ways inside the reader, so everything except running
            // out of memory becomes a reason.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Document bytes from JSON made by <see cref="TryDumpDocument"/> (or by hand); false with the reason when the JSON does not fit.</summary>
    public static bool TryBuildDocument(string json, out byte[] document, out string error)
    {
        document = null;
        error = null;
        try
        {
            var account = Read(json, out int version);
            // WriteDocument leaves the account's update time alone, unlike a save by the game, so
            // the time given in the JSON is the one stored.
            document = AccountIOHandler.WriteDocument(account, version);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            // These are the types that malformed JSON, the checks in Read and the JsonElement
            // getters throw; anything else passes on to the caller.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>JSON of the document file at <paramref name="path"/>; false with the reason when it cannot be read.</summary>
    public static bool TryDumpFile(string path, out string json, out string error)
    {
        json = null;
        try
        {
            var bytes = DocumentFile.ReadAll(path);
            // A document that does not parse is reported by this call's own result; the catch
            // below covers only failures to read the file.
            return TryDumpDocument(bytes, out json, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Writes the document built from JSON to <paramref name="path"/>, the same crash-safe way the game saves (the old file becomes "path.bak").</summary>
    public static bool TryWriteFile(string json, string path, out string error)
    {
        // The whole document is built in memory before the path is touched, so JSON that does not
        // fit leaves the existing file as it was.
        if (!TryBuildDocument(json, out var document, out error))
        {
            return false;
        }

        try
        {
            DocumentFile.WriteAtomic(path, document);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>JSON of an account: { "version", "class", "account" }.</summary>
    public static string Write(int version, Account account)
    {
        // The map is chosen by the runtime type, so an Account2 held in an Account variable is
        // written with the members of Account2.
        var map = NrbfSchema.ForType(account.GetType())
            ?? throw new InvalidOperationException("class " + account.GetType().Name + " is not an account version");
        using var buffer = new MemoryStream();
        // The writer holds back output until it is flushed, so it has to be disposed before the
        // buffer is read below.
        using (var writer = new Utf8JsonWriter(buffer, __writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", version);
            writer.WriteString("class", map.Name);
            writer.WritePropertyName("account");
            WriteObject(writer, account, map);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The account of JSON made by <see cref="Write"/>, in the class it names ("Account4" when it names none).</summary>
    public static Account Read(string json, out int version)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the JSON is not an object");
        }

        // Only a missing version takes the current one; a text such as "12" makes GetInt32 throw
        // InvalidOperationException.
        version = root.TryGetProperty("version", out var v) ? v.GetInt32() : AccountIOHandler.CurrentVersion;
        // Only a missing class falls back; an explicit null, or a name in different case, matches
        // no map and is refused.
        string name = root.TryGetProperty("class", out var c) ? c.GetString() : NrbfSchema.Account4.Name;
        var map = Array.Find(NrbfSchema.Accounts, m => m.Name == name)
            ?? throw new FormatException("\"" + name + "\" is not an account class");
        if (!root.TryGetProperty("account", out var body))
        {
            throw new FormatException("the JSON has no \"account\"");
        }

        var account = (Account)ReadObject(body, map, "account");
        // The same repair a loaded document gets, so a list given as null in the JSON becomes an
        // empty one before the account is used.
        account.RepairAfterLoad();
        return account;
    }

    private static void WriteObject(Utf8JsonWriter writer, object value, NrbfClassMap map)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        foreach (var member in map.Members)
        {
            writer.WritePropertyName(member.Name);
            object field = member.Get(value);
            switch (member.Kind)
            {
                case NrbfMemberKind.Int32:
                    writer.WriteNumberValue((int)field);
                    break;
                case NrbfMemberKind.Boolean:
                    writer.WriteBooleanValue((bool)field);
                    break;
                case NrbfMemberKind.String:
                    // A null string is written as JSON null, which ReadMember turns back into
                    // null.
                    writer.WriteStringValue((string)field);
                    break;
                case NrbfMemberKind.Object:
                    WriteObject(writer, field, member.Element);
                    break;
                case NrbfMemberKind.Bytes:
                    writer.WriteBase64StringValue((byte[])field);
                    break;
                default:
                    // The remaining kinds are arrays and lists; both implement IList, so one
                    // method writes them.
                    WriteArray(writer, (IList)field, member.Element);
                    break;
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// A null element map means the entries are texts; otherwise each entry is an object of that
    /// map. Null entries are written as null and keep their place.
    /// </summary>
    private static void WriteArray(Utf8JsonWriter writer, IList entries, NrbfClassMap element)
    {
        if (entries == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartArray();
        foreach (var entry in entries)
        {
            if (element == null)
            {
                writer.WriteStringValue((string)entry);
            }
            else
            {
                WriteObject(writer, entry, element);
            }
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// The path is only for error messages: it starts as "account" and grows by a member name or an
    /// index at each level, so a reason points at the exact value.
    /// </summary>
    private static object ReadObject(JsonElement json, NrbfClassMap map, string path)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(path + " should be an object of " + map.Name);
        }

        object result = map.Create();
        // Looping over the map rather than the JSON is what skips unknown properties and leaves
        // absent members as Create made them. When a property occurs twice, TryGetProperty takes
        // the last.
        foreach (var member in map.Members)
        {
            if (json.TryGetProperty(member.Name, out var value))
            {
                member.Set(result, ReadMember(value, member, path + "." + member.Name));
            }
        }

        return result;
    }

    /// <summary>
    /// Single values return from the switch; array and list kinds match no case and go on to the
    /// code below it.
    /// </summary>
    private static object ReadMember(JsonElement value, NrbfMemberMap member, string path)
    {
        switch (member.Kind)
        {
            case NrbfMemberKind.Int32:
                // TryGetInt32 throws on anything but a number, so the kind is checked first. It
                // returns false for 1.5 or 2147483648, which then gets the error with its path.
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw new FormatException(path + " should be a 32-bit integer");
            case NrbfMemberKind.Boolean:
                return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw new FormatException(path + " should be true or false");
            case NrbfMemberKind.String:
                return value.ValueKind is JsonValueKind.String or JsonValueKind.Null ? value.GetString() : throw new FormatException(path + " should be a text");
            case NrbfMemberKind.Object:
                return ReadObject(value, member.Element, path);
            case NrbfMemberKind.Bytes:
                // Text that is not base64 throws FormatException here, so its reason carries no
                // path.
                return value.ValueKind == JsonValueKind.Null ? null : value.GetBytesFromBase64();
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(path + " should be an array");
        }

        // Entries are collected first because an array needs its length when it is created.
        var entries = new List<object>();
        int n = 0;
        foreach (var entry in value.EnumerateArray())
        {
            string at = path + "[" + n++ + "]";
            if (member.Element == null)
            {
                entries.Add(entry.ValueKind is JsonValueKind.String or JsonValueKind.Null ? entry.GetString() : throw new FormatException(at + " should be a text"));
            }
            else
            {
                entries.Add(ReadObject(entry, member.Element, at));
            }
        }

        if (member.Kind == NrbfMemberKind.ObjectArray)
        {
            var array = member.NewArray(entries.Count);
            for (int k = 0; k < entries.Count; k++)
            {
                // Null entries stay in an array, so every entry keeps the index it has in the
                // JSON.
                array.SetValue(entries[k], k);
            }

            return array;
        }

        var list = member.NewList();
        foreach (var entry in entries)
        {
            // A list of objects drops null entries while a list of texts keeps them: three entries
            // with a null in the middle give two objects, but three texts.
            if (entry != null || member.Element == null)
            {
                list.Add(entry);
            }
        }

        return list;
    }
}
