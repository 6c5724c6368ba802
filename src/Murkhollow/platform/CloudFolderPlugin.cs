using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The desktop's cloud document plug-in: the "cloud" is a folder the player chose that a sync program keeps in step
/// between machines. It answers the plug-in's entry points by name; the asynchronous ones do their work at once and
/// answer with a JSON message on a later frame. With no folder chosen the entry points are absent.
/// </summary>
public sealed class CloudFolderPlugin
{
    /// <summary>Stored setting holding the chosen folder.</summary>
    public const string FolderSetting = "CloudFolder";

    private static readonly string[] __conflictMarks = ["conflicted copy", ".sync-conflict-"];

    private static readonly string[] __entries =
    [
        "exCloudEnabled", "exFileExists", "exGetFileSize", "exFileRead", "exFileWrite", "exLocalToCloud", "exCloudToLocal",
        "exDownloadFile", "exRemoveFile", "exStartQuery", "exStopQuery", "exGetFileStatus",
        "exRegisterCallbackWhenQueryFinished", "exRegisterCallbackWhenQueryUpdate",
    ];

    private (string Target, string Method) _queryFinished;
    private (string Target, string Method) _queryUpdate;
    private string _pattern;
    private float _interval;
    private float _untilReport;
    private bool _queryRunning;
    private bool _firstReportSent;

    /// <summary>The chosen folder, or null.</summary>
    public string Folder { get; private set; }

    /// <summary>Where the device's own copy lives (the persistent folder unless a test says otherwise).</summary>
    public string LocalFolder { get; set; }

    /// <summary>Takes the stored folder choice and registers the entry points when there is one.</summary>
    public void Register()
    {
        string stored = PlayerPrefs.GetString(FolderSetting, "");
        if (!string.IsNullOrEmpty(stored) && IsUsableFolder(stored))
        {
            Folder = Path.GetFullPath(stored);
            AddEntries();
        }
    }

    /// <summary>An absolute path of an existing folder.</summary>
    public static bool IsUsableFolder(string path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path);

    /// <summary>The player chose a folder; false (and nothing changed) when it is not an existing absolute folder.</summary>
    public bool ChooseFolder(string path)
    {
        if (!IsUsableFolder(path))
        {
            return false;
        }

        Folder = Path.GetFullPath(path);
        PlayerPrefs.SetString(FolderSetting, Folder);
        PlayerPrefs.Save();
        AddEntries();
        return true;
    }

    /// <summary>No folder any more: the entry points are absent again.</summary>
    public void ClearFolder()
    {
        Folder = null;
        _queryRunning = false;
        PlayerPrefs.DeleteKey(FolderSetting);
        PlayerPrefs.Save();
        foreach (var e in __entries)
        {
            HostBridge.UnregisterNative(e);
        }
    }

    /// <summary>Advances the query's reports (called every frame by the host).</summary>
    public void Tick(float deltaTime)
    {
        if (!_queryRunning || Folder == null)
        {
            return;
        }

        _untilReport -= deltaTime;
        if (_untilReport > 0)
        {
            return;
        }

        _untilReport = _interval;
        var (target, method) = _firstReportSent ? _queryUpdate : _queryFinished;
        _firstReportSent = true;
        if (target != null)
        {
            HostBridge.SendMessage(target, method, string.Empty);
        }
    }

    private void AddEntries()
    {
        HostBridge.RegisterNative("exCloudEnabled", _ => Folder != null && Directory.Exists(Folder));
        HostBridge.RegisterNative("exFileExists", a => File.Exists(PathOf(Str(a, 0), Bool(a, 1))));
        HostBridge.RegisterNative("exGetFileSize", a => Size(PathOf(Str(a, 0), Bool(a, 1))));
        HostBridge.RegisterNative("exFileRead", a => Read(PathOf(Str(a, 0), Bool(a, 1)), a.Length > 2 ? a[2] as byte[] : null));
        HostBridge.RegisterNative("exFileWrite", a => Reply(Str(a, 4), Str(a, 5), "onWriteFile", Str(a, 0), Bool(a, 1),
            () => Write(PathOf(Str(a, 0), Bool(a, 1)), a[2] as byte[], a.Length > 3 && a[3] is int n ? n : -1)));
        HostBridge.RegisterNative("exLocalToCloud", a => Reply(Str(a, 1), Str(a, 2), "onLocal2Cloud", Str(a, 0), false,
            () => Copy(PathOf(Str(a, 0), false), PathOf(Str(a, 0), true), CloudFileManager.Error.LocalFileNotFound)));
        HostBridge.RegisterNative("exCloudToLocal", a => Reply(Str(a, 1), Str(a, 2), "onCloud2Local", Str(a, 0), true,
            () => Copy(PathOf(Str(a, 0), true), PathOf(Str(a, 0), false), CloudFileManager.Error.CloudFileNotFound)));
        HostBridge.RegisterNative("exDownloadFile", a => Reply(Str(a, 1), Str(a, 2), "onDownloadFile", Str(a, 0), true,
            () => File.Exists(PathOf(Str(a, 0), true)) ? CloudFileManager.Error.None : CloudFileManager.Error.CloudFileNotFound));
        HostBridge.RegisterNative("exRemoveFile", a => Reply(Str(a, 2), Str(a, 3), "onRemoveFile", Str(a, 0), Bool(a, 1),
            () => Remove(PathOf(Str(a, 0), Bool(a, 1)))));
        HostBridge.RegisterNative("exStartQuery", a => StartQuery(Str(a, 0), a.Length > 1 && a[1] is double d ? d : 60));
        HostBridge.RegisterNative("exStopQuery", _ => _queryRunning = false);
        HostBridge.RegisterNative("exGetFileStatus", _ => FileStatus());
        HostBridge.RegisterNative("exRegisterCallbackWhenQueryFinished", a => _queryFinished = (Str(a, 0), Str(a, 1)));
        HostBridge.RegisterNative("exRegisterCallbackWhenQueryUpdate", a => _queryUpdate = (Str(a, 0), Str(a, 1)));
    }

    private object StartQuery(string pattern, double interval)
    {
        _pattern = pattern;
        _interval = (float)Math.Max(0.5, interval);
        _untilReport = 0;
        _firstReportSent = false;
        _queryRunning = true;
        return null;
    }

    /// <summary>The documents in the folder matching the query: name, size, dates and whether a sync program left a conflict copy.</summary>
    private string FileStatus()
    {
        if (Folder == null || !Directory.Exists(Folder))
        {
            return null;
        }

        var list = new List<CloudFileManager.FileStatus>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            string name = Path.GetFileName(path);
            // The write's own side files (the previous document, an unfinished write) are not documents.
            if (IsConflictCopy(name) || name.EndsWith(DocumentFile.BackupSuffix, StringComparison.Ordinal)
                || name.EndsWith(DocumentFile.TempSuffix, StringComparison.Ordinal)
                || (_pattern != null && name != _pattern && !_pattern.Contains('*')))
            {
                continue;
            }

            var info = new FileInfo(path);
            list.Add(new CloudFileManager.FileStatus
            {
                FSName = name,
                FSSize = (int)Math.Min(int.MaxValue, info.Length),
                Path = path,
                LocalPath = Path.Combine(LocalRoot, name),
                Container = Folder,
                IsUbiquitous = true,
                CreationDate = info.CreationTimeUtc.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                ChangeDate = info.LastWriteTimeUtc.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                Conflict = HasConflictCopy(name),
                DownloadingStatus = "Current",
                IsUploaded = true,
                PercentDownloading = 100,
                PercentUploading = 100,
            });
        }

        return JsonSerializer.Serialize(list, CloudFileManager.JsonOptions);
    }

    /// <summary>A sync program's conflict copy ("... conflicted copy ..." or "….sync-conflict-…").</summary>
    public static bool IsConflictCopy(string fileName) =>
        __conflictMarks.Any(m => fileName.Contains(m, StringComparison.OrdinalIgnoreCase));

    private bool HasConflictCopy(string document)
    {
        string stem = Path.GetFileNameWithoutExtension(document);
        return Directory.EnumerateFiles(Folder).Select(Path.GetFileName)
            .Any(n => n != document && n.StartsWith(stem, StringComparison.OrdinalIgnoreCase) && IsConflictCopy(n));
    }

    private string LocalRoot => LocalFolder ?? DataFolders.Persistent;

    private string PathOf(string name, bool cloud)
    {
        // Documents are plain file names: anything with a folder part is not a document of ours.
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or "..")
        {
            return null;
        }

        string folder = cloud ? Folder : LocalRoot;
        return folder == null ? null : Path.Combine(folder, name);
    }

    private static object Reply(string target, string method, string operation, string document, bool cloud, Func<CloudFileManager.Error> work)
    {
        CloudFileManager.Error error;
        try
        {
            error = work();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn("cloud folder {0} of {1} failed: {2}", operation, document, ex.Message);
            error = CloudFileManager.Error.Unknown;
        }

        if (!string.IsNullOrEmpty(target))
        {
            var signal = new CloudFileManager.OperationSignal
            {
                operation = operation,
                document = document,
                cloud = cloud,
                result = error == CloudFileManager.Error.None,
                error = (int)error,
            };
            HostBridge.SendMessage(target, string.IsNullOrEmpty(method) ? operation : method, JsonSerializer.Serialize(signal, CloudFileManager.JsonOptions));
        }

        return null;
    }

    private static int Size(string path) => path != null && File.Exists(path) ? (int)Math.Min(int.MaxValue, new FileInfo(path).Length) : -1;

    private static int Read(string path, byte[] buffer)
    {
        if (path == null || buffer == null || !File.Exists(path))
        {
            return -1;
        }

        try
        {
            using var file = File.OpenRead(path);
            int total = 0;
            int n;
            while (total < buffer.Length && (n = file.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }

            return total;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("cloud folder read failed: {0}", ex.Message);
            return -1;
        }
    }

    private static CloudFileManager.Error Write(string path, byte[] data, int length)
    {
        if (path == null || data == null || length < 0 || length > data.Length)
        {
            return CloudFileManager.Error.Unknown;
        }

        // The same write as the local document's: a finished temporary file renamed over it, the previous kept as a backup.
        DocumentFile.WriteAtomic(path, data.AsSpan(0, length));
        return CloudFileManager.Error.None;
    }

    private static CloudFileManager.Error Copy(string from, string to, CloudFileManager.Error missing)
    {
        if (from == null || to == null || !File.Exists(from))
        {
            return missing;
        }

        DocumentFile.WriteAtomic(to, File.ReadAllBytes(from));
        return CloudFileManager.Error.None;
    }

    private static CloudFileManager.Error Remove(string path)
    {
        if (path == null || !File.Exists(path))
        {
            return CloudFileManager.Error.CloudFileNotFound;
        }

        File.Delete(path);
        return CloudFileManager.Error.None;
    }

    private static string Str(object[] a, int i) => i < a.Length ? a[i] as string : null;

    private static bool Bool(object[] a, int i) => i < a.Length && a[i] is true;
}
