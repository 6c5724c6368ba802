/*
 * Checks the content validator and the two command-line verbs built around it. A small content
 * folder that passes cleanly is held as text; each test overlays its own changes, writes the
 * result to a temporary folder, and then runs either the rules directly or the real command. The
 * table of broken fixtures pairs one faulty text with the file, JSON path and message expected for
 * it. Since the untouched base gives no errors, what is reported comes from the overlay.
 */
using Murkhollow.Tool.Validation;

namespace Murkhollow.Tests.Tool;

public sealed class ContentValidateTests : IDisposable
{
    /// <summary>
    /// One valid card with one success action, one dialog step and one description for that step.
    /// The table breaks it with Replace on exact pieces of this text, so rewording the card can
    /// turn such a replacement into a no-op and make its row fail.
    /// </summary>
    private const string Card = "{\"key\":\"coin\",\"_title\":\"card_coin\",\"_onSuccess\":[{\"action\":\"CoinChange\",\"parameters\":[\"2\",\"5\"]}],"
                                + "\"_succActionDialogs\":[\"dialog_value_change\"],\"_succActionDialogDescs\":[\"coin_found\"]}";

    /// <summary>
    /// Keys are paths below the content root. The set holds just enough for the rules to pass: a
    /// card, a group that deals it, an item with its icon, and the same text keys in five
    /// languages. The icon holds the letters "png", as the rules accept it without a real image.
    /// </summary>
    private static readonly Dictionary<string, string> __base = new()
    {
        ["data/CardList.json"] = "[" + Card + "]",
        ["data/CardGroupList.json"] = "[{\"key\":\"common\",\"cardlist\":[{\"key\":\"coin\",\"val\":2}]}]",
        ["data/InventoryItemList.json"] = "[{\"key\":\"herb\",\"name\":\"item_herb\",\"icon\":\"herb\",\"actions\":[]}]",
        ["icons/items/herb.png"] = "png",
        ["l10n/en.json"] = Texts("Coin"),
        ["l10n/chs.json"] = Texts("金币"),
        ["l10n/cht.json"] = Texts("金幣"),
        ["l10n/fr.json"] = Texts("Pièce"),
        ["l10n/de.json"] = Texts("Münze"),
    };

    /// <summary>
    /// A new name for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mh-validate-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Every language needs the same three keys, and coin_found keeps its {0} placeholder in each,
    /// so only the visible words differ.
    /// </summary>
    private static string Texts(string coin) => "{\"card_coin\":\"" + coin + "\",\"coin_found\":\"+{0}\",\"item_herb\":\"" + coin + "!\"}";

    private string Write(Dictionary<string, string> changes)
    {
        string root = Path.Combine(_dir, "content");
        // The changes come after the base and the last entry of each path wins, so a change
        // replaces the whole base file and is not merged into it. A path that only the changes
        // have becomes an extra file, and a null text leaves the file out.
        foreach (var (rel, text) in __base.Concat(changes).GroupBy(kv => kv.Key).Select(g => g.Last()))
        {
            if (text == null)
            {
                continue;
            }

            string p = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p));
            File.WriteAllText(p, text);
        }

        return root;
    }

    private List<ValidationError> Run(Dictionary<string, string> changes)
    {
        using var set = ContentSet.Load(Write(changes));
        // The errors are copied into a list before the content set is disposed at the end of the
        // method.
        return ContentValidator.Run(set, ContentRules.All()).Errors.ToList();
    }

    /// <summary>
    /// Columns are the file to change, its new text, the file blamed, the JSON path and a piece of
    /// the message. The blamed file may differ from the changed one: adding an artifact set brings
    /// up gaps in TaskList and TaskLevelList. Paths start with "content" because that is the name
    /// of the root folder Write creates.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        { "data/CardList.json", "[{\"key\":", "content/data/CardList.json", "$", "not valid JSON" },
        { "l10n/fr.json", "{\"coin_found\":\"+{0}\",\"item_herb\":\"x\"}", "content/l10n/fr.json", "$.card_coin", "no fr text" },
        { "l10n/en.json", "{\"card_coin\":\"a\",\"card_coin\":\"b\",\"coin_found\":\"+{0}\",\"item_herb\":\"x\"}", "content/l10n/en.json", "$.card_coin", "more than once" },
        { "l10n/de.json", "{\"Card_Coin\":\"a\",\"card_coin\":\"a\",\"coin_found\":\"+{0}\",\"item_herb\":\"x\"}", "content/l10n/de.json", "$.Card_Coin", "lower case" },
        { "data/CardList.json", "[" + Card.Replace("card_coin", "card_gone") + "]", "content/data/CardList.json", "$[0]._title", "card_gone has no text" },
        { "data/InventoryItemList.json", "[{\"key\":\"herb\",\"name\":\"item_herb\",\"icon\":\"ghost\"}]", "content/data/InventoryItemList.json", "$[0].icon", "Assets/UI/Items/ghost.png" },
        { "data/CardGroupList.json", "[{\"key\":\"common\",\"cardlist\":[{\"key\":\"gone\",\"val\":2}]}]", "content/data/CardGroupList.json", "$[0].cardlist[0].key", "no row gone" },
        { "data/CardGroupList.json", "[{\"key\":\"common\",\"cardlist\":[{\"key\":\"coin\",\"val\":0}]}]", "content/data/CardGroupList.json", "$[0].cardlist", "total weight is 0" },
        { "data/CardList.json", "[" + Card.Replace("CoinChange", "Fly") + "]", "content/data/CardList.json", "$[0]._onSuccess[0].action", "\"Fly\"" },
        { "data/CardList.json", "[" + Card.Replace("[\"2\",\"5\"]", "[\"2\"]") + "]", "content/data/CardList.json", "$[0]._onSuccess[0].parameters", "takes 2 parameter(s)" },
        { "data/CardList.json", "[" + Card.Replace("[\"2\",\"5\"]", "[\"two\",\"5\"]") + "]", "content/data/CardList.json", "$[0]._onSuccess[0].parameters[0]", "an integer" },
        { "data/CardList.json", "[" + Card.Replace("\"_title\"", "\"_modelPath\":\"ghost\",\"_title\"") + "]", "content/data/CardList.json", "$[0]._modelPath", "neither an event model nor an event icon ghost" },
        { "data/CardList.json", "[" + Card.Replace("dialog_value_change", "dialog_valuechange") + "]", "content/data/CardList.json", "$[0]._succActionDialogs[0]", "dialog dialog_valuechange is not a registered UI template" },
        { "data/CardList.json", "[" + Card.Replace("\"_title\"", "\"_dialog\":\"dialog_evnt\",\"_title\"") + "]", "content/data/CardList.json", "$[0]._dialog", "dialog dialog_evnt is not a registered UI template" },
        { "data/CardList.json", "[" + Card.Replace("[\"coin_found\"]", "[]") + "]", "content/data/CardList.json", "$[0]._succActionDialogDescs", "0 entries for the 1 steps" },
        { "data/ArtifactSetList.json", "[{\"key\":\"s\",\"shard\":\"\",\"artifacts\":[],\"player\":\"\"}]", "content/data/TaskList.json", "$", "no ItemTask task covers difficulty 2" },
        { "data/ArtifactSetList.json", "[{\"key\":\"s\",\"shard\":\"\",\"artifacts\":[],\"player\":\"\"}]", "content/data/TaskLevelList.json", "$", "no task level serves difficulty 1" },
        { "data/CardList.json", "[" + Card.Replace("\"CoinChange\",\"parameters\":[\"2\",\"5\"]", "\"GetItem\",\"parameters\":[\"ghost\",\"1\"]") + "]", "content/data/CardList.json", "$[0]._onSuccess[0].parameters[0]", "GetItem names ghost" },
        { "data/ArtifactSetList.json", "[{\"key\":\"s\",\"shard\":\"\",\"artifacts\":[],\"player\":\"\"}]", "content/data/TaskList.json", "$[0].targetId[0]", "ItemTask target ghost" },
        {
            "data/LevelList.json", "[{\"key\":\"forest\",\"nextWorld\":\"\",\"deckNames\":[{\"decks\":[{\"key\":\"small\",\"val\":\"d\"}]}]}]",
            "content/data/LevelList.json", "$[0].deckNames[0].decks[0]", "deals 3 entrance and special cards but layout small has 2 free nodes"
        },
    };

    /// <summary>
    /// The rest of the class leans on this: if the base had errors of its own, a row in the table
    /// could pass for the wrong reason.
    /// </summary>
    [Fact]
    public void The_base_fixture_is_clean() => Assert.Empty(Run(new()));

    [Fact]
    public void A_card_model_may_be_stood_in_for_by_its_event_icon()
    {
        // No model called chest is supplied, only an event icon. The "ghost" row in the table has
        // neither and is reported.
        var errors = Run(new()
        {
            ["data/CardList.json"] = "[" + Card.Replace("\"_title\"", "\"_modelPath\":\"chest\",\"_title\"") + "]",
            ["icons/events/chest.png"] = "png",
        });
        Assert.Empty(errors);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_fixture_is_reported_at_its_file_and_path(string file, string text, string errorFile, string path, string message)
    {
        var changes = new Dictionary<string, string> { [file] = text };
        // A level needs a deck and a layout to be checked. The deck deals 1 entrance and 2 special
        // cards, 3 in all. The layout has 4 nodes, but one is blocked and one is bound to a card
        // group, so 2 are free and the deal does not fit.
        if (file == "data/LevelList.json")
        {
            changes["data/DeckList.json"] = "[{\"key\":\"d\",\"fillingGroups\":[{\"key\":\"common\",\"val\":1}],\"entranceCard\":[{\"key\":\"common\",\"val\":1}],\"specialCard\":[{\"key\":\"common\",\"val\":2}]}]";
            changes["layouts/small.prefab.json"] = "{\"template\":\"layout\",\"nodes\":[{\"x\":0,\"y\":0},{\"x\":1,\"y\":0},{\"x\":2,\"y\":0,\"blocked\":true},{\"x\":3,\"y\":0,\"cardGroup\":\"common\"}]}";
        }

        // One artifact set calls for tasks of difficulty 1 and 2. The only task covers 1 to 1, so
        // 2 is missing; the only level serves 2, so 1 is missing. The task's target "ghost" has no
        // item row either, which serves the third row using this setup.
        if (file == "data/ArtifactSetList.json")
        {
            changes["data/TaskList.json"] = "[{\"key\":\"t\",\"questName\":\"card_coin\",\"questDes\":\"card_coin\",\"targetType\":\"ItemTask\",\"targetId\":[\"ghost\"],\"progressMin\":1,\"progressMax\":1}]";
            changes["data/TaskLevelList.json"] = "[{\"key\":\"l\",\"questDifficulty\":2}]";
        }

        var errors = Run(changes);
        // One error has to match file, path and message together. Others are allowed, because a
        // single change can upset several rules at once.
        Assert.Contains(errors, e => e.File == errorFile && e.JsonPath == path && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_prints_compiler_style_lines_and_fails()
    {
        // Dropping one French text gives two errors: the missing key in fr.json and the card title
        // that refers to it.
        string root = Write(new() { ["l10n/fr.json"] = "{\"coin_found\":\"+{0}\",\"item_herb\":\"x\"}" });
        var output = new StringWriter();
        // Normal and error output go to the same writer, so the order of lines can be checked
        // whichever of the two they were sent to.
        int code = Murkhollow.Tool.Program.BuildCommand(output, output).Parse(new[] { "content", "validate", "--content", root }).Invoke();

        Assert.Equal(1, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("content/l10n/fr.json:$.card_coin: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("content/data/CardList.json:$[0]._title: ", StringComparison.Ordinal));
        // The count closes the output, after the error lines; the command also returns 1 so that a
        // calling script notices.
        Assert.Equal("2 errors", lines[^1].Trim());
    }

    [Fact]
    public void The_build_command_writes_the_bundle_folder()
    {
        string root = Write(new());
        string outDir = Path.Combine(_dir, "out");
        var output = new StringWriter();
        // The version passed in becomes part of a file name, assetbundles_2.0.1. Only the presence
        // of the two files is checked, not what they hold.
        int code = Murkhollow.Tool.Program.BuildCommand(output, output)
            .Parse(new[] { "content", "build", "--content", root, "--out", outDir, "--version", "2.0.1" }).Invoke();

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(outDir, "assetbundles", "assetbundles_2.0.1")));
        Assert.True(File.Exists(Path.Combine(outDir, "assetbundles", "ui_items")));
    }

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw, which matters when a test stops
        // before writing anything.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }
}
