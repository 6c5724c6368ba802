/*
 * Covers the JSON table reader and writer, the schemas generated from the row classes, and the
 * agreement between them. The reader collects faults in a list instead of throwing, so the Read
 * helper returns the content and the errors side by side. DataSchemaValidationTests gives the same
 * text to the schema and the reader to show that both refuse it. Several tests read fixture tables
 * and committed schemas, so they need the repository's files and not just the test assembly.
 */
namespace Murkhollow.Tests.Data;

public class DataJsonTests
{
    /// <summary>
    /// The content comes back even when errors were found, which lets a test look at the rows that
    /// survived.
    /// </summary>
    private static (DataContent Content, List<DataError> Errors) Read(string table, string json)
    {
        var errors = new List<DataError>();
        var content = DataJson.Read([new(table, json)], errors);
        return (content, errors);
    }

    /// <summary>
    /// Folder and extension are both cut off. The backslash form must work on every platform,
    /// including those where it is not a path separator.
    /// </summary>
    [Theory]
    [InlineData("CardList", "CardList")]
    [InlineData("CardList.json", "CardList")]
    [InlineData("Assets/Data/CardList.json", "CardList")]
    [InlineData("content\\data\\CardList.json", "CardList")]
    public void Table_names_come_from_file_names(string given, string table)
    {
        Assert.Equal(table, DataJson.TableNameOf(given));
        Assert.Equal("Assets/Data/CardList.json", DataJson.BundleAssetPath("CardList"));
    }

    /// <summary>
    /// The refused paths differ from the good one in one respect each: a subfolder, a name that is
    /// no table, another extension, another parent folder.
    /// </summary>
    [Theory]
    [InlineData("Assets/Data/CardList.json", true)]
    [InlineData("Assets/Data/Localization/en.json", false)]
    [InlineData("Assets/Data/Potions.json", false)]
    [InlineData("Assets/Data/CardList.asset", false)]
    [InlineData("Assets/Maps/CardList.json", false)]
    public void Only_table_files_of_the_data_bundle_are_tables(string path, bool table)
    {
        Assert.Equal(table, DataJson.IsTableAsset(path));
    }

    [Fact]
    public void Unknown_field_is_reported_with_its_line_and_the_row_keeps_its_place()
    {
        // Lines count from 1 and rows from 0: "colour" stands on the fifth line of this text,
        // inside row 1.
        const string json = "[\n  { \"key\": \"a\" },\n  {\n    \"key\": \"b\",\n    \"colour\": \"red\"\n  },\n  { \"key\": \"c\" }\n]\n";
        var (content, errors) = Read("ShardList.json", json);
        var e = Assert.Single(errors);
        Assert.Equal(("ShardList.json", 5), (e.File, e.Line));
        Assert.Contains("row 1", e.Message);
        Assert.Contains("colour", e.Message);
        Assert.StartsWith("ShardList.json:5: ", e.ToString());
        // Row b stays although it has a fault. Ids are row positions, so dropping it would move c
        // from id 2 to id 1.
        Assert.Equal(["a", "b", "c"], content.ShardList.Items.Select(r => r.key));
    }

    [Fact]
    public void Wrong_types_keep_the_row_with_its_key()
    {
        var (content, errors) = Read("ShardList", "[{\"key\": \"a\", \"price\": \"ten\"}, {\"key\": \"b\", \"price\": 3}]");
        Assert.Contains("price", Assert.Single(errors).Message);
        Assert.Equal(["a", "b"], content.ShardList.Items.Select(r => r.key));
        // The unreadable "ten" leaves price at its default of 0, and the row after it is read
        // normally.
        Assert.Equal((0, 3), (content.ShardList[0].price, content.ShardList[1].price));
    }

    /// <summary>
    /// Each pair holds a file's text and a fragment of the expected message. The object form needs
    /// a "rows" array: "$schema" is accepted beside it, while "row" is reported as unknown. A price
    /// of 1.5 fails because the field is an integer.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "[{\"key\": \"a\"}, {\"key\": \"a\"}]", "key \"a\" of row 1 is already used by row 0" },
        { "[{\"name\": \"x\"}]", "row 0 has no key" },
        { "[{\"key\": \"a\"}, 3]", "row 1 is not an object" },
        { "[{\"key\": \"a\"", "not valid JSON" },
        { "", "not valid JSON" },
        { "{\"row\": []}", "unknown top-level field \"row\"" },
        { "{\"$schema\": \"x\"}", "no \"rows\" array" },
        { "\"rows\"", "a table file holds an array of rows" },
        { "[{\"key\": \"a\", \"price\": 1.5}]", "price" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Malformed_files_are_reported_not_thrown(string json, string message)
    {
        var (_, errors) = Read("ShardList", json);
        // Searches the whole list, since one malformed file may cause more than one error.
        Assert.Contains(errors, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_and_repeated_tables_are_reported()
    {
        var errors = new List<DataError>();
        // Three files give two errors, in input order. "ShardList" and "ShardList.json" name the
        // same table, so only the second of them is a repeat.
        DataJson.Read([new("Assets/Data/Potions.json", "[]"), new("ShardList", "[]"), new("ShardList.json", "[]")], errors);
        Assert.Equal(2, errors.Count);
        Assert.Contains("no content table is named Potions", errors[0].Message);
        Assert.Contains("given more than once", errors[1].Message);
    }

    [Fact]
    public void Written_tables_read_back_to_the_same_text()
    {
        var errors = new List<DataError>();
        var content = DataJson.ReadFolder(RepoPaths.FixtureData, errors);
        Assert.Empty(errors);
        // Writes, reads and writes again, then compares the two texts; this needs no equality on
        // the row classes. The error list is shared by all rounds and must stay empty throughout.
        foreach (var table in content.Tables)
        {
            string text = DataJson.WriteTable(table);
            var again = DataJson.Read([new(table.GetType().Name, text)], errors).GetTable(table.GetType().Name);
            Assert.Empty(errors);
            Assert.Equal(text, DataJson.WriteTable(again));
        }

        // Enumeration values are written by name, not by number.
        Assert.Contains("\"part\": \"Shield\"", DataJson.WriteTable(content.EquipmentList));
    }

    [Fact]
    public void Committed_schemas_match_the_row_classes()
    {
        foreach (var name in DataContent.TableNames)
        {
            string path = Path.Combine(RepoPaths.Schemas, DataSchema.FileNameOf(name));
            Assert.True(File.Exists(path), path + " is missing");
            // The comparison is exact, so any change to a row class that alters its schema fails
            // here until the committed file is regenerated.
            Assert.True(DataSchema.Generate(name) == File.ReadAllText(path), path + " is out of date; regenerate it with DataSchema.WriteAll");
        }

        // Catches the opposite case, a schema file left behind for a table that no longer exists.
        Assert.Equal(DataContent.TableNames.Count, Directory.GetFiles(RepoPaths.Schemas, "data-*.schema.json").Length);
    }

    [Fact]
    public void Schema_names_every_row_field_and_forbids_others()
    {
        var doc = System.Text.Json.JsonDocument.Parse(DataSchema.Generate("CardList"));
        var card = doc.RootElement.GetProperty("$defs").GetProperty("CardItem");
        Assert.False(card.GetProperty("additionalProperties").GetBoolean());
        var props = card.GetProperty("properties").EnumerateObject().Select(p => p.Name).ToArray();
        // The key must be the first property, so the order in the generated schema matters as well
        // as its content.
        Assert.Equal("key", props[0]);
        Assert.Contains("_succActionDialogDescs", props);
        // Info is a member of the row but not part of the file format, so the schema must leave it
        // out.
        Assert.DoesNotContain("Info", props);
        Assert.True(doc.RootElement.GetProperty("$defs").TryGetProperty("ActionRecord", out _));
        // An unknown table name answers null rather than throwing.
        Assert.Null(DataSchema.Generate("Nope"));
    }
}

/// <summary>
/// Evaluates JSON with the generated schemas themselves, so that an editor using them and the
/// game's reader give the same verdict on the cases tried here.
/// </summary>
public class DataSchemaValidationTests
{
    // The schema library keeps every schema it built by its id, so each is built once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Json.Schema.JsonSchema> __schemas = new();

    private static Json.Schema.EvaluationResults Evaluate(string table, string json)
    {
        var schema = __schemas.GetOrAdd(table, t => Json.Schema.JsonSchema.FromText(DataSchema.Generate(t)));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Clone detaches the element from the document, which is disposed on return while the
        // results live on.
        return schema.Evaluate(doc.RootElement.Clone(), new Json.Schema.EvaluationOptions { OutputFormat = Json.Schema.OutputFormat.List });
    }

    [Fact]
    public void Fixture_files_satisfy_their_schemas()
    {
        foreach (var name in DataContent.TableNames)
        {
            string json = File.ReadAllText(Path.Combine(RepoPaths.FixtureData, DataJson.FileNameOf(name)));
            // The fixture tables contain a missing skill key and unknown steps, yet they pass: a
            // schema judges the shape of one file, and DataChecks judges the references.
            Assert.True(Evaluate(name, json).IsValid, name);
        }
    }

    /// <summary>
    /// The cases cover an extra field, faults of the key, a fractional price and an extra top-level
    /// field. A rule added to only one side would not be noticed without a new case here.
    /// </summary>
    [Theory]
    [InlineData("[{\"key\": \"s\", \"colour\": 1}]")]
    [InlineData("[{\"key\": \"\"}]")]
    [InlineData("[{\"price\": 3}]")]
    [InlineData("[{\"key\": \"s\", \"price\": 1.5}]")]
    [InlineData("{\"rows\": [], \"more\": 1}")]
    public void Schemas_refuse_what_the_reader_refuses(string json)
    {
        Assert.False(Evaluate("ShardList", json).IsValid);
        var errors = new List<DataError>();
        DataJson.Read([new("ShardList", json)], errors);
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void Enumerations_are_accepted_by_name_or_number()
    {
        // Both the name "Armor" and the number 4 are accepted, while a name outside the
        // enumeration is refused.
        Assert.True(Evaluate("EquipmentList", "[{\"key\": \"a\", \"part\": \"Armor\"}, {\"key\": \"b\", \"part\": 4}]").IsValid);
        Assert.False(Evaluate("EquipmentList", "[{\"key\": \"a\", \"part\": \"Hat\"}]").IsValid);
    }
}
