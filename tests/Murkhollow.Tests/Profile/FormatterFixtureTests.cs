/*
 * Writes binary documents by hand with NrbfRecordWriter and runs them through NrbfDecoder and
 * AccountIOHandler to check loading, refusal and recovery. Records turns a list of writer calls
 * into bytes, Account1Inner uses it for an account stream, and Outer wraps such a stream into a
 * whole document. Damaged makes bad documents out of these pieces or out of a really saved one.
 * Record values carry no names and objects are linked by id, so whoever edits a fixture must keep
 * the value order, the ids and the array lengths in step. The file tests use the folder, messages
 * and clock of ProfileScope.
 */
using System.Formats.Nrbf;

namespace Murkhollow.Tests.Profile;

/// <summary>
/// Documents built record by record in the shape the platform's binary formatter writes them (another program's
/// library name, list metadata reused through ClassWithId, arrays of our classes as BinaryArray records, null runs),
/// and damaged or foreign documents that must be refused without losing the file.
/// </summary>
[Collection(ProfileCollection.Name)]
public class FormatterFixtureTests
{
    /// <summary>
    /// The library name of the program that wrote the fixture. It is also part of the generic list
    /// names below, as those spell out the assembly of their element type.
    /// </summary>
    private const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string PairList = "System.Collections.Generic.List`1[[StrIntPair, " + Lib + "]]";
    private const string FloorList = "System.Collections.Generic.List`1[[Account+BuildInfo, " + Lib + "]]";

    private static readonly NrbfMemberType __int = NrbfMemberType.Of(NrbfPrimitive.Int32);
    private static readonly NrbfMemberType __bool = NrbfMemberType.Of(NrbfPrimitive.Boolean);

    /// <summary>
    /// The writer is flushed and disposed before the bytes are copied, so nothing it may still hold
    /// back is missing from the result.
    /// </summary>
    private static byte[] Records(Action<NrbfRecordWriter> write)
    {
        using var memory = new MemoryStream();
        using (var w = new NrbfRecordWriter(memory))
        {
            write(w);
            w.Flush();
        }

        return memory.ToArray();
    }

    /// <summary>
    /// Wraps an inner stream as the document's "data". Object 1 is the root named by the header, 2
    /// is the library, and the byte array is object 3, referenced before it is written.
    /// </summary>
    internal static byte[] Outer(byte[] inner) => Records(w =>
    {
        w.Header(1);
        w.Library(2, Lib);
        w.ClassWithMembersAndTypes(1, "AccountIOHandler", new[] { "version", "data" },
            new[] { __int, NrbfMemberType.ArrayOf(NrbfPrimitive.Byte) }, 2);
        w.Int32(101003);
        w.MemberReference(3);
        w.ArraySinglePrimitive(3, inner);
        w.MessageEnd();
    });

    /// <summary>
    /// Writes one time object. With metadataId 0 it writes the full class layout; otherwise it
    /// points to an earlier object whose layout it reuses, which must already stand in the stream.
    /// The values follow in the order year, day, milliseconds.
    /// </summary>
    private static void Time(NrbfRecordWriter w, int id, int metadataId, int year, int day, int ms)
    {
        if (metadataId == 0)
        {
            w.ClassWithMembersAndTypes(id, "SerializableTime", new[] { "year", "day", "milliseconds" }, new[] { __int, __int, __int }, 2);
        }
        else
        {
            w.ClassWithId(id, metadataId);
        }

        w.Int32(year);
        w.Int32(day);
        w.Int32(ms);
    }

    /// <summary>
    /// A second-version profile as another program wrote it: it lacks most best results, carries a member we do not
    /// know, has no artifact list, and a floor whose rooms past the second are empty slots.
    /// </summary>
    internal static byte[] Account1Inner(string timeClass = "SerializableTime") => Records(w =>
    {
        // The time class can be swapped for a foreign one. The name is used both for the declared
        // member type and for the record itself, so the stream stays consistent.
        var time = NrbfMemberType.Class(timeClass, 2);
        w.Header(1);
        w.Library(2, Lib);
        w.ClassWithMembersAndTypes(1, "Account1",
            new[] { "_recipeLevel", "createTime", "updateTime", "coin", "buildInfos", "shards", "artifacts", "bestFloors", "completedTutorial", "_legacyFlag" },
            new[]
            {
                NrbfMemberType.SystemClass(PairList), time, time, __int, NrbfMemberType.SystemClass(FloorList),
                NrbfMemberType.SystemClass(PairList), NrbfMemberType.SystemClass("System.Collections.Generic.List`1[[Account+ArtifactRecord, " + Lib + "]]"),
                __int, NrbfMemberType.String, __int,
            }, 2);
        // From here the values follow the order of the member names above. Members that are
        // objects hold only an id, and the objects come later in the stream.
        w.MemberReference(3);
        w.MemberReference(4);
        w.MemberReference(5);
        w.Int32(77);
        w.MemberReference(6);
        w.MemberReference(7);
        // The artifact list is null, not empty; the loader has to make an empty list of it.
        w.Null();
        // A plain value, the best floor count, and not an object id. The same goes for the 9
        // below, which belongs to the unknown _legacyFlag although an array further down has id 9.
        w.Int32(4);
        w.ObjectString(8, "step_3");
        w.Int32(9);

        // Object 3 is the recipe list: its items are in array 9, which has four slots, and only
        // one of them is in use.
        w.SystemClassWithMembersAndTypes(3, PairList, new[] { "_items", "_size", "_version" },
            new[] { NrbfMemberType.Class("StrIntPair[]", 2), __int, __int });
        w.MemberReference(9);
        w.Int32(1);
        w.Int32(1);
        if (timeClass == "SerializableTime")
        {
            Time(w, 4, 0, 2025, 40, 3_600_000);
        }
        else
        {
            // The foreign class has the same fields as the real one, so only its name can be the
            // reason for refusing it.
            w.ClassWithMembersAndTypes(4, timeClass, new[] { "year", "day", "milliseconds" }, new[] { __int, __int, __int }, 2);
            w.Int32(2025);
            w.Int32(40);
            w.Int32(0);
        }

        // The update time reuses the layout of object 4, so in the foreign variant it is of the
        // foreign class as well.
        Time(w, 5, 4, 2025, 41, 0);
        w.SystemClassWithMembersAndTypes(6, FloorList, new[] { "_items", "_size", "_version" },
            new[] { NrbfMemberType.Class("Account+BuildInfo[]", 2), __int, __int });
        w.MemberReference(10);
        w.Int32(1);
        w.Int32(3);
        // The shard list borrows the layout of the recipe list, object 3, as both are lists of the
        // same pair. Its array 11 has exactly two slots, both used.
        w.ClassWithId(7, 3);
        w.MemberReference(11);
        w.Int32(2);
        w.Int32(5);

        // The array is declared with four slots: one reference and a run of three nulls. Entries
        // and null runs must add up to the declared length, or the following records are misread.
        w.BinaryArrayOfClass(9, 4, "StrIntPair", 2);
        w.MemberReference(12);
        w.Nulls(3);
        w.BinaryArrayOfClass(10, 4, "Account+BuildInfo", 2);
        w.MemberReference(13);
        w.Nulls(3);
        w.BinaryArrayOfClass(11, 2, "StrIntPair", 2);
        w.MemberReference(14);
        w.MemberReference(15);

        w.ClassWithMembersAndTypes(12, "StrIntPair", new[] { "key", "val" }, new[] { NrbfMemberType.String, __int }, 2);
        w.ObjectString(16, "recipe_a");
        w.Int32(2);
        w.ClassWithMembersAndTypes(13, "Account+BuildInfo", new[] { "timeToComplete", "cells" },
            new[] { NrbfMemberType.Class("SerializableTime", 2), NrbfMemberType.Class("Account+CellInfo[]", 2) }, 2);
        w.MemberReference(17);
        w.MemberReference(18);
        // Objects 14 and 15 are shards but reuse the layout of object 12, a recipe, because a
        // layout belongs to the class and not to the list. Ids have to be unique, not ascending.
        w.ClassWithId(14, 12);
        w.ObjectString(19, "shard1");
        w.Int32(3);
        w.ClassWithId(15, 12);
        w.ObjectString(20, "shard9");
        w.Int32(1);
        Time(w, 17, 4, 2025, 40, 0);
        // Six rooms: two references and a run of four nulls. The loader must turn the null slots
        // into closed rooms.
        w.BinaryArrayOfClass(18, 6, "Account+CellInfo", 2);
        w.MemberReference(21);
        w.MemberReference(22);
        w.Nulls(4);
        w.ClassWithMembersAndTypes(21, "Account+CellInfo", new[] { "opened", "timeToComplete" },
            new[] { __bool, NrbfMemberType.Class("SerializableTime", 2) }, 2);
        w.Boolean(true);
        w.MemberReference(23);
        // The second room is closed and has no time, so a null member also appears inside an
        // object that reuses a layout.
        w.ClassWithId(22, 21);
        w.Boolean(false);
        w.Null();
        Time(w, 23, 4, 2025, 40, 0);
        w.MessageEnd();
    });

    /// <summary>
    /// Checks the handmade fixture with the platform's decoder alone. If this fails, the fixture is
    /// malformed, and failures of the loading tests say little about the loader.
    /// </summary>
    [Fact]
    public void The_safe_decoder_reads_the_formatter_shaped_fixture()
    {
        var outer = NrbfDecoder.DecodeClassRecord(new MemoryStream(Outer(Account1Inner())));
        Assert.Equal("AccountIOHandler", outer.TypeName.FullName);
        Assert.Equal(101003, outer.GetInt32("version"));

        var inner = NrbfDecoder.DecodeClassRecord(new MemoryStream(Account1Inner()));
        Assert.Equal("Account1", inner.TypeName.FullName);
        Assert.Equal("Assembly-CSharp", inner.TypeName.AssemblyName?.Name);
        var shards = inner.GetClassRecord("shards");
        // Shows that the shard list really is a record with a borrowed layout, one of the shapes
        // the fixture exists to cover.
        Assert.Equal(SerializationRecordType.ClassWithId, shards.RecordType);
        Assert.Equal(2, shards.GetInt32("_size"));
    }

    [Fact]
    public void Another_programs_document_loads_with_missing_members_defaulted_and_unknown_ones_ignored()
    {
        using var scope = new ProfileScope();
        var bytes = Outer(Account1Inner());

        var a = Assert.IsType<Account4>(AccountIOHandler.DeserializeFromMemory(bytes, bytes.Length));

        Assert.Equal(77, a.coin);
        Assert.Equal((2025, 40, 3_600_000), (a.createTime.year, a.createTime.day, a.createTime.milliseconds));
        Assert.Equal(41, a.updateTime.day);
        // The recipe level sits in a list with spare null slots, so reading it shows that the
        // loader stops at _size.
        Assert.Equal(2, a.RecipeLevel("recipe_a"));
        Assert.Equal(3, a.GetShardCount("shard1"));
        Assert.Equal(1, a.GetShardCount("shard9"));
        Assert.Equal(2, a.shards.Count);
        Assert.Empty(a.artifacts);
        Assert.Equal(4, a.bestFloors);
        // These members are absent from the stream and fall back to 0, while bestFloors, which is
        // present, keeps its 4.
        Assert.Equal((0, 0, 0), (a.bestKills, a.bestRooms, a.bestCoins));
        Assert.Equal("step_3", a.completedTutorial);
        // The floor array has four slots, but _size is 1; the three null slots must not become
        // floors.
        Assert.Equal(1, a.FloorCount);
        Assert.Equal(GameConstant.CellCount, a.buildInfos[0].cells.Length);
        Assert.True(a.buildInfos[0].cells[0].opened);
        // Room 1 was stored as closed and the later ones as null. All of them must be real
        // objects, or reading opened would throw.
        Assert.All(a.buildInfos[0].cells.Skip(1), c => Assert.False(c.opened));
        // These fields came with later versions, so the upgrade supplies their empty values.
        Assert.Empty(a._unlockedArtifactSet);
        Assert.Empty(a._checkpoints);
        Assert.Empty(a._taskList);
        Assert.Null(a._taskUpdateTime);
        Assert.Equal(0, a._compToolLevel);
    }

    /// <summary>
    /// A document from the real writer, so that the variants cut or altered from it differ from a
    /// good one only by that damage.
    /// </summary>
    private static byte[] ValidDocument()
    {
        var account = ProfileSamples.Filled(4);
        return AccountIOHandler.WriteDocument(account, 101104);
    }

    /// <summary>
    /// Each name must have a case in Damaged; a name without one throws there and fails its test.
    /// </summary>
    public static TheoryData<string> DamagedKinds => new()
    {
        "empty", "truncated", "wrong header", "random bytes", "foreign root", "foreign inner root", "foreign member class", "inner not a graph",
    };

    private static byte[] Damaged(string kind)
    {
        var good = ValidDocument();
        // The kinds fail at different depths: bytes that cannot be decoded, a wrong outer class, a
        // wrong inner class, and a foreign class on a single member. The "random bytes" follow a
        // fixed formula, 0, 37, 74 and so on, so every run sees the same input.
        return kind switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => good[..(good.Length / 2)],
            "wrong header" => new byte[] { 7 }.Concat(good[1..]).ToArray(),
            "random bytes" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray(),
            "foreign root" => Records(w =>
            {
                // The member names and types match a real outer record, so a fitting shape alone
                // must not get a class accepted.
                w.Header(1);
                w.Library(2, "System.Diagnostics.Process, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089");
                w.ClassWithMembersAndTypes(1, "System.Diagnostics.Process", new[] { "version", "data" },
                    new[] { __int, NrbfMemberType.ArrayOf(NrbfPrimitive.Byte) }, 2);
                w.Int32(1);
                w.Null();
                w.MessageEnd();
            }),
            "foreign inner root" => Outer(Records(w =>
            {
                // The outer document is well formed here and so is the inner stream, but its root
                // is the container class instead of an account.
                w.Header(1);
                w.Library(2, Lib);
                w.ClassWithMembersAndTypes(1, "AccountIOHandler", new[] { "version" }, new[] { __int }, 2);
                w.Int32(1);
                w.MessageEnd();
            })),
            "foreign member class" => Outer(Account1Inner("System.Windows.Data.ObjectDataProvider")),
            "inner not a graph" => Outer(new byte[] { 1, 2, 3, 4, 5 }),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void A_damaged_or_foreign_document_is_refused_logged_and_kept_aside(string kind)
    {
        using var scope = new ProfileScope();
        var bad = Damaged(kind);
        File.WriteAllBytes(scope.DocPath, bad);

        Assert.Null(AccountIOHandler.DeserializeFromFile(scope.DocPath));
        // Reading the same bytes from memory must fail too, but without leaving a file; the single
        // file expected below is the one set aside by the file read.
        Assert.Null(AccountIOHandler.DeserializeFromMemory(bad, bad.Length));

        Assert.Contains(scope.Messages, m => m.StartsWith("[Err]error happened when openning file " + scope.DocPath + " : ", StringComparison.Ordinal));
        // The only file left is the renamed one, so the damaged document no longer stands at its
        // own path, where the next save would replace it.
        var aside = Assert.Single(scope.Files);
        Assert.StartsWith("account.sav.broken-20260314-120000", aside);
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(scope.Folder, aside)));

        // The fresh profile saved next does not touch the kept document, and a second failure keeps its own copy.
        Assert.True(AccountIOHandler.SerializeToFile(new Account4(), scope.DocPath));
        // Written straight over the fresh save, so there is still no .bak. With one, the load
        // would restore it and not return null.
        File.WriteAllBytes(scope.DocPath, bad);
        Assert.Null(AccountIOHandler.DeserializeFromFile(scope.DocPath));
        // The clock has not moved, so both copies would get the same name; the suffix -1 keeps the
        // second from overwriting the first.
        Assert.Equal(new[] { "account.sav.broken-20260314-120000", "account.sav.broken-20260314-120000-1" }, scope.Files);
    }

    [Fact]
    public void A_damaged_document_falls_back_to_the_unfinished_save_then_to_the_previous_one()
    {
        using var scope = new ProfileScope();
        var account = new Account4 { coin = 1 };
        // The first save holds 1 coin and moves to .bak when the second, with 2 coins, is saved.
        // Damaging the document then loses the 2, so the restored profile has 1.
        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        account.coin = 2;
        Assert.True(AccountIOHandler.SerializeToFile(account, scope.DocPath));
        File.WriteAllBytes(scope.DocPath, Damaged("truncated"));

        var restored = AccountIOHandler.DeserializeFromFile(scope.DocPath);
        Assert.Equal(1, restored.coin);
        Assert.Contains("[Warn]profile restored from the previous document " + scope.DocPath + ".bak", scope.Messages);
        Assert.Contains(scope.Files, f => f.StartsWith("account.sav.broken-", StringComparison.Ordinal));

        // A save that was flushed but never renamed over the document is the newest profile.
        account.coin = 3;
        File.WriteAllBytes(scope.DocPath + ".tmp", AccountIOHandler.WriteDocument(account, 1));
        // Both fallbacks exist now, the .tmp with 3 coins and the .bak with 1, and the unfinished
        // save must win.
        Assert.Equal(3, AccountIOHandler.DeserializeFromFile(scope.DocPath).coin);
    }

    /// <summary>
    /// A missing file is an ordinary first start and not damage: both readers return null, and no
    /// set-aside copy or other file appears.
    /// </summary>
    [Fact]
    public void A_missing_document_gives_no_profile_and_writes_nothing()
    {
        using var scope = new ProfileScope();
        Assert.Null(AccountIOHandler.DeserializeFromFile(scope.DocPath));
        Assert.Null(Serializer.DeserializeFromFile(scope.DocPath));
        Assert.Empty(scope.Files);
    }
}
