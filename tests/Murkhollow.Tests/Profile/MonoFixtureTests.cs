/*
 * Reads stored account documents for versions 0 to 4 and checks what comes out of them.
 * FixturePath finds the file for a version, AccountIOHandler turns its bytes into an account, and
 * AssertFilled compares that account with one table of expected values, first as loaded and then
 * after Upgrade. The writer and dump tests compare JSON text from AccountJson or SaveCommands
 * instead. A ProfileScope supplies the fixed clock and the scratch folder used by the load from a
 * file.
 */
using System.Text.Json;
using Murkhollow.Tests.Data;

namespace Murkhollow.Tests.Profile;

/// <summary>
/// Documents written by Mono's binary formatter from classes of our names and fields (tools/formatter-fixtures, one
/// per account version, every field filled) load through our reader into the class they were written as, upgrade to
/// the newest class keeping every value, print through "save dump", and come out of our writer as the same profile.
/// </summary>
[Collection(ProfileCollection.Name)]
public sealed class MonoFixtureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each version starts with an
    /// empty scratch folder. The file count in the load test relies on that.
    /// </summary>
    private readonly ProfileScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each number selects a fixture file, an entry of __classes and the branches in AssertFilled,
    /// so a new version needs all three extended.
    /// </summary>
    public static TheoryData<int> Versions => new() { 0, 1, 2, 3, 4 };

    private static string FixturePath(int v) =>
        Path.Combine(RepoPaths.Root, "tests", "Murkhollow.Tests", "Fixtures", "formatter", "account-v" + v + ".sav");

    /// <summary>
    /// Indexed by version, so the order matters: entry 3 must be the class that a document numbered
    /// 101003 loads as.
    /// </summary>
    private static readonly Type[] __classes = { typeof(Account), typeof(Account1), typeof(Account2), typeof(Account3), typeof(Account4) };

    /// <summary>
    /// Turns a missing time into the text "null", so that opened and unopened cells can be compared
    /// in one array of strings.
    /// </summary>
    private static string Time(SerializableTime t) => t == null ? "null" : t.ToString();

    /// <summary>The values the generator fills for version <paramref name="v"/>; fields of later versions keep the defaults.</summary>
    private static void AssertFilled(Account a, int v)
    {
        // The coin count includes the version, so a fixture stored under the wrong number fails
        // here: version 0 expects 1234 and version 4 expects 1238.
        Assert.Equal(("2024/10/3600000", "2025/40/45296000", 1234 + v), (Time(a.createTime), Time(a.updateTime), a.coin));
        Assert.Equal((7, 88, 31, 950, "step_4"), (a.bestFloors, a.bestKills, a.bestRooms, a.bestCoins, a.completedTutorial));
        Assert.Equal(2, a.FloorCount);
        var floor0 = a.buildInfos[0];
        // Checks identity, not equality: the document refers to one time object from two places,
        // and the reader must give both fields that same instance rather than two equal copies.
        Assert.Same(a.createTime, floor0.timeToComplete);
        Assert.Equal(
            new[] { "True 2024/10/0", "True 2030/1/60000", "False null", "False null", "False null", "False null" },
            floor0.cells.Select(c => c.opened + " " + Time(c.timeToComplete)));
        var floor1 = a.buildInfos[1];
        Assert.Equal("2031/200/0", Time(floor1.timeToComplete));
        Assert.Equal(6, floor1.cells.Length);
        Assert.Equal((true, "2024/11/0"), (floor1.cells[0].opened, Time(floor1.cells[0].timeToComplete)));
        Assert.All(floor1.cells.Skip(1), c => Assert.False(c.opened)); // empty slots, filled in after loading
        Assert.Equal(new[] { "(shard1, 3)", "(shard2, 0)", "(shard7, 12)" }, a.shards.Select(p => p.ToString()));
        Assert.Equal(new[] { "(relic_a, 5) at (0, 1)", "(relic_b, 2) at (-1, -1)" }, a.artifacts.Select(r => r.ToString()));

        // Upgrade must end at Account4 from any starting version, including 4 itself. The checks
        // below switch on by version: for v = 2 the recipes, artifact sets and checkpoints are
        // filled, while the tool level is 0, the task list is empty and the task time is null.
        var a4 = Assert.IsType<Account4>(a.Upgrade());
        Assert.Equal(v >= 1 ? new[] { "(recipe_fire, 2)", "(recipe_ice, 1)" } : Array.Empty<string>(), a4._recipeLevel.Select(p => p.ToString()));
        Assert.Equal(v >= 2 ? new[] { "set_knight", "set_mage" } : Array.Empty<string>(), a4._unlockedArtifactSet);
        Assert.Equal(v >= 2 ? "set_mage" : null, a4._currentHeroOfArtifactSet);
        Assert.Equal(v >= 2 ? new[] { "cp_3", "cp_6" } : Array.Empty<string>(), a4._checkpoints);
        Assert.Equal(v >= 3 ? 2 : 0, a4._compToolLevel);
        Assert.Equal(v >= 4 ? new[] { "kill/kill_2 diff 1 done", "rooms/rooms_1 diff 0" } : Array.Empty<string>(), a4._taskList.Select(t => t.ToString()));
        Assert.Equal(v >= 4 ? "2025/41/0" : "null", Time(a4._taskUpdateTime));
    }

    [Theory]
    [MemberData(nameof(Versions))]
    public void A_Mono_written_document_loads_as_its_class_and_upgrades_keeping_its_fields(int v)
    {
        var bytes = File.ReadAllBytes(FixturePath(v));
        var account = AccountIOHandler.ReadDocument(bytes, bytes.Length, out int version);
        Assert.Equal(101000 + v, version);
        // IsType accepts the exact class only, so a reader that returned a newer, derived class at
        // this stage would fail.
        Assert.IsType(__classes[v], account);
        AssertFilled(account, v);

        // The game's own load path: from a file, as the newest class, with nothing moved aside.
        string path = Path.Combine(_scope.Folder, AccountIOHandler.DocumentFileName);
        File.WriteAllBytes(path, bytes);
        var loaded = Assert.IsType<Account4>(AccountIOHandler.DeserializeFromFile(path));
        Assert.Equal((1234 + v, 2), (loaded.coin, loaded.FloorCount));
        // GetFiles does not descend into subfolders, so the scope's log folder is not counted; a
        // second file beside the document would fail the test.
        Assert.Single(Directory.GetFiles(_scope.Folder));
    }

    [Theory]
    [MemberData(nameof(Versions))]
    public void Our_writer_keeps_every_field_of_a_Mono_written_document(int v)
    {
        var bytes = File.ReadAllBytes(FixturePath(v));
        Assert.True(AccountJson.TryDumpDocument(bytes, out string mono, out string error), error);
        var account = AccountIOHandler.ReadDocument(bytes, bytes.Length, out int version);
        // Written back under the version just read and without an upgrade, because the dump shows
        // version and class and both must match the first dump.
        var ours = AccountIOHandler.WriteDocument(account, version);
        Assert.True(AccountJson.TryDumpDocument(ours, out string again, out error), error);
        // Compares the dumps rather than the bytes, so the two writers may lay out their records
        // differently as long as the content is the same.
        Assert.Equal(mono, again);
    }

    [Fact]
    public void A_document_recording_another_library_name_loads_the_same()
    {
        // Its classes are recorded under another program's library while the list entries keep ours: a second library
        // record in the middle of the stream.
        var other = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(FixturePath(2)), "account-v2-otherlib.sav"));
        Assert.True(AccountJson.TryDumpDocument(other, out string json, out string error), error);
        Assert.True(AccountJson.TryDumpDocument(File.ReadAllBytes(FixturePath(2)), out string expected, out error), error);
        Assert.Equal(expected, json);
        AssertFilled(Assert.IsType<Account2>(AccountIOHandler.ReadDocument(other, other.Length, out _)), 2);
    }

    [Fact]
    public void Save_dump_prints_the_fields_of_a_Mono_written_document()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(Murkhollow.Tool.Save.SaveCommands.Ok, Murkhollow.Tool.Save.SaveCommands.Dump(FixturePath(4), output, errors));
        Assert.Equal("", errors.ToString());

        // Parse throws if anything but whitespace follows the JSON value, so this also proves that
        // the command prints a single document.
        using var doc = JsonDocument.Parse(output.ToString());
        var root = doc.RootElement;
        Assert.Equal((101004, "Account4"), (root.GetProperty("version").GetInt32(), root.GetProperty("class").GetString()));
        var account = root.GetProperty("account");
        Assert.Equal(1238, account.GetProperty("coin").GetInt32());
        Assert.Equal("step_4", account.GetProperty("completedTutorial").GetString());
        // The same cell that AssertFilled expects as "True 2030/1/60000". Indexing buildInfos
        // directly requires the list to be dumped as a plain JSON array, without its inner storage
        // fields.
        Assert.Equal(2030, account.GetProperty("buildInfos")[0].GetProperty("cells")[1].GetProperty("timeToComplete").GetProperty("year").GetInt32());
        Assert.Equal("relic_a", account.GetProperty("artifacts")[0].GetProperty("artifact").GetProperty("key").GetString());
        Assert.Equal("set_mage", account.GetProperty("_currentHeroOfArtifactSet").GetString());
        Assert.Equal("cp_6", account.GetProperty("_checkpoints")[1].GetString());
        Assert.Equal(2, account.GetProperty("_compToolLevel").GetInt32());
        var task = account.GetProperty("_taskList")[0];
        Assert.Equal(("kill", "kill_2", 1, true), (task.GetProperty("taskKey").GetString(), task.GetProperty("taskLevelKey").GetString(), task.GetProperty("diff").GetInt32(), task.GetProperty("isFinish").GetBoolean()));
    }
}
