using System.Globalization;
using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>The application's version, and the one last recorded in the stored settings.</summary>
public static class AppVersion
{
    private const int _major = 1;
    private const int _minor = 1;
    private const int _build = 104;
    private const string _playerPrefKey = "AppVersion";

    public static Version Version { get; } = new(_major, _minor, _build);

    public static string PlayerPrefKey => _playerPrefKey;

    /// <summary>major * 100000 + minor * 1000 + build: 1.1.104 gives 101104.</summary>
    public static int ToInt(Version version) => version.Major * 100000 + version.Minor * 1000 + Math.Max(0, version.Build);

    /// <summary>Three-part text, as stored and shown (1.1.104).</summary>
    public static string ToText(Version version) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", version.Major, version.Minor, Math.Max(0, version.Build));

    /// <summary>The version stored under "AppVersion"; null when the key is absent or unreadable.</summary>
    public static Version LocalVersion
    {
        get
        {
            if (!PlayerPrefs.HasKey(_playerPrefKey))
            {
                return null;
            }

            return Version.TryParse(PlayerPrefs.GetString(_playerPrefKey, ""), out var v) ? v : null;
        }
    }

    public static void SetVersion(Version version)
    {
        PlayerPrefs.SetString(_playerPrefKey, ToText(version));
        PlayerPrefs.Save();
    }
}
