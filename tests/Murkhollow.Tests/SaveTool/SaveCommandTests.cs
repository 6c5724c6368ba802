/*
 * Runs the tool's "save" commands in process and checks their exit codes, their two output streams
 * and the files on disk. Each test puts its files into the folder of its own ProfileScope, calls
 * Run with arguments as typed on a command line, and reads _out and _err. The codes expected are 0
 * for success, 1 for a file that cannot be read as a save, and 2 when "new" declines to replace a
 * file.
 */
using System.CommandLine;
using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.SaveTool;

[Collection(ProfileCollection.Name)]
public sealed class SaveCommandTests : IDisposable
{
    private readonly ProfileScope _scope = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _scope.Dispose();

    private string PathOf(string name) => Path.Combine(_scope.Folder, name);

    private int Run(params string[] args)
    {
        // Both buffers are emptied first, so they hold the text of the latest call only; a test
        // must read them before it calls Run again.
        _out.GetStringBuilder().Clear();
        _err.GetStringBuilder().Clear();
        // The same two writers go to the commands and to the command-line library, so help texts
        // and parse errors land in the same strings as the commands' own output.
        return Murkhollow.Tool.Program.BuildCommand(_out, _err).Parse(args)
            .Invoke(new InvocationConfiguration { Output = _out, Error = _err });
    }

    [Fact]
    public void New_writes_a_profile_the_game_loads_and_replaces_a_file_only_when_forced()
    {
        string path = PathOf("account.sav");

        Assert.Equal(0, Run("save", "new", path));
        // IsType demands exactly Account4; a derived class would not pass.
        var account = Assert.IsType<Account4>(AccountIOHandler.DeserializeFromFile(path));
        Assert.Equal((20, 1), (account.coin, account.FloorCount));
        Assert.Equal(0, Run("save", "check", path));
        Assert.Equal(path + ": loads (Account4, written by version 101104)" + Environment.NewLine, _out.ToString());

        // A valid save with 555 coins stands apart from the 20 of a new profile, so a replaced
        // file would show at once.
        File.WriteAllBytes(path, AccountIOHandler.WriteDocument(new Account4 { coin = 555 }, 1));
        var mine = File.ReadAllBytes(path);
        Assert.Equal(2, Run("save", "new", path));
        Assert.Contains("pass --force", _err.ToString());
        Assert.Equal(mine, File.ReadAllBytes(path));

        Assert.Equal(0, Run("save", "new", path, "--force"));
        Assert.Equal(20, AccountIOHandler.DeserializeFromFile(path).coin);
        // A forced replacement keeps the previous file, byte for byte, beside the new one as
        // ".bak".
        Assert.Equal(mine, File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void Check_passes_on_documents_the_game_writes_and_on_another_programs_older_document()
    {
        string saved = PathOf("account.sav");
        Assert.True(AccountIOHandler.SerializeToFile(ProfileSamples.Filled(4), saved));
        Assert.True(AccountIOHandler.SerializeToFile(ProfileSamples.Filled(4), saved)); // a second save, over the first
        string other = PathOf("other.sav");
        File.WriteAllBytes(other, FormatterFixtureTests.Outer(FormatterFixtureTests.Account1Inner()));

        Assert.Equal(0, Run("save", "check", saved));
        Assert.Equal(0, Run("save", "check", other));
        // Only the second check is still in _out. The document holds an Account1, which the loader
        // turns into an Account4, so the line names both classes.
        Assert.Equal(other + ": loads (Account1, loaded as Account4, written by version 101003)" + Environment.NewLine, _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    /// <summary>
    /// A null content means that the file is not created at all, as opposed to one that exists with
    /// nothing in it.
    /// </summary>
    public static TheoryData<string, string> Unloadable => new()
    {
        { "missing.sav", null },
        { "empty.sav", "" },
        { "noise.sav", "not a document at all" },
    };

    [Theory]
    [MemberData(nameof(Unloadable))]
    public void Check_and_dump_fail_with_the_reason_and_leave_the_file_alone(string name, string content)
    {
        string path = PathOf(name);
        if (content != null)
        {
            File.WriteAllText(path, content);
        }

        Assert.Equal(1, Run("save", "check", path));
        Assert.StartsWith(path + ": does not load: ", _err.ToString());
        // The prefix alone is not enough: the 2 allows for a line ending of up to two characters,
        // so anything longer must contain an actual reason.
        Assert.True(_err.ToString().Length > (path + ": does not load: ").Length + 2, _err.ToString());
        Assert.Equal(1, Run("save", "dump", path));
        Assert.StartsWith(path + ": not a save document: ", _err.ToString());
        Assert.Equal("", _out.ToString());

        // Neither command may create, rename or back up anything: the folder holds just the file
        // written above, or nothing when there was none.
        Assert.Equal(content == null ? Array.Empty<string>() : new[] { name }, _scope.Files);
    }

    [Fact]
    public void Dump_of_another_programs_document_prints_its_class_and_every_field()
    {
        string path = PathOf("other.sav");
        File.WriteAllBytes(path, FormatterFixtureTests.Outer(FormatterFixtureTests.Account1Inner()));

        Assert.Equal(0, Run("save", "dump", path));

        string json = _out.ToString();
        // Parsing the complete output also shows that nothing but the JSON was printed, since
        // surrounding text would make Parse throw.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(101003, root.GetProperty("version").GetInt32());
        Assert.Equal("Account1", root.GetProperty("class").GetString());
        var account = root.GetProperty("account");
        // Sequences are compared in order, so a field that is missing, added or moved fails the
        // test.
        Assert.Equal(new[]
        {
            "_recipeLevel", "createTime", "updateTime", "coin", "buildInfos", "shards", "artifacts",
            "bestFloors", "bestKills", "bestRooms", "bestCoins", "completedTutorial",
        }, account.EnumerateObject().Select(p => p.Name));
        Assert.Equal(77, account.GetProperty("coin").GetInt32());
        Assert.Equal("step_3", account.GetProperty("completedTutorial").GetString());
        Assert.Equal("recipe_a", account.GetProperty("_recipeLevel")[0].GetProperty("key").GetString());
        Assert.Equal(new[] { "shard1:3", "shard9:1" },
            account.GetProperty("shards").EnumerateArray().Select(s => s.GetProperty("key").GetString() + ":" + s.GetProperty("val").GetInt32()));
        Assert.Equal(2025, account.GetProperty("createTime").GetProperty("year").GetInt32());
        Assert.True(account.GetProperty("buildInfos")[0].GetProperty("cells")[0].GetProperty("opened").GetBoolean());
    }

    [Fact]
    public void Help_names_the_save_commands_and_what_they_take()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("save", _out.ToString());

        Assert.Equal(0, Run("save", "--help"));
        foreach (var text in new[] { "dump <FILE>", "new <FILE>", "check <FILE>" })
        {
            Assert.Contains(text, _out.ToString());
        }

        Assert.Equal(0, Run("save", "new", "--help"));
        Assert.Contains("--force", _out.ToString());
        // "check" without its file argument is a usage error and must not end with 0.
        Assert.NotEqual(0, Run("save", "check"));
    }
}
