/*
 * Builds a JSON Schema for a table file by walking the table's row class with reflection. Generate
 * asks an empty DataContent for the row type, and Define and Describe then call each other through
 * its fields: Describe maps a field type to a schema, Define gives each class one named entry in a
 * shared `$defs` object and answers a reference to it. The constraints mirror what DataJson
 * enforces while reading, so a change to the reader's options or top-level layout needs the same
 * change here.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Murkhollow;

/// <summary>
/// JSON Schemas of the table files, generated from the row classes so they never drift from what the reader accepts.
/// One schema per table: "data-CardList.schema.json".
/// </summary>
public static class DataSchema
{
    public static string FileNameOf(string tableName) => "data-" + tableName + ".schema.json";

    /// <summary>The schema text of one table's file, or null for an unknown table.</summary>
    public static string Generate(string tableName)
    {
        // Only the row type and record class name are needed, so a content object with no rows
        // loaded is enough.
        var table = new DataContent().GetTable(tableName);
        if (table == null)
        {
            return null;
        }

        var defs = new JsonObject();
        var rowRef = Define(table.RowType, defs);
        var rows = new JsonObject { ["type"] = "array", ["items"] = rowRef };
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["$id"] = FileNameOf(tableName),
            ["title"] = tableName,
            ["description"] = $"Rows of the {tableName} table in id order (an id is a row position). Records: {table.GetClassName()}.",
            ["oneOf"] = new JsonArray(
                new JsonObject { ["$ref"] = "#/$defs/rows" },
                new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject
                    {
                        ["$schema"] = new JsonObject { ["type"] = "string" },
                        ["rows"] = new JsonObject { ["$ref"] = "#/$defs/rows" },
                    },
                    ["required"] = new JsonArray("rows"),
                    ["additionalProperties"] = false,
                }),
        };
        // Goes in after Define has filled the definitions, at index 0 so the row array heads the
        // output. The name shares one namespace with the class definitions.
        defs.Insert(0, "rows", rows);
        root["$defs"] = defs;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    /// <summary>Writes every table's schema into <paramref name="folder"/>; answers the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in DataContent.TableNames)
        {
            string path = Path.Combine(folder, FileNameOf(name));
            File.WriteAllText(path, Generate(name));
            written.Add(path);
        }

        return written;
    }

    /// <summary>The serialised fields of a row or nested class, base class first, in declared order.</summary>
    public static IEnumerable<FieldInfo> SerialisedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Inserting at the front turns the walk from derived to base into base first, so
            // DataItem's key precedes the row's own fields.
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Reflection promises no field order; metadata tokens follow declaration order within
            // a class, which keeps the output stable.
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                if (f.GetCustomAttribute<JsonIgnoreAttribute>() == null)
                {
                    yield return f;
                }
            }
        }
    }

    /// <summary>
    /// A nested class is prefixed with its declaring class, so Inner classes of A and B become
    /// `A.Inner` and `B.Inner`.
    /// </summary>
    private static string DefName(Type t) => t.DeclaringType != null ? t.DeclaringType.Name + "." + t.Name : t.Name;

    private static JsonObject Define(Type type, JsonObject defs)
    {
        string name = DefName(type);
        if (!defs.ContainsKey(name))
        {
            var props = new JsonObject();
            var obj = new JsonObject { ["type"] = "object", ["properties"] = props };
            // Stored before its fields are described, so a class that refers to itself finds this
            // entry and gets a reference instead of recursing without end.
            defs[name] = obj;
            foreach (var f in SerialisedFields(type))
            {
                // Describe answers a new node on each call, so the description added below stays
                // with this field and does not reach a shared definition.
                var schema = Describe(f.FieldType, defs);
                var dataRef = f.GetCustomAttribute<DataRefAttribute>();
                if (dataRef != null)
                {
                    string member = IsPairArray(f.FieldType) ? $" (the pair member {dataRef.Member})" : "";
                    string empty = dataRef.AllowEmpty ? ", or empty for none" : "";
                    schema["description"] = $"key of a {dataRef.RecordType.Name} row{member}{empty}";
                }

                // The declaring type is checked too, so a field named key in a nested class or
                // pair keeps its plain schema.
                if (f.Name == nameof(DataItem.key) && f.DeclaringType == typeof(DataItem))
                {
                    schema["minLength"] = 1;
                    schema["description"] = "the row's unique key within its table";
                }

                props[f.Name] = schema;
            }

            if (typeof(DataItem).IsAssignableFrom(type))
            {
                // Only rows must have a key; other fields may be left out.
                obj["required"] = new JsonArray("key");
            }

            obj["additionalProperties"] = false;
        }

        // A new reference node each time, because a JsonNode can have only one parent.
        return new JsonObject { ["$ref"] = "#/$defs/" + name };
    }

    private static bool IsPairArray(Type t) =>
        t.IsArray && (t.GetElementType() == typeof(StrIntPair) || t.GetElementType() == typeof(StrStrPair) || t.GetElementType() == typeof(StrStrIntPair));

    private static JsonObject Describe(Type t, JsonObject defs)
    {
        if (t == typeof(int) || t == typeof(long) || t == typeof(short))
        {
            return new JsonObject { ["type"] = "integer" };
        }

        if (t == typeof(float) || t == typeof(double))
        {
            return new JsonObject { ["type"] = "number" };
        }

        if (t == typeof(bool))
        {
            return new JsonObject { ["type"] = "boolean" };
        }

        if (t == typeof(string))
        {
            return new JsonObject { ["type"] = "string" };
        }

        if (t.IsEnum)
        {
            var values = new JsonArray();
            foreach (var n in Enum.GetNames(t))
            {
                values.Add(n);
            }

            // Numbers are listed beside names because the reader's enum converter takes both: A =
            // 0, B = 1 gives "A", "B", 0, 1.
            foreach (var v in Enum.GetValues(t))
            {
                values.Add(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
            }

            return new JsonObject { ["enum"] = values, ["description"] = t.Name + ", by name or number" };
        }

        if (t.IsArray)
        {
            return new JsonObject { ["type"] = "array", ["items"] = Describe(t.GetElementType(), defs) };
        }

        // Whatever no branch above matched is described as an object by its public fields, so a
        // new scalar type needs its own branch.
        return Define(t, defs);
    }
}
