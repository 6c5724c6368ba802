namespace Murkhollow;

/// <summary>
/// The options screens' texts live beside the main tables, in content/l10n/options/CODE.json, and are added to
/// a language's table when it loads (a key the main table already has keeps the main table's text).
/// </summary>
public static class OptionsTexts
{
    public const string Folder = "options";

    private static Func<string, LocalizationTable> __loader;

    /// <summary>Where the content folder is; by default the one the UI was installed with.</summary>
    public static Func<string> ContentRoot { get; set; } = () => GameUI.ContentRoot;

    public static void Install()
    {
        if (L10n.TableLoader == __loader && __loader != null)
        {
            return;
        }

        var inner = L10n.TableLoader;
        __loader = code => Merge(inner?.Invoke(code), Load(code));
        L10n.TableLoader = __loader;
    }

    /// <summary>A table with the pairs of <paramref name="extra"/> its own pairs lack; null stays null.</summary>
    public static LocalizationTable Merge(LocalizationTable table, LocalizationTable extra)
    {
        if (table == null || extra == null)
        {
            return table;
        }

        var have = new HashSet<string>(table.Content.Where(p => p?.key != null).Select(p => p.key), StringComparer.Ordinal);
        var added = extra.Content.Where(p => p?.key != null && !have.Contains(p.key)).ToArray();
        return added.Length == 0 ? table : new LocalizationTable(table.Name, table.Content.Concat(added));
    }

    /// <summary>The options texts of a language, or null without them.</summary>
    public static LocalizationTable Load(string code)
    {
        string root = ContentRoot?.Invoke();
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(code) || !L10n.Languages.Contains(code))
        {
            return null;
        }

        string path = Path.Combine(root, "l10n", Folder, code + ".json");
        try
        {
            return File.Exists(path) ? LocalizationTable.FromJson(File.ReadAllText(path), code + "_" + Folder) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Log.Error("localization table {0} could not be read: {1}", path, ex.Message);
            return null;
        }
    }
}
