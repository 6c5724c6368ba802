using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Crash-safe handling of document files. A write goes to "name.tmp", is flushed to the disk and then renamed over the
/// document, after the previous document has been copied to "name.bak"; at no moment is there no complete document.
/// A document that cannot be read is moved aside to "name.broken-(date)" so that nothing overwrites it.
/// </summary>
internal static class DocumentFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".broken-";

    /// <summary>Largest document file read; a real one is far smaller.</summary>
    public const long MaxReadBytes = 8L * 1024 * 1024;

    /// <summary>Test seam: wraps the stream the temporary file is written through, to cut a save short. Null in the game.</summary>
    internal static Func<Stream, Stream> TempWriteSeam { get; set; }

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = path + TempSuffix;
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                (TempWriteSeam?.Invoke(file) ?? file).Write(bytes);
                file.Flush(flushToDisk: true);
            }

            if (File.Exists(path))
            {
                File.Copy(path, path + BackupSuffix, overwrite: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A temporary file is only left behind by a write cut short by the process ending: then it is the newest
            // complete profile, and loading looks for it. After a failure that we saw it would only be stale.
            TryDelete(temp);
            throw;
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
        }
    }

    /// <summary>The whole file; throws for a file larger than <see cref="MaxReadBytes"/>.</summary>
    public static byte[] ReadAll(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxReadBytes)
        {
            throw new InvalidDataException("the file is " + file.Length + " bytes long, more than any document");
        }

        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Moves the file to a new name next to it and returns that name; null (and the file stays) when it cannot be moved.</summary>
    public static string KeepAside(string path)
    {
        string stem = path + DamagedSuffix + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target); n++)
        {
            target = stem + "-" + n;
        }

        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("could not keep the unreadable document {0} aside : {1}", path, ex.Message);
            return null;
        }
    }
}
