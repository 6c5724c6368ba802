using System.IO.Hashing;

namespace Murkhollow.ContentPipeline;

/// <summary>
/// Keeps drawn pictures on disk by the hash of their source, their settings and this library's build, so packing an
/// unchanged content folder again (as the game does at every start of a development checkout) does not redraw
/// everything. The output is deterministic, so a kept picture is exactly what a fresh drawing would give.
/// </summary>
public static class RenderCache
{
    private static readonly byte[] __build = typeof(RenderCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    /// <summary>Where pictures are kept; null keeps none. The default is "art" in the game's temporary cache.</summary>
    public static Func<string> Folder { get; set; } = () => Path.Combine(Murkhollow.Engine.DataFolders.TemporaryCache, "art");

    public static byte[] GetOrMake(string kind, byte[] source, Func<byte[]> make)
    {
        string folder;
        try
        {
            folder = Folder?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folder = null;
        }

        if (folder == null)
        {
            return make();
        }

        var hash = new XxHash128();
        hash.Append(__build);
        hash.Append(System.Text.Encoding.UTF8.GetBytes(kind + "\n"));
        hash.Append(source);
        string file = Path.Combine(folder, Convert.ToHexStringLower(hash.GetCurrentHash()) + ".png");
        try
        {
            if (File.Exists(file))
            {
                return File.ReadAllBytes(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: draw it again below.
        }

        var bytes = make();
        try
        {
            Directory.CreateDirectory(folder);
            string temp = file + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time.
        }

        return bytes;
    }
}
