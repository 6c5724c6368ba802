/*
 * Plays dungeon runs headless on the game's own scenes and managers, and checks the scene stack,
 * the floors and the results. The first three tests drive a RunGame: they go home, raise an event,
 * run the host until a condition holds and then read the state. The last one hands control to
 * AutoplayRunner through Play and compares the summaries of seeded runs. Managers, hooks and scene
 * parts are static, so the class sits in the global state collection, and both RunGame and Play
 * put back what they change.
 */
using Murkhollow.Desktop;
using Murkhollow.Engine;
using Murkhollow.Tests.EngineServices;

namespace Murkhollow.Tests.Integration;

[Collection(GlobalStateCollection.Name)]
public class DungeonRunTests
{
    [Fact]
    public void A_run_goes_from_entering_through_two_floors_to_home_and_the_profile_gets_its_results()
    {
        using var game = new RunGame();
        game.GoHome();
        var level = RunGame.Level;
        var profile = new RecordingProfile(level.Services.Profile);
        // Swapped in before the run starts, so that the result handed over at the end can be read
        // from the recorder.
        level.Services.Profile = profile;
        int forest = DataManager.Instance.GetId<LevelInfo>("forest");

        RunGame.Events.Call(EventNames.EnterDungeon, new EventArgs3Int(forest, 0, 0));
        Assert.True(game.Host.RunUntil(() => RunGame.FloorReady, 100), "the first floor was not built");

        // The level's scene is on top of the stack, framed and lit in its world's colours.
        Assert.Equal("dungeon_forest", RunGame.Stack[^1]);
        var scene = LevelScene.Current;
        Assert.NotNull(scene);
        Assert.Equal("dungeon_forest", scene.sceneName);
        Assert.Equal(LevelScenes.AmbientOf(DataManager.Instance.GetData<LevelInfo>(forest)), RenderSettings.AmbientLight);
        Assert.NotEqual(System.Numerics.Vector3.Zero, scene.View.Camera.Transform.Position);
        Assert.Same(scene.CardMapRoot, level.LevelAsset.Transform.Parent);

        // The entrance (the door) was opened by itself and turned up its neighbours.
        var tiles = RunGame.Tiles();
        Assert.Contains(tiles, t => t.T.Content == RunGame.CardId("door") && t.T.Explored);
        Assert.Contains(tiles, t => t.T.Flipped && !t.T.Explored);
        int light = level.Light;

        // Taps explore every face-up card except the stairs.
        int stairs = RunGame.CardId("stairs");
        // The limit ends the loop even if a tap leaves its tile unexplored and the same tile is
        // picked again. The tiles are read anew each time, because exploring one can turn up
        // others.
        for (int guard = 0; guard < 100; guard++)
        {
            var next = RunGame.Tiles().FirstOrDefault(t => t.T.Flipped && !t.T.Explored && t.T.Content != stairs && t.X >= 0);
            // FirstOrDefault on a tuple gives the default value and not null, so an empty search
            // shows as a null T.
            if (next.T == null || level.Player == null || !level.Player.IsAlive)
            {
                break;
            }

            RunGame.Tap(next.X, next.Y);
            game.Host.RunFrames(1);
        }

        Assert.True(level.Light < light, "exploring costs light");
        // Read while still on the first floor; it serves as a lower bound for the rooms in the
        // final result.
        int explored = RunGame.Map.ExploredTilesInCurrentFloor;
        Assert.True(explored > 3, "several tiles were explored");

        // The cards may have killed the hero or left the stairs face down. The floor change is
        // then skipped, and the way home is still checked.
        if (level.Player.IsAlive)
        {
            var exit = RunGame.Tiles().FirstOrDefault(t => t.T.Content == stairs);
            Assert.NotNull(exit.T);
            if (exit.T.Flipped && !exit.T.Explored)
            {
                // Held in a local, since LevelAsset points to the new layout once the next floor
                // is built.
                var firstFloor = level.LevelAsset;
                RunGame.Tap(exit.X, exit.Y);
                // FloorReady can still be true for the old floor right after the tap, so the floor
                // number has to be checked as well.
                Assert.True(game.Host.RunUntil(() => RunGame.FloorReady && level.CurrentLevel == 1, 100), "the next floor was not built");
                Assert.True(firstFloor.IsDestroyed);
                Assert.Equal("dungeon_forest", RunGame.Stack[^1]);
            }
        }

        // Read before leaving, because the exit clears the level's state.
        int floor = level.CurrentLevel;
        RunGame.Events.Call(EventNames.ExitLevel, new EventArgs());
        Assert.True(game.Host.RunUntil(() => RunGame.Idle && RunGame.Stack[^1] == GameScenes.HomeScene, 100), "home was not reached");

        Assert.Null(level.Player);
        Assert.Null(LevelScene.Current);
        Assert.Null(EngineRuntime.Current.Scenes.GetSceneByName("dungeon_forest"));
        Assert.NotNull(profile.Result);
        Assert.Equal(floor, profile.Result.Value.Floor);
        // At least, not exactly: rooms explored on the second floor come on top of the first
        // floor's count.
        Assert.True(profile.Result.Value.Rooms >= explored);
        // Problems also collects plain errors. Entries begin with the log type, so the prefix
        // picks out the exceptions.
        Assert.DoesNotContain(game.Problems, p => p.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_world_change_switches_to_the_next_worlds_scene()
    {
        using var game = new RunGame();
        game.GoHome();
        var level = RunGame.Level;
        int forest = DataManager.Instance.GetId<LevelInfo>("forest");

        // The last floor of the forest: the stairs lead into the cave, a scene of its own.
        RunGame.Events.Call(EventNames.EnterDungeon, new EventArgs3Int(forest, 2, 2));
        Assert.True(game.Host.RunUntil(() => RunGame.FloorReady, 100));
        // Moves one floor on from index 2 without delay, which gives CurrentLevel 3, a floor of
        // the cave.
        level.DelayLoadNextFloor(0f, 1);

        Assert.True(game.Host.RunUntil(() => RunGame.FloorReady && level.CurrentLevel == 3, 100), "the cave floor was not built");
        Assert.Equal("cave", level.GetLevelInfo().key);
        Assert.Equal("dungeon_cave", RunGame.Stack[^1]);
        Assert.Null(EngineRuntime.Current.Scenes.GetSceneByName("dungeon_forest"));
        Assert.Equal("dungeon_cave", LevelScene.Current.sceneName);
    }

    [Fact]
    public void Leaving_during_a_floor_change_builds_no_more_floors()
    {
        using var game = new RunGame();
        game.GoHome();
        var level = RunGame.Level;
        RunGame.Events.Call(EventNames.EnterDungeon, new EventArgs3Int(0, 0, 0));
        Assert.True(game.Host.RunUntil(() => RunGame.FloorReady, 100));

        int floors = 0;
        // Registered once the first floor is up, so only later floors count. The comparison is
        // there to return false from the handler while it counts, as the number only goes up from
        // 0.
        RunGame.Events.Register(EventNames.EnterFloor, _ => ++floors < 0, 300);
        // The floor change waits one second and a frame lasts 0.25, so after one frame the exit
        // comes in the middle of the wait. The 40 frames that follow make 10 seconds, long past
        // the time the floor would have been built.
        level.DelayLoadNextFloor(1f, 1);
        game.Host.RunFrames(1);
        RunGame.Events.Call(EventNames.ExitLevel, new EventArgs());
        game.Host.RunFrames(40);

        Assert.Equal(GameScenes.HomeScene, RunGame.Stack[^1]);
        Assert.Equal(0, floors);
        Assert.Equal(0, level.CurrentLevel);
        // A count left above zero would keep FloorReady false in the next run.
        Assert.Equal(0, level.TileProtection);
    }

    [Fact]
    public void The_bot_plays_its_runs_and_the_same_seed_gives_the_same_summary()
    {
        // Two plays with the same seed must match in full, and a third with another seed must
        // differ, which shows that the seed really has an effect.
        var first = Play(seed: 11, runs: 3);
        var again = Play(seed: 11, runs: 3);
        var other = Play(seed: 12, runs: 3);

        Assert.Equal(3, first.runs.Count);
        // Assert.True is used so that a failure prints both summaries whole.
        Assert.True(first.ToJson() == again.ToJson(), first.ToJson() + "\n" + again.ToJson());
        Assert.NotEqual(first.ToJson(), other.ToJson());
        Assert.Equal(0, first.exceptions);
        Assert.Equal(0, first.repeatedEnds);
        Assert.All(first.runs, r => Assert.True(r.floor >= 1 && r.rooms > 0 && r.taps > 0));
        // These are the endings a run may have: the floor cap, leaving, or a death whose cause
        // follows the prefix. The actual value is the failure message.
        Assert.All(first.runs, r => Assert.True(r.end is "floorCap" or "left" || r.end.StartsWith(AutoplayBot.DeathPrefix, StringComparison.Ordinal), r.end));
    }

    /// <summary>
    /// Runs the bot for the given number of runs and returns its summary, after checking the exit
    /// code and that the output is nothing but the summary's JSON.
    /// </summary>
    private static AutoplaySummary Play(int seed, int runs)
    {
        // With the result screens: a run then ends the way a player ends it, through them.
        TaskTemplates.Register();
        // Copied before the runner starts. The copy is needed twice: to find the parts the runner
        // adds, and to restore the list at the end.
        var saved = GameScenes.GameSceneParts.ToList();
        var output = new StringWriter();
        try
        {
            var settings = new DesktopSettings
            {
                Headless = true,
                Autoplay = runs,
                Seed = seed,
                ContentDir = RunGame.ContentRoot,
                LogLevel = Log.Priority.Closed,
                Frames = 20000,
            };
            var error = new StringWriter();
            // The runner has added its bot to the scene parts by the time this callback runs, so
            // the parts not in the saved list are the bot's. The list is then rebuilt as managers,
            // sound, interface and bot, which puts the bot after the things it plays with.
            int code = AutoplayRunner.Run(settings, output, error, out var summary, scenes =>
            {
                // The whole desktop game, its interface and sound included, with the bot the runner added.
                var bot = GameScenes.GameSceneParts.Except(saved).ToList();
                GameComposition.RegisterGame(scenes);
                GameScenes.GameSceneParts.Clear();
                GameScenes.GameSceneParts.AddRange(RunGame.Parts);
                GameScenes.GameSceneParts.Add(AudioSetup.Build);
                GameScenes.GameSceneParts.Add(root => GameUI.AddToGameScene(root));
                GameScenes.GameSceneParts.AddRange(bot);
            });

            Assert.True(code == ExitCodes.Success, error.ToString());
            Assert.NotNull(summary);
            Assert.Equal(summary.ToJson(), output.ToString().Trim());
            return summary;
        }
        finally
        {
            // In the finally block so that a failed assertion does not leave the bot, the seed or
            // the tile hooks to later tests.
            GameScenes.GameSceneParts.Clear();
            GameScenes.GameSceneParts.AddRange(saved);
            GameManager.Hooks.RandomSeed = null;
            TileHooks.Reset();
        }
    }
}
