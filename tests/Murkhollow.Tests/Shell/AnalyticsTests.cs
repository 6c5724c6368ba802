/*
 * Checks how game events reach the two analytics sinks: a file of JSON lines and an attribution
 * kit. Events go in through the static AnalyticeManager.SendEvent, which delivers only while a
 * manager object is alive, so each test adds one to its SpineFixture. Results are read back from
 * the file through Lines, from the calls FakeKit recorded, or from the log. The kit, the settings
 * and the output folder are static, so they must be set before the manager or event that uses
 * them, and the kit and folder are reset afterwards.
 */
using System.Text.Json;
using Murkhollow.Engine;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.Shell;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel, which matters here because the
/// tests share static state.
/// </summary>
[Collection("Log")]
public class AnalyticsTests
{
    /// <summary>
    /// Flattens each call to one string, so a single list comparison checks the arguments and the
    /// order of calls together.
    /// </summary>
    private sealed class FakeKit : IAttributionKit
    {
        public readonly List<string> Calls = new();

        public void SetUp(string devKey, string appId, bool debug, string callbackObject, string onData, string onError) =>
            Calls.Add($"setup {devKey} {appId} {callbackObject} {onData} {onError}");

        public void TrackEvent(string name, string value) => Calls.Add($"track {name} '{value}'");

        public void TrackRichEvent(string name, Dictionary<string, string> values) =>
            Calls.Add($"rich {name} " + string.Join(",", values.Select(kv => kv.Key + "=" + kv.Value)));
    }

    /// <summary>
    /// Parses each line as a document of its own, so a record broken over two lines would fail
    /// here.
    /// </summary>
    private static List<JsonElement> Lines() =>
        File.ReadAllLines(EngineAnalyticsInstance.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Events_become_json_lines_in_the_persistent_folder_while_the_manager_lives()
    {
        using var f = new SpineFixture();
        AnalyticeManager.SendEvent("before");
        // With no manager alive the event is dropped, and the file is not even created.
        Assert.False(File.Exists(EngineAnalyticsInstance.FilePath));

        Clock.Set(new DateTime(2026, 3, 7, 9, 5, 3));
        var manager = f.Add<AnalyticeManager>();
        AnalyticeManager.SendEvent(AnalyticeEvent.usage_game_start);
        AnalyticeManager.SendEvent(AnalyticeEvent.eco_coin_get, 25);
        AnalyticeManager.SendEvent(AnalyticeEvent.prog_relic_placed, new List<AnalyticeEventParam>
        {
            new(AnalyticeEvent.relic_id, "lantern"),
            new(AnalyticeEvent.count, -1),
        });

        var lines = Lines();
        Assert.Equal(new[] { "usage_game_start", "eco_coin_get", "prog_relic_placed" }, lines.Select(l => l.GetProperty("name").GetString()));
        // Only the start is compared, which leaves whatever follows the milliseconds open.
        Assert.StartsWith("2026-03-07T09:05:03.000", lines[0].GetProperty("time").GetString(), StringComparison.Ordinal);
        Assert.Empty(lines[0].GetProperty("parameters").EnumerateObject());
        // A bare number is stored under the key "value", while a parameter list gives one property
        // per entry with its type kept.
        Assert.Equal(25, lines[1].GetProperty("parameters").GetProperty("value").GetInt32());
        Assert.Equal("lantern", lines[2].GetProperty("parameters").GetProperty("relic_id").GetString());
        Assert.Equal(-1, lines[2].GetProperty("parameters").GetProperty("count").GetInt32());

        GameObject.DestroyImmediate(manager.GameObject);
        Assert.Null(AnalyticeManager.Analytizers);
        AnalyticeManager.SendEvent("after");
        // Still 3: destroying the manager cleared the sinks, so "after" was dropped like "before".
        Assert.Equal(3, Lines().Count);
    }

    [Fact]
    public void Attribution_stays_off_without_its_key_and_never_logs_it()
    {
        using var f = new SpineFixture();
        var kit = new FakeKit();
        AppsflyerInstance.ResetKit();
        AppsflyerInstance.Kit = kit;
        try
        {
            var off = f.Add<AnalyticeManager>();
            AnalyticeManager.SendEvent("x");
            // Without a key the kit is not even set up, let alone sent the event.
            Assert.Empty(kit.Calls);
            GameObject.DestroyImmediate(off.GameObject);

            // The settings go in before the second manager is added, because that manager's setup
            // call already has to carry the key.
            GameSettings.Use(new GameSettings { AttributionDevKey = "DEV-KEY-9", StorePackageId = "com.example" });
            f.Add<AnalyticeManager>();
            AnalyticeManager.SendEvent("plain");
            AnalyticeManager.SendEvent("valued", 3);
            AnalyticeManager.SendEvent("rich", new List<AnalyticeEventParam> { new("count", 2) });
            Assert.Equal(
                new[]
                {
                    "setup DEV-KEY-9 com.example AppsFlyerTrackerCallbacks didReceiveConversionData didReceiveConversionDataWithError",
                    "track plain ''", "track valued '3'", "rich rich count=2",
                },
                kit.Calls);
            // The kit received the key in full, yet the log must not hold even its beginning.
            Assert.False(f.Has("DEV-KEY"));
        }
        finally
        {
            AppsflyerInstance.ResetKit();
        }
    }

    [Fact]
    public void Engine_analytics_failure_is_only_a_warning()
    {
        using var f = new SpineFixture();
        f.Add<AnalyticeManager>();
        string blocker = Path.Combine(f.Root, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        // A regular file stands where a folder is needed, so writing fails; SendEvent must swallow
        // the error, or the test ends before the log check.
        EngineAnalyticsInstance.Folder = blocker;
        try
        {
            AnalyticeManager.SendEvent("lost");
        }
        finally
        {
            EngineAnalyticsInstance.Folder = null;
        }

        Assert.True(f.Has("[Warn]failed sending event lost : "));
    }
}
