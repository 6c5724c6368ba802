/*
 * Moves the profile between local and cloud storage in steps driven by events. Enabling only
 * starts a query; its results return through Handle as "CloudStatus", and OnStatus then raises an
 * event telling whether the cloud already holds the document. A "CloudDownload" request with 0
 * uploads the local profile and one with 1 loads the cloud's, and the owner's cloud flag is set
 * only when that succeeds. Download and Upload convert between Account4 and bytes around the file
 * manager's calls.
 */
namespace Murkhollow;

/// <summary>
/// The profile's cloud document: switching the store on and off, the first synchronisation (ask, upload the local
/// profile or take the cloud one), conflict reports, and the document's download and upload through
/// <see cref="CloudFileManager"/>. All of the profile's operations time out after ten seconds.
/// </summary>
public sealed class CloudProfileStore : IProfileCloud
{
    public const float Timeout = 10f;
    public const string SyncDialog = "iCloud_Sync_dialog2";
    public const string ExceptionDialog = "iCloud_Sync_exception";
    public const string DocumentSyncDialog = "document_sync";

    /// <summary>
    /// Set once a query has been started for enabling and cleared by DisableCloud. While it is set
    /// and the owner's cloud flag is off, OnStatus reports whether the document exists instead of
    /// looking for conflicts.
    /// </summary>
    private bool _enabling;
    /// <summary>
    /// Kept because unregistering needs the same delegate that was registered; without it, a
    /// restarted query would leave the old listener running beside the new one.
    /// </summary>
    private Action _onStatus;

    /// <summary>Whether the device can reach the network (the cloud folder of the desktop always can).</summary>
    public static Func<bool> HasInternet { get; set; } = () => true;

    private static CloudFileManager Files => CloudFileManager.Instance;

    public void StartQuery(string docName, float interval, Action onStatus)
    {
        if (_onStatus != null)
        {
            Files.UnregisterQueryCallback(_onStatus);
        }

        _onStatus = onStatus;
        // Registered before the query starts, so that a result delivered during the start is not
        // missed.
        Files.RegisterQueryCallback(onStatus);
        Files.StartQuery(docName, interval);
    }

    public void Download(string docName, Action<Account4, bool> callback)
    {
        Files.DownloadFile(docName, (ok, error) =>
        {
            // Covers a failure reported by the plug-in as well as an expired time-out; the
            // callback gets no account in either case.
            if (!ok)
            {
                Log.Debug("download of {0} failed: {1}", docName, error);
                callback?.Invoke(null, false);
                return;
            }

            int size = Files.GetFileSize(docName, true);
            // The clamp turns the -1 of an unknown size into an empty buffer, where a negative
            // length would throw, and caps the allocation at eight times BufferSize.
            var buffer = new byte[Math.Clamp(size, 0, AccountIOHandler.BufferSize * 8)];
            int read = Files.ReadFile(docName, true, buffer);
            // The data may also deserialize into another type, which the cast turns into null and
            // so treats like unreadable data.
            var account = read > 0 ? AccountIOHandler.DeserializeFromMemory(buffer, read) as Account4 : null;
            if (account == null)
            {
                // Not a profile: the live one stays, and the bytes are kept aside so that nothing is lost.
                Log.Error("the cloud {0} is not a profile; it is not used", docName);
                if (read > 0)
                {
                    AccountIOHandler.KeepUnreadable(buffer, read, Murkhollow.Engine.DataFolders.Persistent, "cloud");
                }

                callback?.Invoke(null, false);
                return;
            }

            callback?.Invoke(account, true);
        }, Timeout);
    }

    public void Upload(string docName, Account4 account, Action<bool> callback)
    {
        // The live profile is written whether or not the cloud has the document yet: the local file may be older.
        var buffer = new byte[AccountIOHandler.BufferSize];
        // Zero or less means nothing usable was serialized, so no write is started and the caller
        // is told at once.
        long length = AccountIOHandler.SerializeToMemory(account, buffer);
        if (length <= 0)
        {
            callback?.Invoke(false);
            return;
        }

        // Copies the used part out of the fixed-size buffer, so the array handed over is exactly
        // as long as the profile.
        var array = new byte[length];
        Array.Copy(buffer, array, length);
        Files.WriteFile(docName, true, array, (int)length, (ok, _) => callback?.Invoke(ok), Timeout);
    }

    /// <summary>
    /// Returns false for every request, including unknown ones. An operation's outcome arrives
    /// later through callbacks and events, not through this result.
    /// </summary>
    public bool Handle(PlayerManager owner, string eventName, EventArgs args)
    {
        switch (eventName)
        {
            case "EnableCloud":
                EnableCloud(owner);
                break;
            case "DisableCloud":
                DisableCloud(owner);
                break;
            case "CloudStatus":
                OnStatus(owner);
                break;
            case "CloudDownload":
                OnCloudDownload(owner, args.Int(0));
                break;
            case "UploadDocument":
                // Shown before the save starts, so that a save finishing at once closes a dialog
                // that is already open.
                Ui()?.DisplayUI(DocumentSyncDialog);
                owner.SaveDocument(owner.Cloud, _ => Ui()?.CloseUI(DocumentSyncDialog));
                break;
            case "DownloadDocument":
                Ui()?.DisplayUI(DocumentSyncDialog);
                // The callback ignores the outcome and only closes the dialog; no account is read
                // or applied here, unlike in Download.
                Files.DownloadFile(PlayerManager.DocFileName, (_, _) => Ui()?.CloseUI(DocumentSyncDialog), Timeout);
                break;
            case "RemoveDocument":
                Files.RemoveFile(PlayerManager.DocFileName, true, (ok, _) => Log.Debug("remove file {0}: {1}", PlayerManager.DocFileName, ok), Timeout);
                break;
            default:
                Log.Warn("unknown cloud request {0}", eventName);
                break;
        }

        return false;
    }

    private void EnableCloud(PlayerManager owner)
    {
        if (owner.Cloud)
        {
            return;
        }

        if (HasInternet() && Files.CloudEnabled())
        {
            _enabling = true;
            // The listener goes back through Handle with the owner captured, so a query result is
            // treated like any other request. The owner's cloud flag stays off until
            // OnCloudDownload succeeds.
            StartQuery(PlayerManager.DocFileName, PlayerManager.CloudQueryInterval, () => Handle(owner, "CloudStatus", new EventArgs()));
            return;
        }

        Ui()?.CloseUI(SyncDialog);
        Ui()?.DisplayUI(ExceptionDialog);
    }

    private void DisableCloud(PlayerManager owner)
    {
        if (!owner.Cloud)
        {
            return;
        }

        Files.StopQuery();
        // StopQuery has already dropped the listener, so the remembered delegate is forgotten too.
        _onStatus = null;
        // Passes false outright, because the owner's cloud flag is still on at this point and is
        // switched off only afterwards.
        owner.SaveDocument(false, null);
        owner.SetCloud(false);
        _enabling = false;
        GameEventDispatcher.Instance?.Call(EventNames.CloudDisabled, new EventArgs());
    }

    private void OnStatus(PlayerManager owner)
    {
        // Null elements in the status list are skipped, and the name must match exactly.
        var doc = Files.GetFileStatus()?.FirstOrDefault(s => s?.FSName == PlayerManager.DocFileName);
        Log.Debug("found doc file : {0}", doc != null ? "Yes" : "No");
        var events = GameEventDispatcher.Instance;
        if ((_enabling || owner.CloudEnabling) && !owner.Cloud)
        {
            if (doc != null)
            {
                Log.Debug("get document from cloud.");
            }

            // Sends -1 when the document exists and 0 when it does not. In OnCloudDownload 0
            // starts the upload, while -1 starts nothing: taking the cloud's profile needs a
            // separate request with 1.
            events?.Call(EventNames.CloudDownload, new EventArgs1Int(doc != null ? -1 : 0));
        }
        else if (doc != null && doc.Conflict)
        {
            events?.Call(EventNames.CloudConflict, new EventArgs());
        }
    }

    /// <summary>
    /// Acts on 0 and 1 only. The values this class sends with the same event, -1, 3 and 4, match
    /// neither branch, so a result coming back here would not start another transfer.
    /// </summary>
    private static void OnCloudDownload(PlayerManager owner, int value)
    {
        var events = GameEventDispatcher.Instance;
        if (value == 0)
        {
            owner.SaveDocument(true, ok =>
            {
                if (ok)
                {
                    Log.Debug("enabled cloud.");
                    // Set before the event goes out, so its listeners already see the cloud
                    // switched on. The event carries 5 on success and 3 on failure.
                    owner.SetCloud(true);
                    events?.Call(EventNames.CloudEnabled, new EventArgs1Int(5));
                }
                else
                {
                    Log.Debug("enable cloud failed");
                    events?.Call(EventNames.CloudEnabled, new EventArgs1Int(3));
                }
            });
        }
        else if (value == 1)
        {
            owner.LoadDocument(true, ok =>
            {
                if (ok)
                {
                    owner.SetCloud(true);
                    // Loading reports through CloudDownload rather than CloudEnabled, with 4 for
                    // success and 3 for failure; on failure the cloud flag is left as it was.
                    events?.Call(EventNames.CloudDownload, new EventArgs1Int(4));
                }
                else
                {
                    Log.Debug("open file failed.");
                    events?.Call(EventNames.CloudDownload, new EventArgs1Int(3));
                }
            });
        }
    }

    private static UIManager Ui() => UIManager.Instance;
}
