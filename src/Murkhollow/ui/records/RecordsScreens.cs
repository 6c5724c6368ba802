/*
 * Builds the records screen and fills it from the run history. Build creates the frame, the boxes
 * and a fixed number of bars, rows and labels, and hands them to a UIRecords component through its
 * public fields, together with the sizes that scale the bars. UIRecords.Refresh, called from Init,
 * then reads the history from Source and only resizes, recolours, retexts, shows or hides those
 * widgets. The helpers NameOf, Format and Duration turn stored keys and numbers into display text,
 * and DeathRecapText uses the first two as well.
 */
using System.Globalization;
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The "records" screen: the latest runs, bests and totals, and two small charts.</summary>
public static class RecordsScreens
{
    public const string UIName = "records";
    /// <summary>
    /// Sets both the number of bars built and the number of runs Refresh asks for; the two must
    /// agree, since each run is matched to a bar by index.
    /// </summary>
    public const int ChartRuns = 20;
    public const int ListRuns = 6;
    /// <summary>
    /// The last track starts at 50 + 3 * 38 = 164 and ends at 194, inside the 210 high box; one
    /// more row would run out of it.
    /// </summary>
    public const int CauseRows = 4;

    /// <summary>
    /// Boxes are placed in fixed coordinates for this size: the right-hand ones end at 1150,
    /// leaving the same 30 margin as on the left.
    /// </summary>
    public static readonly Vector2 Size = new(1180, 660);

    public static void Register() => UITemplates.Register(UIName, Build);

    /// <summary>A record's shown name: its localised name, else its key with a capital.</summary>
    public static string NameOf(string kind, string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return L10n.Table["records_cause_unknown"];
        }

        // Monsters build their text key from the record's key, while cards and heroes take it from
        // their data. Another kind, or a missing record, gives null and falls back to the raw key.
        string nameKey = kind switch
        {
            RunKillerKind.Monster => "monster_" + key,
            RunKillerKind.Card => DataLookup.GetDataByKey<CardInfo>(key)?.name,
            "hero" => DataLookup.GetDataByKey<HeroInfo>(key)?.name,
            _ => null,
        };
        string text = string.IsNullOrEmpty(nameKey) ? key : L10n.Table[nameKey];
        // Text equal to its own key counts as a missing translation. For monsters the prefix is
        // dropped again, so "bone_rat" without a text ends as "Bone rat" rather than
        // "monster_bone_rat".
        if (text == nameKey && nameKey != null && nameKey.StartsWith("monster_", StringComparison.Ordinal))
        {
            text = key;
        }

        // Only a raw key gets the capital and the spaces; localised text is returned as it stands.
        return text.Length > 0 && text == key ? char.ToUpperInvariant(text[0]) + text.Substring(1).Replace('_', ' ') : text;
    }

    public static GameObject Build()
    {
        var (root, panel) = UITemplates.DialogFrame(UIName, Size);
        var ui = root.GameObject.AddComponent<UIRecords>();
        ui._animator = root.GameObject.GetComponent<AnimationPlayer>();
        var p = panel.Transform;

        var heading = UITheme.LocalizedText("Heading", p, "records_title", 34, UITheme.Gold);
        UITemplates.PlaceText(heading, new Vector2(30, 18), new Vector2(Size.X - 60, 48));
        heading.ResizeTextForBestFit = true;
        heading.ResizeTextMinSize = 16;
        heading.ResizeTextMaxSize = 34;

        // Bests and totals.
        var totals = Box(p, "Totals", 30, 80, 360, 270, "records_totals");
        ui.totals = BodyText(totals, "Text", 14, 48, 332, 210, 21);

        // Floors reached, one bar per run, oldest on the left.
        var chart = Box(p, "Floors", 410, 80, 740, 270, "records_chart_floors");
        ui.chartEmpty = UITheme.LocalizedText("Empty", chart, "records_none", 22, UITheme.TextDim).GameObject;
        ui.bars = new Image[ChartRuns];
        ui.barLabels = new TextLabel[ChartRuns];
        const float chartLeft = 24;
        const float chartBottom = 34;
        // (740 - 48) / 20 gives 34.6 per run. A bar is 8 narrower and starts 4 in, which centres
        // it in its slot.
        float slot = (740 - 2 * chartLeft) / ChartRuns;
        var baseline = UIFactory.CreateImage("Baseline", chart, new Vector2(740 - 2 * chartLeft, 2), null, UITheme.GoldDim.WithAlpha(0.8f));
        baseline.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(chartLeft, chartBottom - 2));
        baseline.RaycastTarget = false;
        for (int i = 0; i < ChartRuns; i++)
        {
            var bar = UIFactory.CreateImage("Bar" + i, chart, new Vector2(slot - 8, 10), UITheme.Bar, UITheme.Gold);
            bar.Type = ImageType.Sliced;
            bar.RaycastTarget = false;
            // With the pivot at the bottom left, a bar grows upwards from the baseline when
            // Refresh changes its height.
            bar.RectTransform.Pivot = new Vector2(0, 0);
            bar.RectTransform.AnchorTo(TextAnchor.LowerLeft, new Vector2(chartLeft + i * slot + 4, chartBottom));
            ui.bars[i] = bar;
            var label = UITheme.Text("Floor" + i, chart, "", 15, UITheme.TextDim);
            label.RectTransform.AnchorMin = Vector2.Zero;
            label.RectTransform.AnchorMax = Vector2.Zero;
            label.RectTransform.Pivot = Vector2.Zero;
            // Labels take y 6 to 30, just under the baseline at 32.
            label.RectTransform.SizeDelta = new Vector2(slot, 24);
            label.RectTransform.AnchoredPosition = new Vector2(chartLeft + i * slot, 6);
            ui.barLabels[i] = label;
        }

        // Height of the tallest bar: 270 less the caption, the label strip and a gap at the top
        // leaves 168.
        ui.chartHeight = 270 - 48 - chartBottom - 20;

        // The latest runs.
        var runs = Box(p, "Runs", 30, 366, 740, 210, "records_latest");
        ui.runRows = new TextLabel[ListRuns];
        for (int i = 0; i < ListRuns; i++)
        {
            var row = UITheme.Text("Run" + i, runs, "", 19, i % 2 == 0 ? UITheme.Parchment : UITheme.TextDim, TextAnchor.MiddleLeft);
            UITemplates.PlaceText(row, new Vector2(16, 46 + i * 26), new Vector2(708, 26));
            row.ResizeTextForBestFit = true;
            row.ResizeTextMinSize = 11;
            row.ResizeTextMaxSize = 19;
            ui.runRows[i] = row;
        }

        ui.runsEmpty = UITheme.LocalizedText("Empty", runs, "records_none", 22, UITheme.TextDim).GameObject;

        // What ends heroes.
        var causes = Box(p, "Causes", 790, 366, 360, 210, "records_chart_causes");
        ui.causeBars = new Image[CauseRows];
        ui.causeLabels = new TextLabel[CauseRows];
        for (int i = 0; i < CauseRows; i++)
        {
            var track = UIFactory.CreateImage("Track" + i, causes, new Vector2(328, 30), UITheme.Bar, new Color(1, 1, 1, 0.08f));
            track.Type = ImageType.Sliced;
            track.RaycastTarget = false;
            SettingsScreens.Place(track.RectTransform, 16, 50 + i * 38);
            // The fill must stay a direct child of its track, because Refresh hides a whole row
            // through the fill's parent.
            var fill = UIFactory.CreateImage("Fill", track.Transform, new Vector2(10, 30), UITheme.Bar, UITheme.Ember.WithAlpha(0.85f));
            fill.Type = ImageType.Sliced;
            fill.RaycastTarget = false;
            // The pivot on the left edge makes the fill grow to the right.
            fill.RectTransform.Pivot = new Vector2(0, 0.5f);
            fill.RectTransform.AnchorTo(TextAnchor.MiddleLeft, Vector2.Zero);
            ui.causeBars[i] = fill;
            var label = UITheme.Text("Label", track.Transform, "", 17, UITheme.Parchment, TextAnchor.MiddleLeft);
            label.RectTransform.StretchToParent(10, 10, 0, 0);
            label.ResizeTextForBestFit = true;
            label.ResizeTextMinSize = 10;
            label.ResizeTextMaxSize = 17;
            label.OutlineColor = new Color(0, 0, 0, 0.7f);
            ui.causeLabels[i] = label;
        }

        // Equal to the track's width, so the most frequent cause fills its track completely.
        ui.causeWidth = 328;
        ui.causesEmpty = UITheme.LocalizedText("Empty", causes, "records_no_deaths", 20, UITheme.TextDim).GameObject;

        UITemplates.AtBottom(UITheme.TextButton("Close", p, "ids_close", new Vector2(220, 56), ui.Close), 0, 18);
        return root.GameObject;
    }

    /// <summary>A quiet framed box with a caption, placed from the panel's top-left corner.</summary>
    internal static Transform Box(Transform parent, string name, float x, float y, float w, float h, string captionKey)
    {
        // Returns the frame's transform, so callers place content relative to the box. The caption
        // takes y 8 to 40, and content has to start below that.
        var box = UITheme.Frame(name, parent, new Vector2(w, h), UITheme.ButtonDark);
        box.RaycastTarget = false;
        SettingsScreens.Place(box.RectTransform, x, y);
        var caption = UITheme.LocalizedText("Caption", box.Transform, captionKey, 22, UITheme.Gold, TextAnchor.MiddleLeft);
        UITemplates.PlaceText(caption, new Vector2(16, 8), new Vector2(w - 32, 32));
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 12;
        caption.ResizeTextMaxSize = 22;
        return box.Transform;
    }

    internal static TextLabel BodyText(Transform parent, string name, float x, float y, float w, float h, float size)
    {
        // The size is the upper limit: best fit shrinks longer text down to 11.
        var label = UITheme.Text(name, parent, "", size, UITheme.Parchment, TextAnchor.UpperLeft);
        UITemplates.PlaceText(label, new Vector2(x, y), new Vector2(w, h));
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 11;
        label.ResizeTextMaxSize = size;
        label.LineSpacing = 1.1f;
        return label;
    }

    /// <summary>
    /// The localised text supplies the placeholders, and string.Format throws if one asks for an
    /// argument beyond those passed. The invariant culture keeps numbers the same on every system.
    /// </summary>
    internal static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, L10n.Table[key], args);

    internal static string Duration(double seconds)
    {
        // Negative times count as zero. 65 seconds gives "1:05" and 3725 gives "1:02:05"; the
        // hours come from TotalHours, so 90000 gives "25:00:00" instead of losing a day.
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.ToString(@"mm\:ss", CultureInfo.InvariantCulture)
            : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
    }
}

/// <summary>Fills the records screen from the run history when it opens.</summary>
public class UIRecords : UIPanel
{
    public TextLabel totals;
    public Image[] bars;
    public TextLabel[] barLabels;
    /// <summary>
    /// Build replaces this default, and causeWidth's, with sizes measured from its own layout.
    /// </summary>
    public float chartHeight = 180;
    public GameObject chartEmpty;
    public TextLabel[] runRows;
    public GameObject runsEmpty;
    public Image[] causeBars;
    public TextLabel[] causeLabels;
    public float causeWidth = 300;
    public GameObject causesEmpty;

    /// <summary>The history shown; the live one unless a test gives another.</summary>
    public static Func<RunHistory> Source { get; set; } = () => RunHistory.Current;

    /// <summary>
    /// The history is read once here; nothing subscribes to it, so runs added while the screen is
    /// open need another Refresh.
    /// </summary>
    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        Refresh();
    }

    public void Refresh()
    {
        // A missing source or history is treated as an empty one: zero totals, no bars and the
        // "empty" labels shown.
        var history = Source?.Invoke();
        var t = history?.Totals ?? new RunTotals();
        if (totals != null)
        {
            totals.Text = string.Join("\n",
                RecordsScreens.Format("records_runs", t.runs),
                RecordsScreens.Format("records_deaths", t.deaths),
                RecordsScreens.Format("records_best_floor", t.bestFloor),
                RecordsScreens.Format("records_best_kills", t.bestKills),
                RecordsScreens.Format("records_best_coins", t.bestCoins),
                RecordsScreens.Format("records_total_kills", t.kills),
                RecordsScreens.Format("records_total_rooms", t.rooms),
                RecordsScreens.Format("records_total_coins", t.coins),
                RecordsScreens.Format("records_total_time", RecordsScreens.Duration(t.seconds)));
        }

        // Reversed so that the oldest of these runs lands in bar 0, on the left.
        var latest = history?.Latest(RecordsScreens.ChartRuns).Reverse().ToList() ?? new List<RunRecord>();
        // At least 1, as the bar heights are divided by it.
        int top = Math.Max(1, latest.Count == 0 ? 1 : latest.Max(r => r.endFloor));
        for (int i = 0; i < (bars?.Length ?? 0); i++)
        {
            bool on = i < latest.Count;
            bars[i].GameObject.SetActive(on);
            barLabels[i].GameObject.SetActive(on);
            if (!on)
            {
                continue;
            }

            var run = latest[i];
            var rt = bars[i].RectTransform;
            // Heights are relative to the deepest run shown: with a height of 168 and a top floor
            // of 8, floor 2 gives 42. The minimum of 6 keeps a floor 0 run visible.
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, Math.Max(6, chartHeight * run.endFloor / top));
            bars[i].Color = run.Died ? UITheme.Ember : UITheme.Gold;
            barLabels[i].Text = run.endFloor.ToString(CultureInfo.InvariantCulture);
        }

        chartEmpty?.SetActive(latest.Count == 0);

        var rows = history?.Latest(runRows?.Length ?? 0).ToList() ?? new List<RunRecord>();
        for (int i = 0; i < (runRows?.Length ?? 0); i++)
        {
            runRows[i].Text = i < rows.Count ? Describe(rows[i]) : "";
        }

        runsEmpty?.SetActive(rows.Count == 0);

        var causes = history?.TopCauses(causeBars?.Length ?? 0).ToList() ?? new List<KeyValuePair<string, int>>();
        int most = causes.Count == 0 ? 1 : causes.Max(c => c.Value);
        for (int i = 0; i < (causeBars?.Length ?? 0); i++)
        {
            bool on = i < causes.Count;
            // Switches off the track, which takes the fill and the label with it.
            causeBars[i].Transform.Parent.GameObject.SetActive(on);
            if (!on)
            {
                continue;
            }

            // Cause keys have the form "kind:key". Splitting at the first colon only keeps later
            // colons in the key, and an entry without a colon is shown as an unknown cause.
            string[] parts = causes[i].Key.Split(':', 2);
            string name = parts.Length == 2 ? RecordsScreens.NameOf(parts[0], parts[1]) : RecordsScreens.NameOf("", "");
            var rt = causeBars[i].RectTransform;
            // Scaled to the most frequent cause: 2 deaths against 8 fill 82 of 328. The height
            // stays as built.
            rt.SizeDelta = new Vector2(Math.Max(8, causeWidth * causes[i].Value / most), rt.SizeDelta.Y);
            causeLabels[i].Text = name + "  \u00d7" + causes[i].Value.ToString(CultureInfo.InvariantCulture);
        }

        causesEmpty?.SetActive(causes.Count == 0);
    }

    /// <summary>One line of the latest runs: date, hero, floors, what it gathered, how it ended.</summary>
    public static string Describe(RunRecord run)
    {
        // A death takes precedence over the task flag, which only separates the two endings of a
        // run survived.
        string end = run.Died
            ? RecordsScreens.Format("records_end_death", RecordsScreens.NameOf(run.killerKind, run.killer))
            : L10n.Table[run.task ? "records_end_task" : "records_end_left"];
        // The argument order is a contract with the "records_row" text in each language: {0} is
        // the date and {7} the ending.
        return RecordsScreens.Format(
            "records_row",
            run.Date.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture),
            RecordsScreens.NameOf("hero", run.hero),
            run.startFloor,
            run.endFloor,
            run.kills,
            run.coins,
            RecordsScreens.Duration(run.seconds),
            end);
    }
}
