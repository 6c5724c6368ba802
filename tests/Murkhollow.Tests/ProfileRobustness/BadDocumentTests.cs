/*
 * Builds damaged account documents record by record and checks how the game starts with them.
 * Records turns writer calls and optional raw bytes into a stream, AccountWith and ManyLongArrays
 * make inner accounts, and Wrap puts such an account inside the outer document. Fixture maps a
 * kind's name to its bytes, which the theory writes to the profile path before opening a player.
 * The last test is the counterpart: the same deep nesting under an unknown member must not cost
 * the player the profile.
 */
using System.Formats.Nrbf;
using Murkhollow.Tests.Player;
using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.ProfileRobustness;

/// <summary>
/// Documents the game may find on a device after a crash, a bad copy or a tampered file: each one must start the game
/// with a new profile, keep the broken file aside untouched, and say so in exactly one log line.
/// </summary>
[Collection(ProfileCollection.Name)]
public class BadDocumentTests
{
    private const string Lib = NrbfSchema.LibraryName;

    private static readonly NrbfMemberType __int = NrbfMemberType.Of(NrbfPrimitive.Int32);

    /// <summary>Records written in turn, then (for what the record writer cannot express) raw bytes.</summary>
    internal static byte[] Records(Action<NrbfRecordWriter> write, Action<BinaryWriter> raw = null)
    {
        using var memory = new MemoryStream();
        // Disposing this writer must leave the memory stream open, since the BinaryWriter below
        // cannot be built on a closed stream. Flushing first puts the raw bytes directly after the
        // last record.
        using (var w = new NrbfRecordWriter(memory))
        {
            write(w);
            w.Flush();
        }

        using (var tail = new BinaryWriter(memory, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            raw?.Invoke(tail);
        }

        return memory.ToArray();
    }

    /// <summary>A document around <paramref name="inner"/>, the way the game wraps an account.</summary>
    internal static byte[] Wrap(byte[] inner) => Records(w =>
    {
        w.Header(1);
        w.Library(2, Lib);
        w.ClassWithMembersAndTypes(1, "AccountIOHandler", new[] { "version", "data" }, new[] { __int, NrbfMemberType.ArrayOf(NrbfPrimitive.Byte) }, 2);
        w.Int32(101104);
        // Values follow the order of the member names: the version inline, then a reference to
        // object 3, whose bytes come in the next record. Id 1 is the root and id 2 the library.
        w.MemberReference(3);
        w.ArraySinglePrimitive(3, inner);
        w.MessageEnd();
    });

    /// <summary>An inner account with a coin count and one more member whose records <paramref name="extra"/> writes from id 3.</summary>
    private static byte[] AccountWith(string member, NrbfMemberType type, Action<NrbfRecordWriter> extra) => Records(w =>
    {
        w.Header(1);
        w.Library(2, Lib);
        w.ClassWithMembersAndTypes(1, "Account4", new[] { "coin", member }, new[] { __int, type }, 2);
        // Differs from the 20 coins of a new profile, so a test can tell whether this account was
        // used or replaced.
        w.Int32(500);
        // The reference is written before the extra records run, so the first object they write
        // must carry id 3.
        w.MemberReference(3);
        extra(w);
        w.MessageEnd();
    });

    private static byte[] DeepAccount(string member) => AccountWith(member, NrbfMemberType.ObjectArray, w =>
    {
        // Each array has one slot, and the record written next fills it, so every new array lies
        // inside the one before. The ids run from 3 to 100002, and the null after the loop fills
        // the innermost slot.
        for (int i = 0; i < 100_000; i++)
        {
            w.ArraySingleObject(3 + i, 1);
        }

        w.Null();
    });

    /// <summary>
    /// Floors whose rooms are each a long run of empty slots: a few hundred bytes per floor that would become megabytes
    /// of rooms in memory, and a profile far too big to be saved again.
    /// </summary>
    private static byte[] ManyLongArrays(int floors, int rooms) => Records(w =>
    {
        string floorList = NrbfSchema.ListClassName(NrbfSchema.Build);
        w.Header(1);
        w.Library(2, Lib);
        w.ClassWithMembersAndTypes(1, "Account4", new[] { "coin", "buildInfos" }, new[] { __int, NrbfMemberType.SystemClass(floorList) }, 2);
        w.Int32(500);
        w.MemberReference(3);
        w.SystemClassWithMembersAndTypes(3, floorList, new[] { "_items", "_size", "_version" },
            new[] { NrbfMemberType.Class("Account+BuildInfo[]", 2), __int, __int });
        // Ids must not overlap: the list is 3, its storage 4, the floors start at 10 and their
        // room arrays at 10 + floors. With 64 floors that gives 10 to 73 and 74 to 137.
        w.MemberReference(4);
        w.Int32(floors);
        w.Int32(0);
        w.BinaryArrayOfClass(4, floors, "Account+BuildInfo", 2);
        for (int i = 0; i < floors; i++)
        {
            w.MemberReference(10 + i);
        }

        for (int i = 0; i < floors; i++)
        {
            // Only the first floor spells out its member names and types. The others point back to
            // id 10 for them, which keeps each further floor small in the file.
            if (i == 0)
            {
                w.ClassWithMembersAndTypes(10, "Account+BuildInfo", new[] { "timeToComplete", "cells" },
                    new[] { NrbfMemberType.Class("SerializableTime", 2), NrbfMemberType.ObjectArray }, 2);
            }
            else
            {
                w.ClassWithId(10 + i, 10);
            }

            w.Null();
            w.MemberReference(10 + floors + i);
        }

        for (int i = 0; i < floors; i++)
        {
            w.ArraySingleObject(10 + floors + i, rooms);
            // One call accounts for all the slots of the array, so the file stays small however
            // large rooms is.
            w.Nulls(rooms);
        }

        w.MessageEnd();
    });

    private static byte[] Valid() => AccountIOHandler.WriteDocument(ProfileSamples.Filled(4), 101104);

    /// <summary>
    /// Takes the account's bytes out of the outer document. The cast holds only where "data" is a
    /// byte array, so this is for well-formed documents.
    /// </summary>
    internal static byte[] Inner(byte[] document) =>
        ((SZArrayRecord<byte>)NrbfDecoder.DecodeClassRecord(new MemoryStream(document)).GetRawValue("data")).GetArray();

    /// <summary>
    /// Each name needs a case in Fixture; one without it reaches the default branch and fails the
    /// theory with an ArgumentException.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "empty file", "truncated document", "random bytes", "root of another class", "inner root of another class",
        "inner data of another type", "member of another type", "huge byte array length", "huge list length",
        "huge text array length", "huge multi-dimensional array", "many long arrays", "deeply nested graph", "deeply nested references",
    };

    private static byte[] Fixture(string kind)
    {
        var good = Valid();
        switch (kind)
        {
            case "empty file":
                return Array.Empty<byte>();
            case "truncated document":
                // Cuts inside the stream, so the opening records are intact but the end is
                // missing. A document of 900 bytes would keep 600.
                return good[..(good.Length * 2 / 3)];
            case "random bytes":
                var noise = new byte[700];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new System.Random(12).NextBytes(noise);
                return noise;
            case "root of another class":
                // The inner account on its own: a readable graph, but not a document.
                return Inner(good);
            case "inner root of another class":
                // The inner bytes are themselves a complete document, so the outer layer reads
                // normally and only the inner root has the wrong class.
                return Wrap(AccountIOHandler.WriteDocument(new Account4(), 1));
            case "inner data of another type":
                return Records(w =>
                {
                    w.Header(1);
                    w.Library(2, Lib);
                    w.ClassWithMembersAndTypes(1, "AccountIOHandler", new[] { "version", "data" }, new[] { __int, NrbfMemberType.String }, 2);
                    w.Int32(101104);
                    w.ObjectString(3, "not bytes");
                    w.MessageEnd();
                });
            case "member of another type":
                // The member name is a known one, but its value is an array of texts instead of a
                // list of pairs, so matching by name alone is not enough.
                return Wrap(AccountWith("shards", NrbfMemberType.StringArray, w =>
                {
                    w.ArraySingleString(3, 1);
                    w.ObjectString(4, "shard1");
                }));
            case "huge byte array length":
                // The account's bytes claim almost two gigabytes; one byte follows.
                return Records(w =>
                {
                    w.Header(1);
                    w.Library(2, Lib);
                    w.ClassWithMembersAndTypes(1, "AccountIOHandler", new[] { "version", "data" }, new[] { __int, NrbfMemberType.ArrayOf(NrbfPrimitive.Byte) }, 2);
                    w.Int32(101104);
                    w.MemberReference(3);
                }, raw =>
                {
                    raw.Write((byte)NrbfRecord.ArraySinglePrimitive);
                    raw.Write(3);
                    // Declares 2,147,483,632 bytes. A reader that allocated by the declared length
                    // would ask for all of them before noticing that the data ends after one.
                    raw.Write(0x7FFFFFF0);
                    raw.Write((byte)NrbfPrimitive.Byte);
                    raw.Write((byte)1);
                    raw.Write((byte)NrbfRecord.MessageEnd);
                });
            case "huge list length":
                return Wrap(AccountWith("shards", NrbfMemberType.SystemClass(NrbfSchema.ListClassName(NrbfSchema.Pair)), w =>
                {
                    w.SystemClassWithMembersAndTypes(3, NrbfSchema.ListClassName(NrbfSchema.Pair), new[] { "_items", "_size", "_version" },
                        new[] { NrbfMemberType.Class("StrIntPair[]", 2), __int, __int });
                    w.MemberReference(4);
                    // The list size and the storage length are both huge and also disagree:
                    // 2,147,483,647 against 500,000,000.
                    w.Int32(int.MaxValue);
                    w.Int32(0);
                    w.BinaryArrayOfClass(4, 500_000_000, "StrIntPair", 2);
                    // The null run fills the declared length, so the stream is complete and the
                    // reader cannot count on running out of data to stop it.
                    w.Nulls(500_000_000);
                }));
            case "huge text array length":
                return Wrap(AccountWith("_checkpoints", NrbfMemberType.SystemClass(NrbfSchema.ListClassName(null)), w =>
                {
                    w.SystemClassWithMembersAndTypes(3, NrbfSchema.ListClassName(null), new[] { "_items", "_size", "_version" },
                        new[] { NrbfMemberType.StringArray, __int, __int });
                    w.MemberReference(4);
                    // Here the list size is a believable 3 and only the storage array behind it is
                    // huge, so a check of the size alone would let it through.
                    w.Int32(3);
                    w.Int32(0);
                    w.ArraySingleString(4, int.MaxValue);
                    w.Nulls(int.MaxValue);
                }));
            case "huge multi-dimensional array":
                // A rectangular array of 50000 by 50000 numbers where the floors belong.
                return Wrap(Records(w =>
                {
                    w.Header(1);
                    w.Library(2, Lib);
                    w.ClassWithMembersAndTypes(1, "Account4", new[] { "coin", "buildInfos" }, new[] { __int, NrbfMemberType.ObjectArray }, 2);
                    w.Int32(500);
                    w.MemberReference(3);
                }, raw =>
                {
                    raw.Write((byte)NrbfRecord.BinaryArray);
                    raw.Write(3);
                    raw.Write((byte)2); // rectangular
                    raw.Write(2);
                    // The two lengths multiply to 2,500,000,000, more than an int can hold; in
                    // unchecked 32-bit arithmetic the product becomes -1,794,967,296 and would
                    // slip under an upper limit.
                    raw.Write(50_000);
                    raw.Write(50_000);
                    raw.Write((byte)NrbfBinaryType.Primitive);
                    raw.Write((byte)NrbfPrimitive.Int32);
                    raw.Write(7);
                    raw.Write((byte)NrbfRecord.MessageEnd);
                }));
            case "many long arrays":
                // 64 floors of 16,384 slots each come to 1,048,576 rooms, though no single array
                // is extreme.
                return Wrap(ManyLongArrays(64, 1 << 14));
            case "deeply nested graph":
                // Arrays inside arrays, each written where it stands, a hundred thousand deep, where the floors belong.
                return Wrap(DeepAccount("buildInfos"));
            case "deeply nested references":
                // The same depth through references, where the floors belong.
                return Wrap(AccountWith("buildInfos", NrbfMemberType.ObjectArray, w =>
                {
                    // Array 3 + i refers to array 4 + i, which is written next to it, not inside
                    // it, so the depth shows only when references are followed. The last pass
                    // writes id 100002 pointing to 100003, the empty array that ends the chain.
                    for (int i = 0; i < 100_000; i++)
                    {
                        w.ArraySingleObject(3 + i, 1);
                        w.MemberReference(4 + i);
                    }

                    w.ArraySingleObject(100_003, 0);
                }));
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_bad_document_starts_a_new_profile_keeps_the_file_aside_and_logs_one_line(string kind)
    {
        var bad = Fixture(kind);
        using var f = new PlayerFixture();
        Directory.CreateDirectory(Path.GetDirectoryName(f.DocPath));
        File.WriteAllBytes(f.DocPath, bad);

        var player = f.Open();

        // The fallback: a new profile, as on a first start.
        Assert.Equal(20, player.Account.coin);
        Assert.Equal(1, player.Account.FloorCount);
        Assert.Equal(1, player.Account.GetShardCount(Account.FirstShard));

        string folder = Path.GetDirectoryName(f.DocPath);
        var aside = Assert.Single(Directory.GetFiles(folder, AccountIOHandler.DocumentFileName + ".broken-*"));
        // The kept file must match byte for byte, which for the empty file means a copy of zero
        // length.
        Assert.Equal(bad, File.ReadAllBytes(aside));

        // Only lines naming the document's path are counted, so unrelated log output does not
        // disturb the check for a single report.
        var line = Assert.Single(f.Log.Lines, l => l.Contains(f.DocPath, StringComparison.Ordinal));
        Assert.StartsWith("[Err]error happened when openning file " + f.DocPath + " : ", line);
        // The line must also name the file set aside, so that someone reading the log can find it.
        Assert.Contains(Path.GetFileName(aside), line);
    }

    [Fact]
    public void A_deep_graph_under_a_member_we_do_not_know_is_passed_over_and_the_profile_kept()
    {
        using var scope = new ProfileScope();
        // The same graph under "buildInfos" is one of the bad documents above; only the member's
        // name differs, so the outcome depends on whether the reader needs that member.
        File.WriteAllBytes(scope.DocPath, Wrap(DeepAccount("_fromAnotherVersion")));

        var account = AccountIOHandler.DeserializeFromFile(scope.DocPath);

        Assert.Equal(500, account.coin);
        // The exact list shows that the document stayed in place and no ".broken-" file was made.
        Assert.Equal(new[] { "account.sav" }, scope.Files);
    }
}
