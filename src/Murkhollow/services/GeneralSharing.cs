using System.Collections;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// Shares a picture shipped with the game with a text and a link. On the desktop the picture is saved into the
/// "shares" folder of the persistent folder and the host's share sheet offers to copy the text or open that folder;
/// nothing is sent anywhere.
/// </summary>
public class GeneralSharing : Behaviour
{
    public const string TempName = "shareImg_tmp";
    public const string SharesFolderName = "shares";

    public static string SharesFolder => Path.Combine(DataFolders.Persistent, SharesFolderName);

    /// <summary>The shared text: the message, a line break, a space and the link.</summary>
    public static string ShareText(string message, string url) => (message ?? string.Empty) + "\n " + (url ?? string.Empty);

    /// <summary>The last share's saved picture (null when the picture could not be read).</summary>
    public string LastPicture { get; private set; }

    public void OnShareTextWithImage(string path, string message, string url) => StartCoroutine(ShareAndroidImage(path, message, url));

    public IEnumerator ShareAndroidImage(string path, string message, string url)
    {
        yield return null;
        string ext = Path.GetExtension(path ?? string.Empty);
        string tmp = Path.Combine(DataFolders.TemporaryCache, TempName + (string.IsNullOrEmpty(ext) ? ".png" : ext));
        LastPicture = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            Directory.CreateDirectory(DataFolders.TemporaryCache);
            if (File.Exists(tmp))
            {
                File.Delete(tmp);
            }

            File.WriteAllBytes(tmp, bytes);
            Directory.CreateDirectory(SharesFolder);
            string saved = Path.Combine(SharesFolder, "share-" + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ext);
            File.Copy(tmp, saved, true);
            LastPicture = saved;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("share picture {0} not read: {1}", path, ex.Message);
        }

        HostShareSheet.Open(ShareText(message, url), LastPicture);
    }
}
