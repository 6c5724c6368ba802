namespace Murkhollow;

/// <summary>The sections of the compendium, in the order its tabs show them.</summary>
public enum CompendiumKind
{
    Card = 0,
    Monster = 1,
    Item = 2,
    Equipment = 3,
    Recipe = 4,
    Artifact = 5,
    Hero = 6,
}

/// <summary>The compendium file's content: the record keys met so far, by section name.</summary>
public sealed class CompendiumDocument
{
    public int version = 1;
    public Dictionary<string, List<string>> seen = new(StringComparer.Ordinal);
}

/// <summary>
/// What the player has met, kept beside the profile ("compendium.json"). Marks are kept in memory and written by
/// <see cref="Save"/> (the records part saves at the end of a run and on the way home) or at once when asked.
/// </summary>
public sealed class CompendiumSeen
{
    public const string FileName = "compendium.json";

    private readonly string _path;
    private readonly bool _writable;
    private readonly Dictionary<CompendiumKind, HashSet<string>> _seen = new();
    private bool _dirty;

    public CompendiumSeen(string folder)
    {
        _path = Path.Combine(folder, FileName);
        var doc = RecordFile.Load<CompendiumDocument>(_path);
        _writable = doc != null;
        foreach (CompendiumKind kind in Enum.GetValues<CompendiumKind>())
        {
            _seen[kind] = new HashSet<string>(StringComparer.Ordinal);
        }

        foreach (var (name, keys) in doc?.seen ?? new Dictionary<string, List<string>>())
        {
            if (Enum.TryParse<CompendiumKind>(name, ignoreCase: false, out var kind) && keys != null)
            {
                _seen[kind].UnionWith(keys.Where(k => !string.IsNullOrEmpty(k)));
            }
        }
    }

    /// <summary>The compendium of the live profile, once the records part has loaded it.</summary>
    public static CompendiumSeen Current { get; set; }

    public string FilePath => _path;

    public bool Dirty => _dirty;

    public bool IsSeen(CompendiumKind kind, string key) => key != null && _seen[kind].Contains(key);

    public int Count(CompendiumKind kind) => _seen[kind].Count;

    /// <summary>Marks a record as met; true when it is new.</summary>
    public bool Mark(CompendiumKind kind, string key)
    {
        if (string.IsNullOrEmpty(key) || !_seen[kind].Add(key))
        {
            return false;
        }

        _dirty = true;
        return true;
    }

    /// <summary>Writes the file when something new was marked since the last write.</summary>
    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }

        if (!_writable)
        {
            Log.Warn("the compendium {0} was out of reach at start and is not written", _path);
            return false;
        }

        var doc = new CompendiumDocument();
        foreach (var (kind, keys) in _seen)
        {
            doc.seen[kind.ToString()] = keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        }

        if (!RecordFile.Save(_path, doc))
        {
            return false;
        }

        _dirty = false;
        return true;
    }
}

/// <summary>One line of the compendium: a record with its name, description and a few numbers.</summary>
public sealed class CompendiumEntry
{
    public CompendiumKind kind;
    public int id;
    public string key = "";

    /// <summary>Localisation keys (or plain text when the table has no such key).</summary>
    public string name = "";
    public string desc = "";

    /// <summary>(localisation key of the label, value) pairs.</summary>
    public List<(string Label, string Value)> stats = new();

    /// <summary>The icon's asset path and how it is loaded (see <see cref="CompendiumCatalog.IconLoader"/>).</summary>
    public string icon = "";
}

/// <summary>Every record the compendium lists, read from the loaded content tables.</summary>
public static class CompendiumCatalog
{
    public static List<CompendiumEntry> Build(DataContent content, CompendiumKind kind)
    {
        var list = new List<CompendiumEntry>();
        if (content == null)
        {
            return list;
        }

        switch (kind)
        {
            case CompendiumKind.Card:
                Fill(content.CardList, list, kind, (CardInfo c, CompendiumEntry e) =>
                {
                    e.name = c.name;
                    e.desc = c.desc;
                    e.icon = c.model;
                });
                break;
            case CompendiumKind.Monster:
                Fill(content.MonsterList, list, kind, (MonsterInfo m, CompendiumEntry e) =>
                {
                    e.name = "monster_" + m.key;
                    e.icon = m.typeInfo?.icon ?? "";
                    var b = m.typeInfo?.baseAttributes ?? [];
                    e.stats.Add(("compendium_stat_hp", At(b, 0)));
                    e.stats.Add(("compendium_stat_def", At(b, 1)));
                    e.stats.Add(("compendium_stat_atk", At(b, 2)));
                });
                break;
            case CompendiumKind.Item:
                Fill(content.ItemList, list, kind, (InventoryItemInfo i, CompendiumEntry e) =>
                {
                    e.name = i.name;
                    e.desc = i.desc;
                    e.icon = i.icon;
                    e.stats.Add(("compendium_stat_stack", i.stack.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                break;
            case CompendiumKind.Equipment:
                Fill(content.EquipmentList, list, kind, (EquipmentInfo q, CompendiumEntry e) =>
                {
                    e.name = q.name;
                    e.icon = q.icon;
                    e.stats.Add(("compendium_stat_durability", q.durability.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                break;
            case CompendiumKind.Recipe:
                Fill(content.RecipeList, list, kind, (RecipeInfo r, CompendiumEntry e) =>
                {
                    var product = r.products is { Length: > 0 } ? DataLookup.GetData<InventoryItemInfo>(r.products[0]) : null;
                    e.name = product?.name ?? r.key;
                    e.desc = product?.desc ?? "";
                    e.icon = product?.icon ?? "";
                    e.stats.Add(("compendium_stat_ingredients", (r.recipe?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                break;
            case CompendiumKind.Artifact:
                Fill(content.ArtifactList, list, kind, (ArtifactInfo a, CompendiumEntry e) =>
                {
                    e.name = a.name;
                    e.desc = a.story;
                    e.icon = a.texture;
                    e.stats.Add(("compendium_stat_shards", a.shardRequired.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                break;
            case CompendiumKind.Hero:
                Fill(content.HeroList, list, kind, (HeroInfo h, CompendiumEntry e) =>
                {
                    e.name = h.name;
                    e.desc = h.desc;
                    e.stats.Add(("compendium_stat_hp", h.hp.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    e.stats.Add(("compendium_stat_atk", h.attack.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    e.stats.Add(("compendium_stat_def", h.defence.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                break;
        }

        return list;
    }

    private static string At(int[] values, int i) =>
        (i < values.Length ? values[i] : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Fill<TItem, TInfo>(DataListObject<TItem> table, List<CompendiumEntry> list, CompendiumKind kind, Action<TInfo, CompendiumEntry> fill)
        where TItem : DataItem
        where TInfo : DataItemInfo
    {
        if (table == null)
        {
            return;
        }

        for (int id = 0; id < table.Count; id++)
        {
            var item = table[id];
            var entry = new CompendiumEntry { kind = kind, id = id, key = item.key ?? "" };
            if ((item.Info ?? table.GetData(id)) is TInfo info)
            {
                fill(info, entry);
            }

            entry.name = string.IsNullOrEmpty(entry.name) ? entry.key : entry.name;
            list.Add(entry);
        }
    }
}
