using System.Globalization;
using System.IO.Hashing;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Rolling copies of the profile document in "backups" beside it: the last <see cref="KeepLatest"/> good documents
/// and the newest one of each of the last <see cref="KeepDays"/> days. Only a document that reads back through the
/// profile reader is copied, so every backup is one the game can load.
/// </summary>
public static class ProfileBackups
{
    public const string FolderName = "backups";
    public const string Prefix = "account-";
    public const string Extension = ".sav";
    public const int KeepLatest = 5;
    public const int KeepDays = 7;
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>The backup the profile was restored from at start, or null when the document loaded as it was.</summary>
    public static string RestoredFrom { get; private set; }

    /// <summary>True when the profile was restored from a backup this session (the UI shows "backup_restored").</summary>
    public static bool Restored => RestoredFrom != null;

    /// <summary>Raised with the backup's path when a damaged profile was replaced by a backup.</summary>
    public static event Action<string> ProfileRestored;

    public static string FolderOf(string documentPath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(documentPath)) ?? ".", FolderName);

    /// <summary>The backups of a document, newest first.</summary>
    public static List<(string Path, DateTime Time)> List(string documentPath)
    {
        var list = new List<(string, DateTime)>();
        string folder = FolderOf(documentPath);
        if (!Directory.Exists(folder))
        {
            return list;
        }

        foreach (string file in Directory.GetFiles(folder, Prefix + "*" + Extension))
        {
            string stamp = Path.GetFileNameWithoutExtension(file).Substring(Prefix.Length);
            if (stamp.Length >= StampFormat.Length
                && DateTime.TryParseExact(stamp.Substring(0, StampFormat.Length), StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            {
                list.Add((file, time));
            }
        }

        return list.OrderByDescending(b => b.Item2).ThenByDescending(b => b.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Copies the document into the backups when it reads back and differs from the newest backup, then drops the
    /// backups no longer kept. Returns the new backup's path, or null when none was made.
    /// </summary>
    public static string Snapshot(string documentPath)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(documentPath))
            {
                return null;
            }

            bytes = DocumentFile.ReadAll(documentPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn("no backup of {0} : {1}", documentPath, ex.Message);
            return null;
        }

        if (!Readable(bytes))
        {
            Log.Warn("no backup of {0} : the document does not read back", documentPath);
            return null;
        }

        var backups = List(documentPath);
        if (backups.Count > 0 && SameBytes(backups[0].Path, bytes))
        {
            return null;
        }

        string path = Write(documentPath, bytes);
        Prune(documentPath);
        return path;
    }

    /// <summary>Deletes the backups that are neither among the newest five nor the newest of one of the last seven days.</summary>
    public static void Prune(string documentPath)
    {
        var backups = List(documentPath);
        var keep = new HashSet<string>(backups.Take(KeepLatest).Select(b => b.Path), StringComparer.Ordinal);
        var today = Clock.Now.Date;
        foreach (var day in backups.GroupBy(b => b.Time.Date))
        {
            if (day.Key > today.AddDays(-KeepDays) && day.Key <= today)
            {
                keep.Add(day.First().Path);
            }
        }

        foreach (var (path, _) in backups)
        {
            if (!keep.Contains(path))
            {
                TryDelete(path);
            }
        }
    }

    /// <summary>
    /// Before the profile is read: when the document exists but neither it nor its last write nor its previous copy
    /// can be read, the damaged document is set aside and the newest readable backup takes its place. True when a
    /// backup was restored.
    /// </summary>
    public static bool RecoverIfNeeded(string documentPath)
    {
        string[] candidates = [documentPath, documentPath + DocumentFile.TempSuffix, documentPath + DocumentFile.BackupSuffix];
        if (!candidates.Any(File.Exists) || candidates.Any(ReadableFile))
        {
            return false;
        }

        foreach (var (path, _) in List(documentPath))
        {
            byte[] bytes;
            try
            {
                bytes = DocumentFile.ReadAll(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                continue;
            }

            if (!Readable(bytes))
            {
                continue;
            }

            try
            {
                if (File.Exists(documentPath))
                {
                    string aside = DocumentFile.KeepAside(documentPath);
                    if (aside == null)
                    {
                        return false;
                    }

                    Log.Error("the unreadable document {0} is kept as {1}", documentPath, aside);
                }

                DocumentFile.WriteAtomic(documentPath, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("could not restore {0} from {1} : {2}", documentPath, path, ex.Message);
                return false;
            }

            RestoredFrom = path;
            Log.Warn("profile restored from the backup {0}", path);
            ProfileRestored?.Invoke(path);
            return true;
        }

        return false;
    }

    /// <summary>Forgets that a backup was restored (after the player saw the message, or between tests).</summary>
    public static void ClearRestored() => RestoredFrom = null;

    /// <summary>True when the bytes are a profile document the game can load.</summary>
    internal static bool Readable(byte[] bytes)
    {
        try
        {
            return AccountIOHandler.ReadDocument(bytes, bytes.Length, out _) != null;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    internal static string Write(string documentPath, byte[] bytes)
    {
        string folder = FolderOf(documentPath);
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, Prefix + Clock.Now.ToString(StampFormat, CultureInfo.InvariantCulture));
            string path = stem + Extension;
            for (int n = 1; File.Exists(path); n++)
            {
                path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension;
            }

            DocumentFile.WriteAtomic(path, bytes);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("could not write a backup in {0} : {1}", folder, ex.Message);
            return null;
        }
    }

    private static bool ReadableFile(string path)
    {
        try
        {
            return File.Exists(path) && Readable(DocumentFile.ReadAll(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            var other = DocumentFile.ReadAll(path);
            return Crc32.HashToUInt32(other) == Crc32.HashToUInt32(bytes) && other.AsSpan().SequenceEqual(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("could not drop the old backup {0} : {1}", path, ex.Message);
        }
    }
}

/// <summary>Takes a backup whenever the profile document on disk changes (checked every couple of seconds).</summary>
public class BackupWatcher : BehaviourEx
{
    public float interval = 2f;

    private float _timer;
    private DateTime _lastWrite;
    private long _lastLength = -1;

    /// <summary>The document watched; the live profile's unless a test sets it.</summary>
    public string documentPath;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        documentPath ??= AccountIOHandler.DocumentPath();
        _timer = interval;
    }

    public override void LocalUpdate(float deltaTime)
    {
        base.LocalUpdate(deltaTime);
        _timer -= deltaTime;
        if (_timer > 0)
        {
            return;
        }

        _timer = interval;
        Check();
    }

    /// <summary>Backs the document up when it changed since the last look.</summary>
    public void Check()
    {
        try
        {
            var info = new FileInfo(documentPath);
            if (!info.Exists || (info.LastWriteTimeUtc == _lastWrite && info.Length == _lastLength))
            {
                return;
            }

            _lastWrite = info.LastWriteTimeUtc;
            _lastLength = info.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileBackups.Snapshot(documentPath);
    }
}
