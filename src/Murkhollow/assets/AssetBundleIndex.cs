using System.Globalization;
using System.Text.RegularExpressions;

namespace Murkhollow;

/// <summary>
/// The index text beside the bundles: one line per bundle, name TAB CRC TAB size.
/// Lines that do not match are ignored; a carriage return before the line feed is allowed.
/// </summary>
public static partial class AssetBundleIndex
{
    public const string LinePattern = "([\\w|/]+)\\t(\\d+)\\t(\\d+)\\r?";

    [GeneratedRegex(LinePattern)]
    private static partial Regex Line();

    public static Dictionary<string, BaseAssetBundlesManager.AssetBundleExtraInfo> Parse(string text)
    {
        var map = new Dictionary<string, BaseAssetBundlesManager.AssetBundleExtraInfo>();
        if (string.IsNullOrEmpty(text))
        {
            return map;
        }

        foreach (var line in text.Split('\n'))
        {
            var m = Line().Match(line);
            if (!m.Success)
            {
                continue;
            }

            if (!uint.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out uint crc) ||
                !int.TryParse(m.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int size))
            {
                Log.Warn("bad numbers in asset bundle index line {0}", m.Groups[1].Value);
                continue;
            }

            string name = m.Groups[1].Value;
            if (map.ContainsKey(name))
            {
                Log.Warn("asset bundle {0} is listed twice in the index", name);
            }

            map[name] = new BaseAssetBundlesManager.AssetBundleExtraInfo { crc = crc, size = size };
        }

        return map;
    }

    /// <summary>The index text for the given bundles, sorted by name, one line each.</summary>
    public static string Write(IEnumerable<(string Name, uint Crc, int Size)> entries)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            sb.Append(e.Name).Append('\t')
                .Append(e.Crc.ToString(CultureInfo.InvariantCulture)).Append('\t')
                .Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return sb.ToString();
    }
}
