namespace Murkhollow;

/// <summary>
/// The current language and its table. Setting <see cref="Language"/> loads that language's table from the
/// "data" bundle and raises "LanguageChanged"; the indexer reads a key's text in the current language.
/// </summary>
public class L10n
{
    public const string Bundle = "data";
    public const string AssetFolder = "Assets/Data/Localization/";

    public static readonly string[] Languages = { "chs", "cht", "en", "fr", "de" };

    private static L10n __inst;

    private string _curLang = "";
    private LocalizationTable _table = LocalizationTable.Empty("");

    /// <summary>How a language's table asset is read; by default from the asset bundle manager.</summary>
    public static Func<string, LocalizationTable> TableLoader { get; set; } = DefaultLoad;

    /// <summary>Raised with the language and every text of a table that has just become current (after the font has them), before "LanguageChanged".</summary>
    public static event Action<string, IEnumerable<string>> TextsLoaded;

    public static L10n Table => __inst ??= new L10n();

    public static string AssetPathOf(string code) => AssetFolder + code + ".asset";

    public string LocalizationAssetPath => AssetPathOf(_curLang);

    public LocalizationTable CurrentTable => _table;

    public string Language
    {
        get => _curLang;
        set
        {
            value ??= "";
            if (value == _curLang)
            {
                return;
            }

            _curLang = value;
            var table = TableLoader?.Invoke(value);
            if (table == null)
            {
                // Keep showing the previous language rather than bare keys.
                Log.Error("Can not load localization table {0}", AssetPathOf(value));
            }
            else
            {
                table.Build();
                _table = table;
                RegisterGlyphs(table);
                TextsLoaded?.Invoke(value, table.Texts);
            }

            AssetEvents.Raise(AssetEvents.LanguageChanged, new EventArgs1Str(value));
        }
    }

    public string this[string key] => _table[key];

    /// <summary>The UI font bakes only the characters it was given: hand it every text of the table.</summary>
    private static void RegisterGlyphs(LocalizationTable table)
    {
        if (!Murkhollow.Engine.EngineRuntime.HasCurrent)
        {
            return;
        }

        var fonts = Murkhollow.Engine.UI.FontLibrary.Instance;
        foreach (var text in table.Texts)
        {
            fonts.Register(text);
        }
    }

    private static LocalizationTable DefaultLoad(string code) =>
        AssetBundles.Instance?.LoadAsset<LocalizationTable>(Bundle, AssetPathOf(code));

    /// <summary>Forgets the language and the table, and reads tables from the bundles again (tests, restart).</summary>
    internal static void Reset()
    {
        __inst = null;
        TableLoader = DefaultLoad;
    }
}
