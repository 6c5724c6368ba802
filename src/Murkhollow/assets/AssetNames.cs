using System.Text.RegularExpressions;

namespace Murkhollow;

/// <summary>
/// What a bundle name or an asset path may look like. Names come from the manifest, the content and,
/// for downloaded bundles, from a server: anything that could reach outside the bundle folder is refused
/// before it is combined with a folder or looked up.
/// </summary>
public static partial class AssetNames
{
    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex BundleNamePattern();

    /// <summary>Letters, digits and underscores only: no separators, no dots, no drive letters.</summary>
    public static bool IsSafeBundleName(string name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 128 && BundleNamePattern().IsMatch(name);

    /// <summary>A relative path with forward slashes whose parts are never empty, "." or "..".</summary>
    public static bool IsSafeAssetPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 512)
        {
            return false;
        }

        if (path.Contains('\\') || path.Contains(':') || path[0] == '/' || path.Contains('\0'))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }
}
