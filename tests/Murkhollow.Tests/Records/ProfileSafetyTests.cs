/*
 * Checks backups, recovery and export/import of account documents on real files in a scratch
 * folder. SaveProfile writes an account whose coin serves as its mark, and CoinOf reads the mark
 * back to tell which document ended up where. Times in backup names come from Clock, so tests move
 * it between steps. For transfers, Export fills and packs a "from" folder, Target prepares a "to"
 * folder with a different coin, and Zip with Manifest assembles the archives that Import must
 * refuse. ProfileBackups keeps its restore result in static state, which outlives a single test.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Murkhollow.Engine;
using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.Records;

[Collection(ProfileCollection.Name)]
public class ProfileSafetyTests
{
    private static void SaveProfile(string path, int coin)
    {
        var account = new Account4 { coin = coin };
        Assert.True(AccountIOHandler.SerializeToFile(account, path));
    }

    private static int CoinOf(string path) => AccountIOHandler.DeserializeFromFile(path).coin;

    private static string Stamp(DateTime t) => t.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Backups_keep_the_last_five_documents_and_the_newest_of_each_of_the_last_seven_days()
    {
        using var scope = new ProfileScope();
        var made = new List<DateTime>();
        for (int day = 0; day < 10; day++)
        {
            for (int save = 0; save < 3; save++)
            {
                // Date drops the time of day, so each day's saves fall at 9, 10 and 11 o'clock.
                Clock.Set(ProfileScope.Start.Date.AddDays(day).AddHours(9 + save));
                // The coin differs on each pass because Snapshot returns null for an unchanged
                // document. The last one is 100 + 9 * 3 + 2 = 129, checked at the end.
                SaveProfile(scope.DocPath, 100 + day * 3 + save);
                Assert.NotNull(ProfileBackups.Snapshot(scope.DocPath));
                made.Add(Clock.Now);
            }
        }

        // Unchanged document: no new copy.
        Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Null(ProfileBackups.Snapshot(scope.DocPath));

        var kept = ProfileBackups.List(scope.DocPath).Select(b => Stamp(b.Time)).ToList();
        // Of 30 snapshots the last five are indexes 25 to 29, which already include the newest of
        // days 8 and 9. The seven-day rule covers days 3 to 9, so it adds just the 11 o'clock
        // copies of days 3 to 7, giving 5 + 5 = 10.
        var expected = made.TakeLast(5)
            .Concat(Enumerable.Range(3, 5).Select(day => made[day * 3 + 2]))
            .OrderByDescending(t => t)
            .Select(Stamp)
            .ToList();
        Assert.Equal(expected, kept);
        Assert.Equal(10, kept.Count);
        Assert.Equal(129, CoinOf(ProfileBackups.List(scope.DocPath)[0].Path));
    }

    [Fact]
    public void A_document_that_does_not_read_is_never_copied_into_the_backups()
    {
        using var scope = new ProfileScope();
        File.WriteAllBytes(scope.DocPath, Encoding.ASCII.GetBytes("not a profile"));

        Assert.Null(ProfileBackups.Snapshot(scope.DocPath));
        Assert.Empty(ProfileBackups.List(scope.DocPath));
    }

    [Fact]
    public void An_unreadable_profile_is_replaced_by_the_newest_backup_that_reads()
    {
        using var scope = new ProfileScope();
        // The restore result is static: cleared here so an earlier test can't satisfy the
        // assertions, and again at the end because another test expects Restored to be false.
        ProfileBackups.ClearRestored();
        string restoredFrom = null;
        void Listen(string p) => restoredFrom = p;
        for (int i = 1; i <= 3; i++)
        {
            // An hour between saves gives each backup its own time, so the order newest first is
            // 30, 20, 10.
            Clock.Advance(TimeSpan.FromHours(1));
            SaveProfile(scope.DocPath, i * 10);
            ProfileBackups.Snapshot(scope.DocPath);
        }

        // A readable document is left alone.
        Assert.False(ProfileBackups.RecoverIfNeeded(scope.DocPath));

        var backups = ProfileBackups.List(scope.DocPath);
        // With the newest backup (30) damaged, the next one (20) must be chosen. The .bak also
        // held 20 after the third save, so it is spoiled too; otherwise the coin could not show
        // which source was used.
        File.WriteAllBytes(backups[0].Path, [1, 2, 3]);
        File.WriteAllBytes(scope.DocPath, Encoding.ASCII.GetBytes("damaged"));
        File.WriteAllBytes(scope.DocPath + ".bak", Encoding.ASCII.GetBytes("damaged too"));
        ProfileBackups.ProfileRestored += Listen;
        try
        {
            Assert.True(ProfileBackups.RecoverIfNeeded(scope.DocPath));
        }
        finally
        {
            // The event is static, so a handler left on it would still be called by later tests.
            ProfileBackups.ProfileRestored -= Listen;
        }

        Assert.Equal(backups[1].Path, ProfileBackups.RestoredFrom);
        Assert.Equal(backups[1].Path, restoredFrom);
        Assert.True(ProfileBackups.Restored);
        Assert.Equal(20, CoinOf(scope.DocPath));
        // The damaged document is renamed rather than deleted, and its content must survive.
        string aside = Assert.Single(scope.Files, f => f.StartsWith("account.sav.broken-", StringComparison.Ordinal));
        Assert.Equal("damaged", File.ReadAllText(Path.Combine(scope.Folder, aside)));
        ProfileBackups.ClearRestored();
    }

    [Fact]
    public void Without_a_readable_backup_nothing_is_restored()
    {
        using var scope = new ProfileScope();
        File.WriteAllBytes(scope.DocPath, Encoding.ASCII.GetBytes("damaged"));

        Assert.False(ProfileBackups.RecoverIfNeeded(scope.DocPath));
        Assert.Equal("damaged", File.ReadAllText(scope.DocPath));
        Assert.False(ProfileBackups.Restored);
    }

    /// <summary>
    /// Fills a profile folder with an account, one run and one compendium mark, then packs it. The
    /// run reaches disk through Add alone, while the mark needs Save before the export can see it.
    /// </summary>
    private static string Export(ProfileScope scope, int coin)
    {
        string from = Path.Combine(scope.Folder, "from");
        Directory.CreateDirectory(from);
        SaveProfile(AccountIOHandler.DocumentPath(from), coin);
        new RunHistory(from).Add(new RunRecord { endFloor = 7, hero = "knight" });
        var seen = new CompendiumSeen(from);
        seen.Mark(CompendiumKind.Monster, "rat");
        seen.Save();
        string file = Path.Combine(scope.Folder, ProfileTransfer.DefaultFileName());
        var result = ProfileTransfer.Export(file, from);
        Assert.Equal(new ProfileTransferResult(true, ProfileTransfer.ExportDone, file), result);
        return file;
    }

    /// <summary>
    /// Coin 5 differs from the exported 77, so a reader can tell the old profile from the imported
    /// one.
    /// </summary>
    private static string Target(ProfileScope scope)
    {
        string to = Path.Combine(scope.Folder, "to");
        Directory.CreateDirectory(to);
        SaveProfile(AccountIOHandler.DocumentPath(to), 5);
        return to;
    }

    [Fact]
    public void An_exported_profile_imports_on_another_machine_and_the_old_one_is_kept()
    {
        using var scope = new ProfileScope();
        string file = Export(scope, 77);
        string to = Target(scope);
        // Moves the clock from 12:00:00 to 12:01:00, the stamp expected in the name of the import
        // folder below.
        Clock.Advance(TimeSpan.FromMinutes(1));

        var result = ProfileTransfer.Import(file, to);

        Assert.True(result.Ok);
        Assert.Equal(ProfileTransfer.ImportDone, result.MessageKey);
        Assert.Equal(77, CoinOf(AccountIOHandler.DocumentPath(to)));
        Assert.Equal(7, Assert.Single(new RunHistory(to).Runs).endFloor);
        Assert.True(new CompendiumSeen(to).IsSeen(CompendiumKind.Monster, "rat"));
        string kept = Path.Combine(to, ProfileBackups.FolderName, "import-20260314-120100");
        Assert.Equal(5, CoinOf(Path.Combine(kept, "account.sav")));
        // The replaced profile also appears in the regular list, as the last and therefore oldest
        // entry.
        Assert.Equal(5, CoinOf(ProfileBackups.List(AccountIOHandler.DocumentPath(to)).Last().Path));
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive's directory is written when ZipArchive is disposed, so this block must close
        // before ToArray. leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // In Create mode one entry may be open at a time, so each stream is closed before
                // the next entry is created.
                using var s = zip.CreateEntry(name).Open();
                s.Write(bytes);
            }
        }

        return ms.ToArray();
    }

    /// <summary>
    /// Size and CRC come from the bytes passed in, so a caller makes them match or mismatch by its
    /// choice of bytes. Names are inserted unescaped and must need no JSON escaping.
    /// </summary>
    private static byte[] Manifest(string format, params (string Name, byte[] Bytes)[] files) => Encoding.UTF8.GetBytes(
        "{\"format\":\"" + format + "\",\"version\":1,\"files\":["
        + string.Join(",", files.Select(f => "{\"name\":\"" + f.Name + "\",\"size\":" + f.Bytes.Length + ",\"crc\":" + Crc32.HashToUInt32(f.Bytes) + "}"))
        + "]}");

    /// <summary>
    /// Each first value selects an arm of the switch in the test. "broken history" has no arm of
    /// its own and takes the default one, so a new row without an arm would run as that case.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not a zip", ProfileTransfer.ImportDamaged },
        { "zip without manifest", ProfileTransfer.ImportForeign },
        { "another format", ProfileTransfer.ImportForeign },
        { "flipped byte", ProfileTransfer.ImportDamaged },
        { "not a document", ProfileTransfer.ImportDamaged },
        { "unexpected file", ProfileTransfer.ImportForeign },
        { "broken history", ProfileTransfer.ImportDamaged },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_is_refused_and_changes_nothing(string kind, string message)
    {
        using var scope = new ProfileScope();
        string good = Export(scope, 77);
        byte[] doc;
        using (var zip = ZipFile.OpenRead(good))
        {
            using var ms = new MemoryStream();
            zip.GetEntry("account.sav").Open().CopyTo(ms);
            doc = ms.ToArray();
        }

        var flipped = (byte[])doc.Clone();
        // One flipped bit keeps the length, so the manifest's size still matches and just the CRC
        // differs.
        flipped[flipped.Length / 2] ^= 0x40;
        byte[] text = Encoding.UTF8.GetBytes("hello");
        byte[] badHistory = Encoding.UTF8.GetBytes("{ broken");
        // Apart from "flipped byte", the manifests describe their files correctly, so those
        // refusals must come from something else: the format name, the content of the account or
        // history, or an unexpected entry name.
        byte[] bytes = kind switch
        {
            "not a zip" => Encoding.ASCII.GetBytes("just some text"),
            "zip without manifest" => Zip(("account.sav", doc)),
            "another format" => Zip(("account.sav", doc), (ProfileTransfer.ManifestName, Manifest("other-game", ("account.sav", doc)))),
            "flipped byte" => Zip(("account.sav", flipped), (ProfileTransfer.ManifestName, Manifest(ProfileTransfer.Format, ("account.sav", doc)))),
            "not a document" => Zip(("account.sav", text), (ProfileTransfer.ManifestName, Manifest(ProfileTransfer.Format, ("account.sav", text)))),
            "unexpected file" => Zip(("account.sav", doc), ("../evil", text), (ProfileTransfer.ManifestName, Manifest(ProfileTransfer.Format, ("account.sav", doc), ("../evil", text)))),
            _ => Zip(("account.sav", doc), ("history.json", badHistory), (ProfileTransfer.ManifestName, Manifest(ProfileTransfer.Format, ("account.sav", doc), ("history.json", badHistory)))),
        };
        string file = Path.Combine(scope.Folder, "incoming.mhprofile");
        File.WriteAllBytes(file, bytes);
        string to = Target(scope);
        var before = File.ReadAllBytes(AccountIOHandler.DocumentPath(to));

        var result = ProfileTransfer.Import(file, to);

        Assert.Equal((false, message), (result.Ok, result.MessageKey));
        Assert.Equal(before, File.ReadAllBytes(AccountIOHandler.DocumentPath(to)));
        // A missing backup folder shows the refusal came before the current profile was copied
        // aside.
        Assert.False(Directory.Exists(Path.Combine(to, ProfileBackups.FolderName)));
        // Seen from the "to" folder, "../evil" would land here, in the scope's folder.
        Assert.False(File.Exists(Path.Combine(scope.Folder, "evil")));
    }
}
