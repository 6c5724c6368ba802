/*
 * Turns calls into a native plug-in, which answers later, into C# callbacks. An operation first
 * parks its callback in the list for its kind, then calls the plug-in with this object's name and
 * the name of a reply method. The JSON reply is checked by OperationSignal.Parse and matched to a
 * parked entry, which is removed before its callback runs. Update counts down what is still parked
 * and fails the overdue entries. Queries go another way: their replies carry no data, so the
 * registered listeners are called and fetch the document states themselves with GetFileStatus.
 */
using System.Text.Json;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// The facade over the cloud document plug-in: its entry points by name, and its asynchronous replies (JSON messages
/// to this object by method name) turned into callbacks, each with a time-out. Where the plug-in is absent the
/// queries answer false, -1 or nothing and the operations only time out.
/// </summary>
public class CloudFileManager : Behaviour
{
    /// <summary>
    /// Names the game object and is also the reply address handed to the plug-in, so both uses must
    /// keep the same value.
    /// </summary>
    public const string ObjectName = "iCloudFileManager";

    /// <summary>
    /// System.Text.Json skips public fields by default, and the reply classes here hold their data
    /// in fields; without IncludeFields they would come back with default values. Names match
    /// case-sensitively, so a renamed field no longer receives its JSON member.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    private static CloudFileManager __inst;

    private readonly List<OperationCallback> _removeFileCallbacks = new();
    private readonly List<OperationCallback> _local2CloudCallbacks = new();
    private readonly List<OperationCallback> _cloud2LocalCallbacks = new();
    private readonly List<OperationCallback> _downloadFileCallbacks = new();
    private readonly List<OperationCallback> _writeFileCallbacks = new();
    private readonly List<Action> _queryCallbacks = new();

    /// <summary>
    /// The numbers are part of the reply format: Complete casts the reply's error to this type, and
    /// Parse refuses a number not listed here. Thus 9 arrives as Unknown, while 10 is refused.
    /// TimeOut is also produced locally when an entry expires.
    /// </summary>
    public enum Error
    {
        None = 0,
        LocalFileNotFound = 1,
        CloudFileNotFound = 2,
        LocalFileExist = 3,
        CloudFileExist = 4,
        CloudDisabled = 5,
        AlreadyOpened = 6,
        NotOpened = 7,
        TimeOut = 8,
        Unknown = 9,
    }

    /// <summary>The manager, made on a kept-alive object of its own when there is none.</summary>
    public static CloudFileManager Instance
    {
        get
        {
            if (!Singleton.IsAlive(__inst))
            {
                var go = new GameObject(ObjectName);
                GameObject.DontDestroyOnLoad(go);
                __inst = go.AddComponent<CloudFileManager>();
            }

            return __inst;
        }
    }

    /// <summary>Operations still waiting for their reply.</summary>
    public int PendingCount => _removeFileCallbacks.Count + _local2CloudCallbacks.Count + _cloud2LocalCallbacks.Count
        + _downloadFileCallbacks.Count + _writeFileCallbacks.Count;

    protected override void Awake()
    {
        base.Awake();
        // A second manager that wakes while another is alive neither replaces it nor registers for
        // query replies.
        if (!Singleton.IsAlive(__inst) || ReferenceEquals(__inst, this))
        {
            __inst = this;
            RegisterQueryReplies();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Only the current manager clears the reference, so destroying a duplicate leaves the live
        // one in place. After the clear, the next use of Instance makes a new manager.
        if (ReferenceEquals(__inst, this))
        {
            __inst = null;
        }
    }

    public bool CloudEnabled() => Native("exCloudEnabled", false);

    /// <summary>
    /// Null is ignored. The same action added twice runs twice per reply, and
    /// UnregisterQueryCallback takes away one registration at a time.
    /// </summary>
    public void RegisterQueryCallback(Action action)
    {
        if (action != null)
        {
            _queryCallbacks.Add(action);
        }
    }

    public void UnregisterQueryCallback(Action action) => _queryCallbacks.Remove(action);

    public void StartQuery(string pattern, float interval)
    {
        // A plug-in that came after this manager (a folder chosen later) learns where to report.
        RegisterQueryReplies();
        // The cast matters because arguments are boxed into an object array: the entry receives a
        // double, not a float.
        Native<object>("exStartQuery", null, pattern, (double)interval);
    }

    /// <summary>
    /// Drops the listeners of every caller, not just one, so whoever wants further query results
    /// must register again.
    /// </summary>
    public void StopQuery()
    {
        _queryCallbacks.Clear();
        Native<object>("exStopQuery", null);
    }

    /// <summary>The plug-in's document states, or null when it reports none or its text is not a status list.</summary>
    public FileStatus[] GetFileStatus()
    {
        string text = Native<string>("exGetFileStatus", null);
        if (string.IsNullOrEmpty(text))
        {
            Log.Debug("no file status received.");
            return null;
        }

        EngineConsole.Write(text, LogType.Log, null);
        try
        {
            // The plug-in sends a bare array, which is wrapped to fit FileStatusList:
            // [{"FSName":"a"}] becomes {"fileStatus":[{"FSName":"a"}]}. The text "null" parses too
            // and gives a null array, and single elements may also be null.
            var list = JsonSerializer.Deserialize<FileStatusList>("{\"fileStatus\":" + text + "}", JsonOptions);
            return list?.fileStatus;
        }
        catch (JsonException ex)
        {
            Log.Warn("file status refused: {0}", ex.Message);
            return null;
        }
    }

    public bool FileExists(string name, bool cloud) => Native("exFileExists", false, name, cloud);

    public int GetFileSize(string name, bool cloud) => Native("exGetFileSize", -1, name, cloud);

    /// <summary>
    /// Returns the plug-in's own number, or -1 when the entry is absent, fails or answers with
    /// something other than an int.
    /// </summary>
    public int ReadFile(string name, bool cloud, byte[] buffer) => Native("exFileRead", -1, name, cloud, buffer);

    public void RemoveFile(string name, bool cloud, Action<bool, Error> callback, float timeout)
    {
        // Parked before the native call, as in the other operations, so that a reply arriving
        // during the call already finds its entry.
        Add(_removeFileCallbacks, name, cloud, callback, timeout);
        Native<object>("exRemoveFile", null, name, cloud, ObjectName, "onRemoveFile");
    }

    public void LocalToCloud(string name, Action<bool, Error> callback, float timeout)
    {
        // The flag must equal the one in the reply, or IsEqual finds no match: an upload from
        // local waits with false, while CloudToLocal and DownloadFile wait with true.
        Add(_local2CloudCallbacks, name, false, callback, timeout);
        Native<object>("exLocalToCloud", null, name, ObjectName, "onLocal2Cloud");
    }

    public void CloudToLocal(string name, Action<bool, Error> callback, float timeout)
    {
        Add(_cloud2LocalCallbacks, name, true, callback, timeout);
        Native<object>("exCloudToLocal", null, name, ObjectName, "onCloud2Local");
    }

    public void DownloadFile(string name, Action<bool, Error> callback, float timeout)
    {
        Add(_downloadFileCallbacks, name, true, callback, timeout);
        Native<object>("exDownloadFile", null, name, ObjectName, "onDownloadFile");
    }

    public void WriteFile(string name, bool cloud, byte[] buffer, int length, Action<bool, Error> callback, float timeout)
    {
        Add(_writeFileCallbacks, name, cloud, callback, timeout);
        Native<object>("exFileWrite", null, name, cloud, buffer, length, ObjectName, "onWriteFile");
    }

    protected override void Update()
    {
        // Unscaled time keeps the time-outs running at their normal pace when game time is slowed
        // or paused.
        float dt = Engine.Time.UnscaledDeltaTime;
        TimeOut(_removeFileCallbacks, dt);
        TimeOut(_writeFileCallbacks, dt);
        TimeOut(_local2CloudCallbacks, dt);
        TimeOut(_cloud2LocalCallbacks, dt);
        TimeOut(_downloadFileCallbacks, dt);
    }

    /// <summary>
    /// The plug-in reaches the reply methods through the string literals passed by the operations.
    /// Renaming one means changing its literal and the entry in OperationSignal's operation set as
    /// well.
    /// </summary>
    private void onRemoveFile(string json) => Complete(_removeFileCallbacks, nameof(onRemoveFile), json);

    private void onWriteFile(string json) => Complete(_writeFileCallbacks, nameof(onWriteFile), json);

    private void onLocal2Cloud(string json) => Complete(_local2CloudCallbacks, nameof(onLocal2Cloud), json);

    private void onCloud2Local(string json) => Complete(_cloud2LocalCallbacks, nameof(onCloud2Local), json);

    private void onDownloadFile(string json) => Complete(_downloadFileCallbacks, nameof(onDownloadFile), json);

    private void onQueryFinished() => RunQueryCallbacks();

    private void onQueryUpdate() => RunQueryCallbacks();

    private void RunQueryCallbacks()
    {
        // Iterates over a copy, because an action may register, unregister or stop the query while
        // the loop runs. An action removed during the pass is still called in that pass.
        foreach (var action in _queryCallbacks.ToArray())
        {
            action();
        }
    }

    private void RegisterQueryReplies()
    {
        Native<object>("exRegisterCallbackWhenQueryFinished", null, ObjectName, "onQueryFinished");
        Native<object>("exRegisterCallbackWhenQueryUpdate", null, ObjectName, "onQueryUpdate");
    }

    /// <summary>
    /// Without a callback nothing is parked; the plug-in still does the work, and its reply then
    /// has no entry of its own to complete.
    /// </summary>
    private static void Add(List<OperationCallback> list, string name, bool cloud, Action<bool, Error> callback, float timeout)
    {
        if (callback != null)
        {
            list.Add(new OperationCallback { filename = name, icloud = cloud, timeout = timeout, callback = callback });
        }
    }

    /// <summary>Reads a reply and completes the newest pending operation it answers; replies that cannot be read are refused.</summary>
    private static void Complete(List<OperationCallback> list, string reply, string json)
    {
        var signal = OperationSignal.Parse(json, reply);
        // A refused reply leaves the parked entry alone, so its caller hears of it through the
        // time-out.
        if (signal == null)
        {
            return;
        }

        // Searching from the end picks the newest match. With two writes of the same document
        // pending, the first reply completes the later call and the next reply the earlier one.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var pending = list[i];
            if (signal.IsEqual(pending))
            {
                // Removed before the callback runs, so the callback can start the same operation
                // again without meeting its own old entry.
                list.RemoveAt(i);
                pending.callback(signal.result, (Error)signal.error);
                return;
            }
        }
    }

    private static void TimeOut(List<OperationCallback> list, float dt)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // A callback may shrink the list by more than the entry just removed. If three entries
            // become one while index 2 is handled, index 1 no longer exists and is skipped.
            if (i >= list.Count)
            {
                continue;
            }

            var pending = list[i];
            // OperationCallback is a class, so this subtraction changes the entry in the list
            // itself. A time-out of 10 with steps of 0.5 expires on the twentieth update.
            pending.timeout -= dt;
            if (pending.timeout <= 0)
            {
                list.RemoveAt(i);
                pending.callback(false, Error.TimeOut);
            }
        }
    }

    private static T Native<T>(string entry, T absent, params object[] args)
    {
        if (!HostBridge.HasNative(entry))
        {
            return absent;
        }

        try
        {
            // The type must match exactly, since no conversion is made: with T as int, a boxed
            // long 5 yields the absent value, as does a null result.
            return HostBridge.CallNative(entry, args) is T value ? value : absent;
        }
        catch (Exception ex) when (ex is HostBridgeException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn("cloud entry {0} failed: {1}", entry, ex.Message);
            return absent;
        }
    }

    /// <summary>One operation waiting for its reply.</summary>
    public class OperationCallback
    {
        public string filename;
        public bool icloud;
        public float timeout;
        public Action<bool, Error> callback;
    }

    /// <summary>A reply of the plug-in.</summary>
    public class OperationSignal
    {
        private static readonly HashSet<string> __operations = ["onRemoveFile", "onWriteFile", "onLocal2Cloud", "onCloud2Local", "onDownloadFile"];

        public string operation;
        public string document;
        public bool cloud;
        public bool result;
        public int error;

        /// <summary>
        /// Document names are compared exactly, including case. The kind of operation is not
        /// compared here, because each kind has its own list.
        /// </summary>
        public bool IsEqual(OperationCallback callback) => document == callback.filename && cloud == callback.icloud;

        /// <summary>
        /// The reply as a signal, or null (logged) when it is not a JSON object of the signal's members, names an
        /// operation other than the one it came to, or carries an error number outside <see cref="Error"/>.
        /// </summary>
        public static OperationSignal Parse(string json, string reply)
        {
            OperationSignal signal;
            try
            {
                // Null becomes an empty text, which raises the JsonException caught below; passing
                // null itself would raise an ArgumentNullException and escape.
                signal = JsonSerializer.Deserialize<OperationSignal>(json ?? "", JsonOptions);
            }
            catch (JsonException ex)
            {
                Log.Warn("cloud reply {0} refused, not a signal: {1}", reply, ex.Message);
                return null;
            }

            // The JSON text "null" parses without error into a null signal, hence the first test.
            if (signal == null || signal.document == null)
            {
                Log.Warn("cloud reply {0} refused: no document", reply);
                return null;
            }

            // A missing or empty operation is accepted. A given one must be known and equal to the
            // method it reached, so "onWriteFile" arriving at onRemoveFile is refused.
            if (!string.IsNullOrEmpty(signal.operation) && (!__operations.Contains(signal.operation) || signal.operation != reply))
            {
                Log.Warn("cloud reply {0} refused: unknown operation {1}", reply, signal.operation);
                return null;
            }

            if (!Enum.IsDefined((Error)signal.error))
            {
                Log.Warn("cloud reply {0} refused: unknown error {1}", reply, signal.error);
                return null;
            }

            return signal;
        }
    }

    /// <summary>One document's state as the plug-in reports it.</summary>
    public class FileStatus
    {
        public string FSName;
        public int FSSize;
        public string Path;
        public string LocalPath;
        public string Container;
        public bool IsUbiquitous;
        public string CreationDate;
        public string ChangeDate;
        public bool Conflict;
        public string DownloadingStatus;
        public bool IsDownloading;
        public int PercentDownloading;
        public int DownloadingError;
        public bool DownloadRequested;
        public bool IsUploaded;
        public bool IsUploading;
        public int PercentUploading;
        public int UploadingError;
    }

    public class FileStatusList
    {
        public FileStatus[] fileStatus;
    }
}
