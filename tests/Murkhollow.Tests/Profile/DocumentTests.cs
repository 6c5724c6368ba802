/*
 * Checks how a profile is written to and read from its document, in memory, on disk and as JSON. A
 * document is an outer class record with a version and a "data" byte array, and those bytes are a
 * complete second record stream holding the account. Tests write through AccountIOHandler,
 * Serializer or AccountJson, then read back through the same classes or look at the raw records
 * with NrbfDecoder. Accounts are compared by their JSON text, and files live in the folder of the
 * ProfileScope opened at the start of each test.
 */
using System.Formats.Nrbf;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Profile;

[Collection(ProfileCollection.Name)]
public class DocumentTests
{
    public static TheoryData<int> AllVersions => new() { 0, 1, 2, 3, 4 };

    /// <summary>
    /// Turns an account into text for comparison. The first argument is the same on both sides, so
    /// a difference can only come from the account.
    /// </summary>
    private static string Json(Account a) => AccountJson.Write(0, a);

    /// <summary>
    /// Decodes the outer record and takes out its "data" array. The result needs a decoding of its
    /// own, as the outer decoder sees it only as bytes.
    /// </summary>
    private static byte[] InnerBytes(byte[] document) =>
        ((SZArrayRecord<byte>)NrbfDecoder.DecodeClassRecord(new MemoryStream(document)).GetRawValue("data")).GetArray();

    [Theory]
    [MemberData(nameof(AllVersions))]
    public void Every_version_comes_back_from_its_document_field_for_field(int version)
    {
        using var scope = new ProfileScope();
        var account = ProfileSamples.Filled(version);

        // ReadDocument gives back the class that was stored, together with the version number
        // passed in here, so an older account is not upgraded on this path.
        var bytes = AccountIOHandler.WriteDocument(account, 7);
        var back = AccountIOHandler.ReadDocument(bytes, bytes.Length, out int documentVersion);

        Assert.Equal(7, documentVersion);
        // IsType wants the exact class; a newer class derived from the stored one would fail.
        Assert.IsType(account.GetType(), back);
        Assert.Equal(Json(account), Json(back));

        // Through the public reader the same profile arrives as the newest class.
        var live = AccountIOHandler.DeserializeFromMemory(bytes, bytes.Length);
        Assert.Equal(Json(account.Upgrade()), Json(live));
    }

    [Fact]
    public void The_inner_record_lists_own_fields_first_and_uses_the_documented_member_types()
    {
        using var scope = new ProfileScope();
        var account = new Account4();
        var bytes = AccountIOHandler.WriteDocument(account, 1);

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(InnerBytes(bytes)));

        Assert.Equal("Account4", root.TypeName.FullName);
        // The names are compared in order, from the newest class down to the base fields. Record
        // values are stored in this order without names, so moving, renaming or adding a field
        // changes the document and this list.
        Assert.Equal(new[]
        {
            "_taskList", "_taskUpdateTime", "_compToolLevel", "_unlockedArtifactSet", "_currentHeroOfArtifactSet",
            "_checkpoints", "_recipeLevel", "createTime", "updateTime", "coin", "buildInfos", "shards", "artifacts",
            "bestFloors", "bestKills", "bestRooms", "bestCoins", "completedTutorial",
        }, root.MemberNames);
        Assert.Null(root.GetRawValue("_taskUpdateTime"));
        Assert.Equal(20, root.GetInt32("coin"));
        Assert.Equal("SerializableTime", root.GetClassRecord("createTime").TypeName.FullName);

        var floors = root.GetClassRecord("buildInfos");
        Assert.StartsWith("System.Collections.Generic.List`1", floors.TypeName.FullName);
        Assert.Equal(1, floors.GetInt32("_size"));
        // A list is stored as its backing array, so the length is the capacity and not the count.
        // Slots past _size are null, which is why nulls are allowed when reading; _size tells how
        // many entries are real.
        var items = (SZArrayRecord<SerializationRecord>)floors.GetRawValue("_items");
        Assert.Equal(account.buildInfos.Capacity, items.Length);
        var floor = (ClassRecord)items.GetArray(allowNulls: true)[0];
        Assert.Equal("Account+BuildInfo", floor.TypeName.FullName);
        var cells = floor.GetArrayRecord("cells");
        // The rooms are written as a plain object array, not as an array typed by class, so each
        // element's class has to be checked on its own record.
        Assert.Equal(SerializationRecordType.ArraySingleObject, cells.RecordType);
        var cell0 = (ClassRecord)((SZArrayRecord<SerializationRecord>)cells).GetArray()[0];
        Assert.Equal("Account+CellInfo", cell0.TypeName.FullName);
        Assert.True(cell0.GetBoolean("opened"));

        var texts = root.GetClassRecord("_checkpoints");
        // Even an empty list of strings keeps a string array as its _items, so the element type is
        // not lost.
        Assert.Equal(0, texts.GetInt32("_size"));
        Assert.IsAssignableFrom<SZArrayRecord<string>>(texts.GetRawValue("_items"));
    }

    [Fact]
    public void Saving_stamps_the_update_time_and_the_version_and_keeps_the_previous_document()
    {
        using var scope = new ProfileScope();
        var account = new Account4();
        var created = account.createTime;
        // Moves the clock between creating and saving, so that the update time, 12:05, can be told
        // from the creation time, 12:00.
        Clock.Advance(TimeSpan.FromMinutes(5));

        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        var first = File.ReadAllBytes(scope.DocPath);
        Assert.Equal(101104, NrbfDecoder.DecodeClassRecord(new MemoryStream(first)).GetInt32("version"));
        Assert.Equal(new DateTime(2026, 3, 14, 12, 5, 0), account.updateTime.ToDateTime());
        // Saving replaces the update time only; the creation time stays the very same object.
        Assert.Same(created, account.createTime);

        account.coin = 99;
        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        // The second save turns the first document into the .bak, byte for byte. The exact file
        // list also shows that no temporary file is left behind.
        Assert.Equal(new[] { "account.sav", "account.sav.bak" }, scope.Files);
        Assert.Equal(first, File.ReadAllBytes(scope.DocPath + ".bak"));

        var loaded = Assert.IsType<Account4>(AccountIOHandler.DeserializeFromFile(scope.DocPath));
        Assert.Equal(99, loaded.coin);
        Assert.Equal(created.ToDateTime(), loaded.createTime.ToDateTime());
    }

    [Fact]
    public void A_profile_too_big_for_the_buffer_is_not_saved_and_the_old_document_stays()
    {
        using var scope = new ProfileScope();
        var account = new Account4();
        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        var before = File.ReadAllBytes(scope.DocPath);

        // The key alone is as long as the whole buffer, so with the other records around it the
        // account cannot fit.
        account.AddShard(new string('x', AccountIOHandler.BufferSize), 1);
        Assert.False(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        // The memory variant reports the same failure as 0 bytes written and does not throw.
        Assert.Equal(0, AccountIOHandler.SerializeToMemory(account, new byte[AccountIOHandler.BufferSize]));

        Assert.Equal(before, File.ReadAllBytes(scope.DocPath));
        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when serialize object Murkhollow.Account4 : ", StringComparison.Ordinal));
    }

    [Fact]
    public void Memory_documents_fit_the_callers_buffer_or_report_nothing_written()
    {
        using var scope = new ProfileScope();
        var account = ProfileSamples.Filled(4);
        var buffer = new byte[AccountIOHandler.BufferSize];

        long written = AccountIOHandler.SerializeToMemory(account, buffer);
        Assert.True(written > 0);
        // Only the first bytes, as many as were written, belong to the document; the rest of the
        // buffer is unused and must not be read as part of it.
        Assert.Equal(Json(account), Json(AccountIOHandler.DeserializeFromMemory(buffer, (int)written)));

        // Room for the inner account but not for the whole document around it.
        var tight = new byte[(int)(written - 40)];
        Assert.Equal(0, AccountIOHandler.SerializeToMemory(account, tight));

        // Unreadable bytes give null and a logged error, so callers have to check for null and
        // need not catch.
        Assert.Null(AccountIOHandler.DeserializeFromMemory(new byte[] { 0, 1, 2, 3 }, 4));
        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when reading memory : ", StringComparison.Ordinal));

        // The bytes of an unreadable download can be kept before anything replaces them.
        string kept = AccountIOHandler.KeepUnreadable(new byte[] { 0, 1, 2, 3 }, 3, scope.Folder, "cloud");
        // The name is made of the document's name, the given tag and the clock's time. Only the
        // first 3 of the 4 bytes count as content, so the last one is not kept.
        Assert.Equal("account.sav.cloud.broken-20260314-120000", Path.GetFileName(kept));
        Assert.Equal(new byte[] { 0, 1, 2 }, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_file_is_only_written_over_when_asked()
    {
        using var scope = new ProfileScope();
        File.WriteAllText(scope.DocPath, "keep me");

        // Without replace an existing file is refused. The second call may replace, but an object
        // that is no account fails before the file is touched, so the text survives both.
        Assert.False(Serializer.SerializeToFile(new Account4(), scope.DocPath, replace: false));
        Assert.False(Serializer.SerializeToFile(new object(), scope.DocPath, replace: true));

        Assert.Equal("keep me", File.ReadAllText(scope.DocPath));
        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when serialize object System.Object : ", StringComparison.Ordinal));

        // A path that cannot take a file: the failure is reported, not swallowed as a success.
        string blocked = Path.Combine(scope.Folder, "blocked");
        // A folder standing at the target path makes the save fail while it handles the file,
        // after the account itself could be written.
        Directory.CreateDirectory(blocked);
        Assert.False(AccountIOHandler.SerializeToFile(new Account4(), blocked));
        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when creating file " + blocked + " : ", StringComparison.Ordinal));
        // A leftover .tmp would matter, because loading turns to it when the document is damaged.
        Assert.False(File.Exists(blocked + ".tmp"));
    }

    [Fact]
    public void Json_dump_and_build_give_back_the_same_document()
    {
        using var scope = new ProfileScope();
        var bytes = AccountIOHandler.WriteDocument(ProfileSamples.Filled(2), 101104);

        Assert.True(AccountJson.TryDumpDocument(bytes, out string json, out string error), error);
        Assert.Contains("\"class\": \"Account2\"", json);
        Assert.True(AccountJson.TryBuildDocument(json, out var rebuilt, out error), error);
        // Equal bytes ask for more than equal fields: the version, the stored class and the record
        // layout must survive the trip through JSON too.
        Assert.Equal(bytes, rebuilt);

        // Hand-written JSON: missing fields take their defaults, unknown ones are ignored, wrong kinds are refused.
        Assert.True(AccountJson.TryBuildDocument("{\"account\": {\"coin\": 5, \"extra\": 1}}", out var small, out error), error);
        var a = Assert.IsType<Account4>(AccountIOHandler.DeserializeFromMemory(small, small.Length));
        // Left-out fields do not all match a new profile: one floor is still there, but the shard
        // list is empty, without the starting shard.
        Assert.Equal(5, a.coin);
        Assert.Equal(1, a.FloorCount);
        Assert.Empty(a.shards);
        Assert.False(AccountJson.TryBuildDocument("{\"account\": {\"coin\": \"many\"}}", out _, out error));
        // The error names the path of the field with the wrong kind, so that a person editing the
        // JSON can find it.
        Assert.Contains("account.coin", error);
        // A class name that is no account class is refused, even though the empty account body
        // would be acceptable.
        Assert.False(AccountJson.TryBuildDocument("{\"class\": \"Process\", \"account\": {}}", out _, out _));
        Assert.False(AccountJson.TryDumpDocument(new byte[] { 1, 2, 3 }, out _, out _));
    }
}
