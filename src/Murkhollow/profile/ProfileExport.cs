using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The outcome of an export or an import: success, and the localisation key of the message to show.</summary>
public readonly record struct ProfileTransferResult(bool Ok, string MessageKey, string Path = null);

/// <summary>The list of files inside an exported profile, with their lengths and checksums.</summary>
public sealed class ProfileManifest
{
    public string format = "";
    public int version;
    public string created = "";
    public int appVersion;
    public List<ProfileManifestFile> files = new();
}

public sealed class ProfileManifestFile
{
    public string name = "";
    public long size;
    public uint crc;
}

/// <summary>
/// Carries a profile to another machine as one file: a zip holding the document, the run history, the compendium
/// and a manifest with each file's length and CRC-32. An import is checked completely (every checksum, the document
/// read through the profile reader, the records parsed) before anything is replaced, and the current profile is
/// kept in the backups first.
/// </summary>
public static class ProfileTransfer
{
    public const string Format = "murkhollow-profile";
    public const int FormatVersion = 1;
    public const string ManifestName = "manifest.json";
    public const string FileExtension = ".mhprofile";

    /// <summary>Largest file accepted in an import, and the largest import.</summary>
    public const long MaxEntryBytes = DocumentFile.MaxReadBytes;

    public const long MaxImportBytes = 4 * MaxEntryBytes;

    public const string ExportDone = "backup_export_done";
    public const string ExportFailed = "backup_export_failed";
    public const string ImportDone = "backup_import_done";
    public const string ImportDamaged = "backup_import_damaged";
    public const string ImportForeign = "backup_import_foreign";
    public const string ImportFailed = "backup_import_failed";

    /// <summary>The files an exported profile may hold; nothing else is read or written.</summary>
    public static readonly string[] Files = [AccountIOHandler.DocumentFileName, RunHistory.FileName, CompendiumSeen.FileName];

    /// <summary>A file name for an export made now, e.g. "murkhollow-20260314-120000.mhprofile".</summary>
    public static string DefaultFileName() => "murkhollow-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + FileExtension;

    /// <summary>Where <see cref="ExportNow"/> puts its files: "exports" beside the profile unless the host names another folder.</summary>
    public static Func<string> ExportFolder { get; set; } = () => Path.Combine(DataFolders.Persistent, "exports");

    /// <summary>The settings screen's export: the live profile into a new file of <see cref="ExportFolder"/>; the result names it.</summary>
    public static ProfileTransferResult ExportNow() => Export(Path.Combine(ExportFolder(), DefaultFileName()));

    /// <summary>Writes the profile of <paramref name="folder"/> (the live one by default) to <paramref name="target"/>.</summary>
    public static ProfileTransferResult Export(string target, string folder = null)
    {
        folder ??= DataFolders.Persistent;
        if (string.IsNullOrEmpty(target))
        {
            return new ProfileTransferResult(false, ExportFailed);
        }

        // The history and compendium in memory may be newer than on disk.
        RunHistory.Current?.Save();
        CompendiumSeen.Current?.Save();
        try
        {
            string doc = AccountIOHandler.DocumentPath(folder);
            if (!File.Exists(doc) || !ProfileBackups.Readable(DocumentFile.ReadAll(doc)))
            {
                Log.Error("export refused: the profile document {0} does not read", doc);
                return new ProfileTransferResult(false, ExportFailed);
            }

            var manifest = new ProfileManifest
            {
                format = Format,
                version = FormatVersion,
                created = Clock.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
                appVersion = AccountIOHandler.CurrentVersion,
            };
            using var buffer = new MemoryStream();
            using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (string name in Files)
                {
                    string path = Path.Combine(folder, name);
                    if (!File.Exists(path))
                    {
                        continue;
                    }

                    var bytes = DocumentFile.ReadAll(path);
                    manifest.files.Add(new ProfileManifestFile { name = name, size = bytes.Length, crc = Crc32.HashToUInt32(bytes) });
                    AddEntry(zip, name, bytes);
                }

                AddEntry(zip, ManifestName, JsonSerializer.SerializeToUtf8Bytes(manifest, RecordFile.Options));
            }

            DocumentFile.WriteAtomic(target, buffer.ToArray());
            Log.Info("profile exported to {0}", target);
            return new ProfileTransferResult(true, ExportDone, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            Log.Error("export to {0} failed : {1}", target, ex.Message);
            return new ProfileTransferResult(false, ExportFailed);
        }
    }

    /// <summary>
    /// Replaces the profile of <paramref name="folder"/> (the live one by default) with an exported one, once the
    /// file has passed every check. The current files are copied into the backups first. When the live profile was
    /// replaced, the profile manager and the records read the new files.
    /// </summary>
    public static ProfileTransferResult Import(string source, string folder = null)
    {
        bool live = folder == null;
        folder ??= DataFolders.Persistent;
        var check = Check(source, out var contents);
        if (!check.Ok)
        {
            return check;
        }

        try
        {
            KeepCurrent(folder);
            foreach (string name in Files)
            {
                string path = Path.Combine(folder, name);
                if (contents.TryGetValue(name, out var bytes))
                {
                    DocumentFile.WriteAtomic(path, bytes);
                }
                else if (File.Exists(path))
                {
                    // The imported profile has no such record: start it empty rather than mix two profiles.
                    File.Delete(path);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("import of {0} failed while writing : {1}", source, ex.Message);
            return new ProfileTransferResult(false, ImportFailed);
        }

        if (live)
        {
            RunHistory.Current = new RunHistory(folder);
            CompendiumSeen.Current = new CompendiumSeen(folder);
            PlayerManager.Instance?.LoadDocument(false, null);
        }

        Log.Info("profile imported from {0}", source);
        return new ProfileTransferResult(true, ImportDone, source);
    }

    /// <summary>Reads and checks an exported profile without touching anything; the files by name when it passes.</summary>
    public static ProfileTransferResult Check(string source, out Dictionary<string, byte[]> contents)
    {
        contents = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        ProfileManifest manifest;
        try
        {
            var info = new FileInfo(source ?? "");
            if (!info.Exists)
            {
                return new ProfileTransferResult(false, ImportFailed);
            }

            if (info.Length > MaxImportBytes)
            {
                Log.Error("import refused: {0} is too large to be a profile", source);
                return new ProfileTransferResult(false, ImportForeign);
            }

            using var file = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var zip = new ZipArchive(file, ZipArchiveMode.Read);
            var manifestBytes = ReadEntry(zip, ManifestName);
            if (manifestBytes == null)
            {
                Log.Error("import refused: {0} holds no profile manifest", source);
                return new ProfileTransferResult(false, ImportForeign);
            }

            manifest = JsonSerializer.Deserialize<ProfileManifest>(manifestBytes, RecordFile.Options);
            if (manifest == null || manifest.format != Format || manifest.files == null)
            {
                Log.Error("import refused: {0} is not an exported profile", source);
                return new ProfileTransferResult(false, ImportForeign);
            }

            if (manifest.version > FormatVersion)
            {
                Log.Error("import refused: {0} was made by a newer game (format {1})", source, manifest.version);
                return new ProfileTransferResult(false, ImportForeign);
            }

            foreach (var entry in manifest.files)
            {
                if (entry == null || !Files.Contains(entry.name, StringComparer.Ordinal) || contents.ContainsKey(entry.name))
                {
                    Log.Error("import refused: {0} lists an unexpected file {1}", source, entry?.name);
                    return new ProfileTransferResult(false, ImportForeign);
                }

                var bytes = ReadEntry(zip, entry.name);
                if (bytes == null || bytes.Length != entry.size || Crc32.HashToUInt32(bytes) != entry.crc)
                {
                    Log.Error("import refused: {0} in {1} does not match its checksum", entry.name, source);
                    return new ProfileTransferResult(false, ImportDamaged);
                }

                contents[entry.name] = bytes;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("import refused: {0} cannot be read : {1}", source, ex.Message);
            contents.Clear();
            return new ProfileTransferResult(false, ImportDamaged);
        }

        if (!contents.TryGetValue(AccountIOHandler.DocumentFileName, out var doc) || !ProfileBackups.Readable(doc))
        {
            Log.Error("import refused: the profile document in {0} does not read", source);
            contents.Clear();
            return new ProfileTransferResult(false, ImportDamaged);
        }

        if (!Parses<HistoryDocument>(contents, RunHistory.FileName) || !Parses<CompendiumDocument>(contents, CompendiumSeen.FileName))
        {
            Log.Error("import refused: the records in {0} do not read", source);
            contents.Clear();
            return new ProfileTransferResult(false, ImportDamaged);
        }

        return new ProfileTransferResult(true, ImportDone, source);
    }

    private static bool Parses<T>(Dictionary<string, byte[]> contents, string name) where T : class
    {
        if (!contents.TryGetValue(name, out var bytes))
        {
            return true;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(bytes, RecordFile.Options) != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Copies the current document, history and compendium into "backups/import-(time)".</summary>
    private static void KeepCurrent(string folder)
    {
        string doc = AccountIOHandler.DocumentPath(folder);
        string target = Path.Combine(ProfileBackups.FolderOf(doc), "import-" + Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        string unique = target;
        for (int n = 1; Directory.Exists(unique); n++)
        {
            unique = target + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        bool any = false;
        foreach (string name in Files)
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                Directory.CreateDirectory(unique);
                File.Copy(path, Path.Combine(unique, name));
                any = true;
            }
        }

        if (File.Exists(doc))
        {
            ProfileBackups.Snapshot(doc);
        }

        if (any)
        {
            Log.Info("the profile before the import is kept in {0}", unique);
        }
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = new DateTimeOffset(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    /// <summary>An entry's bytes (null when missing); refuses an entry that unpacks larger than any profile file.</summary>
    private static byte[] ReadEntry(ZipArchive zip, string name)
    {
        var matches = zip.Entries.Where(e => e.FullName == name).ToList();
        if (matches.Count != 1)
        {
            return matches.Count == 0 ? null : throw new InvalidDataException("the file " + name + " appears twice");
        }

        var entry = matches[0];
        if (entry.Length > MaxEntryBytes)
        {
            throw new InvalidDataException("the file " + name + " is too large");
        }

        using var stream = entry.Open();
        using var copy = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (copy.Length + read > MaxEntryBytes)
            {
                throw new InvalidDataException("the file " + name + " is too large");
            }

            copy.Write(chunk, 0, read);
        }

        return copy.ToArray();
    }
}
