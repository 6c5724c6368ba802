/*
 * Builds the compendium and records screens without a display and checks the texts, colours and
 * visible cells they produce. Both start from a RecordedRun, which supplies a headless game and
 * scratch history. The screens read static hooks and the static L10n table, so each test sets
 * these before Build, runs one frame to let the UI fill, and puts them back in a finally block.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Profile;

namespace Murkhollow.Tests.Records;

[Collection(ProfileCollection.Name)]
public class RecordsScreenTests
{
    [Fact]
    public void The_compendium_names_what_was_met_and_shows_the_rest_as_dark_silhouettes()
    {
        using var rec = new RecordedRun();
        var fx = rec.Run;
        fx.Place("chest", 1, 1);
        fx.Enter();
        fx.Tap(1, 1);
        fx.Events.Call(EventNames.ExitLevel, new EventArgs());
        UICompendium.Content = () => fx.Content;
        // Reads the folder afresh, so the marks must already be on disk; that is why ExitLevel is
        // raised first.
        UICompendium.Seen = () => new CompendiumSeen(rec.Folder);
        CompendiumScreens.IconLoader = _ => null;
        try
        {
            var root = CompendiumScreens.Build();
            root.SetActive(true);
            fx.Host.RunFrame();
            var ui = root.GetComponent<UICompendium>();

            Assert.Equal(["chest", "spike_trap"], ui.Entries.Select(e => e.key));
            Assert.Equal(("chest", Color.White), (ui.cells[0].name.Text, ui.cells[0].icon.Color));
            Assert.Equal((L10n.Table["compendium_unknown"], CompendiumScreens.Silhouette), (ui.cells[1].name.Text, ui.cells[1].icon.Color));
            // Two cards are defined, so the third cell has no entry and stays hidden.
            Assert.False(ui.cells[2].root.ActiveSelf);
            ui.Select(1);
            Assert.Equal(L10n.Table["compendium_unknown"], ui.detailName.Text);
            Assert.Equal("", ui.detailStats.Text);

            ui.ShowKind(CompendiumKind.Item);
            Assert.Equal(["torch"], ui.Entries.Select(e => e.key));
            Assert.Equal(L10n.Table["compendium_unknown"], ui.cells[0].name.Text);
            GameObject.DestroyImmediate(root);
        }
        finally
        {
            UICompendium.Content = () => DataManager.Instance?.Content;
            UICompendium.Seen = () => CompendiumSeen.Current;
        }
    }

    [Fact]
    public void The_records_screen_charts_every_kept_run_and_lists_the_newest_first()
    {
        var loader = L10n.TableLoader;
        L10n.Reset();
        // A row uses argument 0 for the date, 2 and 3 for the floors and 7 for the ending, as in
        // "03-14 11:00 2-8 home".
        L10n.TableLoader = code => LocalizationTable.FromJson(
            "{\"records_row\": \"{0} {2}-{3} {7}\", \"records_end_death\": \"slain by {0}\", \"records_end_left\": \"home\", \"compendium_monster_rat\": \"Big Rat\"}", code);
        L10n.Table.Language = "en";
        try
        {
            ShowRecords();
        }
        finally
        {
            L10n.TableLoader = loader;
            L10n.Reset();
        }
    }

    private static void ShowRecords()
    {
        using var rec = new RecordedRun();
        // Taken after RecordedRun has replaced Current, so the runs go to its scratch folder.
        var history = RunHistory.Current;
        history.Add(new RunRecord { startFloor = 1, endFloor = 4, cause = RunEndCause.Death, killerKind = "monster", killer = "rat", date = "2026-03-14T10:00:00" });
        history.Add(new RunRecord { startFloor = 2, endFloor = 8, cause = RunEndCause.Left, date = "2026-03-14T11:00:00" });
        var root = RecordsScreens.Build();
        root.SetActive(true);
        rec.Run.Host.RunFrame();
        var ui = root.GetComponent<UIRecords>();

        Assert.Equal([true, true, false], ui.bars.Take(3).Select(b => b.GameObject.ActiveSelf));
        // Bars go from oldest to newest, the reverse of the rows below.
        Assert.Equal(["4", "8"], ui.barLabels.Take(2).Select(l => l.Text));
        Assert.True(ui.bars[1].RectTransform.SizeDelta.Y > ui.bars[0].RectTransform.SizeDelta.Y);
        Assert.Equal(["03-14 11:00 2-8 home", "03-14 10:00 1-4 slain by Big Rat", ""], ui.runRows.Take(3).Select(r => r.Text));
        Assert.Equal("Big Rat  \u00d71", ui.causeLabels[0].Text);
        // The run that was left adds no cause, so one cause is listed and the second row is hidden
        // through its bar's parent.
        Assert.False(ui.causeBars[1].Transform.Parent.GameObject.ActiveSelf);
        GameObject.DestroyImmediate(root);
    }
}
