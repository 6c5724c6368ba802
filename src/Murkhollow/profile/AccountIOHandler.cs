namespace Murkhollow;

/// <summary>
/// The outer record of the save document "account.sav": the application version that wrote it and the serialized
/// account. The static operations write and read whole documents, to a file or to memory (the cloud copy).
/// </summary>
[Serializable]
public class AccountIOHandler
{
    public const string DocumentFileName = "account.sav";

    /// <summary>The inner account must fit this many bytes, and so must a whole document written to memory for the cloud.</summary>
    public const int BufferSize = 1048576;

    [ThreadStatic]
    private static byte[] __saveBuffer;

    public int version;
    public byte[] data;

    /// <summary>The application version number written into every document.</summary>
    public static int CurrentVersion => AppVersion.ToInt(AppVersion.Version);

    /// <summary>The document's path in a data folder.</summary>
    public static string DocumentPath(string folder) => Path.Combine(folder, DocumentFileName);

    /// <summary>The live profile's document, in the persistent data folder.</summary>
    public static string DocumentPath() => DocumentPath(Murkhollow.Engine.DataFolders.Persistent);

    /// <summary>
    /// Saves the account: its update time becomes now and the document replaces the file only once it is completely
    /// written, keeping the previous document as "path.bak". False (and the old document untouched) on any failure.
    /// </summary>
    public static bool SerializeToFile(Account account, string path)
    {
        if (account == null || string.IsNullOrEmpty(path))
        {
            Log.Error("error happened when creating file {1} : {0}", "no account or no path to save", path);
            return false;
        }

        // The account is written into one buffer kept for every save: a fresh megabyte each time cost more than the
        // whole save and a full garbage collection. Only the bytes written are copied out of it.
        __saveBuffer ??= new byte[BufferSize];
        var handler = Build(account, __saveBuffer);
        return handler != null && Serializer.SerializeToFile(handler, path, true);
    }

    /// <summary>
    /// Reads the document at <paramref name="path"/>, as the newest account class. When the document cannot be read it
    /// is moved aside (never left to be overwritten), the reason logged, and the last complete write or the previous
    /// document ("path.tmp", then "path.bak") are tried in turn. Null when none of them holds a readable profile.
    /// </summary>
    public static Account DeserializeFromFile(string path)
    {
        var account = LoadFile(path, keepAside: true);
        if (account != null)
        {
            return account;
        }

        // A write that was flushed but not yet renamed over the document is the newest profile there is.
        account = LoadFile(path + DocumentFile.TempSuffix, keepAside: false);
        if (account != null)
        {
            Log.Warn("profile restored from the unfinished save {0}", path + DocumentFile.TempSuffix);
            return account;
        }

        account = LoadFile(path + DocumentFile.BackupSuffix, keepAside: true);
        if (account != null)
        {
            Log.Warn("profile restored from the previous document {0}", path + DocumentFile.BackupSuffix);
        }

        return account;
    }

    /// <summary>Writes the document into the start of the caller's buffer and returns its length; 0 when it does not fit.</summary>
    public static long SerializeToMemory(Account account, byte[] buffer)
    {
        if (account == null || buffer == null)
        {
            Log.Error("error happened when writing to memory : {0}", "no account or no buffer");
            return 0;
        }

        var handler = Build(account, buffer);
        return handler == null ? 0 : Serializer.SerializeToMemory(handler, buffer);
    }

    /// <summary>The account in the first <paramref name="length"/> bytes of a document, as the newest class, or null.</summary>
    public static Account DeserializeFromMemory(byte[] buffer, int length)
    {
        try
        {
            return ReadDocument(buffer, length, out _).Upgrade();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when reading memory : {0}", ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps the bytes of a document that could not be read (a cloud download, for instance) in a new file of
    /// <paramref name="folder"/>, so that whatever replaces the document loses nothing. Returns the file's path, or null.
    /// </summary>
    public static string KeepUnreadable(byte[] buffer, int length, string folder, string origin)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Path.Combine(folder, DocumentFileName + "." + origin + DocumentFile.DamagedSuffix
                + Murkhollow.Engine.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));
            string path = stem;
            for (int n = 1; File.Exists(path); n++)
            {
                path = stem + "-" + n;
            }

            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(buffer, 0, length);
                file.Flush(flushToDisk: true);
            }

            Log.Error("the unreadable {0} document is kept as {1}", origin, path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("could not keep the unreadable {0} document : {1}", origin, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The account a document holds, in the class it was written as, with the outer version. Throws when the bytes are
    /// not a document: damaged, another root class, or an inner graph that is not an account.
    /// </summary>
    internal static Account ReadDocument(byte[] buffer, int length, out int documentVersion)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        AccountIOHandler handler;
        using (var outer = new MemoryStream(buffer, 0, length, writable: false))
        {
            handler = (AccountIOHandler)NrbfGraphReader.Read(outer, new[] { NrbfSchema.IOHandler });
        }

        if (handler.data == null)
        {
            throw new NrbfRefusedException("the document holds no account");
        }

        documentVersion = handler.version;
        Account account;
        using (var inner = new MemoryStream(handler.data, writable: false))
        {
            account = (Account)NrbfGraphReader.Read(inner, NrbfSchema.Accounts);
        }

        account.RepairAfterLoad();
        return account;
    }

    /// <summary>The document bytes of an account as it stands (no update time change), for tools and tests.</summary>
    internal static byte[] WriteDocument(Account account, int documentVersion)
    {
        using var inner = new MemoryStream();
        NrbfGraphWriter.Write(inner, account);
        var handler = new AccountIOHandler { version = documentVersion, data = inner.ToArray() };
        using var outer = new MemoryStream();
        NrbfGraphWriter.Write(outer, handler);
        return outer.ToArray();
    }

    private static AccountIOHandler Build(Account account, byte[] buffer)
    {
        var handler = new AccountIOHandler { version = CurrentVersion };
        account.updateTime = new SerializableTime();
        long written = Serializer.SerializeToMemory(account, buffer);
        if (written <= 0)
        {
            return null;
        }

        handler.data = buffer.AsSpan(0, (int)written).ToArray();
        return handler;
    }

    private static Account LoadFile(string path, bool keepAside)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        byte[] bytes;
        string reason = null;
        try
        {
            bytes = DocumentFile.ReadAll(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach for now: it stays where it is.
            Log.Error("error happened when openning file {1} : {0}", ex.Message, path);
            return null;
        }
        catch (InvalidDataException ex)
        {
            bytes = null;
            reason = ex.Message;
        }

        if (bytes != null)
        {
            try
            {
                return ReadDocument(bytes, bytes.Length, out _).Upgrade();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                reason = ex.Message;
            }
        }

        // One line says what was wrong and where the file went.
        string aside = keepAside ? DocumentFile.KeepAside(path) : null;
        Log.Error("error happened when openning file {1} : {0}", aside == null ? reason : reason + " (the file is kept as " + aside + ")", path);
        return null;
    }
}
