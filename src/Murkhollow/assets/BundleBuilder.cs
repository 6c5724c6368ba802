using System.IO.Compression;
using System.IO.Hashing;

namespace Murkhollow;

/// <summary>
/// Packs the content folder into the bundle set the game reads: one zip per bundle with its assets under
/// their asset paths, the manifest bundle "assetbundles" and the index "assetbundles_{version}".
/// The same content always gives the same bytes: entries are sorted, time-stamped 1980-01-01 and compressed
/// the same way.
/// </summary>
public static class BundleBuilder
{
    /// <summary>Which content files go to which bundle, under which asset path. {style} is the folder below maps/.</summary>
    public sealed record Rule(string ContentPrefix, string Bundle, string AssetPrefix);

    public static readonly IReadOnlyList<Rule> Rules = new[]
    {
        new Rule("data/", "data", "Assets/Data/"),
        new Rule("l10n/", "data", "Assets/Data/Localization/"),
        new Rule("icons/items/", "ui_items", "Assets/UI/Items/"),
        new Rule("icons/events/", "events", "Assets/Events/events/"),
        new Rule("models/events/", "events", "Assets/Events/events/"),
        new Rule("icons/skills/", "skills", "Assets/UI/Skills/"),
        new Rule("icons/artifacts/", "ui_artifacts", "Assets/UI/Artifacts/"),
        new Rule("icons/shards/", "ui_shards", "Assets/UI/Shards/"),
        new Rule("icons/suits/", "ui_suit", "Assets/UI/Suit/"),
        new Rule("templates/suits/", "ui_prefabs", "Assets/UI/Prefabs/Suit/"),
        new Rule("templates/loot/", "loot", "Assets/Maps/Loot/"),
        new Rule("sound/", "sound", "Assets/Sound/"),
        new Rule("layouts/", "layouts", "Assets/Layouts/"),
        new Rule("maps/{style}/", "{style}_tiles", "Assets/Maps/{style}/"),
    };

    /// <summary>Bundles every build has, empty or not.</summary>
    public static readonly IReadOnlyList<string> FixedBundles = new[]
    {
        "data", "events", "layouts", "loot", "skills", "sound", "ui_artifacts", "ui_items", "ui_prefabs", "ui_shards", "ui_suit",
    };

    /// <summary>
    /// A build step for content files whose relative path matches <paramref name="Pattern"/> ('*' matches any run of
    /// characters, '/' included): it returns the relative path and bytes to pack in their place (an SVG icon becomes a
    /// PNG, a texture recipe becomes its picture). The game packs without any; tools and front ends add theirs.
    /// </summary>
    public sealed record Transform(string Pattern, Func<string, byte[], (string Path, byte[] Bytes)> Apply)
    {
        /// <summary>The relative path <see cref="Apply"/> gives, without building anything (for checks that only need names).</summary>
        public Func<string, string> Rename { get; init; }
    }

    /// <summary>Build steps tried in order before a content file is mapped; the first whose pattern matches is used.</summary>
    public static readonly List<Transform> Transforms = new();

    public const string GroupName = "assetbundles";

    private static readonly DateTimeOffset __entryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly HashSet<string> __storedExtensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".ogg", ".mp3" };

    private static readonly HashSet<string> __skippedExtensions = new(StringComparer.OrdinalIgnoreCase) { ".md", ".txt", ".license" };

    public sealed class BundleSet
    {
        public readonly SortedDictionary<string, byte[]> bundles = new(StringComparer.Ordinal);
        public readonly SortedDictionary<string, SortedDictionary<string, string>> contents = new(StringComparer.Ordinal);
        public string indexName;
        public string indexText;
        public readonly List<string> warnings = new();
    }

    public static string IndexFileName(string version) => GroupName + "_" + version;

    /// <summary>Where a content file goes, or false when no rule takes it. <paramref name="relative"/> uses forward slashes.</summary>
    public static bool Map(string relative, out string bundle, out string assetPath)
    {
        bundle = null;
        assetPath = null;
        string file = relative.Substring(relative.LastIndexOf('/') + 1);
        if (file.StartsWith('.') || __skippedExtensions.Contains(Path.GetExtension(file)) ||
            file.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        foreach (var rule in Rules)
        {
            string prefix = rule.ContentPrefix;
            string b = rule.Bundle;
            string a = rule.AssetPrefix;
            if (prefix.Contains("{style}", StringComparison.Ordinal))
            {
                const string head = "maps/";
                if (!relative.StartsWith(head, StringComparison.Ordinal))
                {
                    continue;
                }

                int slash = relative.IndexOf('/', head.Length);
                if (slash < 0)
                {
                    continue;
                }

                string style = relative.Substring(head.Length, slash - head.Length);
                if (!AssetNames.IsSafeBundleName(style))
                {
                    continue;
                }

                prefix = prefix.Replace("{style}", style, StringComparison.Ordinal);
                b = b.Replace("{style}", style, StringComparison.Ordinal).ToLowerInvariant();
                a = a.Replace("{style}", style, StringComparison.Ordinal);
            }

            if (!relative.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            string rest = relative.Substring(prefix.Length);
            if (rule.ContentPrefix == "data/" && rest.Contains('/'))
            {
                continue;
            }

            if (rule.ContentPrefix == "l10n/")
            {
                if (rest.Contains('/') || !rest.EndsWith(".json", StringComparison.Ordinal))
                {
                    continue;
                }

                rest = rest.Substring(0, rest.Length - ".json".Length) + ".asset";
            }
            else if (rest.EndsWith(".prefab.json", StringComparison.Ordinal) || rest.EndsWith(".asset.json", StringComparison.Ordinal))
            {
                rest = rest.Substring(0, rest.Length - ".json".Length);
            }

            bundle = b;
            assetPath = a + rest;
            return AssetNames.IsSafeAssetPath(assetPath);
        }

        return false;
    }

    /// <summary>Packs every content file under <paramref name="contentFolder"/> that a rule takes.</summary>
    public static BundleSet Pack(string contentFolder, string version)
    {
        var set = new BundleSet();
        var assets = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var b in FixedBundles)
        {
            assets[b] = new SortedDictionary<string, string>(StringComparer.Ordinal);
        }

        var root = Path.GetFullPath(contentFolder);
        var files = Directory.Exists(root)
            ? Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            : Array.Empty<string>();
        var made = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var full in files)
        {
            string rel = Path.GetRelativePath(root, full).Replace('\\', '/');
            string mapped = ApplyTransform(rel, full, made, set.warnings);
            if (mapped == null || !Map(mapped, out var bundle, out var assetPath))
            {
                continue;
            }

            if (!assets.TryGetValue(bundle, out var list))
            {
                list = new SortedDictionary<string, string>(StringComparer.Ordinal);
                assets[bundle] = list;
            }

            if (list.TryGetValue(assetPath, out var other))
            {
                set.warnings.Add($"{rel}: asset path {assetPath} of bundle {bundle} is also made from {other}; the first is kept");
                continue;
            }

            list[assetPath] = rel;
        }

        var manifest = new AssetBundleManifest();
        foreach (var (bundle, list) in assets)
        {
            var bytes = Zip(list.Select(kv => (kv.Key, made.TryGetValue(kv.Value, out var m) ? m : File.ReadAllBytes(Path.Combine(root, kv.Value)))));
            set.bundles[bundle] = bytes;
            set.contents[bundle] = list;
            manifest.Add(bundle, Hash(bytes));
        }

        set.bundles[GroupName] = Zip(new[] { (AssetBundleManifest.AssetName, System.Text.Encoding.UTF8.GetBytes(manifest.ToJson())) });
        set.indexName = IndexFileName(version);
        set.indexText = AssetBundleIndex.Write(set.bundles.Select(kv => (kv.Key, Crc32.HashToUInt32(kv.Value), kv.Value.Length)));
        return set;
    }

    /// <summary>The relative path a content file is packed under once the first matching build step has renamed it.</summary>
    public static string TransformedPath(string relative)
    {
        lock (Transforms)
        {
            var step = Transforms.FirstOrDefault(t => System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(t.Pattern, relative, ignoreCase: false));
            return step?.Rename?.Invoke(relative) ?? relative;
        }
    }

    /// <summary>The path to map a content file under: its own, or what the first matching build step made of it (kept in <paramref name="made"/>); null when that step failed.</summary>
    private static string ApplyTransform(string rel, string full, Dictionary<string, byte[]> made, List<string> warnings)
    {
        Transform[] steps;
        lock (Transforms)
        {
            steps = Transforms.ToArray();
        }

        foreach (var step in steps)
        {
            if (!System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(step.Pattern, rel, ignoreCase: false))
            {
                continue;
            }

            try
            {
                var (path, bytes) = step.Apply(rel, File.ReadAllBytes(full));
                made[rel] = bytes;
                return path;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException and not IOException and not UnauthorizedAccessException)
            {
                warnings.Add($"{rel}: could not be built: {ex.Message}");
                return null;
            }
        }

        return rel;
    }

    /// <summary>Writes the set to folder/assetbundles/ (bundles and index); files there that the set lacks are removed.</summary>
    public static string Write(BundleSet set, string outFolder)
    {
        string dir = Path.Combine(outFolder, GroupName);
        Directory.CreateDirectory(dir);
        var keep = new HashSet<string>(set.bundles.Keys, StringComparer.Ordinal) { set.indexName };
        foreach (var (name, bytes) in set.bundles)
        {
            WriteIfChanged(Path.Combine(dir, name), bytes);
        }

        WriteIfChanged(Path.Combine(dir, set.indexName), System.Text.Encoding.UTF8.GetBytes(set.indexText));
        foreach (var f in Directory.GetFiles(dir))
        {
            string n = Path.GetFileName(f);
            bool ours = AssetNames.IsSafeBundleName(n) || n.StartsWith(GroupName + "_", StringComparison.Ordinal);
            if (ours && !keep.Contains(n))
            {
                File.Delete(f);
            }
        }

        return dir;
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A zip of the given entries in path order with fixed times and compression.</summary>
    public static byte[] Zip(IEnumerable<(string Path, byte[] Bytes)> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (path, bytes) in entries.OrderBy(e => e.Path, StringComparer.Ordinal))
            {
                var level = __storedExtensions.Contains(System.IO.Path.GetExtension(path))
                    ? CompressionLevel.NoCompression
                    : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(path, level);
                entry.LastWriteTime = __entryTime;
                using var s = entry.Open();
                s.Write(bytes, 0, bytes.Length);
            }
        }

        return ms.ToArray();
    }

    /// <summary>The 128-bit content hash as 32 lower-case hex digits.</summary>
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(XxHash128.Hash(bytes));
}
