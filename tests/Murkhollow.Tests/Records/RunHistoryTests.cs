/*
 * Tests how runs, deaths and compendium marks are recorded, stored and read back. RecordedRun
 * boots a headless run, points the static RunHistory, CompendiumSeen and recorder hook at itself,
 * and undoes this on Dispose. Tests then raise game events, which HistoryRecorder turns into
 * records, and open new RunHistory and CompendiumSeen objects on the same folder to check what
 * reached the disk. Others use RunHistory directly or start from a broken file.
 */
using Murkhollow.Engine;
using Murkhollow.Tests.Profile;
using Murkhollow.Tests.Run;

namespace Murkhollow.Tests.Records;

/// <summary>A headless run with the recorder watching it, its history and compendium in a scratch folder.</summary>
internal sealed class RecordedRun : IDisposable
{
    /// <summary>
    /// Cards and items are defined before Boot, and the statics are set before the recorder is
    /// added, so it finds this run and folder from its first moment.
    /// </summary>
    public RecordedRun()
    {
        Clock.Set(ProfileScope.Start);
        Folder = Path.Combine(Path.GetTempPath(), "mh-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Run = new RunFixture();
        Run.Card("chest");
        Run.Card("spike_trap");
        Run.Item("torch");
        Run.Boot();
        RunHistory.Current = new RunHistory(Folder);
        CompendiumSeen.Current = new CompendiumSeen(Folder);
        // The lambda asks Run.Level on each call, so a level created later is still found.
        HistoryRecorder.Level = () => Run.Level;
        Recorder = new GameObject("recorder").AddComponent<HistoryRecorder>();
    }

    public RunFixture Run { get; }

    public HistoryRecorder Recorder { get; }

    public string Folder { get; }

    /// <summary>
    /// The recorder goes first, while the run it watches still exists. The statics must be reset,
    /// or later tests would reach this disposed run and its deleted folder.
    /// </summary>
    public void Dispose()
    {
        GameObject.DestroyImmediate(Recorder.GameObject);
        Run.Dispose();
        RunHistory.Current = null;
        CompendiumSeen.Current = null;
        HistoryRecorder.Level = () => GameManager.Instance?.LevelManager;
        Clock.Reset();
        try
        {
            // A folder that can't be deleted is left behind rather than failing the test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

[Collection(ProfileCollection.Name)]
public class RunHistoryTests
{
    [Fact]
    public void A_finished_run_is_written_beside_the_profile_and_read_back_after_a_restart()
    {
        using var rec = new RecordedRun();
        var fx = rec.Run;
        fx.Place("chest", 1, 1);
        // The argument counts from zero and the record from one, so 2 is expected as floor 3.
        fx.Enter(startFloor: 2);
        fx.Tap(1, 1);
        fx.Level.ChangeCoin(12, false);
        fx.Events.Call(EventNames.AddItem, new EventArgs4Int(0, fx.Id<InventoryItemInfo>("torch"), 0, 1));
        // Gives both the 95.0 seconds and the date 12:01:35, counted from a noon start.
        Clock.Advance(TimeSpan.FromSeconds(95));

        fx.Events.Call(EventNames.ExitLevel, new EventArgs());

        // A new history and compendium read from the folder, as after the game starts again.
        var history = new RunHistory(rec.Folder);
        var run = Assert.Single(history.Runs);
        Assert.Equal(
            ("w1", 3, 3, 1, 12, RunEndCause.Left, "", 95.0, "2026-03-14T12:01:35", 1234),
            (run.world, run.startFloor, run.endFloor, run.rooms, run.coins, run.cause, run.killer, run.seconds, run.date, run.seed));
        Assert.Equal((1, 0, 3, 12), (history.Totals.runs, history.Totals.deaths, history.Totals.bestFloor, history.Totals.bestCoins));
        var seen = new CompendiumSeen(rec.Folder);
        Assert.True(seen.IsSeen(CompendiumKind.Card, "chest"));
        Assert.True(seen.IsSeen(CompendiumKind.Item, "torch"));
        // The card is defined but never placed, so knowing it from the content isn't enough to
        // mark it.
        Assert.False(seen.IsSeen(CompendiumKind.Card, "spike_trap"));
        Assert.False(rec.Recorder.Running);
    }

    [Fact]
    public void A_death_keeps_its_cause_and_the_last_events_for_the_result_screen()
    {
        using var rec = new RecordedRun();
        var fx = rec.Run;
        fx.Place("chest", 1, 1);
        fx.Place("spike_trap", 2, 1);
        fx.Enter();
        DeathRecap told = null;
        void Listen(DeathRecap r) => told = r;
        HistoryRecorder.HeroDied += Listen;
        try
        {
            fx.Tap(1, 1);
            fx.Tap(2, 1);
            fx.Level.ChangeHP(-4);
            fx.Level.ChangeHP(-1000);
            // The hero is already dead after -1000, so this hit must add no event to the recap.
            fx.Level.ChangeHP(-1);
        }
        finally
        {
            HistoryRecorder.HeroDied -= Listen;
        }

        var recap = HistoryRecorder.LastRecap;
        Assert.Same(recap, told);
        // ChangeHP names no source; the killer is expected to be the last card tapped.
        Assert.Equal((RunKillerKind.Card, "spike_trap", 1), (recap.killerKind, recap.killer, recap.floor));
        Assert.Equal(["card chest", "card spike_trap", "hurt 4", "hurt 1000"], recap.events.Where(e => e.kind != "floor").Select(e => e.kind + " " + (e.key.Length > 0 ? e.key : e.value.ToString(System.Globalization.CultureInfo.InvariantCulture))));

        // Leaving after the death must not add a second record for the same run, and the next run
        // must start free of the earlier death.
        fx.Events.Call(EventNames.ExitLevel, new EventArgs());
        fx.Enter();
        fx.Events.Call(EventNames.ExitLevel, new EventArgs());

        var history = new RunHistory(rec.Folder);
        Assert.Equal([RunEndCause.Death, RunEndCause.Left], history.Runs.Select(r => r.cause));
        Assert.Equal(("card", "spike_trap"), (history.Runs[0].killerKind, history.Runs[0].killer));
        // Causes are keyed as kind, colon, killer, and the run that was left adds none.
        Assert.Equal(new Dictionary<string, int> { ["card:spike_trap"] = 1 }, history.Totals.causes);
        Assert.Equal(2, history.Totals.runs);
    }

    /// <summary>
    /// The cases are JSON cut short, valid JSON of the wrong shape, and text that isn't JSON.
    /// </summary>
    [Theory]
    [InlineData(RunHistory.FileName, "{ \"runs\": [ {\"hero\": ")]
    [InlineData(RunHistory.FileName, "[1, 2, 3]")]
    [InlineData(CompendiumSeen.FileName, "\u0000\u0001 not json")]
    public void A_broken_record_file_is_set_aside_with_one_log_line_and_starts_empty(string file, string text)
    {
        using var scope = new ProfileScope();
        string path = Path.Combine(scope.Folder, file);
        File.WriteAllText(path, text);

        int count = file == RunHistory.FileName
            ? new RunHistory(scope.Folder).Runs.Count
            : new CompendiumSeen(scope.Folder).Count(CompendiumKind.Card);

        Assert.Equal(0, count);
        Assert.False(File.Exists(path));
        // The suffix is the scope's clock time, noon on the start day.
        string aside = file + RecordFile.BrokenSuffix + "20260314-120000";
        Assert.Contains(aside, scope.Files);
        Assert.Equal(text, File.ReadAllText(Path.Combine(scope.Folder, aside)));
        Assert.Single(scope.Messages, m => m.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void Records_keep_the_latest_runs_but_count_every_run_in_the_totals()
    {
        using var scope = new ProfileScope();
        var history = new RunHistory(scope.Folder);
        for (int i = 1; i <= RunHistory.KeptRuns + 5; i++)
        {
            history.Add(new RunRecord { endFloor = i, kills = 1, cause = RunEndCause.Death, killerKind = "monster", killer = i % 2 == 0 ? "rat" : "bat" });
        }

        var again = new RunHistory(scope.Folder);
        Assert.Equal(RunHistory.KeptRuns, again.Runs.Count);
        // Runs is ordered oldest first. Five more than the limit were added, so floors 1 to 5
        // dropped out and 6 leads.
        Assert.Equal(6, again.Runs[0].endFloor);
        Assert.Equal((RunHistory.KeptRuns + 5, RunHistory.KeptRuns + 5, (long)RunHistory.KeptRuns + 5), (again.Totals.runs, again.Totals.bestFloor, again.Totals.kills));
        // Counting from 1, odd numbers are never outnumbered by even ones, so "bat" leads or ties
        // whatever KeptRuns is.
        Assert.Equal(["monster:bat", "monster:rat"], again.TopCauses(5).Select(c => c.Key));
        Assert.Equal([RunHistory.KeptRuns + 5, RunHistory.KeptRuns + 4], again.Latest(2).Select(r => r.endFloor));
    }
}
