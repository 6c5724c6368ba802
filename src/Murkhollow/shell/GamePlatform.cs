using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Murkhollow;

/// <summary>Opens pages outside the game: the store listing, a mail draft, a web page.</summary>
public interface IPlatformLinks
{
    /// <summary>Shows the store page of the given package.</summary>
    void OpenStorePage(string packageId);

    /// <summary>Opens an address (http, https or mailto) in the system's handler for it.</summary>
    void OpenUrl(string url);
}

/// <summary>
/// What the game asks of the device beyond the engine's data folders: model and system texts, language, an id,
/// the process memory and the link opener.
/// The host fills it at start; the defaults describe the desktop process the game runs in.
/// </summary>
public static class GamePlatform
{
    public static IPlatformLinks Links { get; set; } = new SystemBrowserLinks();

    public static string DeviceModel { get; set; } = "Desktop " + RuntimeInformation.OSArchitecture;

    public static string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    /// <summary>The system language as a culture name ("en-GB", "zh-Hant", "fr-FR").</summary>
    public static string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>A stable id of this installation (names the release log file).</summary>
    public static string DeviceUniqueIdentifier { get; set; } = "desktop";

    /// <summary>Bytes the process holds, for the memory read-out.</summary>
    public static Func<long> ProcessMemoryBytes { get; set; } = () =>
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    };
}

/// <summary>The desktop's opener: the system browser (or mail program), for safe schemes only.</summary>
public sealed class SystemBrowserLinks : IPlatformLinks
{
    public void OpenStorePage(string packageId)
    {
        var web = GameSettings.Current.StoreWebAddress;
        if (string.IsNullOrEmpty(web) || string.IsNullOrEmpty(packageId))
        {
            Log.Warn("no store page to open");
            return;
        }

        OpenUrl(web + Uri.EscapeDataString(packageId));
    }

    public void OpenUrl(string url)
    {
        if (!IsSafe(url))
        {
            Log.Warn("refused to open address {0}", url);
            return;
        }

        try
        {
            Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn("could not open address: {0}", ex.Message);
        }
    }

    /// <summary>Only absolute http, https and mailto addresses go to the system.</summary>
    public static bool IsSafe(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);
}
