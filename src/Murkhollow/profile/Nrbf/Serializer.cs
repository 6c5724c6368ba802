namespace Murkhollow;

/// <summary>
/// Writes and reads object graphs of the save document classes in the binary object-graph format. Only the classes of
/// the document allow-list can be written or read; reading never creates a type named by the data.
/// </summary>
public static class Serializer
{
    /// <summary>Writes the object to the stream; false (and the error logged) when it cannot be written.</summary>
    public static bool Serialize_binary(object obj, Stream stream)
    {
        try
        {
            NrbfGraphWriter.Write(stream, obj);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when serialize object {1} : {0}", ex.Message, obj);
            return false;
        }
    }

    /// <summary>Reads one object graph whose root is any document class; throws when the data is not such a graph.</summary>
    public static object Deserialize_binary(Stream stream) => NrbfGraphReader.Read(stream, NrbfSchema.Roots);

    /// <summary>
    /// Writes the object to the file. With <paramref name="replace"/> false an existing file is left alone (false).
    /// The file is replaced only by a complete, flushed document; the previous one is kept as "path.bak".
    /// </summary>
    public static bool SerializeToFile(object obj, string path, bool replace)
    {
        try
        {
            if (!replace && File.Exists(path))
            {
                return false;
            }

            using var memory = new MemoryStream();
            if (!Serialize_binary(obj, memory))
            {
                return false;
            }

            DocumentFile.WriteAtomic(path, memory.GetBuffer().AsSpan(0, (int)memory.Length));
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when creating file {1} : {0}", ex.Message, path);
            return false;
        }
    }

    /// <summary>The graph in the file; null when the file does not exist or cannot be read.</summary>
    public static object DeserializeFromFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var memory = new MemoryStream(DocumentFile.ReadAll(path), writable: false);
            return Deserialize_binary(memory);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when openning file {1} : {0}", ex.Message, path);
            return null;
        }
    }

    /// <summary>Writes into the caller's buffer, which does not grow, and returns the bytes written; 0 when it does not fit.</summary>
    public static long SerializeToMemory(object obj, byte[] buffer)
    {
        try
        {
            using var memory = new MemoryStream(buffer, writable: true);
            return Serialize_binary(obj, memory) ? memory.Position : 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when writing to memory : {0}", ex.Message);
            return 0;
        }
    }

    public static object DeserializeFromMemory(byte[] buffer) => DeserializeFromMemory(buffer, buffer?.Length ?? 0);

    /// <summary>The graph in the first <paramref name="length"/> bytes of the buffer, or null.</summary>
    public static object DeserializeFromMemory(byte[] buffer, int length)
    {
        try
        {
            using var memory = new MemoryStream(buffer, 0, length, writable: false);
            return Deserialize_binary(memory);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("error happened when reading memory : {0}", ex.Message);
            return null;
        }
    }
}
