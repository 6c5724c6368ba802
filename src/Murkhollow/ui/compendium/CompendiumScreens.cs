/*
 * Builds the compendium screen in code and runs it. Register gives Build to UITemplates; Build
 * lays out the tabs, a grid of cells, the page buttons and a detail pane, and hands their parts to
 * a UICompendium, which gets its fading and closing from UIPanel. ShowKind loads a section's
 * entries, and paging or picking a cell changes only the page or the selection; each of them ends
 * in Fill, which redraws the cells and the detail pane from that state.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The "compendium" screen: every card, monster, item, equipment piece, recipe, artifact and hero.</summary>
public static class CompendiumScreens
{
    public const string UIName = "compendium";
    public const int Columns = 5;
    public const int Rows = 3;
    public const int PageSize = Columns * Rows;

    public static readonly Vector2 Size = new(1180, 660);

    /// <summary>Tint of an entry not met yet: a dark silhouette.</summary>
    public static readonly Color Silhouette = new(0.05f, 0.04f, 0.04f, 0.95f);

    /// <summary>
    /// The order must follow the values of CompendiumKind: a tab's index is cast to the kind it
    /// opens, and ShowKind lights the tab whose index equals the kind.
    /// </summary>
    public static readonly string[] TabKeys =
    [
        "compendium_tab_cards", "compendium_tab_monsters", "compendium_tab_items", "compendium_tab_equipment",
        "compendium_tab_recipes", "compendium_tab_artifacts", "compendium_tab_heroes",
    ];

    /// <summary>An entry's icon; tests and tools may set their own.</summary>
    public static Func<CompendiumEntry, Texture2D> IconLoader { get; set; } = DefaultIcon;

    public static void Register() => UITemplates.Register(UIName, Build);

    public static GameObject Build()
    {
        var (root, panel) = UITemplates.DialogFrame(UIName, Size);
        var ui = root.GameObject.AddComponent<UICompendium>();
        ui._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;

        var heading = UITheme.LocalizedText("Heading", p, "compendium_title", 32, UITheme.Gold);
        UITemplates.PlaceText(heading, new Vector2(30, 14), new Vector2(Size.X - 60, 46));
        heading.ResizeTextForBestFit = true;
        heading.ResizeTextMinSize = 16;
        heading.ResizeTextMaxSize = 32;

        // One tab per section.
        const float tabW = 150;
        const float tabGap = 8;
        // Centres the row: seven tabs of 150 with six gaps of 8 take 1098 of the 1180 width, so
        // the first starts at 41.
        float tabsLeft = (Size.X - (TabKeys.Length * tabW + (TabKeys.Length - 1) * tabGap)) / 2;
        ui.tabs = new Image[TabKeys.Length];
        for (int i = 0; i < TabKeys.Length; i++)
        {
            // A copy made in each pass; the click handler would otherwise share the loop variable
            // and see its final value.
            int kind = i;
            var tab = UITheme.TextButton("Tab" + i, p, TabKeys[i], new Vector2(tabW, 44), () => ui.ShowKind((CompendiumKind)kind), false);
            SettingsScreens.Place(tab.RectTransform, tabsLeft + i * (tabW + tabGap), 68);
            // The button's own face image, kept because ShowKind swaps its sprite to mark the open
            // section.
            ui.tabs[i] = tab.GetComponent<Image>();
        }

        // The page of entries.
        const float gridX = 30;
        const float gridY = 126;
        const float cellW = 132;
        const float cellH = 138;
        const float gap = 12;
        ui.cells = new UICompendiumCell[PageSize];
        for (int i = 0; i < PageSize; i++)
        {
            int index = i;
            // Filled row by row. Slot 7 is column 2 of row 1, at x = 30 + 2 * 144 = 318 and y =
            // 126 + 150 = 276.
            var frame = UITheme.Frame("Cell" + i, p, new Vector2(cellW, cellH), UITheme.ButtonDark);
            SettingsScreens.Place(frame.RectTransform, gridX + (i % Columns) * (cellW + gap), gridY + (i / Columns) * (cellH + gap));
            var button = frame.GameObject.AddComponent<Button>();
            button.TargetGraphic = frame;
            // Passes the slot on the page, not the entry; Fill adds the page's offset.
            button.OnClick.AddListener(() => ui.Select(index));
            var icon = UIFactory.CreateImage("Icon", frame.Transform, new Vector2(84, 84), null, Color.White);
            icon.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -10));
            icon.PreserveAspect = true;
            // Lets a tap on the picture reach the cell's button behind it.
            icon.RaycastTarget = false;
            var name = UITheme.Text("Name", frame.Transform, "", 17, UITheme.Parchment);
            UITemplates.PlaceText(name, new Vector2(6, 96), new Vector2(cellW - 12, 36));
            name.ResizeTextForBestFit = true;
            name.ResizeTextMinSize = 10;
            name.ResizeTextMaxSize = 17;
            ui.cells[i] = new UICompendiumCell { root = frame.GameObject, frame = frame, icon = icon, name = name };
        }

        // Pages and the count met.
        float gridW = Columns * cellW + (Columns - 1) * gap;
        // The last argument turns localisation off, so the arrow sign is shown as it stands
        // instead of being looked up as a key.
        var prev = UITheme.TextButton("Prev", p, "\u2039", new Vector2(64, 44), ui.PreviousPage, true, false);
        SettingsScreens.Place(prev.RectTransform, gridX, 588);
        var next = UITheme.TextButton("Next", p, "\u203a", new Vector2(64, 44), ui.NextPage, true, false);
        SettingsScreens.Place(next.RectTransform, gridX + gridW - 64, 588);
        ui.page = UITheme.Text("Page", p, "", 20, UITheme.TextDim);
        UITemplates.PlaceText(ui.page, new Vector2(gridX + 80, 588), new Vector2(gridW - 160, 44));
        ui.page.ResizeTextForBestFit = true;
        ui.page.ResizeTextMinSize = 11;
        ui.page.ResizeTextMaxSize = 20;

        // The chosen entry.
        const float detailX = 770;
        const float detailW = 380;
        var detail = UITheme.Frame("Detail", p, new Vector2(detailW, 444), UITheme.ButtonDark);
        detail.RaycastTarget = false;
        SettingsScreens.Place(detail.RectTransform, detailX, gridY);
        var d = detail.Transform;
        ui.detailIcon = UIFactory.CreateImage("Icon", d, new Vector2(120, 120), null, Color.White);
        ui.detailIcon.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -16));
        ui.detailIcon.PreserveAspect = true;
        ui.detailIcon.RaycastTarget = false;
        ui.detailName = UITheme.Text("Name", d, "", 26, UITheme.Gold);
        UITemplates.PlaceText(ui.detailName, new Vector2(16, 144), new Vector2(detailW - 32, 38));
        ui.detailName.ResizeTextForBestFit = true;
        ui.detailName.ResizeTextMinSize = 12;
        ui.detailName.ResizeTextMaxSize = 26;
        ui.detailStats = UITheme.Text("Stats", d, "", 19, UITheme.TextDim);
        UITemplates.PlaceText(ui.detailStats, new Vector2(16, 184), new Vector2(detailW - 32, 30));
        ui.detailStats.ResizeTextForBestFit = true;
        ui.detailStats.ResizeTextMinSize = 10;
        ui.detailStats.ResizeTextMaxSize = 19;
        // The height is what remains of the pane's 444 below the text's top at 222, less a margin
        // of 16, which is 206.
        ui.detailDesc = RecordsScreens.BodyText(d, "Desc", 20, 222, detailW - 40, 444 - 222 - 16, 20);

        var close = UITheme.TextButton("Close", p, "ids_close", new Vector2(220, 52), ui.Close);
        // The offset counts from the panel's middle: 770 + 190 - 590 = 370 puts the button under
        // the centre of the detail pane.
        close.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(detailX + detailW / 2 - Size.X / 2, 22));
        // Has to come last: once the cells are set, Fill also writes to the page label and the
        // detail fields without a check for the latter.
        ui.ShowKind(CompendiumKind.Card);
        return root.GameObject;
    }

    private static Texture2D DefaultIcon(CompendiumEntry entry)
    {
        // Null, for a missing entry or an empty icon name, makes the panel fall back to the glow
        // sprite.
        if (string.IsNullOrEmpty(entry?.icon))
        {
            return null;
        }

        return entry.kind switch
        {
            CompendiumKind.Card or CompendiumKind.Monster => AssetBundleLoader.GetEventIcon(entry.icon),
            CompendiumKind.Artifact => AssetBundleLoader.GetArtifactIcon(entry.icon),
            _ => AssetBundleLoader.GetItemIcon(entry.icon),
        };
    }
}

/// <summary>One slot of the compendium's page.</summary>
public sealed class UICompendiumCell
{
    public GameObject root;
    public Image frame;
    public Image icon;
    public TextLabel name;
}

/// <summary>Shows a section of the compendium a page at a time; entries not met yet are dark silhouettes.</summary>
public class UICompendium : UIPanel
{
    public Image[] tabs;
    public UICompendiumCell[] cells;
    public TextLabel page;
    public Image detailIcon;
    public TextLabel detailName;
    public TextLabel detailStats;
    public TextLabel detailDesc;

    /// <summary>
    /// Sprites by kind and key, kept across pages and sections for as long as the panel object
    /// lives.
    /// </summary>
    private readonly Dictionary<string, Sprite> _icons = new(StringComparer.Ordinal);
    private List<CompendiumEntry> _entries = new();
    private CompendiumKind _kind;
    private int _page;
    /// <summary>
    /// A slot on the current page, not an index into _entries, so it is reset whenever the page or
    /// section changes; -1 means nothing is chosen.
    /// </summary>
    private int _selected = -1;

    /// <summary>The content and the seen set shown; the live ones unless a test gives others.</summary>
    public static Func<DataContent> Content { get; set; } = () => DataManager.Instance?.Content;

    public static Func<CompendiumSeen> Seen { get; set; } = () => CompendiumSeen.Current;

    public CompendiumKind Kind => _kind;

    public IReadOnlyList<CompendiumEntry> Entries => _entries;

    public int Page => _page;

    /// <summary>
    /// Rounds up: 30 entries give 2 pages and 31 give 3. An empty section still has one page, which
    /// keeps the remainder in NextPage and PreviousPage from dividing by zero.
    /// </summary>
    public int PageCount => Math.Max(1, (_entries.Count + CompendiumScreens.PageSize - 1) / CompendiumScreens.PageSize);

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        // Opening the panel again keeps the last section, but rebuilds its entries and returns to
        // the first page with nothing chosen.
        ShowKind(_kind);
    }

    public void ShowKind(CompendiumKind kind)
    {
        _kind = kind;
        _entries = CompendiumCatalog.Build(Content?.Invoke(), kind);
        _page = 0;
        _selected = -1;
        for (int i = 0; i < (tabs?.Length ?? 0); i++)
        {
            tabs[i].Sprite = i == (int)kind ? UITheme.ButtonFace : UITheme.ButtonDark;
        }

        Fill();
    }

    public void NextPage()
    {
        // Wraps round, so the page after the last is the first.
        _page = (_page + 1) % PageCount;
        _selected = -1;
        Fill();
    }

    public void PreviousPage()
    {
        // PageCount is added before the step back so that the remainder cannot be negative: from
        // page 0 of 3, (0 + 3 - 1) % 3 gives 2, the last page.
        _page = (_page + PageCount - 1) % PageCount;
        _selected = -1;
        Fill();
    }

    public void Select(int slot)
    {
        _selected = slot;
        Fill();
    }

    /// <summary>
    /// Without a seen set an entry counts as not met, the same rule Fill uses.
    /// </summary>
    public bool IsSeen(CompendiumEntry entry) => Seen?.Invoke()?.IsSeen(entry.kind, entry.key) ?? false;

    private void Fill()
    {
        // ShowKind can be called before Build has assigned the cells; the state is then set and
        // drawing waits for the next call.
        if (cells == null)
        {
            return;
        }

        var seen = Seen?.Invoke();
        int first = _page * CompendiumScreens.PageSize;
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            int index = first + i;
            // On the last page the slots past the end of the list are hidden: with 31 entries,
            // page 2 shows slot 0 only.
            bool on = index < _entries.Count;
            cell.root.SetActive(on);
            if (!on)
            {
                continue;
            }

            var entry = _entries[index];
            bool met = seen?.IsSeen(entry.kind, entry.key) ?? false;
            cell.icon.Sprite = Icon(entry);
            cell.icon.Color = met ? Color.White : CompendiumScreens.Silhouette;
            cell.name.Text = met ? L10n.Table[entry.name] : L10n.Table["compendium_unknown"];
            cell.name.Color = met ? UITheme.Parchment : UITheme.TextDim;
            cell.frame.Sprite = i == _selected ? UITheme.ButtonFace : UITheme.ButtonDark;
        }

        // Counts over the whole section, not just this page. The label also gets the page number
        // counted from 1.
        int count = _entries.Count(e => seen?.IsSeen(e.kind, e.key) ?? false);
        if (page != null)
        {
            page.Text = RecordsScreens.Format("compendium_page", _page + 1, PageCount, count, _entries.Count);
        }

        // A slot without an entry behind it is treated as no choice, and the pane then shows the
        // hint to pick one.
        var chosen = _selected >= 0 && first + _selected < _entries.Count ? _entries[first + _selected] : null;
        if (chosen == null)
        {
            detailIcon.GameObject.SetActive(false);
            detailName.Text = "";
            detailStats.Text = "";
            detailDesc.Text = L10n.Table["compendium_pick"];
            return;
        }

        bool known = seen?.IsSeen(chosen.kind, chosen.key) ?? false;
        detailIcon.GameObject.SetActive(true);
        detailIcon.Sprite = Icon(chosen);
        detailIcon.Color = known ? Color.White : CompendiumScreens.Silhouette;
        detailName.Text = known ? L10n.Table[chosen.name] : L10n.Table["compendium_unknown"];
        // The name, stats and description of an entry not met stay hidden, while its icon is shown
        // as a silhouette.
        detailStats.Text = known
            ? string.Join("   ", chosen.stats.Select(s => L10n.Table[s.Label] + " " + s.Value))
            : "";
        detailDesc.Text = known
            ? (string.IsNullOrEmpty(chosen.desc) ? "" : L10n.Table[chosen.desc])
            : L10n.Table["compendium_unknown_desc"];
    }

    private Sprite Icon(CompendiumEntry entry)
    {
        // The kind is part of the id so that entries of different sections with the same key do
        // not share an icon.
        string id = entry.kind + ":" + entry.key;
        if (!_icons.TryGetValue(id, out var sprite))
        {
            var tex = CompendiumScreens.IconLoader?.Invoke(entry);
            // The glow stands in for a missing icon and is stored as well, so the loader is not
            // asked again for that entry.
            sprite = tex == null ? UITheme.Glow : new Sprite(tex.Name, tex);
            _icons[id] = sprite;
        }

        return sprite;
    }
}
